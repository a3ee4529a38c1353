using System.Numerics;
using Rondavo.Desktop.Rendering.Pictures;
using static Rondavo.Desktop.Rendering.PixelCanvas;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// Paints every picture of the game by its key, with the recipe the picture registry gives it (the subjects'
/// pictures are in <c>rendering/pictures</c>). A key nobody paints still gets a picture (a tile coloured by the
/// key), so nothing is invisible.
/// </summary>
public static class SpritePainter
{
    public static Picture Paint(string key, Vector2 naturalSize) =>
        Done(PictureRegistry.Game.Paint(key, naturalSize) ?? Unknown(key, naturalSize));

    /// <summary>A picture for a key nobody painted: a tile in a colour of its own (from the key) with a question mark.</summary>
    public static Picture Fallback(string key, Vector2 natural) => Done(Unknown(key, natural));

    private static Picture Done(Picture picture)
    {
        picture.Pixels.EndPainting();
        return picture;
    }

    private static Picture Unknown(string key, Vector2 natural)
    {
        var size = natural.X > 0 && natural.Y > 0 ? natural : new Vector2(64, 64);
        var (c, scale) = PictureKit.Make(size);
        uint hash = 2166136261;
        foreach (char ch in key)
        {
            hash = (hash ^ ch) * 16777619;
        }
        float hue = hash % 360 / 360f;
        var colour = PictureKit.FromHsv(hue, 0.55f, 0.85f);
        float r = MathF.Min(c.Width, c.Height) * 0.2f;
        c.RoundRect(1, 1, c.Width - 2, c.Height - 2, r, VerticalGradient(Shade(colour, 1.15f), Shade(colour, 0.8f), 0, c.Height));
        c.RoundRectOutline(1, 1, c.Width - 2, c.Height - 2, r, MathF.Max(2, r * 0.2f), Shade(colour, 0.55f));
        StrokeFont.Draw(c, "?", c.Width / 2f, c.Height / 2f, MathF.Min(c.Width, c.Height) * 0.5f, PictureKit.White);
        return new Picture(c, scale);
    }
}
