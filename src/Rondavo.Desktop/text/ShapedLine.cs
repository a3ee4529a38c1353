namespace Rondavo.Desktop.Text;

/// <summary>
/// One line of text shaped and ordered: its glyphs from left to right with their places in font units, and
/// what a caret needs to find its way (which characters each glyph stands for, in which direction).
/// </summary>
internal sealed class ShapedLine
{
    public required string Text { get; init; }

    public required FontFace Face { get; init; }

    public required ShapedGlyph[] Glyphs { get; init; }

    /// <summary>The line's width (sum of advances), in font units.</summary>
    public required int Advance { get; init; }

    /// <summary>Whether the line's paragraph reads right to left.</summary>
    public required bool RightToLeft { get; init; }

    /// <summary>Advance of the glyphs that stand for characters [from, to) (a word, when breaking lines).</summary>
    public int AdvanceOf(int from, int to)
    {
        int sum = 0;
        foreach (var g in Glyphs)
        {
            if (g.Cluster >= from && g.Cluster < to)
            {
                sum += g.Advance;
            }
        }
        return sum;
    }

    /// <summary>
    /// Where a caret at <paramref name="index"/> (between characters, 0 to the text's length) stands, in font
    /// units from the line's left end: on the reading side of the character after it, or at the far side of
    /// the last character. Inside a glyph that stands for several graphemes (a ligature) the place is shared
    /// out between them.
    /// </summary>
    public float CaretX(int index)
    {
        if (Glyphs.Length == 0)
        {
            return RightToLeft ? Advance : 0;
        }
        index = Math.Clamp(index, 0, Text.Length);
        if (index == Text.Length)
        {
            var (left, right, rtl, _, _) = ClusterOf(Text.Length - 1);
            return rtl ? left : right;
        }
        var (x0, x1, backwards, start, end) = ClusterOf(index);
        float share = SharePosition(start, end, index);
        return backwards ? x1 - share * (x1 - x0) : x0 + share * (x1 - x0);
    }

    /// <summary>The pieces of the line covered by characters [from, to), each as a span of x in font units
    /// (a selection over mixed directions falls into several).</summary>
    public List<(float Left, float Right)> Spans(int from, int to)
    {
        var pieces = new List<(float Left, float Right)>();
        from = Math.Clamp(from, 0, Text.Length);
        to = Math.Clamp(to, from, Text.Length);
        for (int at = from; at < to;)
        {
            var (x0, x1, backwards, start, end) = ClusterOf(at);
            int stop = Math.Min(end, to);
            float a = SharePosition(start, end, at), b = SharePosition(start, end, stop);
            float left = backwards ? x1 - b * (x1 - x0) : x0 + a * (x1 - x0);
            float right = backwards ? x1 - a * (x1 - x0) : x0 + b * (x1 - x0);
            if (right > left)
            {
                pieces.Add((left, right));
            }
            at = Math.Max(stop, at + 1);
        }
        // Pieces that touch on the screen are one span.
        pieces.Sort();
        var spans = new List<(float Left, float Right)>();
        foreach (var piece in pieces)
        {
            if (spans.Count > 0 && piece.Left <= spans[^1].Right + 1)
            {
                spans[^1] = (spans[^1].Left, MathF.Max(spans[^1].Right, piece.Right));
            }
            else
            {
                spans.Add(piece);
            }
        }
        return spans;
    }

    /// <summary>How far into the characters [start, end) the index is, counted in graphemes (0 to 1).</summary>
    private float SharePosition(int start, int end, int index)
    {
        int all = Rondavo.Platform.Graphemes.Count(Text, start, end);
        return all <= 1 ? (index <= start ? 0f : 1f) : Rondavo.Platform.Graphemes.Count(Text, start, index) / (float)all;
    }

    /// <summary>The glyph cluster holding character <paramref name="index"/>: its extent on the line, its
    /// direction and the characters it stands for. Characters that left no glyph (format characters) belong
    /// to the cluster before them.</summary>
    private (float Left, float Right, bool RightToLeft, int Start, int End) ClusterOf(int index)
    {
        int start = -1;
        foreach (var g in Glyphs)
        {
            if (g.Cluster <= index && g.Cluster > start)
            {
                start = g.Cluster;
            }
        }
        if (start < 0)
        {
            // Before the first glyph's characters: the caret goes to the line's reading start.
            int first = int.MaxValue;
            foreach (var g in Glyphs)
            {
                first = Math.Min(first, g.Cluster);
            }
            start = first;
        }
        int end = Text.Length;
        float left = float.MaxValue, right = float.MinValue;
        bool rtl = RightToLeft;
        foreach (var g in Glyphs)
        {
            if (g.Cluster > start && g.Cluster < end)
            {
                end = g.Cluster;
            }
            if (g.Cluster == start)
            {
                left = MathF.Min(left, g.PenX);
                right = MathF.Max(right, g.PenX + g.Advance);
                rtl = g.RightToLeft;
            }
        }
        return (left, right, rtl, Math.Min(start, index), end);
    }
}
