/*
 * Checks the painted pictures, the effects chosen by state name and the fit of the canvas in the
 * window. Pictures are painted into pixel canvases in memory and judged by numbers: Hue and
 * Saturation look at one paint, while Coverage, Difference and Brightness sum up whole pictures.
 * The limits are loose on purpose of the comparison: they tell blank from drawn and alike from
 * different, and do not pin exact pixels.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Desktop.Rendering;

namespace Rondavo.Desktop.Tests;

public class PicturesAndEffectsTests
{
    [Fact]
    public void SeventyLevelsHaveSeventyDifferentLooks()
    {
        var looks = Enumerable.Range(0, CarLook.Levels).Select(CarLook.For).ToList();
        // Paint and body are compared as a pair, so either may come back at another level as long
        // as the two together do not.
        Assert.Equal(70, looks.Select(l => (l.Paint, l.Body)).Distinct().Count());
        for (int i = 1; i < looks.Count; i++)
        {
            // Next to each other in a merge chain, two levels differ in both paint and body.
            Assert.NotEqual(looks[i - 1].Paint, looks[i].Paint);
            Assert.NotEqual(looks[i - 1].Body, looks[i].Body);
        }
    }

    /// <summary>Colour words of the car names, with the hues (degrees) a paint of that colour lies between.</summary>
    public static TheoryData<string, float, float> ColourWords => new()
    {
        { "زرد", 42, 58 },
        { "نارنجی", 18, 35 },
        { "سبز", 100, 150 },
        { "آبی", 200, 235 },
        { "قرمز", -12, 8 },
        { "طلایی", 38, 52 },
        { "زمردی", 140, 170 },
        { "یاقوتی", -25, -5 },
        { "فیروزه‌ای", 165, 185 },
        { "آتشین", 5, 25 },
        { "خورشید", 35, 50 },
    };

    [Theory]
    [MemberData(nameof(ColourWords))]
    public void ACarWhoseNameNamesAColourIsPaintedIt(string word, float fromHue, float toHue)
    {
        var names = GameContent.Default.Cars.carName;
        // Names are split at spaces, so the colour must stand as a word of its own and not inside
        // a longer one.
        var named = Enumerable.Range(0, names.Length).Where(i => names[i].Split(' ').Contains(word)).ToList();
        // Without this a word that occurs in no name would pass with nothing checked.
        Assert.NotEmpty(named);
        foreach (int i in named)
        {
            var paint = CarLook.For(i).Paint;
            float hue = Hue(paint);
            // Hue gives 0 to 360, but ranges around red start below zero. For -12 to 8 the middle
            // is -2, so hues above 178 are lowered by 360: 355 becomes -5 and falls inside.
            hue = hue > 180 + (fromHue + toHue) / 2 ? hue - 360 : hue;
            Assert.True(hue >= fromHue && hue <= toHue, $"level {i + 1} '{names[i]}' is painted at hue {hue:0}, not {word}");
            Assert.True(Saturation(paint) > 0.45f, $"level {i + 1} '{names[i]}' is too grey for {word}");
        }
    }

    /// <summary>
    /// The hue of the HSV model in degrees, from 0 up to but not including 360. Greys have no hue
    /// and give 0.
    /// </summary>
    private static float Hue(Vector4 c)
    {
        float max = MathF.Max(c.X, MathF.Max(c.Y, c.Z)), min = MathF.Min(c.X, MathF.Min(c.Y, c.Z)), d = max - min;
        if (d <= 0)
        {
            return 0;
        }
        // The strongest channel picks the part of the colour circle, counted in steps of 60
        // degrees. The remainder in C# keeps its sign, so a red that leans to blue comes out
        // negative: (1, 0, 0.5) gives -0.5, then -30, and the next line turns it into 330.
        float h = max == c.X ? (c.Y - c.Z) / d % 6 : max == c.Y ? (c.Z - c.X) / d + 2 : (c.X - c.Y) / d + 4;
        return (h * 60 + 360) % 360;
    }

    /// <summary>
    /// The saturation of the HSV model: (1, 0.5, 0.5) gives 0.5. Black returns 0, which avoids
    /// dividing by zero.
    /// </summary>
    private static float Saturation(Vector4 c)
    {
        float max = MathF.Max(c.X, MathF.Max(c.Y, c.Z)), min = MathF.Min(c.X, MathF.Min(c.Y, c.Z));
        return max <= 0 ? 0 : (max - min) / max;
    }

    [Fact]
    public void EveryPictureKeyOfTheGameIsPaintedAndNoneIsBlank()
    {
        var catalog = GameSprites.Catalog(GameContent.Default);
        foreach (string key in catalog.Keys)
        {
            catalog.TryGetSize(key, out var size);
            var pixels = SpritePainter.Paint(key, size).Pixels;
            Assert.True(Coverage(pixels) > 0.05f, $"'{key}' is (nearly) empty");
            // A key the painter does not know gets the question-mark tile: every key of the game has its own.
            if (!key.Contains('/'))
            {
                // Only keys without a slash get here. The bytes are compared exactly, so a single
                // differing pixel is enough to pass.
                Assert.False(pixels.ToRgba().AsSpan().SequenceEqual(SpritePainter.Fallback(key, size).Pixels.ToRgba()), $"'{key}' is painted as the unknown picture");
            }
        }
    }

    [Fact]
    public void CarPicturesOfNeighbouringLevelsDifferAndLockedOnesAreDarkSilhouettes()
    {
        // One size for all pictures, so that Difference compares them over their whole area.
        var natural = new Vector2(120, 80);
        var previous = SpritePainter.Paint(CarSprites.Active(0), natural).Pixels;
        for (int i = 1; i < CarLook.Levels; i++)
        {
            var current = SpritePainter.Paint(CarSprites.Active(i), natural).Pixels;
            Assert.True(Difference(previous, current) > 0.05f, $"levels {i} and {i + 1} look alike");
            previous = current;
        }
        var active = SpritePainter.Paint(CarSprites.Active(20), natural).Pixels;
        var locked = SpritePainter.Paint(CarSprites.Inactive(20), natural).Pixels;
        var numbered = SpritePainter.Paint(CarSprites.InactiveWithNumber(20), natural).Pixels;
        Assert.True(Brightness(locked) < Brightness(active));
        // The limit is a tenth of the one between neighbouring levels, as only the number has to
        // show up here.
        Assert.True(Difference(locked, numbered) > 0.005f, "the locked car with its number shows the number");
    }

    [Fact]
    public void AnUnknownKeyStillGetsAPictureOfItsOwn()
    {
        var a = SpritePainter.Paint("someone_new_icon", new Vector2(64, 64)).Pixels;
        var b = SpritePainter.Paint("another_new_icon", new Vector2(64, 64)).Pixels;
        Assert.True(Coverage(a) > 0.5f);
        Assert.True(Difference(a, b) > 0.05f);
    }

    /// <summary>
    /// Sharing a word does not mean sharing an effect: Open gives Light but OpenBox gives Shake,
    /// and IncomeCoin gives Pulse but CoinRain gives Burst. Wobble stands for a name without an
    /// entry and gets Pop.
    /// </summary>
    [Theory]
    [InlineData("Merge", EffectKind.Pop)]
    [InlineData("MergeDone", EffectKind.Pop)]
    [InlineData("Open", EffectKind.Light)]
    [InlineData("Burst", EffectKind.Burst)]
    [InlineData("IncomeCoin", EffectKind.Pulse)]
    [InlineData("OpenBox", EffectKind.Shake)]
    [InlineData("Close", EffectKind.Shrink)]
    [InlineData("ClosePanelShop", EffectKind.Shrink)]
    [InlineData("UnlockFeature", EffectKind.Light)]
    [InlineData("CoinRain", EffectKind.Burst)]
    [InlineData("Idle", EffectKind.None)]
    [InlineData("Wobble", EffectKind.Pop)]
    public void StatesTurnIntoEffectsByNameWithADefaultForNewOnes(string state, EffectKind kind)
    {
        Assert.Equal(kind, new EffectTable().Resolve(state).Kind);
    }

    [Fact]
    public void EffectsPlayAndEnd()
    {
        var table = new EffectTable();
        var pop = EffectTable.Sample(table.Resolve("Merge"), 0.2);
        Assert.True(pop.Scale > 1.2f);
        // By time 1.0 the pop is over and must leave the picture exactly as it was.
        Assert.True(EffectTable.Sample(table.Resolve("Merge"), 1.0).IsIdentity);
        Assert.True(EffectTable.Sample(table.Resolve("Open"), 0.16).Glow > 0.9f);
        var burst = EffectTable.Sample(table.Resolve("Burst"), 0.5);
        Assert.InRange(burst.Burst, 0.4f, 0.6f);
        // A closing panel stays closed-looking until it is hidden.
        Assert.Equal(0f, EffectTable.Sample(table.Resolve("Close"), 5).Alpha);
        // A null state resolves to an effect that changes nothing.
        Assert.True(EffectTable.Sample(table.Resolve(null), 0).IsIdentity);
    }

    /// <summary>
    /// The canvas is 540 by 960 and the smaller ratio sets the scale. A window of 1000 by 960 keeps
    /// scale 1, and the 460 spare pixels are split into 230 on each side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 1)]
    [InlineData(1080, 1920, 0, 0, 2)]
    [InlineData(1000, 960, 230, 0, 1)]
    [InlineData(540, 1160, 0, 100, 1)]
    public void TheCanvasIsLetterboxedInTheWindow(int w, int h, float ox, float oy, float scale)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal((ox, oy, scale), (box.OffsetX, box.OffsetY, box.Scale));
        // The canvas has its origin in the middle with y pointing up, so (-270, 480) is its top
        // left corner and lands on the offset itself.
        Assert.Equal(new Vector2(ox, oy), box.CanvasToScreen(new Vector2(-270, 480)));
        var back = box.ScreenToCanvas(box.CanvasToScreen(new Vector2(12, -34)));
        Assert.True(Vector2.Distance(new Vector2(12, -34), back) < 1e-3f);
        Assert.False(box.Contains(new Vector2(ox - 1, oy + 10)));
    }

    /// <summary>
    /// The share of pixels with an alpha above 0.1, read at every second column and row. Halving
    /// rounds up to match the loops: a width of 5 is read at 0, 2 and 4, which makes 3.
    /// </summary>
    private static float Coverage(PixelCanvas p)
    {
        int covered = 0;
        for (int y = 0; y < p.Height; y += 2)
        {
            for (int x = 0; x < p.Width; x += 2)
            {
                if (p.At(x, y).W > 0.1f)
                {
                    covered++;
                }
            }
        }
        return covered / (float)((p.Width + 1) / 2 * ((p.Height + 1) / 2));
    }

    /// <summary>
    /// The mean distance between the two pictures over the area they share, read at every second
    /// column and row. Colours are weighted by their alpha first, so that differing colours under
    /// fully transparent pixels count as equal.
    /// </summary>
    private static float Difference(PixelCanvas a, PixelCanvas b)
    {
        float total = 0;
        int n = 0;
        for (int y = 0; y < Math.Min(a.Height, b.Height); y += 2)
        {
            for (int x = 0; x < Math.Min(a.Width, b.Width); x += 2)
            {
                total += Vector4.Distance(a.At(x, y) * a.At(x, y).W, b.At(x, y) * b.At(x, y).W);
                n++;
            }
        }
        return total / n;
    }

    /// <summary>
    /// The mean of the colour channels over pixels more than half opaque, so the empty surroundings
    /// do not darken the result. With no such pixel the divisor is 1 and the answer 0.
    /// </summary>
    private static float Brightness(PixelCanvas p)
    {
        float total = 0;
        int n = 0;
        for (int y = 0; y < p.Height; y += 2)
        {
            for (int x = 0; x < p.Width; x += 2)
            {
                var c = p.At(x, y);
                if (c.W > 0.5f)
                {
                    total += (c.X + c.Y + c.Z) / 3;
                    n++;
                }
            }
        }
        return total / Math.Max(1, n);
    }
}
