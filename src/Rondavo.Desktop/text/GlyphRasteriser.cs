/*
 * Turns a glyph's outline into a tightly packed coverage bitmap: the size becomes an em size, the
 * path's bounds fix the pixel box, Skia fills the path and the rows are copied out. A glyph with
 * no outline yields the shared Empty instead.
 */
using SkiaSharp;

namespace Rondavo.Desktop.Text;

/// <summary>Draws one glyph's outline from the font with Skia, antialiased, at a font size and a fraction of a
/// pixel to the right (so letters that join meet exactly wherever a line falls).</summary>
internal static class GlyphRasteriser
{
    public static readonly GlyphBitmap Empty = new(0, 0, 0, 0, []);

    public static GlyphBitmap Rasterise(FontFace face, ushort glyph, int size, float shiftX)
    {
        // The cast keeps the division fractional: size 20 with UnitsPerEm 1000 and UnitsPerSize
        // 1250 gives 16.
        float em = size * (float)face.UnitsPerEm / face.UnitsPerSize;
        using var font = new SKFont(face.Typeface, em) { Subpixel = true, Hinting = SKFontHinting.None, Edging = SKFontEdging.Antialias };
        using var path = font.GetGlyphPath(glyph);
        if (path == null || path.IsEmpty)
        {
            return Empty;
        }
        var bounds = path.Bounds;
        // One spare pixel surrounds the rounded box: bounds from 0.4 to 7.2 with shiftX 0.5 give
        // left -1 and width 10.
        int left = (int)MathF.Floor(bounds.Left + shiftX) - 1;
        int top = (int)MathF.Floor(bounds.Top) - 1;
        int width = (int)MathF.Ceiling(bounds.Right + shiftX) + 1 - left;
        int height = (int)MathF.Ceiling(bounds.Bottom) + 1 - top;
        if (width <= 0 || height <= 0)
        {
            return Empty;
        }
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill })
        {
            canvas.Translate(shiftX - left, -top);
            canvas.DrawPath(path, paint);
        }
        var alpha = new byte[width * height];
        var pixels = bitmap.GetPixelSpan();
        // Rows in the bitmap may be padded, so stride can exceed width; copying row by row drops
        // the padding.
        int stride = bitmap.RowBytes;
        for (int y = 0; y < height; y++)
        {
            pixels.Slice(y * stride, width).CopyTo(alpha.AsSpan(y * width, width));
        }
        return new GlyphBitmap(width, height, left, top, alpha);
    }
}
