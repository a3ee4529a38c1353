/*
 * Checks the coroutine-like sequences that scene objects run: when they resume, what ends them,
 * and how they nest or fail. A sequence is an IEnumerator whose yielded value says what to wait
 * for, and it belongs to the object that started it. The tests advance the host's clock by hand
 * and compare a log or a counter with what should have run by then.
 */
using System.Collections;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Platform;

public class SequencerTests
{
    private static IEnumerator Record(List<string> log, Func<double> now)
    {
        // Everything before the first yield runs inside StartSequence itself, which is why the log
        // already has an entry before the host has moved a frame.
        log.Add($"start {now():0.00}");
        yield return Wait.Seconds(0.5);
        log.Add($"game {now():0.00}");
        yield return null;
        log.Add("frame");
        yield return Wait.RealSeconds(1);
        log.Add($"real {now():0.00}");
    }

    [Fact]
    public void ASequenceRunsAtOnceThenWaitsInGameTimeFramesAndRealTime()
    {
        using var host = TestHost.Start(new TestHostOptions { FrameSeconds = 0.1 });
        var owner = host.Scene.CreateObject("Owner");
        var log = new List<string>();
        double t0 = host.Scene.Time;
        var handle = owner.StartSequence(Record(log, () => host.Scene.Time - t0));
        Assert.Equal(["start 0.00"], log);
        host.Wait(0.35);
        Assert.Single(log);
        // The two waits add up to 0.45, yet the entry reads 0.50: time moves in whole frames of
        // 0.1 s, and the sequence resumes on the first frame at which its half second is over.
        host.Wait(0.1);
        Assert.Equal("game 0.50", log[1]);
        host.Step();
        Assert.Equal("frame", log[2]);
        Assert.True(handle.IsRunning);

        // Real time keeps counting while the app is paused; game time does not.
        host.Away(TimeSpan.FromSeconds(5));
        host.Step();
        Assert.Equal(4, log.Count);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void HidingOrDestroyingTheOwnerEndsItsSequencesAndAStoppedHandleStops()
    {
        using var host = TestHost.Start();
        int runs = 0;
        var hidden = host.Scene.CreateObject("Hidden");
        var destroyed = host.Scene.CreateObject("Destroyed");
        var stopped = host.Scene.CreateObject("Stopped");
        hidden.After(1, () => runs++);
        destroyed.After(1, () => runs++);
        var handle = stopped.After(1, () => runs++);
        Timer.Schedule(destroyed, 1, () => runs++);
        // Schedule leaves the owner it was given in this static property, so the state is shared
        // between callers.
        Assert.Same(destroyed, Timer.behaviour);

        hidden.Hide();
        destroyed.Destroy();
        handle.Stop();
        host.Wait(2);
        Assert.Equal(0, runs);

        // A hidden object can start nothing; shown again, it can.
        Assert.False(hidden.After(1, () => runs++).IsRunning);
        hidden.Show();
        hidden.After(1, () => runs++);
        // Showing the object does not revive the action that hiding ended: only the new one runs,
        // so the count is 1 and not 2.
        host.Wait(1.1);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void AFailingSequenceIsLoggedAndTheGameGoesOn()
    {
        using var host = TestHost.Start();
        var owner = host.Scene.CreateObject("Owner");
        owner.After(0.1, () => throw new InvalidOperationException("boom"));
        int later = 0;
        // Same owner, due after the failing action: it still runs, so one exception ends neither
        // the owner's other sequences nor the frame loop.
        owner.After(0.2, () => later++);
        host.Wait(0.5);
        Assert.True(host.Log.Contains("boom"));
        Assert.Equal(1, later);
    }

    private static IEnumerator Outer(List<int> log)
    {
        log.Add(1);
        // Yielding another enumerator hands over to it until it finishes, so 3 can only be logged
        // after Inner has added 2.
        yield return Inner(log);
        log.Add(3);
    }

    private static IEnumerator Inner(List<int> log)
    {
        yield return Wait.Seconds(0.2);
        log.Add(2);
    }

    [Fact]
    public void NestedSequencesRunInsideTheirParent()
    {
        using var host = TestHost.Start();
        var log = new List<int>();
        host.Scene.CreateObject("Owner").StartSequence(Outer(log));
        host.Wait(0.3);
        Assert.Equal([1, 2, 3], log);
    }
}
