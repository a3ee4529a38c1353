namespace Rondavo.Desktop.Text;

/// <summary>
/// The Unicode bidirectional algorithm for one line of a paragraph without explicit embeddings or isolates
/// (which the game never writes; their codes count as format characters): the weak types (W1-W7), bracket
/// pairs (N0), the other neutrals (N1, N2), the levels (I1, I2), white space at the line's end (L1) and
/// the reordering of runs (L2). Mirroring is left to the shaper, which draws a bracket of a right-to-left
/// run with its mirrored glyph.
/// </summary>
internal static class BidiLine
{
    /// <summary>Deepest nesting of brackets the pairing looks at, as the algorithm fixes it.</summary>
    private const int BracketDepth = 63;

    /// <summary>
    /// The paragraph level: 1 (right to left) or 0. <see cref="ParagraphRule.RightToLeftLetters"/> makes any
    /// text with a Persian or other right-to-left letter right to left, however it begins (a line that starts
    /// with an amount such as "1.5 K" is still a Persian line); <see cref="ParagraphRule.FirstStrong"/> takes
    /// the direction of the first letter, as the standard does by default.
    /// </summary>
    public static int ParagraphLevel(ReadOnlySpan<char> text, ParagraphRule rule)
    {
        for (int i = 0; i < text.Length; i++)
        {
            var type = BidiCharacters.Classify(CodePointAt(text, i));
            if (BidiCharacters.IsRightToLeft(type))
            {
                return 1;
            }
            if (type == BidiClass.L && rule == ParagraphRule.FirstStrong)
            {
                return 0;
            }
        }
        return 0;
    }

    /// <summary>The embedding level of every UTF-16 unit of the line (both units of a surrogate pair get
    /// the level of their character).</summary>
    public static byte[] Levels(ReadOnlySpan<char> text, int paragraphLevel)
    {
        int n = text.Length;
        var levels = new byte[n];
        if (n == 0)
        {
            return levels;
        }
        var original = new BidiClass[n];
        for (int i = 0; i < n; i++)
        {
            original[i] = BidiCharacters.Classify(CodePointAt(text, i));
        }

        // X9: format characters take no part in the rules; they get a neighbour's level at the end.
        var index = new List<int>(n);
        for (int i = 0; i < n; i++)
        {
            if (original[i] != BidiClass.BN)
            {
                index.Add(i);
            }
        }
        int m = index.Count;
        var t = new BidiClass[m];
        for (int k = 0; k < m; k++)
        {
            t[k] = original[index[k]];
        }
        var embedding = paragraphLevel % 2 == 0 ? BidiClass.L : BidiClass.R;
        var sos = embedding;

        ResolveWeak(t, sos);
        ResolveBrackets(text, index, original, t, embedding, sos);
        ResolveNeutrals(t, embedding, sos);

        // I1, I2.
        for (int k = 0; k < m; k++)
        {
            int level = paragraphLevel;
            if (level % 2 == 0)
            {
                level += t[k] switch { BidiClass.R => 1, BidiClass.AN or BidiClass.EN => 2, _ => 0 };
            }
            else if (t[k] is BidiClass.L or BidiClass.EN or BidiClass.AN)
            {
                level += 1;
            }
            levels[index[k]] = (byte)level;
        }
        for (int i = 0, k = 0; i < n; i++)
        {
            if (k < m && index[k] == i)
            {
                k++;
            }
            else
            {
                levels[i] = i > 0 ? levels[i - 1] : (byte)paragraphLevel;
            }
        }

        // L1: separators, and white space before them or at the end of the line, sit at the paragraph level.
        bool trailing = true;
        for (int i = n - 1; i >= 0; i--)
        {
            var type = original[i];
            if (type is BidiClass.S or BidiClass.B)
            {
                levels[i] = (byte)paragraphLevel;
                trailing = true;
            }
            else if (type is BidiClass.WS or BidiClass.BN)
            {
                if (trailing)
                {
                    levels[i] = (byte)paragraphLevel;
                }
            }
            else
            {
                trailing = false;
            }
        }
        return levels;
    }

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

