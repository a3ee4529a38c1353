using System.Numerics;
using static Rondavo.Desktop.Rendering.PixelCanvas;

namespace Rondavo.Desktop.Rendering.Pictures;

/// <summary>What the pictures of every subject share: the canvas at a picture's scale, square icons, the common
/// colours, and the coin and the padlock that several pictures carry.</summary>
internal static class PictureKit
{
    public static readonly Vector4 Ink = Rgb(0x1E2233);
    public static readonly Vector4 White = Rgb(0xFFFFFF);
    public static readonly Vector4 Gold = Rgb(0xFFC928);

    /// <summary>A canvas <paramref name="scale"/> times finer than the natural size (at least 4 x 4).</summary>
    public static (PixelCanvas Canvas, float Scale) Make(Vector2 natural, float scale = 2f)
    {
        int w = Math.Max(4, (int)MathF.Round(natural.X * scale));
        int h = Math.Max(4, (int)MathF.Round(natural.Y * scale));
        return (new PixelCanvas(w, h), scale);
    }

    /// <summary>A picture drawn in the square of its shorter side (<c>s</c>).</summary>
    public static Picture Icon(Vector2 natural, Action<PixelCanvas, float> draw, float scale = 2f)
    {
        var (c, sc) = Make(natural, scale);
        draw(c, MathF.Min(c.Width, c.Height));
        return new Picture(c, sc);
    }

    public static void DrawCoinAt(PixelCanvas c, float x, float y, float r)
    {
        c.Circle(x, y, r, Rgb(0xC98A00));
        c.Circle(x, y - r * 0.04f, r * 0.9f, VerticalGradient(Rgb(0xFFE27A), Rgb(0xF5B800), y - r, y + r));
        c.Ring(x, y, r * 0.68f, r * 0.08f, Rgb(0xC98A00, 0.8f));
        c.Star(x, y, r * 0.42f, r * 0.18f, 5, Rgb(0xE09E00));
    }

    public static void DrawPadlock(PixelCanvas c, float x, float y, float size)
    {
        c.Ring(x, y - size * 0.45f, size * 0.38f, size * 0.16f, Rgb(0xC9D1DC));
        c.RoundRect(x - size * 0.6f, y - size * 0.4f, size * 1.2f, size * 0.95f, size * 0.18f, Rgb(0xFFC928));
        c.Circle(x, y + size * 0.02f, size * 0.14f, Ink);
        c.Line(x, y + size * 0.05f, x, y + size * 0.32f, size * 0.1f, Ink);
    }

    public static string Number(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static Vector4 FromHsv(float h, float s, float v)
    {
        float i = MathF.Floor(h * 6), f = h * 6 - i;
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return ((int)i % 6) switch
        {
            0 => new(v, t, p, 1),
            1 => new(q, v, p, 1),
            2 => new(p, v, t, 1),
            3 => new(p, q, v, 1),
            4 => new(t, p, v, 1),
            _ => new(v, p, q, 1),
        };
    }
}
