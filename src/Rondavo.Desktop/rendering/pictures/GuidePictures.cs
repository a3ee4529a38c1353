/*
 * Registers and paints the three pictures of the guide, each built up from back to front, so the
 * order of the drawing calls decides what covers what. Hand is painted through Icon in fractions
 * of one side length s. Driver and Speech call Make themselves and measure by the canvas's own
 * width and height, as they need not be square.
 */
using System.Numerics;
using static Rondavo.Desktop.Rendering.Pictures.PictureKit;
using static Rondavo.Desktop.Rendering.PixelCanvas;

namespace Rondavo.Desktop.Rendering.Pictures;

/// <summary>The tutorial's guide: the pointing hand, the driver who explains, and the speech box his words are in.</summary>
internal static class GuidePictures
{
    public static void AddTo(PictureRegistry pictures)
    {
        pictures.Add("hand", Hand);
        pictures.Add("driver", Driver);
        pictures.Add("speech", Speech);
    }

    private static Picture Hand(Vector2 natural) => Icon(natural, (c, s) =>
    {
        var skin = Rgb(0xFFD2A8);
        var edge = Rgb(0xB5835A);
        // A pointing hand: finger up-left, palm below.
        c.Outlined(RoundRectShape(s * 0.3f, s * 0.46f, s * 0.46f, s * 0.42f, s * 0.14f), s * 0.3f, s * 0.46f, s * 0.76f, s * 0.88f, skin, edge, s * 0.03f);
        // The finger runs down to 0.56 of s, past the palm's top at 0.46, so the two overlap
        // without a gap.
        c.Outlined(RoundRectShape(s * 0.3f, s * 0.06f, s * 0.15f, s * 0.5f, s * 0.075f), s * 0.3f, s * 0.06f, s * 0.45f, s * 0.56f, skin, edge, s * 0.03f);
        for (int i = 0; i < 3; i++)
        {
            // The folded fingers start at 0.45, 0.55 and 0.65; each is 0.11 wide, so neighbours
            // overlap slightly and the last ends at 0.76, the palm's right edge.
            float x = s * (0.45f + i * 0.1f);
            c.Outlined(RoundRectShape(x, s * 0.4f, s * 0.11f, s * 0.22f, s * 0.05f), x, s * 0.4f, x + s * 0.11f, s * 0.62f, skin, edge, s * 0.025f);
        }
        c.Outlined(RoundRectShape(s * 0.16f, s * 0.56f, s * 0.22f, s * 0.12f, s * 0.06f), s * 0.16f, s * 0.56f, s * 0.38f, s * 0.68f, skin, edge, s * 0.025f);
        c.RoundRect(s * 0.33f, s * 0.08f, s * 0.09f, s * 0.08f, s * 0.03f, Rgb(0xFFF0E0));
    });

    private static Picture Driver(Vector2 natural)
    {
        var (c, scale) = Make(natural);
        float w = c.Width, h = c.Height;
        c.RoundRect(w * 0.18f, h * 0.5f, w * 0.64f, h * 0.5f, w * 0.2f, Rgb(0x3C7BE8));
        c.Polygon([new(w * 0.42f, h * 0.5f), new(w * 0.58f, h * 0.5f), new(w * 0.5f, h * 0.66f)], White);
        // Radii are taken from the width alone, which keeps head and eyes round when the height
        // differs.
        c.Circle(w * 0.5f, h * 0.32f, w * 0.24f, Rgb(0xFFD2A8));
        c.Circle(w * 0.41f, h * 0.31f, w * 0.025f, Ink);
        c.Circle(w * 0.59f, h * 0.31f, w * 0.025f, Ink);
        c.Line(w * 0.42f, h * 0.39f, w * 0.58f, h * 0.39f, w * 0.025f, Rgb(0xB5835A));
        // The cap is painted after the head to cover its top.
        c.RoundRect(w * 0.24f, h * 0.1f, w * 0.52f, h * 0.1f, w * 0.05f, Rgb(0x1E2233));
        c.RoundRect(w * 0.2f, h * 0.18f, w * 0.7f, h * 0.04f, w * 0.02f, Rgb(0x1E2233));
        c.RoundRect(w * 0.42f, h * 0.12f, w * 0.16f, h * 0.05f, w * 0.02f, Gold);
        return new Picture(c, scale);
    }

    private static Picture Speech(Vector2 natural)
    {
        var (c, scale) = Make(natural, 1f);
        float w = c.Width, h = c.Height;
        c.RoundRect(0, 0, w, h * 0.86f, 24, Rgb(0xFFFFFF));
        // The tail starts at 0.84 of the height, inside the box that ends at 0.86, so no seam
        // shows.
        c.Polygon([new(w * 0.12f, h * 0.84f), new(w * 0.26f, h * 0.84f), new(w * 0.1f, h)], Rgb(0xFFFFFF));
        c.RoundRectOutline(0, 0, w, h * 0.86f, 24, 3, Rgb(0xFFC928));
        return new Picture(c, scale, Slice: 30);
    }
}
