namespace Rondavo.Desktop.Text;

/// <summary>
/// Shapes one line: the bidirectional algorithm splits it into runs of one direction and orders them, and
/// each run is shaped by HarfBuzz with the rest of the line as its context. A text kept in display form is
/// drawn as stored.
/// </summary>
internal static class LineShaper
{
    /// <summary>Shapes a line of a paragraph at <paramref name="paragraphLevel"/> (0 left to right, 1 right to
    /// left; <see cref="BidiLine.ParagraphLevel"/>).</summary>
    public static ShapedLine Shape(FontFace face, string line, int paragraphLevel)
    {
        var glyphs = new List<ShapedGlyph>(line.Length);
        int pen = 0;
        if (DisplayForm.Holds(line))
        {
            face.AsStored(line, glyphs, ref pen);
            return new ShapedLine { Text = line, Face = face, Glyphs = [.. glyphs], Advance = pen, RightToLeft = false };
        }
        var levels = BidiLine.Levels(line, paragraphLevel);
        BidiLine.JoinMarks(line, levels);
        foreach (var run in BidiLine.VisualRuns(levels))
        {
            face.Shape(line, run.Start, run.Length, run.RightToLeft, glyphs, ref pen);
        }
        return new ShapedLine { Text = line, Face = face, Glyphs = [.. glyphs], Advance = pen, RightToLeft = paragraphLevel % 2 == 1 };
    }
}
