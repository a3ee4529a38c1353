using Rondavo.Desktop.Text;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop.Rendering;

/// <summary>A text shaped and broken into lines, ready to draw at any scale: each line's glyphs in font
/// units, and the canvas sizes at the layout's font size (the pixel height from ascender to descender).</summary>
internal sealed class TextLayout
{
    public required FontFace Face { get; init; }

    public required Line[] Lines { get; init; }

    public required float FontSize { get; init; }

    public required float LineHeight { get; init; }

    /// <summary>Width of the widest line.</summary>
    public required float Width { get; init; }

    public float Height => Lines.Length * LineHeight;

    /// <summary>Canvas pixels per font unit at the layout's size.</summary>
    public float PixelsPerUnit => FontSize / Face.UnitsPerSize;

    public float LineWidth(int line) => Lines[line].Shaped.Advance * PixelsPerUnit;

    /// <summary>The line a caret at a character index of the text stands on: the last that starts at or before
    /// it (a caret at a wrapped line's break goes to the start of the next line).</summary>
    public int CaretLine(int index)
    {
        int line = 0;
        for (int i = 1; i < Lines.Length && Lines[i].Start <= index; i++)
        {
            line = i;
        }
        return line;
    }

    /// <summary>Canvas x of a caret at a character index of the text, from the left end of its line
    /// (<see cref="CaretLine"/>).</summary>
    public float CaretX(int index)
    {
        if (Lines.Length == 0)
        {
            return 0;
        }
        var line = Lines[CaretLine(index)];
        return line.Shaped.CaretX(Math.Clamp(index - line.Start, 0, line.Shaped.Text.Length)) * PixelsPerUnit;
    }

    /// <summary>The canvas spans of characters [from, to) of the text on each line they cover (a selection).</summary>
    public IEnumerable<(int Line, float Left, float Right)> Spans(int from, int to)
    {
        for (int i = 0; i < Lines.Length; i++)
        {
            var line = Lines[i];
            int a = Math.Max(from, line.Start) - line.Start, b = Math.Min(to, line.Start + line.Shaped.Text.Length) - line.Start;
            if (b <= a)
            {
                continue;
            }
            foreach (var (left, right) in line.Shaped.Spans(a, b))
            {
                yield return (i, left * PixelsPerUnit, right * PixelsPerUnit);
            }
        }
    }

    internal sealed class Line
    {
        public required ShapedLine Shaped { get; init; }

        /// <summary>Where the line's characters start in the text laid out.</summary>
        public int Start { get; init; }

        /// <summary>Colour of each glyph where the text gave one (colour tags), else null for the text's own.</summary>
        public RColor?[]? Colours { get; init; }
    }
}
