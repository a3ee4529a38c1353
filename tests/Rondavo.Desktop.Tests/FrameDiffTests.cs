/*
 * Checks which screen rectangles a comparison of two draw lists reports as needing to be drawn
 * again. Most tests build a list for before and one for after, and Changes feeds both to a new
 * FrameDiff. The results are then probed in two ways: Covers asks whether a region lies inside one
 * reported rectangle, and Overlaps whether an untouched region was left alone. The last test
 * leaves FrameDiff aside and runs FrameCache.Merge on a hand-made list.
 */
using System.Numerics;
using Raylib_cs;
using Rondavo.Desktop.Rendering;

namespace Rondavo.Desktop.Tests;

/// <summary>What the kept frame draws again: the rectangles of calls that changed, appeared, went or changed places.</summary>
public sealed class FrameDiffTests
{
    /// <summary>
    /// Only a description of a texture: nothing is uploaded, so the tests need no window. A copy
    /// with another Id stands for another picture.
    /// </summary>
    private static readonly Texture2D Car = new() { Id = 7, Width = 64, Height = 32, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    private static readonly PixelRect Screen = new(0, 0, 540, 960);

    /// <summary>A frame: the lawn, a panel, then the given cars (x, y, texture id) and a label.</summary>
    private static DrawList Frame(params (float X, float Y, uint Texture)[] cars)
    {
        var list = new DrawList();
        list.GradientV(0, 0, 540, 960, Color.Green, Color.DarkGreen);
        list.Rounded(new Rectangle(100, 500, 300, 200), 0.3f, 8, Color.White);
        foreach (var (x, y, id) in cars)
        {
            list.Texture(Car with { Id = id }, new Rectangle(0, 0, 64, 32), new Rectangle(x, y, 64, 32), Vector2.Zero, 0, Color.White);
        }
        list.Rectangle(new Rectangle(10, 10, 50, 20), Color.Red);
        return list;
    }

    /// <summary>
    /// Keep has to come between the two comparisons, as it makes the first list the one that the
    /// second is compared with. Both comparisons get the same list of rectangles, so an empty
    /// result also needs nothing left over from the first.
    /// </summary>
    private static List<PixelRect> Changes(DrawList before, DrawList after)
    {
        var diff = new FrameDiff();
        var dirty = new List<PixelRect>();
        diff.Compare(before.Commands, before.Bounds, Screen, dirty);
        diff.Keep(before.Commands, before.Bounds);
        diff.Compare(after.Commands, after.Bounds, Screen, dirty);
        return dirty;
    }

    /// <summary>
    /// One rectangle must hold the whole region; two that cover it only together do not count.
    /// </summary>
    private static bool Covers(List<PixelRect> dirty, int x0, int y0, int x1, int y1) =>
        dirty.Any(r => r.X0 <= x0 && r.Y0 <= y0 && r.X1 >= x1 && r.Y1 >= y1);

    [Fact]
    public void AnUnchangedFrameDrawsNothingAgain()
    {
        Assert.Empty(Changes(Frame((200, 100, 7), (300, 100, 7)), Frame((200, 100, 7), (300, 100, 7))));
    }

    [Fact]
    public void AMovedCarMarksWhereItWasAndWhereItIsAndNothingElse()
    {
        var dirty = Changes(Frame((200, 100, 7), (300, 300, 7)), Frame((200, 100, 7), (300, 340, 7)));
        Assert.True(Covers(dirty, 300, 300, 364, 332), "where the car was");
        Assert.True(Covers(dirty, 300, 340, 364, 372), "where it is");
        Assert.False(dirty.Any(r => r.Overlaps(new PixelRect(200, 100, 264, 132))), "the car that stood still");
        // The two places take 2 * 64 * 32 = 4096 pixels and the limit is 5600, which leaves room
        // for a small margin but not for drawing the whole 540 by 960 screen.
        Assert.True(dirty.Sum(r => r.Area) < 2 * 70 * 40, "only the two places of the car");
    }

    [Theory]
    [InlineData("gone")]
    [InlineData("new")]
    [InlineData("other picture")]
    public void ACarThatWentCameOrChangedItsPictureMarksItsPlace(string change)
    {
        var before = change == "new" ? Frame((200, 100, 7)) : Frame((200, 100, 7), (300, 300, 7));
        var after = change switch
        {
            "gone" => Frame((200, 100, 7)),
            "new" => Frame((200, 100, 7), (300, 300, 7)),
            _ => Frame((200, 100, 7), (300, 300, 8)),
        };
        var dirty = Changes(before, after);
        Assert.True(Covers(dirty, 300, 300, 364, 332), change);
        Assert.False(dirty.Any(r => r.Overlaps(new PixelRect(200, 100, 264, 132))), change);
    }

    [Fact]
    public void TwoOverlappingCarsThatSwapTheirOrderAreDrawnAgain()
    {
        // Both lists hold the same two calls, so only their order tells them apart. The cars share
        // x 130 to 164, where the later call ends up on top.
        var before = new DrawList();
        before.Texture(Car, new Rectangle(0, 0, 64, 32), new Rectangle(100, 100, 64, 32), Vector2.Zero, 0, Color.White);
        before.Texture(Car with { Id = 8 }, new Rectangle(0, 0, 64, 32), new Rectangle(130, 100, 64, 32), Vector2.Zero, 0, Color.White);
        var after = new DrawList();
        after.Texture(Car with { Id = 8 }, new Rectangle(0, 0, 64, 32), new Rectangle(130, 100, 64, 32), Vector2.Zero, 0, Color.White);
        after.Texture(Car, new Rectangle(0, 0, 64, 32), new Rectangle(100, 100, 64, 32), Vector2.Zero, 0, Color.White);
        Assert.True(Covers(Changes(before, after), 130, 100, 164, 132), "the overlap");
    }

    [Fact]
    public void AClipThatChangesMarksOnlyWhatTheClipLetsThrough()
    {
        // The blue rectangle is the same in both lists and reaches past the clip above and below;
        // only the clip's top edge moves.
        DrawList Clipped(int top)
        {
            var list = new DrawList();
            list.SetClip(new PixelRect(0, top, 540, 600));
            list.Rectangle(new Rectangle(50, 0, 100, 900), Color.Blue);
            return list;
        }
        var dirty = Changes(Clipped(200), Clipped(300));
        // The whole clipped rectangle is expected, from 200 to 600, and not just the strip from
        // 200 to 300 that the clip uncovers.
        Assert.True(Covers(dirty, 50, 200, 150, 600));
        Assert.All(dirty, r => Assert.True(r.Y0 >= 200 && r.Y1 <= 600, $"{r} reaches past the clips"));
    }

    [Fact]
    public void ARotatedPictureMarksAllItCovers()
    {
        var before = new DrawList();
        var after = new DrawList();
        // The origin (32, 16) is the picture's middle, so the picture turns about the point (200,
        // 200).
        after.Texture(Car, new Rectangle(0, 0, 64, 32), new Rectangle(200, 200, 64, 32), new Vector2(32, 16), 90, Color.White);
        // Turned a quarter about its centre it stands 32 wide and 64 high.
        Assert.True(Covers(Changes(before, after), 184, 168, 216, 232));
    }

    [Fact]
    public void MergedRectanglesHoldEveryPixelOnce()
    {
        // The first two share the square from 5 to 10 and must end up within one rectangle from 0
        // to 15; the other two touch nothing.
        var rects = new List<PixelRect> { new(0, 0, 10, 10), new(5, 5, 15, 15), new(100, 100, 110, 110), new(200, 0, 210, 10) };
        FrameCache.Merge(rects);
        Assert.True(Covers(rects, 0, 0, 15, 15));
        Assert.True(Covers(rects, 100, 100, 110, 110));
        for (int a = 0; a < rects.Count; a++)
        {
            for (int b = a + 1; b < rects.Count; b++)
            {
                Assert.False(rects[a].Overlaps(rects[b]), $"{rects[a]} and {rects[b]} overlap");
            }
        }
    }
}
