using Rondavo.Platform;

namespace Rondavo.Desktop.Text;

/// <summary>
/// Shapes one line: its levels (from its paragraph, after rule L1) split it into runs of one direction in
/// visual order (L2), each run falls into pieces of one font (the game's, or a fallback for what it lacks,
/// chosen per grapheme), and each piece is shaped by HarfBuzz with the rest of the line as its context. A text
/// kept in display form is drawn as stored.
/// </summary>
internal static class LineShaper
{
    /// <summary>Shapes a text as one paragraph and one line at <paramref name="paragraphLevel"/> (0 left to
    /// right, 1 right to left; <see cref="BidiLine.ParagraphLevel"/>).</summary>
    public static ShapedLine Shape(FontFace face, string line, int paragraphLevel)
    {
        if (DisplayForm.Holds(line))
        {
            return AsStored(face, line);
        }
        return Shape(face, line, BidiParagraph.Resolve(line, paragraphLevel).LineLevels(0, line.Length), paragraphLevel);
    }

    /// <summary>A line drawn exactly as stored, left to right (texts kept in display form).</summary>
    public static ShapedLine AsStored(FontFace face, string line)
    {
        var glyphs = new List<ShapedGlyph>(line.Length);
        int pen = 0;
        face.AsStored(line, glyphs, ref pen);
        return new ShapedLine { Text = line, Face = face, Glyphs = [.. glyphs], Advance = pen, RightToLeft = false };
    }

    /// <summary>Shapes a line of a paragraph at <paramref name="paragraphLevel"/> from its levels.</summary>
    public static ShapedLine Shape(FontFace face, string line, byte[] levels, int paragraphLevel)
    {
        var glyphs = new List<ShapedGlyph>(line.Length);
        int pen = 0;
        BidiLine.JoinMarks(line, levels);
        var pieces = new List<(int Start, int End, FontFace Face)>();
        foreach (var run in BidiLine.VisualRuns(levels))
        {
            Pieces(face, line, run.Start, run.Start + run.Length, pieces);
            for (int k = 0; k < pieces.Count; k++)
            {
                // A right-to-left run's first piece is its rightmost.
                var (start, end, font) = pieces[run.RightToLeft ? pieces.Count - 1 - k : k];
                font.Shape(line, start, end - start, run.RightToLeft, glyphs, ref pen);
            }
        }
        return new ShapedLine { Text = line, Face = face, Glyphs = [.. glyphs], Advance = pen, RightToLeft = paragraphLevel % 2 == 1 };
    }

    /// <summary>The run [start, end) in pieces of one font each, in logical order.</summary>
    private static void Pieces(FontFace primary, string line, int start, int end, List<(int Start, int End, FontFace Face)> into)
    {
        into.Clear();
        if (primary.Fallbacks.Count == 0 || Covered(primary, line, start, end))
        {
            into.Add((start, end, primary));
            return;
        }
        for (int at = start; at < end;)
        {
            int next = Math.Min(end, Math.Max(at + 1, Graphemes.Next(line, at)));
            var face = FontChoice.Invisible(line, at, next) && into.Count > 0 ? into[^1].Face : FontChoice.For(primary, line, at, next);
            if (into.Count > 0 && into[^1].Face == face)
            {
                into[^1] = (into[^1].Start, next, face);
            }
            else
            {
                into.Add((at, next, face));
            }
            at = next;
        }
    }

    /// <summary>Whether the game's own font draws the whole run (nearly every text): plain Persian, Latin,
    /// digits and punctuation it has, with nothing asked for in emoji style.</summary>
    private static bool Covered(FontFace primary, string line, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            char c = line[i];
            if (char.IsSurrogate(c) || c == '\uFE0F' || (!primary.Has(c) && !FontChoice.Invisible(line, i, i + 1)))
            {
                return false;
            }
        }
        return true;
    }
}
