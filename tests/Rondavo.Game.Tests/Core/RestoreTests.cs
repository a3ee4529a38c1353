/*
 * Checks what a lot looks like after the game starts again. A test either puts a saved lot into
 * the store through Restart, or plays a little, ends the run with Pause, Quit or Crash and then
 * restarts. It then compares places, road and store with what was there before. A restart builds
 * the lot anew, so tests read the controller and places again afterwards. Crash stands for a kill:
 * what had not reached the disk by then is lost, which makes the waits before it part of the test.
 */
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Core;

public class RestoreTests
{
    /// <summary>
    /// Builds the saved-lot text with the game's own writer. Levels here count from 1, while
    /// SpawnACar and SpawnABox take an index one lower, so SpawnACar(6, ...) is saved as level 7.
    /// </summary>
    private static string Save(params (int Level, bool Driving, int Index)[] cars) =>
        LotSaveJson.Write(new SaveObject
        {
            listCars = cars.Select(c => new CarObject { level = c.Level, driving = c.Driving, parkingIndex = c.Index }).ToList(),
        });

    [Fact]
    public void DrivingCarsLeaveHalfASecondApart()
    {
        using var host = TestHost.Start();
        host.Restart(p => p.Set(PrefKeys.SavedListCars, Save((2, true, 0), (4, false, 1), (3, true, 2), (1, true, 3))));
        var places = host.Controller.parkingManager.places;
        // The parked car on place 1 takes no turn in the queue: the cars on places 0, 2 and 3 are
        // due at 0, 0.5 and 1 s.
        var driving = new[] { places[0].GetCar()!, places[2].GetCar()!, places[3].GetCar()! };
        Assert.False(places[1].GetCar()!.moving);

        // The restore ran in the first frame; a delay of 0 s still lets one frame pass.
        bool[] At(double seconds)
        {
            // The waits add up from call to call, so the checks below stand at 0 s, one frame,
            // then about 0.45, 0.55 and 1.05 s, just before and just after each departure.
            host.Wait(seconds);
            return driving.Select(c => c.moving).ToArray();
        }
        Assert.Equal([false, false, false], At(0));
        Assert.Equal([true, false, false], At(host.FrameSeconds));
        Assert.Equal([true, false, false], At(0.45));
        Assert.Equal([true, true, false], At(0.1));
        Assert.Equal([true, true, true], At(0.5));
        Assert.False(places[1].GetCar()!.moving);
    }

    /// <summary>
    /// Of the cars, level 0 and level 71 lie outside 1 to 70, index 6 is past the last place (5),
    /// and the second car for place 1 finds it taken by the first. Of the boxes, index 9 has no
    /// place and place 1 already holds a car, so the box on place 4 is what remains.
    /// </summary>
    [Fact]
    public void EntriesWithAMissingPlaceOrLevelZeroAreSkipped()
    {
        using var host = TestHost.Start();
        host.Restart(p => p.Set(PrefKeys.SavedListCars,
            "{\"listCars\":[{\"level\":0,\"driving\":true,\"parkingIndex\":0},{\"level\":2,\"driving\":false,\"parkingIndex\":6},"
            + "{\"level\":71,\"driving\":false,\"parkingIndex\":2},{\"level\":5,\"driving\":false,\"parkingIndex\":1},"
            + "{\"level\":6,\"driving\":false,\"parkingIndex\":1}],"
            + "\"listBoxes\":[{\"carLevel\":2,\"parkingIndex\":9},{\"carLevel\":3,\"parkingIndex\":1},{\"carLevel\":3,\"parkingIndex\":4}]}"));
        var places = host.Controller.parkingManager.places;
        Assert.True(places[0].IsEmpty());
        Assert.Equal(5, places[1].GetCar()!.level);
        // GetCar returns one car even if a second object was put on the place, so the children are
        // counted as well.
        Assert.Single(places[1].GameObject.Children, c => c.Tag is "Car" or "Box");
        Assert.True(places[2].IsEmpty());
        // A box is saved with its level but keeps an index: carLevel 3 comes back as carIndex 2.
        Assert.Equal(2, places[4].GetBox()!.carIndex);
        Assert.Equal(1, host.Prefs.Get(PrefKeys.MainAchiv(15), 0));
    }

