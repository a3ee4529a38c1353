using System.Globalization;

namespace Rondavo.Desktop.Text;

/// <summary>
/// The bidirectional type of a character and its bracket pairing. The ranges cover the scripts the game
/// shows (Persian and Arabic, Latin, digits, punctuation) exactly; other scripts fall back on their general
/// category (letters left to right, marks non-spacing, the rest neutral), which is right for nearly all.
/// </summary>
internal static class BidiCharacters
{
    public const char LeftToRightMark = '\u200E';
    public const char RightToLeftMark = '\u200F';
    public const char ArabicLetterMark = '\u061C';

    // Opening and closing brackets that pair (rule N0), each opener with its closer.
    private static readonly (int Open, int Close)[] Brackets =
    [
        ('(', ')'), ('[', ']'), ('{', '}'), (0x2045, 0x2046), (0x207D, 0x207E), (0x208D, 0x208E),
        (0x2308, 0x2309), (0x230A, 0x230B), (0x2329, 0x232A), (0x2768, 0x2769), (0x276A, 0x276B),
        (0x276C, 0x276D), (0x276E, 0x276F), (0x2770, 0x2771), (0x2772, 0x2773), (0x2774, 0x2775),
        (0x27C5, 0x27C6), (0x27E6, 0x27E7), (0x27E8, 0x27E9), (0x27EA, 0x27EB), (0x27EC, 0x27ED),
        (0x27EE, 0x27EF), (0x2983, 0x2984), (0x2985, 0x2986), (0x2987, 0x2988), (0x2989, 0x298A),
        (0x298B, 0x298C), (0x298D, 0x2990), (0x298F, 0x298E), (0x2991, 0x2992), (0x2993, 0x2994),
        (0x2995, 0x2996), (0x2997, 0x2998), (0x3008, 0x3009), (0x300A, 0x300B), (0x300C, 0x300D),
        (0x300E, 0x300F), (0x3010, 0x3011), (0x3014, 0x3015), (0x3016, 0x3017), (0x3018, 0x3019),
        (0x301A, 0x301B), (0xFE59, 0xFE5A), (0xFE5B, 0xFE5C), (0xFE5D, 0xFE5E), (0xFF08, 0xFF09),
        (0xFF3B, 0xFF3D), (0xFF5B, 0xFF5D), (0xFF5F, 0xFF60), (0xFF62, 0xFF63),
    ];

    public static BidiClass Classify(int c)
    {
        switch (c)
        {
            case LeftToRightMark:
                return BidiClass.L;
            case RightToLeftMark:
                return BidiClass.R;
            case ArabicLetterMark:
                return BidiClass.AL;
            case '\t' or 0x0B or 0x1F:
                return BidiClass.S;
            case '\n' or '\r' or >= 0x1C and <= 0x1E or 0x85 or 0x2029:
                return BidiClass.B;
            case 0x0C or ' ' or 0x1680 or >= 0x2000 and <= 0x200A or 0x2028 or 0x205F or 0x3000:
                return BidiClass.WS;
            case <= 0x08 or >= 0x0E and <= 0x1B or >= 0x7F and <= 0x9F or 0xAD or >= 0x200B and <= 0x200D
                or >= 0x202A and <= 0x202E or >= 0x2060 and <= 0x206F or 0xFEFF:
                // Format characters; explicit embeddings and isolates are not used by the game and count as these.
                return BidiClass.BN;
            case >= '0' and <= '9' or 0xB2 or 0xB3 or 0xB9 or >= 0x06F0 and <= 0x06F9 or 0x2070
                or >= 0x2074 and <= 0x2079 or >= 0x2080 and <= 0x2089 or >= 0xFF10 and <= 0xFF19:
                return BidiClass.EN;
            case >= 0x0600 and <= 0x0605 or >= 0x0660 and <= 0x0669 or 0x066B or 0x066C or 0x06DD or 0x08E2:
                return BidiClass.AN;
            case '+' or '-' or 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63
                or 0xFF0B or 0xFF0D:
                return BidiClass.ES;
            case '#' or '$' or '%' or >= 0xA2 and <= 0xA5 or 0xB0 or 0xB1 or 0x058F or 0x0609 or 0x060A or 0x066A
                or >= 0x2030 and <= 0x2034 or >= 0x20A0 and <= 0x20CF or 0x212E or 0x2213 or 0xFE5F or 0xFE69
                or 0xFE6A or >= 0xFF03 and <= 0xFF05 or 0xFFE0 or 0xFFE1 or 0xFFE5 or 0xFFE6:
                return BidiClass.ET;
            case ',' or '.' or '/' or ':' or 0xA0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55
                or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return BidiClass.CS;
            case 0x0606 or 0x0607 or 0x060E or 0x060F or 0x06DE or 0x06E9:
                return BidiClass.ON;
        }
        var category = CharUnicodeInfo.GetUnicodeCategory(c);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
        {
            return BidiClass.NSM;
        }
        if (c is >= 0x0590 and <= 0x05FF or >= 0x07C0 and <= 0x085F or >= 0xFB1D and <= 0xFB4F
            or >= 0x10800 and <= 0x10CFF or >= 0x10D40 and <= 0x10FFF or >= 0x1E800 and <= 0x1EDFF or >= 0x1EF00 and <= 0x1EFFF)
        {
            return BidiClass.R;
        }
        if (c is >= 0x0600 and <= 0x07BF or >= 0x0860 and <= 0x08FF or >= 0xFB50 and <= 0xFDCF
            or >= 0xFDF0 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFE or >= 0x10D00 and <= 0x10D3F or >= 0x1EE00 and <= 0x1EEFF)
        {
            return BidiClass.AL;
        }
        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.PrivateUse => BidiClass.L,
            UnicodeCategory.Format => BidiClass.BN,
            _ => BidiClass.ON,
        };
    }

    /// <summary>For a bracket that pairs: its opener (the same for both brackets of a pair, so a match is an
    /// equal key; the angle brackets U+2329/U+232A pair with U+3008/U+3009 as their canonical equivalents)
    /// and whether it opens. 0 for any other character.</summary>
    public static int BracketKey(int c, out bool opens)
    {
        opens = false;
        foreach (var (open, close) in Brackets)
        {
            if (c == open || c == close)
            {
                opens = c == open;
                return open == 0x2329 ? 0x3008 : open;
            }
        }
        return 0;
    }

    /// <summary>True for the types that count as right to left when a paragraph's direction is taken from
    /// its letters.</summary>
    public static bool IsRightToLeft(BidiClass type) => type is BidiClass.R or BidiClass.AL;
}
