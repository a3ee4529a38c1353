namespace Rondavo.Desktop.Text;

/// <summary>How a paragraph's direction is chosen: the game's own rule, a higher-level protocol in place of
/// the algorithm's default (HL1), or that default.</summary>
internal enum ParagraphRule
{
    /// <summary>Right to left when the text holds any right-to-left letter, wherever it stands (the game's
    /// texts, names, comments: a Persian line that starts with an amount or a Latin word still reads from the
    /// right).</summary>
    RightToLeftLetters,

    /// <summary>The direction of the first strong letter outside isolates (rules P2, P3): the log console's
    /// lines, mostly the program's English.</summary>
    FirstStrong,
}