    /// <summary>
    /// An empty car list must not end the restore before the boxes are read.
    /// </summary>
    [Fact]
    public void BoxesOfALotWithoutCarsComeBack()
    {
        using var host = TestHost.Start();
        host.Restart(p => p.Set(PrefKeys.SavedListCars, "{\"listCars\":[],\"listBoxes\":[{\"carLevel\":4,\"parkingIndex\":2}]}"));
        Assert.Equal(3, host.Controller.parkingManager.places[2].GetBox()!.carIndex);
    }

    [Fact]
    public void ARestoredBoxAskedTwiceToOpenOpensOnce()
    {
        using var host = TestHost.Start();
        host.Restart(p => p.Set(PrefKeys.HelpStep, 22));
        host.Restart(p => p.Set(PrefKeys.SavedListCars, "{\"listCars\":[],\"listBoxes\":[{\"carLevel\":4,\"parkingIndex\":2}]}"));
        var place = host.Controller.parkingManager.places[2];
        // Long enough for the restored box to open by itself, without a tap.
        host.Wait(4);
        Assert.Equal(4, place.GetCar()!.level);
        // A second opening would leave another car or box under the same place, which the level
        // check above could miss.
        Assert.Single(place.GameObject.Children, c => c.Tag is "Car" or "Box");
    }

    [Fact]
    public void PauseWritesTheLotAndTheMomentAndResumeWritesNothing()
    {
        using var host = TestHost.Start();
        var place = host.Controller.parkingManager.places[3];
        // Index 6 gives the level 7 expected in the saved text.
        host.Controller.SpawnACar(6, place, false);
        host.Pause();
        Assert.Equal("{\"listCars\":[{\"level\":7,\"driving\":false,\"parkingIndex\":3}],\"listBoxes\":[]}", host.Prefs.Get(PrefKeys.SavedListCars, ""));
        double left = Manager.GetActionTime(ActionNames.OfflineEarning);
        Assert.Equal(Manager.GetCurrentTime(), left, 6);
        Assert.True(host.Prefs.HasKey(PrefKeys.EarnPerSecAtPause.Name));

        // Both keys are removed so that a write made by the resume would show. The 100 s added to
        // the clock do the same for the time of leaving, which must stay at the moment of the
        // pause.
        host.Prefs.DeleteKey(PrefKeys.SavedListCars.Name);
        host.Prefs.DeleteKey(PrefKeys.EarnPerSecAtPause.Name);
        host.Clock.Advance(100);
        host.Resume();
        Assert.False(host.Prefs.HasKey(PrefKeys.EarnPerSecAtPause.Name));
        // The lot is not written by the resume; the next write of the store carries it as it stands.
        host.Prefs.Save();
        Assert.Equal("{\"listCars\":[{\"level\":7,\"driving\":false,\"parkingIndex\":3}],\"listBoxes\":[]}", host.Prefs.Get(PrefKeys.SavedListCars, ""));
        Assert.Equal(left, Manager.GetActionTime(ActionNames.OfflineEarning));
    }

    [Fact]
    public void AGameThatIsKilledKeepsTheLotOfAFewSecondsBefore()
    {
        // The test hands in the disk itself, with nothing stored on it, so the car found after the
        // restart can come from this run's writes alone.
        var disk = new MemoryPrefPersistence();
        using var host = TestHost.Start(new TestHostOptions { Prefs = disk });
        host.Controller.SpawnACar(4, host.Controller.parkingManager.places[2], false);
        // The lot is written within two seconds and the store reaches the disk two seconds later.
        host.Wait(LotSettle);
        host.Crash();
        host.Restart();
        Assert.Equal(5, host.Controller.parkingManager.places[2].GetCar()?.level);
    }

