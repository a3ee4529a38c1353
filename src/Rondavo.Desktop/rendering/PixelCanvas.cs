/*
 * Paints anti-aliased shapes on the CPU into a premultiplied RGBA buffer. Each shape method
 * describes itself as a distance function with a bounding box and ends in the Fill overload that
 * takes a Paint, the one place that writes pixels. Each fill blends over what is already there, so
 * the order of calls is the stacking order. ToRgba, ToRgbaMipmaps and At divide the alpha out
 * again, so callers give and receive straight colours. Nothing guards the buffer, so a canvas
 * belongs to one thread at a time while it is being painted.
 */
using System.Numerics;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// A small anti-aliased painter for the pictures the game draws at start. Shapes are signed distance
/// functions, so edges come out smooth without any art files or a GPU (the painting runs on worker threads
/// and in tests). Coordinates are pixels, origin top-left, y down. Colours are straight RGBA 0..1.
/// </summary>
public sealed class PixelCanvas
{
    // Premultiplied RGBA, a byte each: a quarter of the memory of floats, and plenty for pictures this size.
    private readonly byte[] _pixels;

    /// <summary>
    /// A new array is all zeros, so the canvas starts fully transparent.
    /// </summary>
    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Distance field of a shape: negative inside, in pixels.</summary>
    public delegate float Sdf(float x, float y);

    /// <summary>Colour of a shape at a point (for gradients); straight alpha.</summary>
    public delegate Vector4 Paint(float x, float y);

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

    /// <summary>
    /// The clamp holds the end colours outside y0 to y1, and the minimum span of 0.001 avoids a
    /// division by zero when both are equal.
    /// </summary>
    public static Paint VerticalGradient(Vector4 top, Vector4 bottom, float y0, float y1) =>
        (_, y) => Vector4.Lerp(top, bottom, Math.Clamp((y - y0) / MathF.Max(1e-3f, y1 - y0), 0f, 1f));

