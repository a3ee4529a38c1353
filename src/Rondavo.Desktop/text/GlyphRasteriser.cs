using SkiaSharp;

namespace Rondavo.Desktop.Text;

/// <summary>Draws one glyph from the font with Skia, antialiased, at a font size and a fraction of a pixel to the
/// right (so letters that join meet exactly wherever a line falls): an outline's coverage, or a colour font's
/// picture (emoji), in colour or as its shape alone.</summary>
internal static class GlyphRasteriser
{
    public static readonly GlyphBitmap Empty = new(0, 0, 0, 0, []);

    public static GlyphBitmap Rasterise(FontFace face, ushort glyph, int size, float shiftX, bool inColour = false)
    {
        float em = size * (float)face.UnitsPerEm / face.UnitsPerSize;
        using var font = new SKFont(face.Typeface, em) { Subpixel = true, Hinting = SKFontHinting.None, Edging = SKFontEdging.Antialias };
        if (face.Colour)
        {
            return Picture(font, glyph, shiftX, inColour);
        }
        using var path = font.GetGlyphPath(glyph);
        if (path == null || path.IsEmpty)
        {
            return Empty;
        }
        var bounds = path.Bounds;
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
        int stride = bitmap.RowBytes;
        for (int y = 0; y < height; y++)
        {
            pixels.Slice(y * stride, width).CopyTo(alpha.AsSpan(y * width, width));
        }
        return new GlyphBitmap(width, height, left, top, alpha);
    }

    /// <summary>A colour glyph drawn as text, scaled from the font's bitmaps: its colours (straight alpha), or
    /// white with its coverage for an outline or a shadow.</summary>
    private static GlyphBitmap Picture(SKFont font, ushort glyph, float shiftX, bool inColour)
    {
        ReadOnlySpan<ushort> glyphs = [glyph];
        var bounds = new SKRect[1];
        font.GetGlyphWidths(glyphs, [0f], bounds);
        var b = bounds[0];
        int left = (int)MathF.Floor(b.Left + shiftX) - 1;
        int top = (int)MathF.Floor(b.Top) - 1;
        int width = (int)MathF.Ceiling(b.Right + shiftX) + 1 - left;
        int height = (int)MathF.Ceiling(b.Bottom) + 1 - top;
        if (b.IsEmpty || width <= 0 || height <= 0)
        {
            return Empty;
        }
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.Black })
        using (var builder = new SKTextBlobBuilder())
        {
            var run = builder.AllocatePositionedRun(font, 1);
            run.Glyphs[0] = glyph;
            run.Positions[0] = new SKPoint(shiftX - left, -top);
            using var blob = builder.Build();
            if (blob != null)
            {
                canvas.DrawText(blob, 0, 0, paint);
            }
        }
        var source = bitmap.GetPixelSpan();
        int stride = bitmap.RowBytes;
        var rgba = new byte[width * height * 4];
        var alpha = new byte[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int s = y * stride + x * 4, d = (y * width + x) * 4;
                byte a = source[s + 3];
                alpha[y * width + x] = a;
                if (a == 0)
                {
                    continue;
                }
                // Skia's pixels are premultiplied; the atlas blends straight alpha.
                for (int c = 0; c < 3; c++)
                {
                    rgba[d + c] = inColour ? (byte)Math.Min(255, source[s + c] * 255 / a) : (byte)255;
                }
                rgba[d + 3] = a;
            }
        }
        return new GlyphBitmap(width, height, left, top, alpha, rgba);
    }
}
