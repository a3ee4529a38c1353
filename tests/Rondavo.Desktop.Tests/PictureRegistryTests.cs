using System.Numerics;
using Rondavo.Content;
using Rondavo.Desktop.Rendering;
using Rondavo.Desktop.Rendering.Pictures;

namespace Rondavo.Desktop.Tests;

public class PictureRegistryTests
{
    [Fact]
    public void EveryKeyOfTheGameHasARecipeAndEveryRecipeAKeyOfTheGame()
    {
        var catalog = GameSprites.Catalog(GameContent.Default);
        var registry = PictureRegistry.Game;
        foreach (string key in catalog.Keys)
        {
            catalog.TryGetSize(key, out var size);
            Assert.True(registry.Paint(key, size) != null, $"no recipe paints '{key}'");
        }
        var families = catalog.Keys.Where(k => k.Contains('/')).Select(k => k[..k.IndexOf('/')]).ToHashSet();
        // A recipe of a key the game never draws would only be dead weight at start.
        // The game's icon is painted for the window and the release's icon files, never in the scene.
        var unused = registry.Keys.Where(k => !catalog.Keys.Contains(k) && k != AppIconPictures.Key).Concat(registry.Families.Where(f => !families.Contains(f))).ToList();
        Assert.True(unused.Count == 0, "painted but never drawn: " + string.Join(", ", unused));
    }

    [Fact]
    public void AKeyIsGivenOnce()
    {
        var registry = new PictureRegistry();
        registry.Add("coin", natural => SpritePainter.Fallback("coin", natural));
        registry.AddFamily("car", (_, natural) => SpritePainter.Fallback("car", natural));
        Assert.Throws<ArgumentException>(() => registry.Add("coin", natural => SpritePainter.Fallback("coin", natural)));
        Assert.Throws<ArgumentException>(() => registry.Add("car", natural => SpritePainter.Fallback("car", natural)));
        Assert.Throws<ArgumentException>(() => registry.AddFamily("coin", (_, natural) => SpritePainter.Fallback("coin", natural)));
        Assert.Throws<ArgumentException>(() => registry.Add("car/1", natural => SpritePainter.Fallback("car", natural)));
        Assert.Null(registry.Paint("box/1", new Vector2(64, 64)));
    }

    /// <summary>A soft shape fades from its colour to nothing over a band as wide as its softness, centred on its
    /// edge: a glow keeps its strength inside and reaches past its edge, a shadow the same.</summary>
    [Fact]
    public void SoftEdgesFadeOverTheirBand()
    {
        var glow = new PixelCanvas(80, 80);
        glow.Circle(40, 40, 24, PixelCanvas.Rgb(0xFFE14D, 0.6f), soft: 12);
        Assert.Equal(0.6f, glow.At(40, 40).W, 0.02f);
        Assert.Equal(0.6f, glow.At(40 + 16, 40).W, 0.02f);
        Assert.Equal(0.6f * (0.5f - 0.5f / 12), glow.At(40 + 24, 40).W, 0.02f);
        Assert.Equal(0f, glow.At(40 + 31, 40).W, 0.02f);
        Assert.Equal(1f, glow.At(40, 40).X, 0.02f);

        var shadow = new PixelCanvas(80, 80);
        shadow.RoundRect(20, 20, 40, 40, 8, PixelCanvas.Rgb(0x000000, 0.3f), soft: 8);
        Assert.Equal(0.3f, shadow.At(40, 40).W, 0.02f);
        Assert.Equal(0.3f * (0.5f + 0.5f / 8), shadow.At(40, 20).W, 0.02f);
        Assert.Equal(0f, shadow.At(40, 12).W, 0.02f);

        // A hard edge is one pixel of antialiasing; a gradient runs from its top colour to its bottom one.
        var card = new PixelCanvas(80, 80);
        card.RoundRect(10, 10, 60, 60, 12, PixelCanvas.VerticalGradient(PixelCanvas.Rgb(0xFF0000), PixelCanvas.Rgb(0x0000FF), 10, 70));
        Assert.Equal(0f, card.At(40, 8).W);
        Assert.Equal(1f, card.At(40, 11).W);
        Assert.True(card.At(40, 11).X > 0.9f && card.At(40, 68).Z > 0.9f);
        Assert.Equal(0.5f, card.At(40, 40).X, 0.03f);
    }
}
