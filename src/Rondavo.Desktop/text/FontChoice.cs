namespace Rondavo.Desktop.Text;

/// <summary>
/// Which font draws a grapheme: the game's own when it has every character of it, else the first fallback
/// that has them all (an emoji tries the emoji font first, so a heart with its emoji selector is drawn in
/// colour even where another font has a plain one). Characters that draw nothing (joiners, selectors, direction
/// marks) do not count.
/// </summary>
internal static class FontChoice
{
    public static FontFace For(FontFace primary, string text, int start, int end)
    {
        bool emoji = IsEmoji(text, start, end);
        if (!emoji && Covers(primary, text, start, end))
        {
            return primary;
        }
        foreach (bool emojiPass in emoji ? (ReadOnlySpan<bool>)[true, false] : [false, true])
        {
            foreach (var fallback in primary.Fallbacks)
            {
                if (fallback.Emoji == emojiPass && fallback.Face is { } face && Covers(face, text, start, end))
                {
                    return face;
                }
            }
        }
        return primary;
    }

    /// <summary>Whether the characters draw nothing (a lone joiner or mark keeps the font around it).</summary>
    public static bool Invisible(string text, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            if (!Ignorable(CodePoint(text, ref i)))
            {
                return false;
            }
        }
        return true;
    }

    private static bool Covers(FontFace face, string text, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            int c = CodePoint(text, ref i);
            if (!Ignorable(c) && !face.Has(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>An emoji: a pictograph of the emoji planes, a flag, a keycap, or anything asked for in emoji
    /// style (U+FE0F).</summary>
    private static bool IsEmoji(string text, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            int c = CodePoint(text, ref i);
            if (c is 0xFE0F or 0x20E3 or >= 0x1F000 and <= 0x1FAFF)
            {
                return true;
            }
        }
        return false;
    }

    // Default ignorables that fonts need not have: joiners, direction and bidi controls, selectors, tags.
    private static bool Ignorable(int c) => c is 0x00AD or 0x034F or 0x061C or >= 0x115F and <= 0x1160 or >= 0x180B and <= 0x180F
        or >= 0x200B and <= 0x200F or >= 0x202A and <= 0x202E or >= 0x2060 and <= 0x206F or >= 0xFE00 and <= 0xFE0F or 0xFEFF
        or >= 0xE0000 and <= 0xE0FFF;

    private static int CodePoint(string text, ref int i)
    {
        if (char.IsSurrogatePair(text, i))
        {
            int c = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
            return c;
        }
        return text[i];
    }
}
