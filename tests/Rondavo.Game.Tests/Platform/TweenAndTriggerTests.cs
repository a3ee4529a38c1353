/*
 * Checks scene movement in simulated time, on a host whose frame length is set by the test. A
 * tween is started through host.Scene.Tweens, host.Wait runs the frames, and then position,
 * rotation and callback counts are read. For triggers, a Counter on the moving body records the
 * tag of the area it enters.
 */
using System.Numerics;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Platform;

public class TweenAndTriggerTests
{
    private sealed class Counter : Behaviour
    {
        public List<string> Hits { get; } = [];

        protected override void OnTriggerEnter(SceneObject area) => Hits.Add(area.Tag);
    }

    [Fact]
    public void MovingToAPointIsLinearAndCallsBackOnce()
    {
        using var host = TestHost.Start(new TestHostOptions { FrameSeconds = 0.1 });
        var o = host.Scene.CreateObject("Mover");
        int done = 0;
        host.Scene.Tweens.MoveTo(o, new Vector2(4, 0), 2f, () => done++, faceDirection: true);
        // The 4 units take 2 s at speed 2, so 1 s stands exactly halfway and 2.2 s lies past the
        // end.
        host.Wait(1);
        Assert.Equal(2f, o.Position.X, 3);
        host.Wait(1.2);
        Assert.Equal(new Vector2(4, 0), o.Position);
        Assert.Equal(1, done);
        Assert.Equal(0f, o.Rotation, 3);
    }

    [Fact]
    public void LapsChainedByCallbacksKeepExactTimeAndFaceAlongThePath()
    {
        using var host = TestHost.Start(new TestHostOptions { FrameSeconds = 0.07 });
        // A closed square of side 1: each lap is 4 units; at 2 units per second a lap takes 2 s.
        host.Scene.Tweens.AddPath(new ScenePath("Square", [new(1, 0), new(1, 1), new(0, 1), new(0, 0)]));
        var car = host.Scene.CreateObject("Car");
        int laps = 0;
        void Lap() => host.Scene.Tweens.MoveAlong(car, "Square", 2f, () =>
        {
            laps++;
            Lap();
        });
        Lap();
        host.Wait(0.25);
        Assert.Equal(0f, car.Rotation, 2);
        // At 0.75 s the car has gone 1.5 units: the whole first side and half of the second, which
        // points up.
        host.Wait(0.5);
        Assert.Equal(90f, car.Rotation, 2);
        // A 2 s lap ends inside a 0.07 s frame. Time left over must pass into the next lap, or the
        // tenth would miss this 0.01 s margin.
        host.Wait(20 - 0.75 + 0.01);
        Assert.Equal(10, laps);
    }

    [Fact]
    public void AFastBodyCrossingAThinLineEntersItOncePerPass()
    {
        using var host = TestHost.Start(new TestHostOptions { FrameSeconds = 1.0 / 30 });
        var line = host.Scene.CreateObject("Finish");
        line.Tag = "FinishGoal";
        line.Size = new Vector2(1f, 0.05f);
        line.LocalPosition = new Vector2(0, 0);
        line.AddTrigger();
        var body = host.Scene.CreateObject("Body");
        body.LocalPosition = new Vector2(0, -5);
        body.AddBody();
        var counter = body.AddBehaviour(new Counter());

        // 40 units per second moves 0.8 units per fixed step, far more than the line is thick.
        host.Scene.Tweens.MoveTo(body, new Vector2(0, 5), 40f);
        // The 10 units take 0.25 s, so the pass is over well before the check.
        host.Wait(0.5);
        Assert.Equal(["FinishGoal"], counter.Hits);
        host.Scene.Tweens.MoveTo(body, new Vector2(0, -5), 40f);
        host.Wait(0.5);
        Assert.Equal(2, counter.Hits.Count);
    }
}