    [Fact]
    public void ACarBoughtJustBeforeAKillIsSavedWithTheCoinsPaidForIt()
    {
        using var host = Rondavo.Tests.Support.StoredPrefs.Veteran().Double("coin", 1e6).Start();
        // Just after the lot's own autosave: the next one is two seconds away, the store's flush sooner.
        host.Wait(Controller.LotAutosaveSeconds + 0.05);
        // Cars are counted, not looked up by place, because the game chooses where the bought car
        // goes.
        int before = host.Controller.parkingManager.places.Count(p => p.GetCar() != null);
        host.Tap(host.Ui("BtnBuy"));
        double coins = host.Prefs.Get(PrefKeys.Coin, 0.0);
        Assert.True(coins < 1e6);
        // This wait ends before the next autosave of the lot. The car therefore reaches the disk
        // only if the store's flush takes the current lot with it; otherwise the coins would be
        // gone and the car missing.
        host.Wait(host.Prefs.FlushDelay.TotalSeconds + 0.1);
        host.Crash();
        host.Restart();
        Assert.Equal(coins, host.Prefs.Get(PrefKeys.Coin, 0.0));
        Assert.Equal(before + 1, host.Controller.parkingManager.places.Count(p => p.GetCar() != null));
    }

    // What the player did just before leaving, and the app killed in the background: all of it is on disk.
    [Theory]
    [InlineData("buy")]
    [InlineData("merge")]
    [InlineData("drive")]
    public void AGameKilledAfterAPauseKeepsWhatWasDoneBeforeIt(string action)
    {
        using var host = TestHost.Start(new TestHostOptions { Prefs = Rondavo.Tests.Support.StoredPrefs.Veteran().Int("unlocked_car", 5).ToDisk() });
        var c = host.Controller;
        var places = c.parkingManager.places;
        c.SpawnACar(2, places[0], false);
        c.SpawnACar(2, places[1], false);
        // The two level-3 cars are on disk before the action, so what the action changes is the
        // part that depends on the pause.
        host.Wait(LotSettle);
        switch (action)
        {
            case "buy":
                host.Tap(host.Ui("BtnBuy"));
                break;
            case "merge":
                host.Drag(places[0].GetCar()!.GameObject, places[1].GameObject.Position);
                // A merge lasts half a second; 0.6 s lets it finish, so the lot noted below
                // already holds the level-4 car.
                host.Wait(0.6);
                break;
            default:
                host.Drag(places[0].GetCar()!.GameObject, c.slotManager.GameObject.Position);
                break;
        }
        var lot = places.Select(p => p.GetCar()?.level ?? 0).ToArray();
        // The lot's own pause handling must bring its writes to disk, whatever other components flush then.
        host.World("LocalNotification").Hide();
        // After a merge place 0 is empty, which counts as not driving. In the drive case this is
        // true and must be true again after the restart.
        bool driving = places[0].GetCar()?.moving ?? false;
        double coins = host.Prefs.Get(PrefKeys.Coin, 0.0);
        int xp = host.Prefs.Get(PrefKeys.Xp, 0);
        host.Pause();
        double left = Manager.GetActionTime(ActionNames.OfflineEarning);
        host.Crash();

        host.Restart();
        // Even a car with no delay leaves one frame after the restore, so without this wait the
        // driving car would still read as parked.
        host.Wait(0.1);
        places = host.Controller.parkingManager.places;
        Assert.Equal(lot, places.Select(p => p.GetCar()?.level ?? 0).ToArray());
        Assert.Equal(driving, places[0].GetCar()?.moving ?? false);
        Assert.Equal(coins, host.Prefs.Get(PrefKeys.Coin, 0.0));
        Assert.Equal(xp, host.Prefs.Get(PrefKeys.Xp, 0));
        // The start must keep the moment of the pause as the time of leaving, since the time away
        // is counted from it.
        Assert.Equal(left, Manager.GetActionTime(ActionNames.OfflineEarning));
    }