    /// <summary>Fills a shape within its bounding box; <paramref name="soft"/> widens the edge (shadows, glows).</summary>
    public void Fill(Sdf sdf, float x0, float y0, float x1, float y1, Paint paint, float soft = 1f)
    {
        // The box grows by the soft edge and one pixel, then is cut to the canvas. Shapes may hang
        // over the border; for one wholly outside, the last index falls below the first and the
        // loops do nothing.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0 - soft - 1));
        int iy0 = Math.Max(0, (int)MathF.Floor(y0 - soft - 1));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1 + soft + 1));
        int iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1 + soft + 1));
        for (int y = iy0; y <= iy1; y++)
        {
            // The shape is sampled at pixel centres, half a pixel in from the corner.
            float py = y + 0.5f;
            int row = y * Width;
            for (int x = ix0; x <= ix1; x++)
            {
                float px = x + 0.5f;
                float d = sdf(px, py);
                // The edge is a ramp as wide as soft and centred on distance 0. With soft 1, a
                // distance of -0.5 gives full coverage, 0 gives half and 0.5 none; with soft 10
                // the ramp runs from -5 to 5.
                float coverage = Math.Clamp(0.5f - d / soft, 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }
                var c = paint(px, py);
                // Source-over blending: the new colour is multiplied by its alpha, and the stored
                // colour, already premultiplied, is only scaled by what shows through.
                // Half-transparent white on an empty pixel stores 128 in all four bytes.
                float a = c.W * coverage;
                int i = (row + x) * 4;
                float keep = 1f - a;
                _pixels[i] = ToByte(c.X * a + _pixels[i] / 255f * keep);
                _pixels[i + 1] = ToByte(c.Y * a + _pixels[i + 1] / 255f * keep);
                _pixels[i + 2] = ToByte(c.Z * a + _pixels[i + 2] / 255f * keep);
                _pixels[i + 3] = ToByte(a + _pixels[i + 3] / 255f * keep);
            }
        }
    }

    public void Fill(Sdf sdf, float x0, float y0, float x1, float y1, Vector4 colour, float soft = 1f) =>
        Fill(sdf, x0, y0, x1, y1, (_, _) => colour, soft);

    public void RoundRect(float x, float y, float w, float h, float r, Vector4 colour, float soft = 1f) =>
        Fill(RoundRectSdf(x, y, w, h, r), x, y, x + w, y + h, colour, soft);

    public void RoundRect(float x, float y, float w, float h, float r, Paint paint, float soft = 1f) =>
        Fill(RoundRectSdf(x, y, w, h, r), x, y, x + w, y + h, paint, soft);

    /// <summary>The outline of a rounded rectangle, <paramref name="width"/> pixels wide, inside its edge.</summary>
    public void RoundRectOutline(float x, float y, float w, float h, float r, float width, Vector4 colour)
    {
        // Folding the distance around the middle of the band turns a solid into an outline. With
        // width 4, outer distances of 0 and -4 both give 0, the two edges, and -2 gives -2, the
        // middle.
        var outer = RoundRectSdf(x, y, w, h, r);
        Fill((px, py) => MathF.Abs(outer(px, py) + width * 0.5f) - width * 0.5f, x, y, x + w, y + h, colour);
    }

    public void Circle(float cx, float cy, float r, Vector4 colour, float soft = 1f) =>
        Fill((px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r, cx - r, cy - r, cx + r, cy + r, colour, soft);

    public void Circle(float cx, float cy, float r, Paint paint, float soft = 1f) =>
        Fill((px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r, cx - r, cy - r, cx + r, cy + r, paint, soft);

    public void Ellipse(float cx, float cy, float rx, float ry, Vector4 colour, float soft = 1f)
    {
        // This is an approximation: the distance in units of the radii, times the smaller radius.
        // It is true along the short axis and too small along the long one: with radii 20 and 10,
        // a point 5 pixels beyond the long end measures 2.5, so the edge is softer there. Both
        // radii must be above zero, as they divide.
        float m = MathF.Min(rx, ry);
        Fill((px, py) =>
        {
            float nx = (px - cx) / rx, ny = (py - cy) / ry;
            return (MathF.Sqrt(nx * nx + ny * ny) - 1f) * m;
        }, cx - rx, cy - ry, cx + rx, cy + ry, colour, soft);
    }

    /// <summary>
    /// Here r is the middle of the band, which reaches half the width to each side, unlike the
    /// rectangle outline that stays inside its edge.
    /// </summary>
    public void Ring(float cx, float cy, float r, float width, Vector4 colour) =>
        Fill((px, py) => MathF.Abs(MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r) - width * 0.5f,
            cx - r - width, cy - r - width, cx + r + width, cy + r + width, colour);

    /// <summary>A line with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Vector4 colour)
    {
        float hw = width * 0.5f;
        Fill((px, py) => SegmentDistance(px, py, x0, y0, x1, y1) - hw,
            MathF.Min(x0, x1) - hw, MathF.Min(y0, y1) - hw, MathF.Max(x0, x1) + hw, MathF.Max(y0, y1) + hw, colour);
    }

    /// <summary>A pie slice from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (clockwise on screen, 0 = right).</summary>
    public void Sector(float cx, float cy, float r, float fromDegrees, float toDegrees, Vector4 colour)
    {
        var points = new List<Vector2> { new(cx, cy) };
        // About one step per 4 degrees, and at least 2: a quarter circle gets 22 steps, so 23 arc
        // points after the centre.
        int steps = Math.Max(2, (int)((toDegrees - fromDegrees) / 4f));
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            points.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        Polygon(points, colour);
    }

    public void Polygon(IReadOnlyList<Vector2> points, Vector4 colour) => Polygon(points, (_, _) => colour);

    public void Polygon(IReadOnlyList<Vector2> points, Paint paint)
    {
        // Min and Max throw on an empty sequence, so a polygon needs at least one point.
        var pts = points.ToArray();
        float x0 = pts.Min(p => p.X), x1 = pts.Max(p => p.X), y0 = pts.Min(p => p.Y), y1 = pts.Max(p => p.Y);
        Fill(PolygonSdf(pts), x0, y0, x1, y1, paint);
    }

    /// <summary>Fills a shape and draws a border of <paramref name="border"/> pixels around it.</summary>
    public void Outlined(Sdf sdf, float x0, float y0, float x1, float y1, Paint fill, Vector4 borderColour, float border)
    {
        // Subtracting the border from the distance pushes the edge outwards by that much. The
        // larger shape goes first and the fill covers its inside, so a translucent fill lets the
        // border colour through.
        Fill((px, py) => sdf(px, py) - border, x0 - border, y0 - border, x1 + border, y1 + border, borderColour);
        Fill(sdf, x0, y0, x1, y1, fill);
    }

    public static Sdf PolygonSdf(IReadOnlyList<Vector2> points)
    {
        // The copy keeps the returned function independent of later changes to the caller's list.
        var pts = points.ToArray();
        return (px, py) => PolygonDistance(pts, px, py);
    }

    /// <summary>A star with <paramref name="points"/> tips.</summary>
    public void Star(float cx, float cy, float outer, float inner, int points, Vector4 colour, float rotationDegrees = -90f) =>
        Star(cx, cy, outer, inner, points, (_, _) => colour, rotationDegrees);

    public void Star(float cx, float cy, float outer, float inner, int points, Paint paint, float rotationDegrees = -90f)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            // Even corners lie on the outer radius and odd ones on the inner. Five tips make ten
            // corners 36 degrees apart, and the default start of -90 degrees puts the first tip at
            // the top, as y points down.
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotationDegrees + i * 180f / points) * MathF.PI / 180f;
            pts.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        Polygon(pts, paint);
    }

    public static Sdf RoundRectSdf(float x, float y, float w, float h, float r)
    {
        float cx = x + w * 0.5f, cy = y + h * 0.5f, hx = w * 0.5f, hy = h * 0.5f;
        // The radius is limited to half the shorter side, so a 100 by 20 box with r 50 gets 10 and
        // becomes a pill.
        r = MathF.Min(r, MathF.Min(hx, hy));
        return (px, py) =>
        {
            // Measures from the inner box whose corners are the centres of the rounding. For a 100
            // by 20 box at the origin with r 5, the point (103, 10) gives qx 8 and qy -5, so 8 + 0
            // - 5 = 3 pixels outside. The min term supplies the negative distance when both q
            // values are below zero.
            float qx = MathF.Abs(px - cx) - hx + r;
            float qy = MathF.Abs(py - cy) - hy + r;
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        };
    }

    private static float SegmentDistance(float px, float py, float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float len2 = dx * dx + dy * dy;
        // Projects the point onto the line and clamps to its ends, which is what rounds them. A
        // line of zero length uses its start point instead of dividing by zero.
        float t = len2 > 0 ? Math.Clamp(((px - x0) * dx + (py - y0) * dy) / len2, 0f, 1f) : 0f;
        float ex = px - (x0 + t * dx), ey = py - (y0 + t * dy);
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    private static float PolygonDistance(Vector2[] pts, float px, float py)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            best = MathF.Min(best, SegmentDistance(px, py, a.X, a.Y, b.X, b.Y));
            // Each edge that a ray to the right crosses flips inside, the even-odd rule. Comparing
            // both ends with the same strict test counts a shared corner once and skips level
            // edges, so b.Y - a.Y is never zero in the division.
            if ((a.Y > py) != (b.Y > py) && px < (b.X - a.X) * (py - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside ? -best : best;
    }

    /// <summary>Straight RGBA bytes, row by row from the top.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_pixels.Length];
        Unpremultiply(_pixels, bytes, 0);
        return bytes;
    }

    /// <summary>The picture and its smaller copies down to 1 x 1 (each half the last, box-filtered), as
    /// straight RGBA bytes one after the other: what a texture with mipmaps is made from.</summary>
    public byte[] ToRgbaMipmaps(out int levels)
    {
        // The first level is the canvas's own buffer, not a copy; the loop only reads it.
        var chain = new List<(byte[] Pixels, int W, int H)> { (_pixels, Width, Height) };
        while (chain[^1].W > 1 || chain[^1].H > 1)
        {
            var (src, w, h) = chain[^1];
            // Sides halve rounding down but never below 1: 5 x 3 gives 2 x 1, then 1 x 1, three
            // levels in all.
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var dst = new byte[nw * nh * 4];
            for (int y = 0; y < nh; y++)
            {
                // The clamp matters once a side has reached 1: both samples then read the same row
                // or column.
                int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                    int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4;
                    int o = (y * nw + x) * 4;
                    for (int k = 0; k < 4; k++)
                    {
                        // Averaging premultiplied bytes keeps the colour of transparent pixels
                        // from bleeding into edges, which is why alpha is divided out only
                        // afterwards. Adding 2 rounds to the nearest value.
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
        // Both coordinates must lie on the canvas; an x past the right edge would address the next
        // row.
        int i = (y * Width + x) * 4;
        float a = _pixels[i + 3] / 255f;
        return a <= 0f ? Vector4.Zero : new Vector4(_pixels[i] / 255f / a, _pixels[i + 1] / 255f / a, _pixels[i + 2] / 255f / a, a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
