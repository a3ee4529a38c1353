using System.Numerics;
using static Rondavo.Desktop.Rendering.Pictures.PictureKit;
using static Rondavo.Desktop.Rendering.PixelCanvas;

namespace Rondavo.Desktop.Rendering.Pictures;

/// <summary>
/// The game's own icon: a yellow taxi with its roof sign and checker band on a blue tile. It is painted for the
/// window at start and, at every size the systems ask for, into the release's icon files (<see cref="IconFiles"/>);
/// the scene never draws it.
/// </summary>
internal static class AppIconPictures
{
    public const string Key = "app_icon";

    private static readonly Vector4 Yellow = Rgb(0xFFC928);
    private static readonly Vector4 YellowDark = Rgb(0xE39B00);
    private static readonly Vector4 Edge = Rgb(0x3A2A00);

    public static void AddTo(PictureRegistry pictures) => pictures.Add(Key, AppIcon);

    /// <summary>The icon, painted at <paramref name="natural"/> pixels (square; no finer canvas, so each size of the icon
    /// files is painted at exactly its size instead of being scaled down).</summary>
    private static Picture AppIcon(Vector2 natural) => Icon(natural, Draw, scale: 1f);

    private static void Draw(PixelCanvas c, float s)
    {
        // The tile, with a little margin as the systems' icons keep.
        float m = s * 0.03f;
        c.RoundRect(m, m, s - 2 * m, s - 2 * m, s * 0.2f, VerticalGradient(Rgb(0x3B82F0), Rgb(0x1A3F91), m, s - m));
        // The road under the car, kept inside the tile's rounded corners.
        c.RoundRect(s * 0.05f, s * 0.73f, s * 0.9f, s * 0.11f, s * 0.03f, Rgb(0x2A2F3A));
        for (int i = 0; i < 4; i++)
        {
            c.RoundRect(s * (0.1f + i * 0.22f), s * 0.775f, s * 0.12f, s * 0.022f, s * 0.01f, Rgb(0xF2F2F2, 0.85f));
        }

        float border = MathF.Max(1f, s * 0.012f);
        // Cabin, then the body over it.
        Vector2[] cabin = [new(s * 0.27f, s * 0.5f), new(s * 0.37f, s * 0.32f), new(s * 0.63f, s * 0.32f), new(s * 0.76f, s * 0.5f)];
        c.Outlined(PolygonShape(cabin, round: s * 0.02f), s * 0.27f, s * 0.32f, s * 0.76f, s * 0.52f,
            VerticalGradient(Shade(Yellow, 1.1f), Yellow, s * 0.32f, s * 0.52f), Edge, border);
        c.Outlined(RoundRectShape(s * 0.1f, s * 0.48f, s * 0.8f, s * 0.24f, s * 0.07f), s * 0.1f, s * 0.48f, s * 0.9f, s * 0.72f,
            VerticalGradient(Yellow, YellowDark, s * 0.48f, s * 0.72f), Edge, border);
        // Windows.
        c.Polygon([new(s * 0.33f, s * 0.49f), new(s * 0.4f, s * 0.36f), new(s * 0.49f, s * 0.36f), new(s * 0.49f, s * 0.49f)],
            VerticalGradient(Rgb(0xCFEFFF), Rgb(0x6FA8D6), s * 0.36f, s * 0.49f));
        c.Polygon([new(s * 0.53f, s * 0.49f), new(s * 0.53f, s * 0.36f), new(s * 0.61f, s * 0.36f), new(s * 0.7f, s * 0.49f)],
            VerticalGradient(Rgb(0xCFEFFF), Rgb(0x6FA8D6), s * 0.36f, s * 0.49f));
        // The checker band along the doors.
        int squares = 10;
        float bandX = s * 0.16f, bandW = s * 0.68f, sq = bandW / squares, bandY = s * 0.56f;
        for (int i = 0; i < squares; i++)
        {
            for (int row = 0; row < 2; row++)
            {
                var colour = (i + row) % 2 == 0 ? Ink : White;
                c.Block(bandX + i * sq, bandY + row * sq, bandX + (i + 1) * sq, bandY + (row + 1) * sq, colour);
            }
        }
        // The roof sign.
        c.Outlined(RoundRectShape(s * 0.4f, s * 0.21f, s * 0.2f, s * 0.1f, s * 0.03f), s * 0.4f, s * 0.21f, s * 0.6f, s * 0.31f,
            VerticalGradient(Rgb(0xFFF6C8), Rgb(0xFFD75A), s * 0.21f, s * 0.31f), Edge, border);
        if (s >= 48)
        {
            StrokeFont.Draw(c, "TAXI", s * 0.5f, s * 0.26f, s * 0.065f, Edge);
        }
        // Lights.
        c.RoundRect(s * 0.84f, s * 0.52f, s * 0.05f, s * 0.05f, s * 0.015f, Rgb(0xFFFDE8));
        c.RoundRect(s * 0.1f, s * 0.52f, s * 0.035f, s * 0.05f, s * 0.012f, Rgb(0xFF3B30));
        // Wheels.
        foreach (float x in new[] { 0.3f, 0.7f })
        {
            c.Circle(s * x, s * 0.72f, s * 0.085f, Rgb(0x1B1E26));
            c.Circle(s * x, s * 0.72f, s * 0.038f, Rgb(0xB8C0CC));
        }
    }
}
