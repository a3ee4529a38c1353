using System.Numerics;
using Raylib_cs;
using PColor = Rondavo.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop.Rendering;

/// <summary>The colour sums of the scene's drawing (the game's colours times tints and fades, into the window's
/// bytes) and the box of an object around its centre.</summary>
internal static class DrawColours
{
    public static Rectangle Rect(Vector2 centre, Vector2 size) => new(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);

    public static RColor Multiply(PColor a, float alpha) => Multiply(a, PColor.White, alpha);

    public static RColor Multiply(PColor a, PColor b, float alpha) => new(
        (byte)Math.Clamp(a.R * b.R * 255f, 0, 255),
        (byte)Math.Clamp(a.G * b.G * 255f, 0, 255),
        (byte)Math.Clamp(a.B * b.B * 255f, 0, 255),
        (byte)Math.Clamp(a.A * b.A * alpha * 255f, 0, 255));

    public static RColor Fade(RColor c, float alpha) => c with { A = (byte)Math.Clamp(c.A * alpha, 0, 255) };

    /// <summary>Moves a colour towards white by <paramref name="f"/> (0 to 1), keeping its alpha.</summary>
    public static RColor Lighter(RColor c, float f) =>
        new((byte)(c.R + (255 - c.R) * f), (byte)(c.G + (255 - c.G) * f), (byte)(c.B + (255 - c.B) * f), c.A);

    public static RColor Darker(RColor c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    public static float Luminance(PColor c) => c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
}
