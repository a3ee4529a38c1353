/*
 * Checks a car's drive round the road: the path itself, when and how much a lap pays, when a new
 * speed takes effect, and what calling a car back does. Driving leaves the parked car faded in its
 * place and moves a separate road copy, linked through RoadCopy and car. Most waits are worked out
 * from a lap of 19.4 seconds at speed 1, with the payment at the finish line after about 17.95
 * seconds. The last test covers the car circling on the wait panel.
 */
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Road;
using Rondavo.Tests.Support;
using static Rondavo.Tests.Road.RoadFixture;

namespace Rondavo.Tests.Road;

public class LapTests
{
    [Fact]
    public void TheRoadIsOneLapLongAndStartsAtTheSlotColumn()
    {
        using var host = TestHost.Start();
        var path = host.Scene.Tweens.GetPath(MoveCar.RoadPath);
        Assert.Equal(Rondavo.Content.GameContent.LapLength, path.Length, 4);
        // First and last waypoint coincide, so the path is closed and one lap runs into the next
        // without a jump.
        Assert.Equal(path.Waypoints[0], path.Waypoints[^1]);
        Assert.Equal(host.Controller.slotManager.GameObject.Position, path.Waypoints[0]);
        var finish = host.World("FinishGoal");
        Assert.Equal(MoveCar.FinishTag, finish.Tag);
        Assert.NotNull(finish.Trigger);
    }

    [Theory]
    [InlineData(1f, false, false, 100)]
    [InlineData(2.5f, false, false, 250)]
    [InlineData(1f, true, false, 600)]
    [InlineData(1f, true, true, 1100)]
    public void ALapPaysItsEarningsTimesTheEarningFactor(float incomeLine, bool fivefold, bool special, double pay)
    {
        // A lap pays 100 times the factor. The income line gives the base, 1 or 2.5, and each
        // fivefold boost adds 5: 1 + 5 = 6 pays 600 and 1 + 5 + 5 = 11 pays 1100. The boosts last
        // 600 seconds, well beyond the 57.8 waited here.
        using var host = TestHost.Start();
        host.Prefs.Set(PrefKeys.IncomeLine, incomeLine);
        if (fivefold)
        {
            Boost(host, ActionNames.Earning5xFor1m, 600);
        }
        if (special)
        {
            Boost(host, ActionNames.Earning5xFor1mSpecial, 600);
        }
        double before = Coins(host);
        double totalBefore = host.Prefs.Get(PrefKeys.CoinTotal, 0.0);
        Drive(host);

        // The lap is 19.4 s at speed 1; the finish line lies 1.45 units before its end.
        host.Wait(17.5);
        // At 17.5 seconds the car is still short of the finish line; the next wait, to 19, takes
        // it across.
        Assert.Equal(before, Coins(host));
        host.Wait(1.5);
        Assert.Equal(before + pay, Coins(host), 6);
        Assert.Equal(totalBefore + pay, host.Prefs.Get(PrefKeys.CoinTotal, 0.0), 6);
        Assert.Equal("ReachToGoal", host.World("FinishGoal").Animator!.State);
        Assert.Equal(1, host.Audio.CountPlayed(Rondavo.Content.SoundClips.LapEnd));

        // Lap after lap, each pays once.
        host.Wait(19.4 * 2);
        Assert.Equal(before + 3 * pay, Coins(host), 6);
    }

    [Fact]
    public void ASpeedBoostBoughtMidLapChangesTheNextLapOnly()
    {
        using var host = StoredPrefs.Veteran().Start();
        host.Prefs.Set(PrefKeys.Gem, 10.0);
        double before = Coins(host);
        var car = Drive(host);
        var copy = car.RoadCopy!;
        host.Wait(5);
        host.Tap(host.Ui("BtnSpeed"));
        host.Tap(host.Ui("BtnBuySpeed"));
        Assert.Equal(2f, host.Controller.SpeedRatio(false));

        // The lap under way keeps its speed: it pays at 17.95 s, not at 5 + 12.95 / 2.
        host.Wait(12);
        Assert.Equal(before, Coins(host));
        Assert.False(copy.objNitro[0]!.ActiveSelf);
        Assert.True(copy.dodObjects[0]!.ActiveSelf);
        host.Wait(2);
        Assert.Equal(before + 100, Coins(host));

        // The next lap runs at twice the speed with flames: it pays 9.7 s after the first.
        host.Wait(1.5);
        Assert.True(copy.objNitro[0]!.ActiveSelf);
        Assert.True(copy.objNitro[1]!.ActiveSelf);
        Assert.False(copy.dodObjects[0]!.ActiveSelf);
        // The second lap starts near 19.4 seconds and, at double speed, reaches the finish line
        // about 9 seconds later, near 28.4. The two checks fall on either side of that, at about
        // 27.5 and 29 seconds.
        host.Wait(7);
        Assert.Equal(before + 100, Coins(host));
        host.Wait(1.5);
        Assert.Equal(before + 200, Coins(host));
    }

