/*
 * Plays drags on a simulated lot and checks where the cars end up, along with the saved progress,
 * sounds, panels and analytics. Each test starts its own host, puts cars and boxes on numbered
 * places, and then drags in one go or by press, move and lift when the held state matters. Moves,
 * swaps and refusals show in the lot at once, while a merge saves its progress at the drop and
 * changes the cars about half a second later. The waits between a drag and its checks are
 * therefore part of what is tested.
 */
using System.Numerics;
using Rondavo.Core;
using Rondavo.Lot;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Lot;

/// <summary>
/// The lot arrays list places 0 to 5: a positive number is a car's level, a negative one a box's
/// level and 0 an empty place. So [3, -3, 0, 0, 0, 0] is a level 3 car beside a box of level 3.
/// </summary>
public class CarDragTests
{
    /// <summary>
    /// Starts from empty preferences when none are given, and with scripted random numbers so that
    /// chance does not change an outcome.
    /// </summary>
    private static TestHost Start(StoredPrefs? prefs = null) =>
        TestHost.Start(new TestHostOptions { Prefs = (prefs ?? new StoredPrefs()).ToDisk(), Random = new ScriptedRandom() });

    /// <summary>
    /// Two level 6 cars make the first level 7 car, which brings both the new-car panel and, after
    /// it, the comment offer.
    /// </summary>
    [Fact]
    public void MergeToANewLevelEveryseventhAsksForAComment()
    {
        using var host = Start(new StoredPrefs().Int("unlocked_car", 6));
        var a = host.PutCar(6, 0);
        var c = host.PutCar(6, 4);
        var bystander = host.PutCar(2, 2);
        int xpBefore = host.Prefs.Get(PrefKeys.Xp, 0);

        host.Drag(a.GameObject, host.Place(4).GameObject.Position);
        // No time has passed since the drop: the record, event, panel and XP are already in place
        // while both old cars still stand in the lot.
        Assert.Equal(7, host.Prefs.Get(PrefKeys.UnlockedCar, 0));
        Assert.Equal(["Car Level:7"], host.Analytics.Events);
        // Arrays are indexed by level minus one, so index 6 belongs to the new level 7 and index 5
        // to the merged level 6.
        Assert.Equal(host.Controller.lastSalableCoreLevel[6] - 1, host.Prefs.Get(PrefKeys.CurrCarIndex, -1));
        Assert.True(host.Ui("PanelMergeCar").ActiveSelf);
        Assert.Equal(host.Controller.carName[6], host.Controller.mergeCar.txtName.Value);
        Assert.Equal(host.Controller.activeCar[5], host.Controller.mergeCar.imgLeft.Sprite);
        Assert.Equal(host.Controller.activeCar[6], host.Controller.mergeCar.imgCenter.Sprite);
        // The merge pays the XP of one of the two cars, not of both.
        Assert.Equal(xpBefore + a.xp, host.Prefs.Get(PrefKeys.Xp, 0));
        Assert.Equal(2, host.Prefs.Get(PrefKeys.MergeCarForVideo, 1));
        Assert.Equal(1, host.Prefs.Get(PrefKeys.MainAchiv(20), 0));

        // Stops just short of the half second a merge takes, so both level 6 cars must still be
        // there. The next wait goes to 0.55 s, just past it.
        host.Wait(0.45);
        Assert.Equal([6, 0, 2, 0, 6, 0], host.Lot());
        Assert.False(host.Ui("PanelComment").ActiveSelf);
        host.Wait(0.1);
        Assert.Equal([0, 0, 2, 0, 7, 0], host.Lot());
        // The result is a new car: neither of the merged ones is kept and raised a level.
        Assert.True(a.GameObject.IsDestroyed && c.GameObject.IsDestroyed);
        Assert.Equal("MergeDone", host.Place(4).GetCar()!.animator.State);
        Assert.Equal("Merge", host.Place(4).animLight.State);

        // The comment offer waits for the new-car panel; then it opens, and the lot is frozen until it closes.
        Assert.False(host.Ui("PanelComment").ActiveSelf);
        host.Wait(0.3);
        Assert.Equal(1, host.Audio.CountPlayed("new_car"));
        host.Tap(host.Ui("PanelMergeCar").FindDeep("BtnClose")!);
        // Start and event panels keep a gap between them, so the offer cannot be expected in the
        // same frame as the close.
        host.Wait(StartPanels.Gap + 0.05);
        Assert.True(host.Ui("PanelComment").ActiveSelf);
        Assert.True(host.Controller.parkingManager.IsFrozen);
        // The bystander took no part in the merge, so its refused tap shows that the whole lot is
        // frozen. The same tap must work again after the close.
        Assert.False(host.TryTap(bystander.GameObject));
        host.Tap(host.Ui("PanelComment").FindDeep("BtnClose")!);
        Assert.False(host.Controller.parkingManager.IsFrozen);
        Assert.True(host.TryTap(bystander.GameObject));
    }