    [Fact]
    public void BoxesOfEveryLevelComeBack()
    {
        using var host = TestHost.Start();
        // Goes through levels 1 to 70 six at a time, one for each place: 1-6, 7-12 and so on. The
        // last round starts at 67 and has Math.Min(6, 71 - 67) = 4 boxes.
        for (int first = 1; first <= 70; first += 6)
        {
            var levels = Enumerable.Range(first, Math.Min(6, 71 - first)).ToArray();
            for (int i = 0; i < levels.Length; i++)
            {
                host.Controller.SpawnABox(levels[i] - 1, host.Controller.parkingManager.places[i], 0, 3);
            }
            host.Restart();
            // Read straight after the restart, while the boxes are still closed. An empty place
            // gives 0, and adding 1 turns the index back into a level.
            var lot = host.Controller.parkingManager.places.Select(p => p.GetBox() is { } b ? b.carIndex + 1 : 0).ToArray();
            Assert.Equal(levels, lot.Take(levels.Length));
            // Empties the places for the next six boxes; a box left here would be in the way of
            // the next round.
            foreach (var place in host.Controller.parkingManager.places)
            {
                place.GetBox()?.GameObject.Destroy();
            }
        }
    }

    [Fact]
    public void BoostsInForceAtARestartRunOnAndOneTooFarAheadIsCutBack()
    {
        using var host = Rondavo.Tests.Support.StoredPrefs.Veteran().Start();
        // Boosts are stored as the moment they end, so the values below are this time plus the
        // seconds left.
        double now = Manager.GetCurrentTime();
        host.Restart(p =>
        {
            // The device clock was set back: the double speed would run for well over its 30 minutes.
            p.Set(PrefKeys.ActionTime(ActionNames.SpeedX2), now + 5000);
            p.Set(PrefKeys.ActionTime(ActionNames.Speed2xFor150s), now + 100);
            p.Set(PrefKeys.ActionTime(ActionNames.Earning5xFor1m), now + 60);
        });
        var c = host.Controller;
        // 5000 s ahead is cut to 1800 s, the full 30 minutes. Precision 0 compares whole seconds,
        // as the clock may move a little between the two readings.
        Assert.Equal(Manager.GetCurrentTime() + 1800, Manager.GetActionTime(ActionNames.SpeedX2), 0);
        Assert.Equal("30:00", c.speedPanel.txtTimer.Value);
        host.Wait(2.1);
        // The 150-second boost was set to end in 100 s and has about 98 s left here, so it counts
        // together with the double speed and the sign shows 4.
        Assert.Equal("4" + Rondavo.Content.RoadTexts.Times, c.txtSpeed.Value);
        Assert.Equal("6" + Rondavo.Content.RoadTexts.Times, c.txtEarning.Value);
        Assert.True(c.earning5X.coinRainParticle.ActiveSelf);
        // 1800 s less 2.1 s leaves 1797.9 s, shown as 29:58: the shortened boost goes on counting
        // down.
        Assert.Equal("29:58", c.speedPanel.txtTimer.Value);
    }

    // A panel open when the app goes: the next start has the lot whole, shown and free to touch.
    [Theory]
    [InlineData("BtnShop")]
    [InlineData("BtnBoosters")]
    [InlineData("BtnOpenExchange")]
    [InlineData("BtnSpeed")]
    public void APanelOpenAtTheEndLeavesTheLotWholeAtTheNextStart(string button)
    {
        using var host = TestHost.Start(new TestHostOptions { Prefs = Rondavo.Tests.Support.StoredPrefs.Veteran().Int("Level", 11).ToDisk() });
        var c = host.Controller;
        c.SpawnACar(3, c.parkingManager.places[0], false);
        c.SpawnABox(1, c.parkingManager.places[2], 0, 30);
        host.Tap(host.Ui(button));
        host.Wait(0.6);
        // The panel is still open at the pause, so the lot is saved from behind it.
        host.Pause();
        host.Crash();

        host.Restart();
        c = host.Controller;
        var places = c.parkingManager.places;
        Assert.Equal(4, places[0].GetCar()?.level);
        Assert.Equal(1, places[2].GetBox()?.carIndex);
        Assert.All(places, p => Assert.True(p.GameObject.ActiveSelf));
        Assert.False(c.parkingManager.IsFrozen);
        // The flags above could be right while touch is still blocked, so a real drag has to move
        // the car to place 1.
        host.Drag(places[0].GetCar()!.GameObject, places[1].GameObject.Position);
        Assert.Equal(4, places[1].GetCar()?.level);
    }

