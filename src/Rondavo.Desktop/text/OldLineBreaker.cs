using System.Text;

namespace Rondavo.Desktop.Text;

/// <summary>Breaks a paragraph into lines at spaces, kept in logical order: by a count of characters, or by
/// the width its words take once shaped.</summary>
internal static class OldLineBreaker
{
    /// <summary>Lines of the text: its own line breaks, then words kept whole up to
    /// <paramref name="lineLength"/> characters (a longer word is cut).</summary>
    public static List<string> ByCharacters(string text, int lineLength)
    {
        var lines = new List<string>();
        foreach (string paragraph in Paragraphs(text))
        {
            if (lineLength <= 0 || paragraph.Length <= lineLength)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (string word in paragraph.Split(' '))
            {
                string rest = word;
                while (rest.Length > lineLength)
                {
                    if (line.Length > 0)
                    {
                        lines.Add(line.ToString());
                        line.Clear();
                    }
                    lines.Add(rest[..lineLength]);
                    rest = rest[lineLength..];
                }
                if (line.Length > 0 && line.Length + 1 + rest.Length > lineLength)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0)
                {
                    line.Append(' ');
                }
                line.Append(rest);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    /// <summary>The text's own lines.</summary>
    public static string[] Paragraphs(string text) => text.Replace("\r\n", "\n").Split('\n');

    /// <summary>
    /// Ranges [Start, End) of a shaped paragraph's lines, each as many words as fit in
    /// <paramref name="width"/> font units (a word wider than that gets a line of its own). The spaces
    /// between lines are left out.
    /// </summary>
    public static List<(int Start, int End)> ByWidth(ShapedLine paragraph, int width)
    {
        string text = paragraph.Text;
        var lines = new List<(int Start, int End)>();
        int start = 0, end = -1;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != ' ')
            {
                continue;
            }
            // A word ends at i.
            if (end >= 0 && paragraph.AdvanceOf(start, i) > width)
            {
                lines.Add((start, end));
                start = end + 1;
                while (start < text.Length && text[start] == ' ')
                {
                    start++;
                }
            }
            end = i;
        }
        lines.Add((start, text.Length));
        return lines;
    }
}