    /// <summary>
    /// A merge is a record only if level + 1 exceeds the unlocked level. With 3 unlocked, two level
    /// 3 cars make a 4 and set one; with 4 unlocked the same merge does not.
    /// </summary>
    [Theory]
    [InlineData(9, 3, false)]
    [InlineData(4, 3, false)] // the new car is the record car itself: found before, no new-car panel
    [InlineData(3, 3, true)]
    [InlineData(1, 1, true)]
    public void MergeBelowTheRecordPlaysTheMergeSound(int unlocked, int level, bool record)
    {
        using var host = Start(new StoredPrefs().Int("unlocked_car", unlocked).Int("Xp", 10));
        var a = host.PutCar(level, 1);
        host.PutCar(level, 3);
        host.Drag(a.GameObject, host.Place(3).GameObject.Position);
        host.Wait(0.6);

        Assert.Equal(level + 1, host.Place(3).GetCar()?.level);
        Assert.Equal(10 + a.xp, host.Prefs.Get(PrefKeys.Xp, 0));
        // The two outcomes exclude each other: a record opens the panel and sends one event
        // without the merge sound, and any other merge plays the sound only.
        Assert.Equal(record ? 0 : 1, host.Audio.CountPlayed("merge"));
        Assert.Equal(record, host.Ui("PanelMergeCar").ActiveSelf);
        // The stored record only rises: 9 stays 9 after a merge to level 4, while 3 becomes 4.
        Assert.Equal(Math.Max(unlocked, level + 1), host.Prefs.Get(PrefKeys.UnlockedCar, 1));
        Assert.Equal(record ? 1 : 0, host.Analytics.Events.Count);
        // The merges here make level 4 or 2, never the 7 that brings the comment offer.
        Assert.False(host.Ui("PanelComment").ActiveSelf);
    }

    /// <summary>
    /// All four cars are level 2, so level alone would allow a further merge; it is the one under
    /// way that blocks both places.
    /// </summary>
    [Fact]
    public void DropsOntoAMergeStillCompletingAreRefused()
    {
        using var host = Start(new StoredPrefs().Int("unlocked_car", 9));
        var a = host.PutCar(2, 0);
        host.PutCar(2, 1);
        var third = host.PutCar(2, 2);
        var fourth = host.PutCar(2, 3);
        host.Drag(a.GameObject, host.Place(1).GameObject.Position);

        // Onto the merge's place, and onto the place the merged car came from.
        host.Drag(third.GameObject, host.Place(1).GameObject.Position);
        host.Drag(fourth.GameObject, host.Place(0).GameObject.Position);
        // Both cars are back on their places without any wait, so a refusal does not slide the car
        // home.
        Assert.Equal(host.Place(2).GameObject.Position, third.GameObject.Position);
        Assert.Equal(host.Place(3).GameObject.Position, fourth.GameObject.Position);
        Assert.False(host.Place(0).helpPlace.ActiveSelf);

        host.Wait(0.6);
        // One merge came through: the level 3 car stands on place 1, place 0 is free and the two
        // refused cars are untouched.
        Assert.Equal([0, 3, 2, 2, 0, 0], host.Lot());
        Assert.Equal(1, host.Prefs.Get(PrefKeys.MainAchiv(21), 0));
    }

    // Where the dragged level-3 car goes, and the lot, merges and XP once every delayed outcome has landed.
    // The lot holds that car on place 0, another level 3 on place 2, a level 4 on place 4 and a box on place 5.
    public static TheoryData<string, int[], int> DropOutcomes => new()
    {
        { "empty place", [0, 3, 3, 0, 4, -3], 0 },
        { "same level", [0, 0, 4, 0, 4, -3], 1 },
        { "other level", [4, 0, 3, 0, 3, -3], 0 },
        { "box", [3, 0, 3, 0, 4, -3], 0 },
        { "own place", [3, 0, 3, 0, 4, -3], 0 },
        { "bin", [0, 0, 3, 0, 4, -3], 0 },
        { "road", [3, 0, 3, 0, 4, -3], 0 },
    };