    /// <summary>The player takes the car on place 2, restored as driving and due to leave at 0.5 s, in hand at
    /// 0.2 s: it merges (dragged or as the target), goes into the bin or moves to an empty place.</summary>
    [Theory]
    [InlineData("merged")]
    [InlineData("merged into")]
    [InlineData("sold")]
    [InlineData("moved")]
    public void ARestoredCarTakenInHandBeforeItLeavesLeavesNoRoadCopy(string what)
    {
        using var host = Rondavo.Tests.Road.RoadFixture.StartAfterTutorial();
        host.Restart(p => p.Set(PrefKeys.SavedListCars, Save((3, true, 0), (3, false, 1), (3, true, 2), (2, true, 3))));
        var places = host.Controller.parkingManager.places;
        var waiting = places[2].GetCar()!;
        // The cars on places 0 and 3 are not touched by any case, so they are the two that must be
        // driving at the end.
        var real = new[] { places[0].GetCar()!, places[3].GetCar()! };
        // At 0.2 s the car on place 0 is out, the one on place 2 is due in 0.3 s and the one on
        // place 3 in 0.8 s.
        host.Wait(0.2);
        switch (what)
        {
            case "merged":
                host.Drag(waiting.GameObject, places[1].GameObject.Position);
                break;
            case "merged into":
                // Here the waiting car is the target and the parked level-3 car is dragged onto
                // it.
                host.Drag(places[1].GetCar()!.GameObject, waiting.GameObject.Position);
                break;
            case "sold":
                host.Drag(waiting.GameObject, host.Controller.deleteBin.Position);
                break;
            case "moved":
                host.Drag(waiting.GameObject, places[5].GameObject.Position);
                break;
        }
        // Read after the drag, so coins changed by the action itself do not count as driving
        // income.
        double coins = host.Prefs.Get(PrefKeys.Coin, 0.0);
        host.Wait(60);

        // Three separate counts have to agree: the copies on the road, the parked cars marked as
        // moving, and the road's own number. A departure that was not called off would leave a
        // third copy.
        int copies = host.Scene.World.Children.Count(o => o.GetBehaviour<Rondavo.Road.MoveCar>() is { GameObject.IsDestroyed: false });
        int driving = places.Count(p => p.GetCar() is { moving: true });
        Assert.Equal((2, 2, 2), (copies, driving, host.Controller.slotManager.numRun));
        Assert.All(real, c => Assert.True(c.moving));
        Assert.Equal(real.Sum(c => c.GetEarningPerSecond()), host.Controller.slotManager.EarningPerSec, 9);
        if (what == "moved")
        {
            // Moving the car cancels its turn; it stays parked on the new place even after a
            // minute.
            Assert.False(places[5].GetCar()!.moving);
        }
        // At most one lap more than a minute of driving holds, for each real car.
        double most = real.Sum(c => c.earnings * (Math.Floor(60 * c.speed / (double)Rondavo.Content.GameContent.LapLength) + 1));
        // The lower bound shows that the real cars did earn. The upper one rounds the laps down
        // and adds one for a car already under way: 7.5 laps of driving allow 8 payments.
        Assert.InRange(host.Prefs.Get(PrefKeys.Coin, 0.0) - coins, 1, most);
    }

