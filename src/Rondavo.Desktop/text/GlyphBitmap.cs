namespace Rondavo.Desktop.Text;

/// <summary>A glyph's coverage (one byte a pixel, rows top down), or for a colour glyph its colours in
/// <see cref="Rgba"/> (four bytes a pixel, not premultiplied). <see cref="Left"/> and <see cref="Top"/> place its
/// top-left pixel relative to the glyph's origin on the baseline (y down).</summary>
internal sealed record GlyphBitmap(int Width, int Height, int Left, int Top, byte[] Alpha, byte[]? Rgba = null)
{
    public bool IsEmpty => Width == 0 || Height == 0;
}