    /// <summary>
    /// Runs each row on the same starting lot, so the rows differ only in where the car is dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(DropOutcomes))]
    public void EveryDropHasSettledHalfASecondLater(string onto, int[] lot, int merges)
    {
        using var host = Start(new StoredPrefs().Int("unlocked_car", 9).Int("Xp", 5));
        var a = host.PutCar(3, 0);
        host.PutCar(3, 2);
        host.PutCar(4, 4);
        host.PutBox(3, 5);
        // The last arm is the road, the one target name that is not spelled out. A mistyped name
        // in the data would land there too.
        var target = onto switch
        {
            "empty place" => host.Place(1).GameObject.Position,
            "same level" => host.Place(2).GameObject.Position,
            "other level" => host.Place(4).GameObject.Position,
            "box" => host.Place(5).GameObject.Position,
            "own place" => host.Place(0).GameObject.Position,
            "bin" => host.Controller.deleteBin.Position,
            _ => host.Controller.slotManager.GameObject.Position,
        };
        host.Drag(a.GameObject, target);

        // A merge lands after half a second and a swapped car slides home; nothing else may follow.
        host.Wait(Car.MergeSeconds + 0.1);
        // Checked once just after a merge is due and again three seconds later, so that a late
        // second outcome cannot slip through.
        Assert.Equal(lot, host.Lot());
        host.Wait(3);
        Assert.Equal(lot, host.Lot());
        // Counts the objects on each place directly, so two cars stacked on one place are caught.
        Assert.All(host.Controller.parkingManager.places, p => Assert.True(p.GameObject.Children.Count(c => c.Tag is "Car" or "Box") <= 1));
        // Only the merging row adds XP: the stored 5 plus one car's worth. The other six stay at
        // 5.
        Assert.Equal(5 + merges * a.xp, host.Prefs.Get(PrefKeys.Xp, 0));
        Assert.Equal(merges, host.Prefs.Get(PrefKeys.MainAchiv(20), 0));
        // The merge makes a level 4, far below the stored record of 9, so no row may change it.
        Assert.Equal(9, host.Prefs.Get(PrefKeys.UnlockedCar, 1));
        Assert.Equal(onto == "road", host.Controller.slotManager.numRun == 1);
    }

    /// <summary>
    /// A car sent out keeps its own object on its place while a road copy drives, so the lot still
    /// counts it there.
    /// </summary>
    [Fact]
    public void ACarOutOnTheRoadTakesNoDrag()
    {
        using var host = Start();
        var driver = host.PutCar(2, 0);
        var parked = host.PutCar(2, 3);
        host.Drag(driver.GameObject, host.Controller.slotManager.GameObject.Position);
        Assert.True(driver.IsDriving);

        // Pressing a car out on the road lights nothing up and lifts nothing; letting go calls it back.
        host.Press(driver.GameObject);
        // The parked car has the same level and would light up if the driver could be picked up.
        Assert.All(host.Controller.parkingManager.places, p => Assert.False(p.helpPlace.ActiveSelf));
        host.DragTo(host.Place(4).GameObject.Position);
        Assert.Equal(host.Place(0).GameObject.Position, driver.GameObject.Position);
        host.Lift();
        Assert.Equal(host.Place(0).GameObject.Position, driver.GameObject.Position);
        // The lift only starts the way back: the road copy is marked as returning.
        Assert.True(driver.RoadCopy!.returning);
        Assert.Equal(host.Place(3).GameObject.Position, parked.GameObject.Position);
        Assert.Equal([2, 0, 0, 2, 0, 0], host.Lot());
    }

