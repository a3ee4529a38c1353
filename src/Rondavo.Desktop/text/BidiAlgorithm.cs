namespace Rondavo.Desktop.Text;

/// <summary>
/// The Unicode bidirectional algorithm over one paragraph, on its characters' classes: the paragraph level
/// (P2, P3), explicit embeddings, overrides and isolates (X1-X8), the removal of the explicit codes (X9),
/// isolating run sequences (X10), weak types (W1-W7), bracket pairs (N0), the other neutrals (N1, N2) and the
/// levels (I1, I2); then, line by line, the reset of separators and trailing white space (L1). Whole
/// paragraphs are resolved at once, so wrapped lines keep the directions the paragraph gives them.
/// </summary>
internal static class BidiAlgorithm
{
    /// <summary>The deepest explicit level (max_depth).</summary>
    public const int MaxDepth = 125;

    /// <summary>The deepest nesting of brackets the pairing looks at.</summary>
    private const int BracketDepth = 63;

    /// <summary>
    /// The levels of a paragraph's characters before the line rules. <paramref name="brackets"/> holds, for each
    /// character that pairs, its pair's key (<see cref="BidiCharacters.BracketKey"/>), negated for a closing
    /// one, and 0 elsewhere (null: none pairs). <paramref name="paragraphLevel"/> is 0, 1, or -1 to take it
    /// from the first strong letter (it then holds the level found). Characters removed by X9 (embedding
    /// codes, boundary neutrals) are marked in <paramref name="removed"/> and take the level of the character
    /// before them.
    /// </summary>
    public static byte[] Resolve(ReadOnlySpan<BidiClass> types, ReadOnlySpan<int> brackets, ref int paragraphLevel, out bool[] removed)
    {
        int n = types.Length;
        var matchingPdi = new int[n];
        var matchingInitiator = new int[n];
        MatchIsolates(types, matchingPdi, matchingInitiator);
        if (paragraphLevel is not (0 or 1))
        {
            paragraphLevel = Math.Max(0, FirstStrong(types, 0, n, matchingPdi));
        }
        // The explicit levels, which the run sequences' edges are found by, and the resolved ones.
        var explicitLevels = new byte[n];
        var t = types.ToArray();
        Explicit(types, t, explicitLevels, paragraphLevel, matchingPdi);
        var levels = (byte[])explicitLevels.Clone();

        removed = new bool[n];
        for (int i = 0; i < n; i++)
        {
            removed[i] = types[i] is BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO or BidiClass.PDF or BidiClass.BN;
        }

        foreach (var sequence in Sequences(types, explicitLevels, removed, matchingPdi, matchingInitiator))
        {
            ResolveSequence(sequence, types, t, explicitLevels, levels, brackets, removed, paragraphLevel);
        }

        // X9's removed characters sit with the character before them (the paragraph's level at its start).
        for (int i = 0; i < n; i++)
        {
            if (removed[i])
            {
                levels[i] = i > 0 ? levels[i - 1] : (byte)paragraphLevel;
            }
        }
        return levels;
    }

    /// <summary>
    /// L1 for the line [start, end) of a paragraph: segment and paragraph separators, and any white space,
    /// isolate codes and removed characters before them or at the line's end, go to the paragraph level.
    /// </summary>
    public static void LineLevels(ReadOnlySpan<BidiClass> types, ReadOnlySpan<byte> levels, int start, int end, int paragraphLevel, Span<byte> into)
    {
        levels[start..end].CopyTo(into);
        bool trailing = true;
        for (int i = end - 1; i >= start; i--)
        {
            var type = types[i];
            if (type is BidiClass.S or BidiClass.B)
            {
                into[i - start] = (byte)paragraphLevel;
                trailing = true;
            }
            else if (type is BidiClass.WS or BidiClass.FSI or BidiClass.LRI or BidiClass.RLI or BidiClass.PDI or BidiClass.BN
                or BidiClass.LRE or BidiClass.RLE or BidiClass.LRO or BidiClass.RLO or BidiClass.PDF)
            {
                if (trailing)
                {
                    into[i - start] = (byte)paragraphLevel;
                }
            }
            else
            {
                trailing = false;
            }
        }
    }

    /// <summary>P2, P3: the level of the first strong letter in [from, to), skipping what isolates hold; -1 for
    /// none.</summary>
    public static int FirstStrong(ReadOnlySpan<BidiClass> types, int from, int to, ReadOnlySpan<int> matchingPdi)
    {
        for (int i = from; i < to; i++)
        {
            switch (types[i])
            {
                case BidiClass.L:
                    return 0;
                case BidiClass.R or BidiClass.AL:
                    return 1;
                case BidiClass.LRI or BidiClass.RLI or BidiClass.FSI:
                    if (matchingPdi[i] < 0)
                    {
                        return -1;
                    }
                    i = matchingPdi[i];
                    break;
                case BidiClass.B:
                    return -1;
            }
        }
        return -1;
    }

