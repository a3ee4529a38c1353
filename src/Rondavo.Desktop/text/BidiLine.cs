namespace Rondavo.Desktop.Text;

/// <summary>
/// A line's side of the bidirectional algorithm: the paragraph's direction by the game's rule (a higher-level
/// protocol the algorithm allows), and the reordering of a line's runs (L2). Mirroring (L4) is left to the
/// shaper, which draws a bracket of a right-to-left run with its mirrored glyph, and so is the order of marks
/// on their letters (L3), which HarfBuzz keeps within their cluster.
/// </summary>
internal static class BidiLine
{
    /// <summary>
    /// The paragraph level: 1 (right to left) or 0. <see cref="ParagraphRule.RightToLeftLetters"/> makes any
    /// text with a Persian or other right-to-left letter right to left, however it begins (a line that starts
    /// with an amount such as "1.5 K" or a Latin name is still a Persian line); <see cref="ParagraphRule.FirstStrong"/>
    /// takes the direction of the first letter outside isolates, as the standard does by default (P2, P3).
    /// </summary>
    public static int ParagraphLevel(ReadOnlySpan<char> text, ParagraphRule rule)
    {
        if (rule == ParagraphRule.RightToLeftLetters)
        {
            for (int i = 0; i < text.Length; i++)
            {
                if (BidiCharacters.IsRightToLeft(BidiCharacters.Classify(CodePointAt(text, i))))
                {
                    return 1;
                }
            }
            return 0;
        }
        var types = new BidiClass[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            types[i] = BidiCharacters.Classify(CodePointAt(text, i));
        }
        var matchingPdi = new int[types.Length];
        BidiAlgorithm.MatchIsolates(types, matchingPdi, new int[types.Length]);
        return Math.Max(0, BidiAlgorithm.FirstStrong(types, 0, types.Length, matchingPdi));
    }

    /// <summary>The embedding level of every UTF-16 unit of a text taken as one paragraph and one line.</summary>
    public static byte[] Levels(string text, int paragraphLevel) =>
        BidiParagraph.Resolve(text, paragraphLevel).LineLevels(0, text.Length);

    /// <summary>
    /// Gives each direction mark (LRM, RLM, ALM) between two characters of one level that level. A mark has
    /// no glyph, so the line looks the same, but its neighbours stay in one run and are shaped together: a
    /// mark pasted inside a name changes nothing of its letters.
    /// </summary>
    public static void JoinMarks(ReadOnlySpan<char> text, byte[] levels)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!IsDirectionMark(text[i]))
            {
                continue;
            }
            int before = i - 1, after = i + 1;
            while (before >= 0 && IsDirectionMark(text[before]))
            {
                before--;
            }
            while (after < text.Length && IsDirectionMark(text[after]))
            {
                after++;
            }
            if (before >= 0 && after < text.Length && levels[before] == levels[after])
            {
                levels[i] = levels[before];
            }
        }
    }

    private static bool IsDirectionMark(char c) =>
        c is BidiCharacters.LeftToRightMark or BidiCharacters.RightToLeftMark or BidiCharacters.ArabicLetterMark;

    /// <summary>The line's runs of one level, in visual order from left to right (L2).</summary>
    public static List<BidiRun> VisualRuns(byte[] levels)
    {
        var runs = new List<BidiRun>();
        for (int i = 0; i < levels.Length;)
        {
            int end = i + 1;
            while (end < levels.Length && levels[end] == levels[i])
            {
                end++;
            }
            runs.Add(new BidiRun(i, end - i, levels[i]));
            i = end;
        }
        if (runs.Count == 0)
        {
            return runs;
        }
        int highest = 0, lowestOdd = int.MaxValue;
        foreach (var run in runs)
        {
            highest = Math.Max(highest, run.Level);
            if (run.Level % 2 == 1)
            {
                lowestOdd = Math.Min(lowestOdd, run.Level);
            }
        }
        for (int level = highest; level >= lowestOdd; level--)
        {
            for (int i = 0; i < runs.Count; i++)
            {
                if (runs[i].Level < level)
                {
                    continue;
                }
                int end = i;
                while (end < runs.Count && runs[end].Level >= level)
                {
                    end++;
                }
                runs.Reverse(i, end - i);
                i = end;
            }
        }
        return runs;
    }

    /// <summary>The line's characters in visual order (indices into the text), for tests and hit tests.</summary>
    public static int[] VisualOrder(byte[] levels)
    {
        var order = new List<int>(levels.Length);
        foreach (var run in VisualRuns(levels))
        {
            for (int k = 0; k < run.Length; k++)
            {
                order.Add(run.Level % 2 == 1 ? run.Start + run.Length - 1 - k : run.Start + k);
            }
        }
        return [.. order];
    }

    private static int CodePointAt(ReadOnlySpan<char> text, int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            return char.ConvertToUtf32(c, text[i + 1]);
        }
        if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]))
        {
            return char.ConvertToUtf32(text[i - 1], c);
        }
        return c;
    }
}
