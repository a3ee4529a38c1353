/*
 * Checks how a background picture painter ends: one test drains it past a picture that fails, the
 * other disposes it with work still queued. Both bound their waits at 30 seconds, so a stuck
 * painter fails an assertion instead of hanging the run.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Desktop.Rendering;

namespace Rondavo.Desktop.Tests;

public class PicturePainterTests
{
    [Fact]
    public void APaintingThatFailedIsToldWithItsOwnExceptionOnceEverythingIsTaken()
    {
        // A picture too large to hold fails on its worker (23171 x 23171 pixels of 4 bytes are past the largest
        // array, at once, before anything is allocated); the others are still handed over.
        using var painter = new PicturePainter([new("coin", new Vector2(32, 32)), new("broken", new Vector2(11585.5f, 11585.5f)), new("gem", new Vector2(32, 32))]);
        var taken = new List<string>();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!painter.Exhausted && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (painter.TryTake(out string key, out _, TimeSpan.FromMilliseconds(50)))
            {
                taken.Add(key);
            }
        }
        Assert.True(painter.Exhausted);
        Assert.DoesNotContain("broken", taken);
        // Assert.Throws wants the exact type, so an AggregateException wrapped round the worker's
        // overflow would fail here.
        Assert.Throws<OverflowException>(painter.ThrowIfFailed);
    }

    [Fact]
    public async Task AWindowClosedWhilePicturesArePaintedStopsThePainting()
    {
        var catalog = GameSprites.Catalog(GameContent.Default);
        // The catalog four times over, so that plenty is left to paint when Dispose comes; keys
        // repeat, hence a list of pairs.
        var many = Enumerable.Range(0, 4).SelectMany(_ => catalog.Keys)
            .Select(k => new KeyValuePair<string, Vector2>(k, catalog.TryGetSize(k, out var size) ? size : new Vector2(64, 64)))
            .ToList();
        var painter = new PicturePainter(many);
        painter.Dispose();
        // WhenAny doesn't rethrow a cancelled task's exception, so its status can be checked
        // below.
        var ended = await Task.WhenAny(painter.Finished, Task.Delay(TimeSpan.FromSeconds(30)));
        Assert.Same(painter.Finished, ended);
        Assert.True(painter.Finished.IsCanceled, $"the painting ran on to its end ({painter.Finished.Status})");
        // Cancelling is not a failure: this must not throw.
        painter.ThrowIfFailed();
    }
}
