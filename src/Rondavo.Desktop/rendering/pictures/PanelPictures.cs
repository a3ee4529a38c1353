/*
 * Registers recipes for the stretchable interface pieces and the wheel under plain string keys,
 * and paints each one when asked. AddTo stores only delegates, so nothing is drawn until
 * PictureRegistry.Paint calls a recipe with the natural size. Each recipe takes a canvas and its
 * scale from Make, lays shapes from back to front, and wraps the result in a Picture. The
 * stretchable pieces also pass a Slice border given in natural units, not canvas pixels.
 */
using System.Numerics;
using static Rondavo.Desktop.Rendering.Pictures.PictureKit;
using static Rondavo.Desktop.Rendering.PixelCanvas;

namespace Rondavo.Desktop.Rendering.Pictures;

/// <summary>The panels' pieces, stretched by their border to any size: buttons in their colours, tabs, bars and
/// badges with round ends, the cards and the rows on them; and the wheel of fortune's disc.</summary>
internal static class PanelPictures
{
    /// <summary>
    /// Keys must be free of slashes and unused, because Add throws otherwise; as this runs while
    /// PictureRegistry.Game is being initialised, one duplicate makes the whole registry fail to
    /// load.
    /// </summary>
    public static void AddTo(PictureRegistry pictures)
    {
        pictures.Add("bar_back", natural => Pill(natural, Rgb(0x0B1020, 0.55f), Rgb(0xFFFFFF, 0.18f)));
        pictures.Add("bar_fill", natural => Pill(natural, Rgb(0x5BE36B), Rgb(0x2E9E45)));
        pictures.Add("label_new", natural => Pill(natural, Rgb(0xFF5A4F), Rgb(0xD92D22)));
        pictures.Add("badge_off", natural => Pill(natural, Rgb(0x8A93A6), Rgb(0x5F6778)));
        pictures.Add("button", natural => Button(natural, Rgb(0x4A8CFF), Rgb(0x2F62D6)));
        pictures.Add("button_green", natural => Button(natural, Rgb(0x4CD964), Rgb(0x239B3A)));
        pictures.Add("button_gem", natural => Button(natural, Rgb(0xB06BFF), Rgb(0x7A3BD1)));
        // As deep under white letters as the blue button (about 3.3:1 at the top, 5.8:1 at the bottom).
        pictures.Add("button_video", natural => Button(natural, Rgb(0xE06A0C), Rgb(0xA9470A)));
        pictures.Add("button_red", natural => Button(natural, Rgb(0xFF5A4F), Rgb(0xC9302C)));
        pictures.Add("button_white", natural => Button(natural, Rgb(0xFFFFFF), Rgb(0xD5DBE6)));
        pictures.Add("tab_on", natural => Button(natural, Rgb(0xFFC928), Rgb(0xE59A00)));
        pictures.Add("tab_off", natural => Button(natural, Rgb(0x4A5A8A), Rgb(0x33406A)));
        pictures.Add("card", Card);
        pictures.Add("row_back", natural => Panel(natural, Rgb(0xFFFFFF, 0.14f), Rgb(0xFFFFFF, 0.22f), 18));
        pictures.Add("item_back", natural => Panel(natural, Rgb(0xFFFFFF, 0.12f), Rgb(0xFFFFFF, 0.25f), 18));
        pictures.Add("step_back", natural => Panel(natural, Rgb(0x000000, 0.25f), Rgb(0xFFFFFF, 0.15f), 16));
        // The edge's zero alpha makes Panel skip its outline.
        pictures.Add("lock_cover", natural => Panel(natural, Rgb(0x0B1020, 0.72f), Rgb(0x000000, 0f), 18));
        pictures.Add("wheel", Wheel);
    }

    /// <summary>
    /// The radius is half the canvas height, so the ends are half circles: a natural 100 x 30 gives
    /// a 200 x 60 canvas, radius 30 and a Slice of 15.
    /// </summary>
    private static Picture Pill(Vector2 natural, Vector4 top, Vector4 bottom)
    {
        var (c, scale) = Make(natural);
        float r = c.Height * 0.5f;
        c.RoundRect(0, 0, c.Width, c.Height, r, VerticalGradient(top, bottom, 0, c.Height));
        return new Picture(c, scale, Slice: natural.Y * 0.5f, Pill: true);
    }