    private static void ResolveWeak(BidiClass[] t, BidiClass sos)
    {
        int m = t.Length;
        // W1: a mark takes the type of what it sits on.
        for (int k = 0; k < m; k++)
        {
            if (t[k] == BidiClass.NSM)
            {
                t[k] = k == 0 ? sos : t[k - 1];
            }
        }
        // W2: European digits after an Arabic letter are Arabic numbers. W3: Arabic letters are R.
        var lastStrong = sos;
        for (int k = 0; k < m; k++)
        {
            if (t[k] is BidiClass.L or BidiClass.R or BidiClass.AL)
            {
                lastStrong = t[k];
            }
            else if (t[k] == BidiClass.EN && lastStrong == BidiClass.AL)
            {
                t[k] = BidiClass.AN;
            }
        }
        for (int k = 0; k < m; k++)
        {
            if (t[k] == BidiClass.AL)
            {
                t[k] = BidiClass.R;
            }
        }
        // W4: one separator between two numbers of a kind joins them.
        for (int k = 1; k < m - 1; k++)
        {
            if (t[k] == BidiClass.ES && t[k - 1] == BidiClass.EN && t[k + 1] == BidiClass.EN)
            {
                t[k] = BidiClass.EN;
            }
            else if (t[k] == BidiClass.CS && t[k - 1] == t[k + 1] && t[k - 1] is BidiClass.EN or BidiClass.AN)
            {
                t[k] = t[k - 1];
            }
        }
        // W5: terminators next to European numbers belong to them.
        for (int k = 0; k < m; k++)
        {
            if (t[k] != BidiClass.ET)
            {
                continue;
            }
            int end = k;
            while (end < m && t[end] == BidiClass.ET)
            {
                end++;
            }
            if ((k > 0 && t[k - 1] == BidiClass.EN) || (end < m && t[end] == BidiClass.EN))
            {
                Array.Fill(t, BidiClass.EN, k, end - k);
            }
            k = end - 1;
        }
        // W6: separators and terminators left over are neutral.
        for (int k = 0; k < m; k++)
        {
            if (t[k] is BidiClass.ES or BidiClass.ET or BidiClass.CS)
            {
                t[k] = BidiClass.ON;
            }
        }
        // W7: European numbers after a left-to-right letter are L.
        lastStrong = sos;
        for (int k = 0; k < m; k++)
        {
            if (t[k] is BidiClass.L or BidiClass.R)
            {
                lastStrong = t[k];
            }
            else if (t[k] == BidiClass.EN && lastStrong == BidiClass.L)
            {
                t[k] = BidiClass.L;
            }
        }
    }

    // N0: a bracket pair takes the direction of what it encloses, so "(1)" after a Latin word stays with it.
    private static void ResolveBrackets(ReadOnlySpan<char> text, List<int> index, BidiClass[] original, BidiClass[] t, BidiClass embedding, BidiClass sos)
    {
        var pairs = new List<(int Open, int Close)>();
        var stack = new List<(int Key, int At)>();
        for (int k = 0; k < t.Length; k++)
        {
            if (t[k] != BidiClass.ON)
            {
                continue;
            }
            int key = BidiCharacters.BracketKey(CodePointAt(text, index[k]), out bool opens);
            if (key == 0)
            {
                continue;
            }
            if (opens)
            {
                if (stack.Count == BracketDepth)
                {
                    break;
                }
                stack.Add((key, k));
                continue;
            }
            for (int s = stack.Count - 1; s >= 0; s--)
            {
                if (stack[s].Key == key)
                {
                    pairs.Add((stack[s].At, k));
                    stack.RemoveRange(s, stack.Count - s);
                    break;
                }
            }
        }
        pairs.Sort((a, b) => a.Open.CompareTo(b.Open));
        var opposite = embedding == BidiClass.L ? BidiClass.R : BidiClass.L;
        foreach (var (open, close) in pairs)
        {
            bool sameInside = false, oppositeInside = false;
            for (int k = open + 1; k < close; k++)
            {
                var d = Strong(t[k]);
                sameInside |= d == embedding;
                oppositeInside |= d == opposite;
            }
            BidiClass resolved;
            if (sameInside)
            {
                resolved = embedding;
            }
            else if (oppositeInside)
            {
                var before = sos;
                for (int k = open - 1; k >= 0; k--)
                {
                    var d = Strong(t[k]);
                    if (d != BidiClass.ON)
                    {
                        before = d;
                        break;
                    }
                }
                resolved = before == opposite ? opposite : embedding;
            }
            else
            {
                continue;
            }
            SetBracket(open, resolved);
            SetBracket(close, resolved);
        }

        void SetBracket(int k, BidiClass type)
        {
            t[k] = type;
            // Marks on a bracket follow it.
            for (int j = k + 1; j < t.Length && original[index[j]] == BidiClass.NSM; j++)
            {
                t[j] = type;
            }
        }
    }

    // N1, N2: neutrals between two of one direction take it (numbers count as right to left); others the embedding's.
    private static void ResolveNeutrals(BidiClass[] t, BidiClass embedding, BidiClass sos)
    {
        int m = t.Length;
        for (int k = 0; k < m; k++)
        {
            if (!IsNeutral(t[k]))
            {
                continue;
            }
            int end = k;
            while (end < m && IsNeutral(t[end]))
            {
                end++;
            }
            var before = k == 0 ? sos : Strong(t[k - 1]);
            var after = end == m ? sos : Strong(t[end]);
            Array.Fill(t, before == after ? before : embedding, k, end - k);
            k = end - 1;
        }
    }

    private static bool IsNeutral(BidiClass type) => type is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON;

    /// <summary>L or R for a strong type or a number (numbers count as R), ON for anything else.</summary>
    private static BidiClass Strong(BidiClass type) => type switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.AL or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => BidiClass.ON,
    };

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
