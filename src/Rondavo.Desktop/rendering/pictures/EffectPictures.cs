/*
 * Registers the recipes of the effect pictures under their keys; each takes the natural size asked
 * for and returns a painted Picture. Most go through Icon, which hands them a canvas and a side
 * length s, so their shapes are mostly fractions of s and grow with it. CoinRain makes its own
 * canvas with Make, because it fills the full width and height.
 */
using System.Numerics;
using static Rondavo.Desktop.Rendering.Pictures.PictureKit;
using static Rondavo.Desktop.Rendering.PixelCanvas;

namespace Rondavo.Desktop.Rendering.Pictures;

/// <summary>What flies, glows and fades over the game: XP motes, exhaust smoke and flames, a burst and a rain of
/// coins, and the halo around a button that waits to be pressed.</summary>
internal static class EffectPictures
{
    public static void AddTo(PictureRegistry pictures)
    {
        pictures.Add("xp_mote", natural => Orb(natural, Rgb(0x7FD8FF)));
        pictures.Add("xp_trail", natural => Orb(natural, Rgb(0x7FD8FF)));
        pictures.Add("smoke", natural => Orb(natural, Rgb(0xD0D4DC, 0.8f)));
        pictures.Add("flame", Flame);
        pictures.Add("coin_burst", CoinBurst);
        pictures.Add("coin_rain", CoinRain);
        pictures.Add("attention", natural => Icon(natural, (c, s) =>
        {
            // A halo around a feature button that waits to be pressed.
            c.Circle(s / 2, s / 2, s * 0.48f, Rgb(0xFFE14D, 0.45f), soft: s * 0.12f);
            c.Ring(s / 2, s / 2, s * 0.4f, s * 0.05f, Rgb(0xFFF3A0, 0.9f));
        }));
    }

    private static Picture Orb(Vector2 natural, Vector4 colour) => Icon(natural, (c, s) =>
    {
        // The glow keeps 40% of the colour's own alpha, so smoke at 0.8 glows at 0.32; the smaller
        // core then goes over it at full strength.
        c.Circle(s / 2, s / 2, s * 0.48f, colour with { W = colour.W * 0.4f }, soft: s * 0.2f);
        c.Circle(s / 2, s / 2, s * 0.3f, colour);
    }, scale: 3f);

    private static Picture Flame(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.Ellipse(s * 0.5f, s * 0.5f, s * 0.46f, s * 0.3f, Rgb(0xFF6A1F, 0.9f), soft: 3);
        c.Ellipse(s * 0.58f, s * 0.5f, s * 0.3f, s * 0.18f, Rgb(0xFFE14D));
    }, scale: 3f);

    private static Picture CoinBurst(Vector2 natural) => Icon(natural, (c, s) =>
    {
        for (int i = 0; i < 8; i++)
        {
            // Eight rays, 45 degrees apart.
            float a = i * MathF.PI / 4;
            c.Line(s / 2 + MathF.Cos(a) * s * 0.18f, s / 2 + MathF.Sin(a) * s * 0.18f, s / 2 + MathF.Cos(a) * s * 0.46f, s / 2 + MathF.Sin(a) * s * 0.46f, s * 0.05f, Rgb(0xFFF3A0, 0.9f));
        }
        // The coin comes last to cover the rays' inner ends, which start 0.18 of s from the
        // middle.
        DrawCoinAt(c, s / 2, s / 2, s * 0.26f);
    });

    private static Picture CoinRain(Vector2 natural)
    {
        var (c, scale) = Make(natural, 1f);
        // The fixed seed repeats the same scatter on every painting at one size; adding or
        // reordering the NextDouble calls moves the coins.
        var random = new Random(7);
        for (int i = 0; i < 26; i++)
        {
            float x = (float)random.NextDouble() * c.Width, y = (float)random.NextDouble() * c.Height;
            DrawCoinAt(c, x, y, 10 + (float)random.NextDouble() * 12);
        }
        return new Picture(c, scale);
    }
}