    private static Picture Button(Vector2 natural, Vector4 top, Vector4 bottom)
    {
        var (c, scale) = Make(natural);
        float w = c.Width, h = c.Height, r = 16 * scale;
        // The darkened lip goes first and reaches the bottom edge; the face drawn over it stops 5
        // natural units higher, which leaves the lip showing.
        c.RoundRect(0, 4 * scale, w, h - 4 * scale, r, Shade(bottom, 0.7f));
        c.RoundRect(0, 0, w, h - 5 * scale, r, VerticalGradient(Shade(top, 1.12f), bottom, 0, h));
        // The gloss covers 42% of the face's height: for a natural height of 60 the face is 110
        // pixels and the gloss about 46.
        c.RoundRect(6 * scale, 4 * scale, w - 12 * scale, (h - 5 * scale) * 0.42f, r * 0.7f, Rgb(0xFFFFFF, 0.16f));
        return new Picture(c, scale, Slice: 20);
    }

    /// <summary>
    /// At scale 1 the literal sizes here are both pixels and natural units, so raising the scale
    /// means multiplying them, as Button does.
    /// </summary>
    private static Picture Card(Vector2 natural)
    {
        var (c, scale) = Make(natural, 1f);
        float r = 28;
        c.RoundRect(0, 6, c.Width, c.Height - 6, r, Rgb(0x000000, 0.25f), soft: 6);
        // A deep blue card: the panels' texts are white, and white reads best on it.
        c.RoundRect(0, 0, c.Width, c.Height - 8, r, VerticalGradient(Rgb(0x34498A), Rgb(0x1F2B57), 0, c.Height));
        c.RoundRectOutline(0, 0, c.Width, c.Height - 8, r, 5, Rgb(0xFFC928));
        // The body ends 8 above the bottom and its corners take 28 more, so a border of 36 holds
        // them whole.
        return new Picture(c, scale, Slice: 36);
    }

    private static Picture Panel(Vector2 natural, Vector4 fill, Vector4 edge, float radius)
    {
        var (c, scale) = Make(natural, 1f);
        c.RoundRect(0, 0, c.Width, c.Height, radius, fill);
        if (edge.W > 0)
        {
            c.RoundRectOutline(0, 0, c.Width, c.Height, radius, 2, edge);
        }
        return new Picture(c, scale, Slice: radius + 4);
    }

    private static Picture Wheel(Vector2 natural)
    {
        var (c, scale) = Make(natural, 1.5f);
        // Width alone sets the centre and radii, so the natural size is expected to be square.
        float s = c.Width;
        uint[] colours = [0xE8413C, 0xFFC928, 0x3C7BE8, 0x3DBE5A, 0xFF8A1F, 0x8E5BE8, 0x19B5C2, 0xE0409A];
        c.Circle(s / 2, s / 2, s * 0.49f, Rgb(0x8A5A00));
        for (int i = 0; i < 8; i++)
        {
            // Sector 0 runs from -112.5 to -67.5, centred on -90; the count of 8, the 45 step and
            // the colour list must change together.
            c.Sector(s / 2, s / 2, s * 0.45f, -90 - 22.5f + i * 45, -90 + 22.5f + i * 45, Rgb(colours[i]));
        }
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8;
            // Radius 0.47 is midway across the rim left between 0.45 and 0.49; at 22.5 degree
            // steps, every other dot meets a sector boundary.
            c.Circle(s / 2 + MathF.Cos(a) * s * 0.47f, s / 2 + MathF.Sin(a) * s * 0.47f, s * 0.012f, Rgb(0xFFF6C8));
        }
        c.Circle(s / 2, s / 2, s * 0.08f, Rgb(0xFFE27A));
        return new Picture(c, scale);
    }
}
