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

    /// <summary>Canvas x of a caret at a character index of the first line, from the line's left end (the
    /// text fields' texts are one line).</summary>
    public float CaretX(int index) => Lines.Length == 0 ? 0 : Lines[0].Shaped.CaretX(index) * PixelsPerUnit;

    /// <summary>The canvas spans of characters [from, to) of the first line (a selection).</summary>
    public IEnumerable<(float Left, float Right)> Spans(int from, int to) =>
        Lines.Length == 0 ? [] : Lines[0].Shaped.Spans(from, to).Select(s => (s.Left * PixelsPerUnit, s.Right * PixelsPerUnit));

    internal sealed class Line
    {
        public required ShapedLine Shaped { get; init; }

        /// <summary>Colour of each glyph where the text gave one (colour tags), else null for the text's own.</summary>
        public RColor?[]? Colours { get; init; }
    }
}
