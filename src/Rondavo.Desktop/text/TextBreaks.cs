using Rondavo.Core;
using Rondavo.Platform.Unicode;

namespace Rondavo.Desktop.Text;

/// <summary>
/// Where the game's texts may wrap: the Unicode line-break opportunities, less the one between an amount and
/// its abbreviation ("1.5 K", "12 aa"), so a figure is never parted from its suffix.
/// </summary>
internal static class TextBreaks
{
    private static readonly string[] Suffixes = [.. Manager.Suffixes.Select(s => s.Trim())];

    public static List<LineBreak> Of(string text)
    {
        var breaks = LineBreaker.Opportunities(text);
        breaks.RemoveAll(b => !b.Mandatory && BeforeSuffix(text, b.Position));
        return breaks;
    }

    /// <summary>Whether an amount's suffix starts at <paramref name="at"/>, after a digit and one space.</summary>
    private static bool BeforeSuffix(string text, int at)
    {
        if (at < 2 || text[at - 1] != ' ' || !char.IsDigit(text[at - 2]))
        {
            return false;
        }
        foreach (string suffix in Suffixes)
        {
            int end = at + suffix.Length;
            if (end <= text.Length && string.CompareOrdinal(text, at, suffix, 0, suffix.Length) == 0
                && (end == text.Length || !char.IsLetter(text[end])))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A text's paragraphs with where each starts in it: split at line feeds, carriage returns (a CR LF
    /// pair as one) and the other paragraph separators of the bidirectional algorithm (U+001C-U+001E, U+0085,
    /// U+2029).</summary>
    public static List<(string Text, int Start)> Paragraphs(string text)
    {
        var paragraphs = new List<(string Text, int Start)>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is '\n' or '\r' or >= '\u001C' and <= '\u001E' or '\u0085' or '\u2029')
            {
                paragraphs.Add((text[start..i], start));
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                {
                    i++;
                }
                start = i + 1;
            }
        }
        paragraphs.Add((text[start..], start));
        return paragraphs;
    }
}
