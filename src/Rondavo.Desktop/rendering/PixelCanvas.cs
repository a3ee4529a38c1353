using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// The canvas the game's pictures are painted on at start: Skia's raster canvas drawing into pixels of its own,
/// with the few shapes the recipes use (rounded boxes, circles, ellipses, rings, round-ended lines, polygons,
/// stars, pie slices), filled with a colour or a vertical gradient and antialiased. A soft shape (a shadow, a
/// glow) fades out over a band <c>soft</c> pixels wide centred on its edge. Every shape is painted within its
/// box and the whole pixels two past it (one grown past its box, as the cab's roof is, is cut there).
/// Coordinates are pixels, origin top-left, y down; colours are straight RGBA 0..1. It paints off the window's
/// thread (on worker threads and in tests); once the recipe is done, <see cref="EndPainting"/> lets go of Skia.
/// </summary>
public sealed class PixelCanvas : IDisposable
{
    // Premultiplied RGBA, a byte each: an ordinary array, pinned only while Skia paints into it, so that the
    // pixels are managed memory like any other and go with the next collection once uploaded.
    private readonly byte[] _pixels;
    private GCHandle _pin;
    private SKSurface? _surface;
    private SKPaint? _paint;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
        _pin = GCHandle.Alloc(_pixels, GCHandleType.Pinned);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        _surface = SKSurface.Create(info, _pin.AddrOfPinnedObject(), width * 4);
        if (_surface == null)
        {
            _pin.Free();
            throw new InvalidOperationException($"Skia cannot paint a picture of {width} x {height}");
        }
        _paint = new SKPaint();
    }

    // A canvas dropped while painting still lets go of its pixels (Skia's objects go with their own finalizers).
    ~PixelCanvas()
    {
        if (_pin.IsAllocated)
        {
            _pin.Free();
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>What a shape is filled with: one colour, or a vertical gradient from <see cref="Top"/> at
    /// <see cref="Y0"/> to <see cref="Bottom"/> at <see cref="Y1"/>, held beyond both (straight colours).</summary>
    public readonly record struct Paint(Vector4 Top, Vector4 Bottom, float Y0, float Y1)
    {
        public static implicit operator Paint(Vector4 colour) => new(colour, colour, 0, 0);

        public bool Solid => Top == Bottom;
    }

    /// <summary>A shape that can be filled and grown by a border: a rounded box, or a polygon with its corners
    /// rounded by <c>round</c> (the polygon grown by that much).</summary>
    public readonly struct Shape
    {
        private readonly SKRect _box;
        private readonly float _radius;
        private readonly Vector2[]? _points;

        private Shape(SKRect box, float radius, Vector2[]? points)
        {
            _box = box;
            _radius = radius;
            _points = points;
        }

        public static Shape RoundRect(float x, float y, float w, float h, float r) =>
            new(new SKRect(x, y, x + w, y + h), MathF.Min(r, MathF.Min(w, h) * 0.5f), null);

        public static Shape Polygon(IReadOnlyList<Vector2> points, float round = 0f) => new(default, round, [.. points]);

        /// <summary>The shape grown by <paramref name="by"/> pixels all round.</summary>
        public Shape Grow(float by) =>
            _points != null ? new(default, _radius + by, _points) : new(SKRect.Inflate(_box, by, by), _radius + by, null);

        internal void Draw(SKCanvas canvas, SKPaint paint)
        {
            if (_points == null)
            {
                canvas.DrawRoundRect(_box, _radius, _radius, paint);
                return;
            }
            using var path = PolygonPath(_points);
            if (_radius > 0)
            {
                // A polygon grown by a disc: filled, and stroked twice as wide with round joins.
                paint.Style = SKPaintStyle.StrokeAndFill;
                paint.StrokeWidth = 2 * _radius;
                paint.StrokeJoin = SKStrokeJoin.Round;
            }
            canvas.DrawPath(path, paint);
        }
    }

    /// <summary>
    /// Takes 0xRRGGBB: 0xFF8000 becomes (1, 0.502, 0) with the given alpha.
    /// </summary>
    public static Vector4 Rgb(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>
    /// A factor below 1 multiplies towards black, above 1 moves towards white by the excess, and
    /// alpha is kept. A channel of 0.6 becomes 0.3 at factor 0.5 and 0.7 at factor 1.25; factor 2
    /// is plain white.
    /// </summary>
    public static Vector4 Shade(Vector4 c, float factor) =>
        factor >= 1f
            ? new Vector4(c.X + (1 - c.X) * (factor - 1), c.Y + (1 - c.Y) * (factor - 1), c.Z + (1 - c.Z) * (factor - 1), c.W)
            : new Vector4(c.X * factor, c.Y * factor, c.Z * factor, c.W);

    public static Paint VerticalGradient(Vector4 top, Vector4 bottom, float y0, float y1) => new(top, bottom, y0, MathF.Max(y0 + 1e-3f, y1));

    public static Shape RoundRectShape(float x, float y, float w, float h, float r) => Shape.RoundRect(x, y, w, h, r);

    public static Shape PolygonShape(IReadOnlyList<Vector2> points, float round = 0f) => Shape.Polygon(points, round);

    public void RoundRect(float x, float y, float w, float h, float r, Paint paint, float soft = 1f)
    {
        if (soft > 1f)
        {
            // A shadow: the box blurred as much as the band of its soft edge (a band's spread less the one pixel the antialiasing gives).
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Sqrt((soft * soft - 1f) / 12f));
            Draw(x, y, x + w, y + h, soft, paint, (canvas, p) =>
            {
                p.MaskFilter = blur;
                Shape.RoundRect(x, y, w, h, r).Draw(canvas, p);
            });
            return;
        }
        Fill(Shape.RoundRect(x, y, w, h, r), x, y, x + w, y + h, paint);
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="width"/> pixels wide, inside its edge.</summary>
    public void RoundRectOutline(float x, float y, float w, float h, float r, float width, Vector4 colour)
    {
        r = MathF.Min(r, MathF.Min(w, h) * 0.5f);
        float half = width * 0.5f;
        Band(x + half, y + half, w - width, h - width, MathF.Max(0f, r - half), width, colour, x, y, x + w, y + h);
    }

    /// <summary>A band <paramref name="width"/> pixels wide centred on the edge of a rounded rectangle.</summary>
    public void RoundRectBand(float x, float y, float w, float h, float r, float width, Paint paint) =>
        Band(x, y, w, h, MathF.Min(r, MathF.Min(w, h) * 0.5f), width, paint, x - width, y - width, x + w + width, y + h + width);

    private void Band(float x, float y, float w, float h, float r, float width, Paint paint, float x0, float y0, float x1, float y1) =>
        Draw(x0, y0, x1, y1, 1f, paint, (canvas, p) =>
        {
            p.Style = SKPaintStyle.Stroke;
            p.StrokeWidth = width;
            canvas.DrawRoundRect(new SKRect(x, y, x + w, y + h), r, r, p);
        });

    public void Circle(float cx, float cy, float r, Paint paint, float soft = 1f) => Ellipse(cx, cy, r, r, paint, soft);

    public void Ellipse(float cx, float cy, float rx, float ry, Paint paint, float soft = 1f)
    {
        if (soft > 1f)
        {
            SoftEllipse(cx, cy, rx, ry, paint, soft);
            return;
        }
        Draw(cx - rx, cy - ry, cx + rx, cy + ry, 1f, paint, (canvas, p) => canvas.DrawOval(cx, cy, rx, ry, p));
    }

    /// <summary>An ellipse whose edge fades over <paramref name="soft"/> pixels (of its smaller radius): a radial
    /// gradient from its colour to nothing, from half the band inside the edge to half the band outside.</summary>
    private void SoftEllipse(float cx, float cy, float rx, float ry, Paint paint, float soft)
    {
        if (!paint.Solid)
        {
            throw new ArgumentException("a soft edge takes one colour", nameof(paint));
        }
        float band = soft / MathF.Min(rx, ry);
        float outer = 1f + band * 0.5f, inner = 1f - band * 0.5f;
        var colour = Colour(paint.Top);
        var clear = Colour(paint.Top with { W = 0f });
        // Where the band reaches past the middle, the middle is not fully covered.
        var (colours, stops) = inner > 0
            ? (new[] { colour, colour, clear }, new[] { 0f, inner / outer, 1f })
            : (new[] { Colour(paint.Top with { W = paint.Top.W * (0.5f + 1f / band) }), clear }, new[] { 0f, 1f });
        using var shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), outer, colours, null, stops, SKShaderTileMode.Clamp, SKMatrix.CreateScaleTranslation(rx, ry, cx, cy));
        // Opaque, as the paint's alpha would scale the gradient's.
        Draw(cx - rx, cy - ry, cx + rx, cy + ry, soft, Vector4.One, (canvas, p) =>
        {
            p.Shader = shader;
            canvas.DrawOval(cx, cy, rx * outer, ry * outer, p);
        });
    }

    public void Ring(float cx, float cy, float r, float width, Vector4 colour) =>
        Draw(cx - r - width, cy - r - width, cx + r + width, cy + r + width, 1f, colour, (canvas, p) =>
        {
            p.Style = SKPaintStyle.Stroke;
            p.StrokeWidth = width;
            canvas.DrawCircle(cx, cy, r, p);
        });

    /// <summary>A line with round ends, or cut square at its ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Vector4 colour, bool roundEnds = true)
    {
        float hw = width * 0.5f;
        Draw(MathF.Min(x0, x1) - hw, MathF.Min(y0, y1) - hw, MathF.Max(x0, x1) + hw, MathF.Max(y0, y1) + hw, 1f, colour, (canvas, p) =>
        {
            p.Style = SKPaintStyle.Stroke;
            p.StrokeWidth = width;
            p.StrokeCap = roundEnds ? SKStrokeCap.Round : SKStrokeCap.Butt;
            canvas.DrawLine(x0, y0, x1, y1, p);
        });
    }

    /// <summary>Lines through the points one after the other, with round ends and joins.</summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float width, Vector4 colour)
    {
        if (points.Length < 2)
        {
            return;
        }
        using var builder = new SKPathBuilder();
        builder.MoveTo(points[0].X, points[0].Y);
        float x0 = points[0].X, y0 = points[0].Y, x1 = x0, y1 = y0;
        foreach (var v in points[1..])
        {
            builder.LineTo(v.X, v.Y);
            (x0, y0, x1, y1) = (MathF.Min(x0, v.X), MathF.Min(y0, v.Y), MathF.Max(x1, v.X), MathF.Max(y1, v.Y));
        }
        using var path = builder.Detach();
        float hw = width * 0.5f;
        Draw(x0 - hw, y0 - hw, x1 + hw, y1 + hw, 1f, colour, (canvas, p) =>
        {
            p.Style = SKPaintStyle.Stroke;
            p.StrokeWidth = width;
            p.StrokeCap = SKStrokeCap.Round;
            p.StrokeJoin = SKStrokeJoin.Round;
            canvas.DrawPath(path, p);
        });
    }

    /// <summary>A piece of a circle's edge from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>
    /// (clockwise on screen, 0 = right), <paramref name="width"/> pixels wide and cut square at its ends.</summary>
    public void Arc(float cx, float cy, float r, float fromDegrees, float toDegrees, float width, Vector4 colour)
    {
        float hw = width * 0.5f;
        Draw(cx - r - hw, cy - r - hw, cx + r + hw, cy + r + hw, 1f, colour, (canvas, p) =>
        {
            p.Style = SKPaintStyle.Stroke;
            p.StrokeWidth = width;
            canvas.DrawArc(new SKRect(cx - r, cy - r, cx + r, cy + r), fromDegrees, toDegrees - fromDegrees, false, p);
        });
    }

    /// <summary>A pie slice from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (clockwise on screen, 0 = right).</summary>
    public void Sector(float cx, float cy, float r, float fromDegrees, float toDegrees, Vector4 colour)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(cx, cy);
        builder.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), fromDegrees, toDegrees - fromDegrees, false);
        builder.Close();
        using var path = builder.Detach();
        var bounds = path.TightBounds;
        Draw(bounds.Left, bounds.Top, bounds.Right, bounds.Bottom, 1f, colour, (canvas, p) => canvas.DrawPath(path, p));
    }

    public void Polygon(IReadOnlyList<Vector2> points, Paint paint)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < points.Count; i++)
        {
            (x0, y0, x1, y1) = (MathF.Min(x0, points[i].X), MathF.Min(y0, points[i].Y), MathF.Max(x1, points[i].X), MathF.Max(y1, points[i].Y));
        }
        Fill(Shape.Polygon(points), x0, y0, x1, y1, paint);
    }

    /// <summary>A star with <paramref name="points"/> tips.</summary>
    public void Star(float cx, float cy, float outer, float inner, int points, Paint paint, float rotationDegrees = -90f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotationDegrees + i * 180f / points) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        Polygon(pts, paint);
    }

    /// <summary>A shape filled within its box (<paramref name="x0"/>, <paramref name="y0"/>) to
    /// (<paramref name="x1"/>, <paramref name="y1"/>) and the pixels two past it.</summary>
    public void Fill(Shape shape, float x0, float y0, float x1, float y1, Paint paint) =>
        Draw(x0, y0, x1, y1, 1f, paint, shape.Draw);

    /// <summary>Fills a shape and draws a border of <paramref name="border"/> pixels around it.</summary>
    public void Outlined(Shape shape, float x0, float y0, float x1, float y1, Paint fill, Vector4 borderColour, float border)
    {
        Fill(shape.Grow(border), x0 - border, y0 - border, x1 + border, y1 + border, borderColour);
        Fill(shape, x0, y0, x1, y1, fill);
    }

    /// <summary>A hard-edged block over the whole pixels from two before (<paramref name="x0"/>, <paramref name="y0"/>)
    /// to two past (<paramref name="x1"/>, <paramref name="y1"/>): the checkers, tapes and ribbons are laid out with
    /// that margin.</summary>
    public void Block(float x0, float y0, float x1, float y1, Vector4 colour)
    {
        var box = Around(x0, y0, x1, y1, 1f);
        Draw(x0, y0, x1, y1, 1f, colour, (canvas, p) => canvas.DrawRect(box, p));
    }

    /// <summary>The whole pixels a shape in a box may paint: the box, its soft edge and a pixel more, within the canvas.</summary>
    private SKRect Around(float x0, float y0, float x1, float y1, float soft) => new(
        Math.Max(0, (int)MathF.Floor(x0 - soft - 1)),
        Math.Max(0, (int)MathF.Floor(y0 - soft - 1)),
        Math.Min(Width, (int)MathF.Ceiling(x1 + soft + 1) + 1),
        Math.Min(Height, (int)MathF.Ceiling(y1 + soft + 1) + 1));

    /// <summary>Draws with a paint set to <paramref name="fill"/>, cut to the pixels around the shape's box.</summary>
    private void Draw(float x0, float y0, float x1, float y1, float soft, Paint fill, Action<SKCanvas, SKPaint> draw)
    {
        var surface = _surface ?? throw new InvalidOperationException("the picture is painted already");
        var paint = _paint!;
        var canvas = surface.Canvas;
        paint.Reset();
        paint.IsAntialias = true;
        SKShader? gradient = null;
        if (fill.Solid)
        {
            paint.ColorF = Colour(fill.Top);
        }
        else
        {
            gradient = SKShader.CreateLinearGradient(new SKPoint(0, fill.Y0), new SKPoint(0, fill.Y1), [Colour(fill.Top), Colour(fill.Bottom)], null, SKShaderTileMode.Clamp);
            paint.Shader = gradient;
        }
        canvas.Save();
        canvas.ClipRect(Around(x0, y0, x1, y1, soft), SKClipOperation.Intersect, false);
        draw(canvas, paint);
        canvas.Restore();
        paint.Shader = null;
        paint.MaskFilter = null;
        gradient?.Dispose();
    }

    private static SKColorF Colour(Vector4 c) => new(c.X, c.Y, c.Z, c.W);

    private static SKPath PolygonPath(Vector2[] points)
    {
        // Even-odd, so that a polygon that crosses itself leaves out what it crosses twice.
        using var builder = new SKPathBuilder { FillType = SKPathFillType.EvenOdd };
        builder.MoveTo(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++)
        {
            builder.LineTo(points[i].X, points[i].Y);
        }
        builder.Close();
        return builder.Detach();
    }

    /// <summary>Lets go of Skia's side once the picture is painted; its pixels stay.</summary>
    public void EndPainting() => Dispose();

    /// <summary>The same as <see cref="EndPainting"/>: Skia's side goes, the pixels stay.</summary>
    public void Dispose()
    {
        _surface?.Dispose();
        _surface = null;
        _paint?.Dispose();
        _paint = null;
        if (_pin.IsAllocated)
        {
            _pin.Free();
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>Straight RGBA bytes, row by row from the top.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_pixels.Length];
        Unpremultiply(Pixels(), bytes, 0);
        return bytes;
    }

    /// <summary>The picture and its smaller copies down to 1 x 1 (each half the last, box-filtered), as
    /// straight RGBA bytes one after the other: what a texture with mipmaps is made from.</summary>
    public byte[] ToRgbaMipmaps(out int levels)
    {
        var chain = new List<(byte[] Pixels, int W, int H)> { (Pixels(), Width, Height) };
        while (chain[^1].W > 1 || chain[^1].H > 1)
        {
            var (src, w, h) = chain[^1];
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var dst = new byte[nw * nh * 4];
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                    int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4;
                    int o = (y * nw + x) * 4;
                    for (int k = 0; k < 4; k++)
                    {
                        dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) / 4);
                    }
                }
            }
            chain.Add((dst, nw, nh));
        }
        levels = chain.Count;
        var bytes = new byte[chain.Sum(c => c.Pixels.Length)];
        int at = 0;
        foreach (var (pixels, _, _) in chain)
        {
            Unpremultiply(pixels, bytes, at);
            at += pixels.Length;
        }
        return bytes;
    }

    /// <summary>The premultiplied pixels, with whatever Skia still holds back drawn.</summary>
    private byte[] Pixels()
    {
        _surface?.Flush();
        return _pixels;
    }

    private static void Unpremultiply(byte[] source, byte[] target, int offset)
    {
        for (int i = 0; i < source.Length; i += 4)
        {
            int a = source[i + 3];
            // Transparent pixels stay at the zeros of the freshly made target, and the division by
            // alpha is avoided.
            if (a == 0)
            {
                continue;
            }
            // A stored 64 at alpha 128 becomes 127. The limit stops a colour byte slightly above
            // its alpha from wrapping round in the cast.
            target[offset + i] = (byte)Math.Min(255, source[i] * 255 / a);
            target[offset + i + 1] = (byte)Math.Min(255, source[i + 1] * 255 / a);
            target[offset + i + 2] = (byte)Math.Min(255, source[i + 2] * 255 / a);
            target[offset + i + 3] = (byte)a;
        }
    }

    /// <summary>The straight colour of one pixel.</summary>
    public Vector4 At(int x, int y)
    {
        var pixels = Pixels();
        int i = (y * Width + x) * 4;
        float a = pixels[i + 3] / 255f;
        return a <= 0f ? Vector4.Zero : new Vector4(pixels[i] / 255f / a, pixels[i + 1] / 255f / a, pixels[i + 2] / 255f / a, a);
    }
}
