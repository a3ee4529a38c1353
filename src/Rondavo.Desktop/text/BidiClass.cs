namespace Rondavo.Desktop.Text;

/// <summary>Bidirectional character types, as the Unicode bidirectional algorithm names them.</summary>
internal enum BidiClass : byte
{
    /// <summary>Left-to-right letter.</summary>
    L,

    /// <summary>Right-to-left letter (Hebrew).</summary>
    R,

    /// <summary>Arabic letter.</summary>
    AL,

    /// <summary>European digit.</summary>
    EN,

    /// <summary>European separator (plus, minus).</summary>
    ES,

    /// <summary>European terminator (currency, percent).</summary>
    ET,

    /// <summary>Arabic-Indic digit.</summary>
    AN,

    /// <summary>Common separator (comma, full stop, colon, slash).</summary>
    CS,

    /// <summary>Non-spacing mark.</summary>
    NSM,

    /// <summary>Boundary neutral (format characters such as the zero-width non-joiner).</summary>
    BN,

    /// <summary>Paragraph separator.</summary>
    B,

    /// <summary>Segment separator (tab).</summary>
    S,

    /// <summary>White space.</summary>
    WS,

    /// <summary>Other neutral.</summary>
    ON,

    /// <summary>Left-to-right embedding (U+202A).</summary>
    LRE,

    /// <summary>Left-to-right override (U+202D).</summary>
    LRO,

    /// <summary>Right-to-left embedding (U+202B).</summary>
    RLE,

    /// <summary>Right-to-left override (U+202E).</summary>
    RLO,

    /// <summary>Pop directional formatting (U+202C).</summary>
    PDF,

    /// <summary>Left-to-right isolate (U+2066).</summary>
    LRI,

    /// <summary>Right-to-left isolate (U+2067).</summary>
    RLI,

    /// <summary>First strong isolate (U+2068).</summary>
    FSI,

    /// <summary>Pop directional isolate (U+2069).</summary>
    PDI,
}
