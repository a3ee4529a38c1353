namespace Rondavo.Desktop.Text;

/// <summary>How a paragraph's direction is chosen.</summary>
internal enum ParagraphRule
{
    /// <summary>Right to left when the text holds any right-to-left letter (the game's own texts).</summary>
    RightToLeftLetters,

    /// <summary>The direction of the first letter (the log console's lines, mostly the program's English).</summary>
    FirstStrong,
}