    /// <summary>BD9: each isolate initiator's matching PDI and each PDI's initiator (-1 for none).</summary>
    public static void MatchIsolates(ReadOnlySpan<BidiClass> types, Span<int> matchingPdi, Span<int> matchingInitiator)
    {
        matchingPdi.Fill(-1);
        matchingInitiator.Fill(-1);
        var open = new Stack<int>();
        for (int i = 0; i < types.Length; i++)
        {
            switch (types[i])
            {
                case BidiClass.LRI or BidiClass.RLI or BidiClass.FSI:
                    open.Push(i);
                    break;
                case BidiClass.PDI when open.Count > 0:
                    int initiator = open.Pop();
                    matchingPdi[initiator] = i;
                    matchingInitiator[i] = initiator;
                    break;
                case BidiClass.B:
                    open.Clear();
                    break;
            }
        }
    }

    private readonly record struct Status(byte Level, BidiClass Override, bool Isolate);

    /// <summary>X1-X8: explicit levels and overrides.</summary>
    private static void Explicit(ReadOnlySpan<BidiClass> types, BidiClass[] t, byte[] levels, int paragraphLevel, int[] matchingPdi)
    {
        var stack = new Status[MaxDepth + 2];
        int depth = 0;
        stack[depth++] = new Status((byte)paragraphLevel, BidiClass.ON, false);
        int overflowIsolates = 0, overflowEmbeddings = 0, validIsolates = 0;
        for (int i = 0; i < types.Length; i++)
        {
            var top = stack[depth - 1];
            var type = types[i];
            switch (type)
            {
                case BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO:
                {
                    bool rtl = type is BidiClass.RLE or BidiClass.RLO;
                    int level = rtl ? (top.Level + 1) | 1 : (top.Level + 2) & ~1;
                    levels[i] = top.Level;
                    if (level <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                    {
                        var direction = type == BidiClass.RLO ? BidiClass.R : type == BidiClass.LRO ? BidiClass.L : BidiClass.ON;
                        stack[depth++] = new Status((byte)level, direction, false);
                    }
                    else if (overflowIsolates == 0)
                    {
                        overflowEmbeddings++;
                    }
                    break;
                }
                case BidiClass.RLI or BidiClass.LRI or BidiClass.FSI:
                {
                    levels[i] = top.Level;
                    if (top.Override != BidiClass.ON)
                    {
                        t[i] = top.Override;
                    }
                    bool rtl = type == BidiClass.RLI
                        || (type == BidiClass.FSI && FirstStrong(types, i + 1, matchingPdi[i] < 0 ? types.Length : matchingPdi[i], matchingPdi) == 1);
                    int level = rtl ? (top.Level + 1) | 1 : (top.Level + 2) & ~1;
                    if (level <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                    {
                        validIsolates++;
                        stack[depth++] = new Status((byte)level, BidiClass.ON, true);
                    }
                    else
                    {
                        overflowIsolates++;
                    }
                    break;
                }
                case BidiClass.PDI:
                    if (overflowIsolates > 0)
                    {
                        overflowIsolates--;
                    }
                    else if (validIsolates > 0)
                    {
                        overflowEmbeddings = 0;
                        while (!stack[depth - 1].Isolate)
                        {
                            depth--;
                        }
                        depth--;
                        validIsolates--;
                    }
                    top = stack[depth - 1];
                    levels[i] = top.Level;
                    if (top.Override != BidiClass.ON)
                    {
                        t[i] = top.Override;
                    }
                    break;
                case BidiClass.PDF:
                    if (overflowIsolates == 0)
                    {
                        if (overflowEmbeddings > 0)
                        {
                            overflowEmbeddings--;
                        }
                        else if (!top.Isolate && depth >= 2)
                        {
                            depth--;
                        }
                    }
                    levels[i] = top.Level;
                    break;
                case BidiClass.B:
                    // X8: a paragraph separator ends everything explicit.
                    levels[i] = (byte)paragraphLevel;
                    depth = 1;
                    overflowIsolates = overflowEmbeddings = validIsolates = 0;
                    break;
                case BidiClass.BN:
                    levels[i] = top.Level;
                    break;
                default:
                    levels[i] = top.Level;
                    if (top.Override != BidiClass.ON)
                    {
                        t[i] = top.Override;
                    }
                    break;
            }
        }
    }

    /// <summary>X10: the isolating run sequences, each as the indices of its characters in order.</summary>
    private static List<int[]> Sequences(ReadOnlySpan<BidiClass> types, byte[] levels, bool[] removed, int[] matchingPdi, int[] matchingInitiator)
    {
        // Level runs of the characters X9 keeps.
        var runs = new List<List<int>>();
        var runOf = new int[types.Length];
        int lastLevel = -1;
        for (int i = 0; i < types.Length; i++)
        {
            if (removed[i])
            {
                continue;
            }
            if (levels[i] != lastLevel || runs.Count == 0)
            {
                runs.Add([]);
                lastLevel = levels[i];
            }
            runs[^1].Add(i);
            runOf[i] = runs.Count - 1;
        }
        var sequences = new List<int[]>();
        foreach (var run in runs)
        {
            int first = run[0];
            if (types[first] == BidiClass.PDI && matchingInitiator[first] >= 0)
            {
                // Carried on from its isolate initiator's sequence.
                continue;
            }
            var sequence = new List<int>(run);
            while (true)
            {
                int last = sequence[^1];
                if (types[last] is not (BidiClass.LRI or BidiClass.RLI or BidiClass.FSI) || matchingPdi[last] < 0)
                {
                    break;
                }
                sequence.AddRange(runs[runOf[matchingPdi[last]]]);
            }
            sequences.Add([.. sequence]);
        }
        return sequences;
    }

    private static void ResolveSequence(int[] at, ReadOnlySpan<BidiClass> original, BidiClass[] types, byte[] levels, byte[] resolved, ReadOnlySpan<int> brackets, bool[] removed, int paragraphLevel)
    {
        int m = at.Length;
        int level = levels[at[0]];
        int before = at[0] - 1;
        while (before >= 0 && removed[before])
        {
            before--;
        }
        int last = at[m - 1];
        int after = last + 1;
        while (after < original.Length && removed[after])
        {
            after++;
        }
        int levelBefore = before >= 0 ? levels[before] : paragraphLevel;
        int levelAfter = original[last] is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI || after >= original.Length ? paragraphLevel : levels[after];
        var sos = Math.Max(levelBefore, level) % 2 == 1 ? BidiClass.R : BidiClass.L;
        var eos = Math.Max(levelAfter, level) % 2 == 1 ? BidiClass.R : BidiClass.L;
        var embedding = level % 2 == 1 ? BidiClass.R : BidiClass.L;

        var t = new BidiClass[m];
        for (int k = 0; k < m; k++)
        {
            t[k] = types[at[k]];
        }

        ResolveWeak(t, sos);
        if (!brackets.IsEmpty)
        {
            ResolveBrackets(at, original, t, brackets, embedding, sos);
        }
        ResolveNeutrals(t, embedding, sos, eos);

        // I1, I2.
        for (int k = 0; k < m; k++)
        {
            int l = level;
            if (l % 2 == 0)
            {
                l += t[k] switch { BidiClass.R => 1, BidiClass.AN or BidiClass.EN => 2, _ => 0 };
            }
            else if (t[k] is BidiClass.L or BidiClass.EN or BidiClass.AN)
            {
                l += 1;
            }
            resolved[at[k]] = (byte)l;
            types[at[k]] = t[k];
        }
    }

    private static bool IsIsolateCode(BidiClass type) => type is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI;

    private static void ResolveWeak(BidiClass[] t, BidiClass sos)
    {
        int m = t.Length;
        // W1: a mark takes the type of what it sits on (neutral after an isolate code).
        for (int k = 0; k < m; k++)
        {
            if (t[k] == BidiClass.NSM)
            {
                t[k] = k == 0 ? sos : IsIsolateCode(t[k - 1]) ? BidiClass.ON : t[k - 1];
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
    private static void ResolveBrackets(int[] at, ReadOnlySpan<BidiClass> original, BidiClass[] t, ReadOnlySpan<int> brackets, BidiClass embedding, BidiClass sos)
    {
        var pairs = new List<(int Open, int Close)>();
        var stack = new List<(int Key, int At)>();
        for (int k = 0; k < t.Length; k++)
        {
            int key = brackets[at[k]];
            if (key == 0 || t[k] != BidiClass.ON)
            {
                continue;
            }
            if (key > 0)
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
                if (stack[s].Key == -key)
                {
                    pairs.Add((stack[s].At, k));
                    stack.RemoveRange(s, stack.Count - s);
                    break;
                }
            }
        }
        if (pairs.Count == 0)
        {
            return;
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
                var context = sos;
                for (int k = open - 1; k >= 0; k--)
                {
                    var d = Strong(t[k]);
                    if (d != BidiClass.ON)
                    {
                        context = d;
                        break;
                    }
                }
                resolved = context == opposite ? opposite : embedding;
            }
            else
            {
                continue;
            }
            foreach (int k in (ReadOnlySpan<int>)[open, close])
            {
                t[k] = resolved;
                // Marks on a bracket follow it.
                for (int j = k + 1; j < t.Length && original[at[j]] == BidiClass.NSM; j++)
                {
                    t[j] = resolved;
                }
            }
        }
    }

    // N1, N2: neutrals between two of one direction take it (numbers count as right to left); others the embedding's.
    private static void ResolveNeutrals(BidiClass[] t, BidiClass embedding, BidiClass sos, BidiClass eos)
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
            var after = end == m ? eos : Strong(t[end]);
            Array.Fill(t, before == after ? before : embedding, k, end - k);
            k = end - 1;
        }
    }

    private static bool IsNeutral(BidiClass type) =>
        type is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI;

    /// <summary>L or R for a strong type or a number (numbers count as R), ON for anything else.</summary>
    private static BidiClass Strong(BidiClass type) => type switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.AL or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => BidiClass.ON,
    };
}
