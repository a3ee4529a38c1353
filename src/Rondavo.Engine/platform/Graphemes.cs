using System.Globalization;

namespace Rondavo.Platform;

/// <summary>Boundaries between graphemes (a letter with its marks, a surrogate pair, a letter with a
/// following zero-width non-joiner), the units a caret steps over.</summary>
public static class Graphemes
{
    /// <summary>The boundary after the grapheme that starts at or contains <paramref name="index"/>.</summary>
    public static int Next(string text, int index)
    {
        if (index >= text.Length)
        {
            return text.Length;
        }
        int at = Floor(text, index);
        return at + StringInfo.GetNextTextElementLength(text, at);
    }

    /// <summary>The boundary before <paramref name="index"/> (0 at the start).</summary>
    public static int Previous(string text, int index)
    {
        int last = 0;
        for (int at = 0; at < text.Length;)
        {
            int next = at + StringInfo.GetNextTextElementLength(text, at);
            if (next >= index)
            {
                return at;
            }
            last = next;
            at = next;
        }
        return last;
    }

    /// <summary><paramref name="index"/> itself if it is a boundary, else the boundary before it.</summary>
    public static int Floor(string text, int index)
    {
        if (index <= 0)
        {
            return 0;
        }
        if (index >= text.Length)
        {
            return text.Length;
        }
        for (int at = 0; at < text.Length;)
        {
            int next = at + StringInfo.GetNextTextElementLength(text, at);
            if (next > index)
            {
                return at;
            }
            at = next;
        }
        return text.Length;
    }

    /// <summary>Number of graphemes in text[from..to).</summary>
    public static int Count(string text, int from, int to)
    {
        int count = 0;
        for (int at = Floor(text, from); at < to && at < text.Length; at += StringInfo.GetNextTextElementLength(text, at))
        {
            count++;
        }
        return count;
    }
}