    /// <summary>Four cars restored as driving on a four-slot road, and the parked one sent onto the road by the
    /// player before they are all out: the last to leave finds the road full and stays parked.</summary>
    [Fact]
    public void ARestoredCarThatFindsTheRoadFullStaysParked()
    {
        using var host = Rondavo.Tests.Road.RoadFixture.StartAfterTutorial();
        // The restored cars are due at 0, 0.5, 1 and 1.5 s. The player's car takes a slot at 0.2
        // s, so the fourth slot is filled at 1 s and the car due at 1.5 s finds none.
        host.Restart(p => p.Set(PrefKeys.SavedListCars, Save((3, true, 0), (3, true, 1), (3, true, 2), (3, true, 3), (2, false, 4))));
        var slots = host.Controller.slotManager;
        var places = host.Controller.parkingManager.places;
        host.Wait(0.2);
        host.Drag(places[4].GetCar()!.GameObject, slots.GameObject.Position);
        // Goes well past 1.5 s, so the last car has had its turn and been turned away.
        host.Wait(2);

        int Copies() => host.Scene.World.Children.Count(o => o.GetBehaviour<Rondavo.Road.MoveCar>() is { GameObject.IsDestroyed: false });
        var driving = places.Select(p => p.GetCar()).Where(c => c is { moving: true }).ToList();
        Assert.Equal((4, 4, 4), (Copies(), driving.Count, slots.numRun));
        Assert.Equal("4/4", slots.txtNum.Value);
        var left = places[3].GetCar()!;
        Assert.False(left.moving);
        // The place must look parked too: its back object hidden and the car fully opaque, with
        // nothing left of a departure that did not happen.
        Assert.False(places[3].objBack.ActiveSelf);
        Assert.Equal(1f, left.GameObject.Tint.A);
        Assert.Equal(driving.Sum(c => c!.GetEarningPerSecond()), slots.EarningPerSec, 9);

        // Called back, every car leaves the road with its slot: nothing drives, nothing is counted.
        foreach (var car in driving)
        {
            host.Tap(car!.GameObject);
        }
        host.Wait(2);
        // The earning rate is compared with exactly 0, so taking the cars off may not leave a
        // rounding remainder behind.
        Assert.Equal((0, 0, 0.0), (Copies(), slots.numRun, slots.EarningPerSec));
        Assert.Equal("0/4", slots.txtNum.Value);
        double coins = host.Prefs.Get(PrefKeys.Coin, 0.0);
        // A copy still running its laps would pay within these 30 s, even if the counts above had
        // missed it.
        host.Wait(30);
        Assert.Equal(coins, host.Prefs.Get(PrefKeys.Coin, 0.0));
    }

    /// <summary>The merge of two level-3 cars is half a second long; the store is written in it by a quit, by a
    /// pause the system then kills, or by the store's own flush before a kill. What comes back is the merged car
    /// with the merge's XP and counters, never the two cars with them (which would merge and pay again).</summary>
    [Theory]
    [InlineData("quit")]
    [InlineData("pause, kill")]
    [InlineData("flush, kill")]
    public void AStoreWrittenDuringAMergeHoldsTheMergedCar(string how)
    {
        using var host = TestHost.Start(new TestHostOptions { Prefs = Rondavo.Tests.Support.StoredPrefs.Veteran().Int("unlocked_car", 9).Int("Level", 20).ToDisk() });
        var places = host.Controller.parkingManager.places;
        host.Controller.SpawnACar(2, places[0], false);
        host.Controller.SpawnACar(2, places[1], false);
        host.Wait(LotSettle);
        // The store has nothing waiting to be written, so in the flush case the delay starts with
        // the move made below.
        Assert.False(host.Prefs.IsDirty);
        if (how == "flush, kill")
        {
            // A change 1.2 s before the merge: the store's flush falls 0.3 s into the merge.
            host.Drag(places[1].GetCar()!.GameObject, places[2].GameObject.Position);
            host.Wait(1.2);
        }
        // In the flush case the second car was moved to place 2 first, so the merge happens there
        // and not on place 1.
        int target = how == "flush, kill" ? 2 : 1;
        // XP and counter are noted before the drag, because the merge may book them as soon as the
        // car is dropped.
        int xp = host.Prefs.Get(PrefKeys.Xp, 0), merges = host.Prefs.Get(PrefKeys.MainAchiv(20), 0);
        int carXp = places[0].GetCar()!.xp;
        host.Drag(places[0].GetCar()!.GameObject, places[target].GameObject.Position);
        Assert.True(places[target].GetCar()!.merging);
        switch (how)
        {
            case "quit":
                // 0.2 s is inside the half-second merge, so the quit, like the pause in the next
                // case, catches it unfinished.
                host.Wait(0.2);
                host.Quit();
                break;
            case "pause, kill":
                host.Wait(0.2);
                host.Pause();
                host.Crash();
                break;
            default:
                // The limit of 0.45 s is shorter than the merge. The check after it makes sure
                // that the flush came while the two cars were still merging.
                Assert.True(host.WaitUntil(() => !host.Prefs.IsDirty, 0.45));
                Assert.True(places[target].GetCar()!.merging);
                host.Crash();
                break;
        }

        host.Restart();
        // Levels by place, 0 for an empty one: two level-3 cars leave one of level 4 on the target
        // and nothing where the dragged car stood.
        var expected = new int[6];
        expected[target] = 4;
        Assert.Equal(expected, host.Lot());
        // Exactly one payment: more would mean the merge was paid again after the restart, less
        // that the merged car was saved without its XP.
        Assert.Equal(xp + carXp, host.Prefs.Get(PrefKeys.Xp, 0));
        Assert.Equal(merges + 1, host.Prefs.Get(PrefKeys.MainAchiv(20), 0));
    }