    [Fact]
    public void ACarCalledBackBeforeTheFinishLinePaysThatLapOnceOnTheWayBack()
    {
        using var host = TestHost.Start();
        double before = Coins(host);
        var car = Drive(host);
        var copy = car.RoadCopy!;
        // The finish position sets the window in which the car is called back: a narrow strip just
        // before the line, so that this lap is still unpaid. The ten-second minimum keeps an early
        // match from counting.
        var finish = host.World("FinishGoal").Position;

        // Wait until the copy comes down the left side, just above the finish line.
        Assert.True(host.WaitUntil(() => host.Scene.Time > 10 && copy.GameObject.Position.Y > finish.Y + 0.05f
            && copy.GameObject.Position.Y < finish.Y + 0.2f && copy.GameObject.Position.X < finish.X + 0.1f, 25));
        Assert.Equal(before, Coins(host));
        copy.Return();
        // Return is called straight on the copy, so the test itself tells the slot manager which
        // rate has stopped.
        host.Controller.slotManager.StopACar(car.GetEarningPerSecond());

        host.Wait(1);
        Assert.Equal(before + 100, Coins(host));
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.False(car.moving);
        Assert.Null(car.RoadCopy);
        Assert.Equal(Color.White, car.GameObject.Tint);
        Assert.Equal(1, host.Prefs.Get(PrefKeys.ReturnedCar, 0));
        // Thirty seconds is longer than a whole lap, so a copy still driving would have paid again
        // by now.
        host.Wait(30);
        Assert.Equal(before + 100, Coins(host));
    }

    [Fact]
    public void ACarCalledBackAfterItsLapPaidDoesNotPayAgainOnTheWayBack()
    {
        using var host = TestHost.Start();
        double before = Coins(host);
        var car = Drive(host);
        var copy = car.RoadCopy!;
        // Stops right after the payment, while the copy is still close to the finish line. Calling
        // it back from there must not count the same lap twice.
        Assert.True(host.WaitUntil(() => Coins(host) > before, 20));
        copy.Return();
        Assert.True(copy.returning);
        host.Wait(1);
        Assert.Equal(before + 100, Coins(host));
        Assert.False(car.moving);
    }

    [Fact]
    public void StartingToDriveFadesTheCarAndPutsItsCopyAtTheStart()
    {
        using var host = TestHost.Start();
        var car = Park(host, place: 2);
        car.StartDrive();
        var copy = car.RoadCopy!;
        Assert.True(car.moving);
        Assert.Equal(0.5f, car.GameObject.Tint.A);
        // The parked car keeps its place while driving; only the copy moves, starting from the
        // slot manager's position.
        Assert.Equal(car.parkingPlace.GameObject.Position, car.GameObject.Position);
        Assert.True(car.parkingPlace.objBack.ActiveSelf);
        Assert.Same(car, copy.car);
        Assert.True(copy.getStart);
        Assert.Equal(new System.Numerics.Vector2(0.45f, 0.45f), copy.GameObject.LocalScale);
        Assert.Equal(host.Controller.slotManager.GameObject.Position, copy.GameObject.Position);
        Assert.Same(car.GameObject.Touch, host.Controller.colliderCarHelp);
        Assert.Equal(1, host.Controller.slotManager.numRun);

        // A second start of the same car (a restored car the player sent out first) changes nothing.
        car.StartDrive();
        Assert.Same(copy, car.RoadCopy);
        Assert.Equal(1, host.Controller.slotManager.numRun);
    }

    [Fact]
    public void AFailureWhilePayingIsLoggedAndTheCarDrivesOn()
    {
        using var host = TestHost.Start();
        double before = Coins(host);
        var car = Drive(host);
        var sound = car.audioSource;
        // Without its sound source the car fails while finishing the lap. The error has to be
        // caught and logged so that the drive goes on.
        car.audioSource = null!;
        host.Wait(19.5);
        Assert.True(host.Log.Contains("Error in Finish Round"));
        Assert.Equal(before, Coins(host));

        car.audioSource = sound;
        host.Wait(19.4);
        // Only the second lap has paid: the pay of the failed lap is lost and not made up later.
        Assert.Equal(before + 100, Coins(host));
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps t to 0..1, so the nearest point stays on
    /// the segment. For a = (0, 0), b = (4, 0), p = (5, 1), t is 1.25, cut to 1, and the distance
    /// is that to b, about 1.41. A segment of zero length uses t = 0, which avoids a division by
    /// zero.
    /// </summary>
    private static float SegmentDistance(System.Numerics.Vector2 p, System.Numerics.Vector2 a, System.Numerics.Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(System.Numerics.Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return System.Numerics.Vector2.Distance(p, a + ab * t);
    }

    [Fact]
    public void TheWaitPanelCarCirclesItsTrack()
    {
        using var host = TestHost.Start();
        var car = host.Ui("WaitCar");
        var start = car.Position;
        host.Controller.panelWait.Show();
        host.Wait(0.5);
        Assert.True(host.Scene.Tweens.IsTweening(car));
        var track = host.Scene.Tweens.GetPath(PanelWait.PathName);
        // Starting at 1 pairs each waypoint with the one before it. The track needs at least two
        // waypoints, since Min throws on an empty sequence.
        float nearest = Enumerable.Range(1, track.Waypoints.Count - 1).Min(i => SegmentDistance(car.Position, track.Waypoints[i - 1], track.Waypoints[i]));
        Assert.True(nearest < 0.5f, $"{car.Position} is off the track");
        host.Wait(0.1);
        Assert.NotEqual(start, car.Position);
    }
}
