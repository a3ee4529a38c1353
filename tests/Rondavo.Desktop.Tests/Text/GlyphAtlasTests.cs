/*
 * Checks the steps that turn a glyph into pixels on an atlas page: rasterising in grey or colour,
 * packing rectangles, and choosing the pixel size. Glyph ids come from shaping real text with the
 * game's fonts, so the rasteriser is tested on the same faces the window uses. The packing and
 * size tests need no font.
 */
using Rondavo.Desktop.Rendering;
using Rondavo.Desktop.Text;

namespace Rondavo.Desktop.Tests.Text;

public class GlyphAtlasTests
{
    [Fact]
    public void GlyphsAreRasterisedFromTheFontAtTheSizeDrawn()
    {
        var face = Fonts.Regular;
        var meem = Fonts.Shape("م").Glyphs[0].Id;
        var small = GlyphRasteriser.Rasterise(face, meem, 20, 0);
        var large = GlyphRasteriser.Rasterise(face, meem, 60, 0);
        Assert.False(small.IsEmpty);
        // 60 over 20 pixels is a ratio of 3; the range leaves room for widths rounded to whole
        // pixels.
        Assert.InRange(large.Width / (float)small.Width, 2.3f, 3.7f);
        // Full coverage inside the letter and partial coverage at its edges together show that the
        // outline is filled and smoothed.
        Assert.Contains(small.Alpha, a => a == 255);
        Assert.Contains(small.Alpha, a => a is > 0 and < 255);
        // A quarter pixel to the right changes the picture, not its place.
        var shifted = GlyphRasteriser.Rasterise(face, meem, 20, 0.5f);
        Assert.NotEqual(small.Alpha, shifted.Alpha);
        Assert.Equal(small.Top, shifted.Top);

        // A space has a glyph but no ink, so its picture must be empty.
        var space = Fonts.Shape(" ").Glyphs[0].Id;
        Assert.True(GlyphRasteriser.Rasterise(face, space, 20, 0).IsEmpty);
    }

    [Fact]
    public void AnEmojiIsRasterisedInItsColoursOrAsItsShape()
    {
        // The glyph's own face is used below, because a fallback font may supply the emoji and an
        // id means something only within its face.
        var grin = Fonts.Shape("😀").Glyphs.Single();
        var colour = GlyphRasteriser.Rasterise(grin.Face, grin.Id, 32, 0, inColour: true);
        Assert.False(colour.IsEmpty);
        Assert.InRange(colour.Height, 24, 44);
        var rgba = colour.Rgba!;
        // Yellow face: strong red and green, little blue, where it is opaque.
        var opaque = Enumerable.Range(0, rgba.Length / 4).Where(i => rgba[i * 4 + 3] == 255).ToList();
        // Requires over a third of the picture to be opaque, so the colour check below does not
        // rest on a few stray pixels.
        Assert.True(opaque.Count > colour.Width * colour.Height / 3, $"{opaque.Count} opaque pixels");
        Assert.Contains(opaque, i => rgba[i * 4] > 200 && rgba[i * 4 + 1] > 150 && rgba[i * 4 + 2] < 100);
        // For an outline or a shadow: the same shape in white, tinted when drawn.
        var shape = GlyphRasteriser.Rasterise(grin.Face, grin.Id, 32, 0, inColour: false);
        Assert.Equal(colour.Alpha, shape.Alpha);
        // Blue is the telling channel: it is low in the yellow face, so 255 there shows the
        // colours were replaced by white.
        Assert.All(Enumerable.Range(0, shape.Alpha.Length).Where(i => shape.Alpha[i] > 0), i => Assert.Equal(255, shape.Rgba![i * 4 + 2]));
    }

    [Fact]
    public void APageHoldsPiecesWithoutOverlapUntilItIsFull()
    {
        var packer = new ShelfPacker(64);
        var placed = new List<(int X, int Y, int W, int H)>();
        int[] heights = [10, 12, 10, 20, 11, 9, 20, 12];
        // Ends only when the packer refuses a piece. Widths cycle through 7 to 11 and heights
        // through eight values, so shelves meet mixed sizes.
        for (int i = 0; ; i++)
        {
            int w = 7 + i % 5, h = heights[i % heights.Length];
            if (!packer.TryPlace(w, h, out int x, out int y))
            {
                break;
            }
            Assert.InRange(x + w, 1, 64);
            Assert.InRange(y + h, 1, 64);
            // Touching edges are allowed: pieces at x 0 and x 7, the first 7 wide, do not overlap
            // because 7 < 7 is false.
            Assert.DoesNotContain(placed, p => x < p.X + p.W && p.X < x + w && y < p.Y + p.H && p.Y < y + h);
            placed.Add((x, y, w, h));
        }
        Assert.True(placed.Count >= 20, $"only {placed.Count} pieces fit");
        // 65 exceeds the page width, so even an empty page could not take it.
        Assert.False(packer.TryPlace(65, 1, out _, out _));
        packer.Clear();
        // A piece as large as the page fits only if Clear gave back all the space.
        Assert.True(packer.TryPlace(64, 64, out _, out _));
    }

    /// <summary>
    /// 0.3 is raised to the minimum of 4 and 500 is capped at LargestSize.
    /// </summary>
    [Theory]
    [InlineData(28f, 28)]
    [InlineData(23.4f, 23)]
    [InlineData(0.3f, 4)]
    [InlineData(500f, GlyphAtlas.LargestSize)]
    public void SizesAreWholePixels(float pixels, int size) => Assert.Equal(size, GlyphAtlas.SizeFor(pixels));
}
