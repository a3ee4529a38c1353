using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop.Rendering;

/// <summary>A text shaped and broken into lines, ready to draw: every piece as null-terminated UTF-8 so a
/// frame draws it without allocating. Widths are canvas pixels at the layout's font size.</summary>
internal sealed class TextLayout
{
    public required Line[] Lines { get; init; }

    public required float FontSize { get; init; }

    public required float LineHeight { get; init; }

    /// <summary>Width of the widest line.</summary>
    public required float Width { get; init; }

    public float Height => Lines.Length * LineHeight;

    /// <summary>Whether the text reads right to left (the caret of an input goes to its left end).</summary>
    public bool RightToLeft { get; init; }

    internal sealed class Line
    {
        public required Piece[] Pieces { get; init; }

        public required float Width { get; init; }
    }

    internal readonly record struct Piece(byte[] Utf8, float X, RColor? Colour);
}