    /// <summary>A merge to a new best car uploads the progress at once; the upload holds the merged car with the
    /// merge's XP and its new best level.</summary>
    [Fact]
    public void TheUploadOfARecordMergeHoldsTheMergedCar()
    {
        // The best car so far is level 3, so merging two of them to level 4 sets the record that
        // starts the upload.
        using var host = TestHost.Start(new TestHostOptions { Prefs = Rondavo.Tests.Support.StoredPrefs.Veteran().Int("unlocked_car", 3).Int("Level", 20).ToDisk() });
        host.PlainPrefs.Set(PrefKeys.IsAccount, 0);
        var places = host.Controller.parkingManager.places;
        host.Controller.SpawnACar(2, places[0], false);
        host.Controller.SpawnACar(2, places[1], false);
        host.Wait(LotSettle);
        int xp = host.Prefs.Get(PrefKeys.Xp, 0);
        int carXp = places[0].GetCar()!.xp;
        // Requests sent before the merge are skipped by this count, so an earlier upload cannot be
        // taken for the one under test.
        int sent = host.Http.Sent.Count;
        host.Drag(places[0].GetCar()!.GameObject, places[1].GameObject.Position);
        // There is no wait after the drag, so the upload is built while the merge is still
        // running. Single fails both when none was sent and when there were two.
        var upload = host.Http.Sent.Skip(sent).Single(r => r.Url.Contains("f=setData", StringComparison.Ordinal));

        Assert.True(Rondavo.Online.UserDataJson.TryRead(Rondavo.Platform.Testing.FakeHttp.Field(upload, "gameData"), out var record));
        // The upload is unpacked into an empty store, so each value read below must have come from
        // the record and not from this run's own store.
        var restored = new PrefStore(new MemoryPrefPersistence(), new AppLog());
        Rondavo.Online.UserDataPrefs.SetDataToPlayerPrfs(record!, restored);
        Assert.Equal("{\"listCars\":[{\"level\":4,\"driving\":false,\"parkingIndex\":1}],\"listBoxes\":[]}", restored.Get(PrefKeys.SavedListCars, ""));
        Assert.Equal(4, restored.Get(PrefKeys.UnlockedCar, 0));
        Assert.Equal(xp + carXp, restored.Get(PrefKeys.Xp, 0));
    }

    /// <summary>
    /// One whole autosave interval, for a change made just after a save, plus 2.5 s for the store's
    /// flush. With a shorter wait a crash could come before the lot is on disk, and the tests that
    /// need a settled store would start with a write pending.
    /// </summary>
    private const double LotSettle = Controller.LotAutosaveSeconds + 2.5;
}
