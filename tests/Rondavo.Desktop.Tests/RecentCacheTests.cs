using Rondavo.Desktop.Rendering;

namespace Rondavo.Desktop.Tests;

/// <summary>The text caches keep what the recent frames drew and drop, a generation at a time, what none has drawn
/// for a while: a label drawn every frame survives any number of changing numbers beside it.</summary>
public sealed class RecentCacheTests
{
    [Fact]
    public void WhatEveryFrameUsesStaysAndOldNumbersGo()
    {
        var cache = new RecentCache<string, int>(generation: 10);
        cache.Add("label", 1);
        int relaidOut = 0;
        for (int frame = 0; frame < 1000; frame++)
        {
            cache.EndFrame();
            if (!cache.TryGet("label", out int v) || v != 1)
            {
                relaidOut++;
                cache.Add("label", 1);
            }
            // A coin count that changes every frame: a new text each time.
            string coins = "coins " + frame;
            Assert.False(cache.TryGet(coins, out _));
            cache.Add(coins, frame);
            Assert.True(cache.TryGet(coins, out int c) && c == frame);
        }
        Assert.Equal(0, relaidOut);
        // At most two generations of numbers beside the label.
        Assert.InRange(cache.Count, 2, 2 * 10 + 1);
        Assert.False(cache.TryGet("coins 0", out _));
        Assert.True(cache.TryGet("coins 999", out _));
    }

    [Fact]
    public void NothingUsedInTheLastFrameIsDropped()
    {
        // More texts in one frame than a generation: all are still there in the next.
        var cache = new RecentCache<int, int>(generation: 4);
        for (int i = 0; i < 50; i++)
        {
            cache.Add(i, i);
        }
        cache.EndFrame();
        for (int i = 0; i < 50; i++)
        {
            Assert.True(cache.TryGet(i, out int v) && v == i, $"entry {i} was dropped");
        }
        // Not used for a generation (a frame that added enough new ones), then a turn: gone.
        for (int i = 100; i < 104; i++)
        {
            cache.Add(i, i);
        }
        cache.EndFrame();
        cache.EndFrame();
        Assert.True(cache.TryGet(103, out _));
        for (int i = 200; i < 204; i++)
        {
            cache.Add(i, i);
        }
        cache.EndFrame();
        Assert.False(cache.TryGet(7, out _));
    }
}