    /// <summary>
    /// Equal levels normally merge, but level 70 has nothing above it, so the two trade places as
    /// cars of different levels do. No merge is counted and no event is sent.
    /// </summary>
    [Fact]
    public void TwoTopLevelCarsSwap()
    {
        using var host = Start(new StoredPrefs().Int("unlocked_car", 70));
        var a = host.PutCar(70, 0);
        var b = host.PutCar(70, 5);
        host.Drag(a.GameObject, host.Place(5).GameObject.Position);
        host.Wait(3);

        Assert.Same(host.Place(5), a.parkingPlace);
        Assert.Same(host.Place(0), b.parkingPlace);
        Assert.Equal(host.Place(0).GameObject.Position, b.GameObject.Position);
        Assert.Equal([70, 0, 0, 0, 0, 70], host.Lot());
        Assert.Equal(0, host.Prefs.Get(PrefKeys.MainAchiv(20), 0));
        Assert.Empty(host.Analytics.Events);
    }

    /// <summary>
    /// The places trade cars at the drop, before the other car has moved; only its picture lags
    /// behind while it slides.
    /// </summary>
    [Fact]
    public void SwapSlidesTheOtherCarHomeAtThreeTimesItsSpeed()
    {
        using var host = Start();
        var a = host.PutCar(1, 0);
        var b = host.PutCar(4, 2);
        host.Drag(a.GameObject, host.Place(2).GameObject.Position);
        Assert.Equal(1, host.Audio.CountPlayed("drop"));
        Assert.Equal([4, 0, 1, 0, 0, 0], host.Lot());

        float distance = Vector2.Distance(host.Place(0).GameObject.Position, host.Place(2).GameObject.Position);
        // Time is distance over three times the car's speed: at speed 1, places 3 units apart
        // would take 1 second. At half that time the car must still be on its way, which rules out
        // a jump.
        double seconds = distance / (b.speed * 3);
        host.Wait(seconds * 0.5);
        Assert.True(Vector2.Distance(b.GameObject.Position, host.Place(0).GameObject.Position) > 0.5f);
        host.Wait(seconds * 0.5 + 0.05);
        Assert.True(Vector2.Distance(b.GameObject.Position, host.Place(0).GameObject.Position) < 1e-4f);
    }

    [Fact]
    public void MoveToAnEmptyPlace()
    {
        using var host = Start();
        var a = host.PutCar(3, 0);
        host.Press(a.GameObject);
        // Lets go about 0.36 from the centre of the place, inside the 0.5 within which a place
        // takes a car.
        host.DragTo(host.Place(4).GameObject.Position + new Vector2(0.3f, -0.2f));
        // A held car is drawn at 21, above the 15 it has when parked. The drop must put it back,
        // as checked below.
        Assert.Equal(21, a.GameObject.DrawOrder);
        host.Lift();

        Assert.Equal([0, 0, 0, 0, 3, 0], host.Lot());
        // The lot is scaled to the screen: positions agree to a float's rounding.
        Assert.True(Vector2.Distance(host.Place(4).GameObject.Position, a.GameObject.Position) < 1e-5f);
        Assert.Same(host.Place(4).GameObject, a.GameObject.Parent);
        Assert.Equal(15, a.GameObject.DrawOrder);
        // The fallback of -1 tells a stored 0 from a value that was never written.
        Assert.Equal(0, host.Prefs.Get(PrefKeys.CheckLevel, -1));
        Assert.Equal(1, host.Audio.CountPlayed("drop"));
        // The drop sets both help times from the current clock, 30 and 40 seconds ahead. They are
        // compared to three decimals, so a wait before this reading would break the check.
        double now = Manager.GetCurrentTime();
        Assert.Equal(now + 30, Manager.GetActionTime(ActionNames.HelpBuyCar), 3);
        Assert.Equal(now + 40, Manager.GetActionTime(ActionNames.HelpRunCar), 3);
    }

    /// <summary>
    /// Both offsets, 0 and about 0.36, fall within reach of the car's own place. That counts as no
    /// move, so no drop sound plays.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0.0f)]
    [InlineData(0.3f, 0.2f)]
    public void CarDroppedOnItsOwnPlaceOrNowhereReturns(float dx, float dy)
    {
        using var host = Start();
        var a = host.PutCar(3, 1);
        host.Drag(a.GameObject, host.Place(1).GameObject.Position + new Vector2(dx, dy));
        Assert.Equal(host.Place(1).GameObject.Position, a.GameObject.Position);
        Assert.Equal(0, host.Audio.CountPlayed("drop"));

        // Between the lot and the bin, near nothing.
        host.Drag(a.GameObject, new Vector2(-2.4f, -4.9f));
        Assert.Equal(host.Place(1).GameObject.Position, a.GameObject.Position);
        Assert.Equal([0, 3, 0, 0, 0, 0], host.Lot());
    }

    /// <summary>
    /// Box and car share level 3, yet a box neither merges nor swaps.
    /// </summary>
    [Fact]
    public void DropOnABoxReturns()
    {
        using var host = Start();
        var a = host.PutCar(3, 0);
        host.PutBox(3, 1);
        host.Drag(a.GameObject, host.Place(1).GameObject.Position);
        Assert.Equal(host.Place(0).GameObject.Position, a.GameObject.Position);
        Assert.Equal([3, -3, 0, 0, 0, 0], host.Lot());
        Assert.False(host.Place(1).objBack.ActiveSelf);
    }

    [Fact]
    public void TheEarlierOfTwoNearPlacesTakesTheCar()
    {
        using var host = Start();
        var a = host.PutCar(3, 0);
        // Place 4 moved right next to place 1: a drop between them is within 0.5 of both.
        host.Place(4).GameObject.Position = host.Place(1).GameObject.Position + new Vector2(0.4f, 0);
        host.Drag(a.GameObject, host.Place(1).GameObject.Position + new Vector2(0.2f, 0));
        // The drop is about 0.2 from both places, so distance cannot decide; place 1 wins over
        // place 4 by its lower index.
        Assert.Same(host.Place(1), a.parkingPlace);
    }

    /// <summary>
    /// The offsets lie on both sides of the bin's reach of 0.5: 0.45 dismantles the car and 0.55
    /// leaves it whole.
    /// </summary>
    [Theory]
    [InlineData(0.0f, true)]
    [InlineData(0.45f, true)]
    [InlineData(0.55f, false)]
    public void BinDismantlesForTheFirstPrice(float offset, bool dismantled)
    {
        // The stored price of 5000 is there to be ignored: dismantling a level 1 car pays
        // basePrice[0], whatever the car costs by now.
        using var host = Start(new StoredPrefs().Double("coin", 1000).Double("car_price_0", 5000));
        var a = host.PutCar(1, 2);
        host.Drag(a.GameObject, host.Controller.deleteBin.Position + new Vector2(0, offset));

        Assert.Equal(dismantled, a.GameObject.IsDestroyed);
        // A miss must leave the 1000 coins as they were and play no bin sound.
        Assert.Equal(dismantled ? 1000 + host.Controller.basePrice[0] : 1000, host.Prefs.Get(PrefKeys.Coin, 0.0));
        Assert.Equal(dismantled ? 1 : 0, host.Audio.CountPlayed("bin"));
        if (dismantled)
        {
            Assert.Equal(Manager.ChangeNumber(1000 + host.Controller.basePrice[0]), host.Controller.txtCoinTop.Value);
            // The coin effect must be showing at the bin itself, not where the car was parked.
            Assert.Contains(host.Controller.coinEffect, e => e.ActiveSelf && e.Position == host.Controller.deleteBin.Position);
        }
    }

    [Fact]
    public void HoldingACarLightsThePlacesOfItsLevel()
    {
        using var host = Start();
        var a = host.PutCar(3, 0);
        host.PutCar(3, 2);
        host.PutCar(3, 5);
        host.PutCar(4, 3);
        host.PutBox(3, 4);
        host.Press(a.GameObject);
        // Only places 2 and 5 light up. The held car's own place 0 stays dark, as do the level 4
        // car on 3 and the box on 4, although the box has level 3.
        Assert.Equal([false, false, true, false, false, true], host.Controller.parkingManager.places.Select(p => p.helpPlace.ActiveSelf).ToArray());
        host.Lift();
        Assert.All(host.Controller.parkingManager.places, p => Assert.False(p.helpPlace.ActiveSelf));
    }

    /// <summary>
    /// The freeze comes between press and lift, so the lift must still finish the drag: the car
    /// goes back to its place and to its parked draw order of 15.
    /// </summary>
    [Fact]
    public void FreezingTheLotUnderTheFingerSendsTheCarHome()
    {
        using var host = Start();
        var a = host.PutCar(3, 0);
        host.Press(a.GameObject);
        host.DragTo(new Vector2(0, 0));
        host.Controller.parkingManager.DisableCarInPark();
        host.Lift();
        Assert.Equal(host.Place(0).GameObject.Position, a.GameObject.Position);
        Assert.Equal(15, a.GameObject.DrawOrder);
    }
}
