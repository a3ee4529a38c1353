using Rondavo.Core;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Lot;

public class SpawningTests
{
    private static TestHost Start(StoredPrefs prefs, ScriptedRandom? random = null) =>
        TestHost.Start(new TestHostOptions { Prefs = prefs.ToDisk(), Random = random ?? new ScriptedRandom() });

    [Fact]
    public void BoxOpensOnceHoweverOftenItIsAsked()
    {
        // A restored box is asked twice (its placement and the restore), then tapped on top of that.
        const string save = "{\"listCars\":[{\"level\":2,\"driving\":false,\"parkingIndex\":0}],\"listBoxes\":[{\"carLevel\":3,\"parkingIndex\":2}]}";
        using var host = Start(StoredPrefs.Veteran().String("saved_list_cars", save));
        var box = host.Place(2).GetBox()!;
        Assert.Equal(1, host.Prefs.Get(PrefKeys.MainAchiv(15), 0));

        host.Wait(2.9);
        Assert.NotNull(host.Place(2).GetBox());
        host.Wait(0.2);
        host.TryTap(box.GameObject);
        host.Wait(1);

        Assert.True(box.GameObject.IsDestroyed);
        Assert.Equal([2, 0, 3, 0, 0, 0], host.Lot());
        Assert.Single(host.Place(2).GameObject.Children, c => c.Tag == "Car");
        Assert.Equal(1, host.Audio.CountPlayed("box_open"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    public void DuringTheTutorialBoxesOpenOnlyWhenTapped(int helpStep)
    {
        using var host = Start(new StoredPrefs().Int("helpStep", helpStep));
        var box = host.PutBox(2, 3);
        host.Wait(10);
        Assert.Same(box, host.Place(3).GetBox());

        host.Tap(box.GameObject);
        host.Wait(0.4);
        Assert.Equal("OpenBox", box.animtor.State);
        Assert.NotNull(host.Place(3).GetBox());
        host.Wait(0.2);
        Assert.Equal(2, host.Place(3).GetCar()?.level);
    }

    [Fact]
    public void BoxOpeningSurvivesTheBoostPanelHidingThePlaces()
    {
        using var host = Start(StoredPrefs.Veteran().Int("Level", 11));
        var box = host.PutBox(4, 0);
        host.Tap(box.GameObject);
        host.Tap(host.Ui("BtnBoosters"));
        host.Wait(1);
        host.Tap(host.Ui("PanelTycoon").FindDeep("BtnClose")!);
        Assert.Equal(4, host.Place(0).GetCar()?.level);
    }

    [Fact]
    public void FreeBoxComesEveryTwentyToThirtySecondsAndWaitsForAPlace()
    {
        // Timer draws 25 s, then the level gap 5 (u = 3 gives car index 0), the next timer 20 s.
        var random = new ScriptedRandom().Then(25, 5, 20);
        using var host = Start(StoredPrefs.Veteran().Int("unlocked_car", 3), random);
        Assert.Equal((20.0, 31.0), random.Asked[0]);

        host.Wait(24.9);
        Assert.Equal(0, host.Boxes());
        host.Wait(0.2);
        Assert.Equal([-1, 0, 0, 0, 0, 0], host.Lot());
        var range = host.Controller.taxiDefferenceLvl[2];
        Assert.Equal(((double)range.min, (double)range.max), random.Asked[1]); // taxiDifference of level 3

        // The box opens by itself; the lot fills up before the next box is due at 45 s, which then
        // retries every 2 s until a place frees.
        host.FillLot();
        host.Wait(30);
        Assert.Equal([1, 1, 1, 1, 1, 1], host.Lot());
        host.Place(4).GetCar()!.GameObject.Destroy();
        host.Wait(2.1);
        Assert.Equal([1, 1, 1, 1, -2, 1], host.Lot());
    }

    [Theory]
    [InlineData(3, 5, 0)]
    [InlineData(10, 3, 6)]
    [InlineData(1, 1, 0)]
    public void FreeBoxLiesSomeLevelsBelowTheBestCar(int unlocked, int gap, int carIndex)
    {
        var random = new ScriptedRandom();
        using var host = Start(StoredPrefs.Veteran().Int("unlocked_car", unlocked), random);
        random.Then(gap);
        // The table's range is not asked here: the gap is whatever the draw gives.
        Assert.Equal(carIndex, host.Controller.FreeBoxCarIndex());
    }

    // For every best car level, the free box draws its gap from that level's row of the car table: with the
    // widest gap drawn, and the narrowest, the box holds the car that row allows.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FreeBoxesDrawTheirGapFromTheRowOfTheBestCar(bool widest)
    {
        var rows = System.Text.Json.Nodes.JsonNode.Parse(Rondavo.Content.GameContent.ReadResource("cars.json"))!["cars"]!.AsArray();
        using var host = TestHost.Start(new TestHostOptions { Prefs = StoredPrefs.Veteran().ToDisk(), Random = new EdgeRandom(widest) });
        for (int u = 1; u <= 70; u++)
        {
            var row = rows.Single(r => (int)r!["level"]! == u)!["taxiDifference"]!;
            int gap = widest ? (int)row["max"]! - 1 : (int)row["min"]!;
            host.Prefs.Set(PrefKeys.UnlockedCar, u);
            host.Controller.SpawnABoxTime();
            var box = host.Place(0).GetBox()!;
            Assert.True(Math.Max(u - gap, 1) - 1 == box.carIndex, $"best car {u}: box of level {box.carIndex + 1}");
            box.GameObject.Destroy();
        }
    }

    /// <summary>Every draw gives the top (or the bottom) of its range.</summary>
    private sealed class EdgeRandom(bool top) : Rondavo.Platform.IRandom
    {
        public int Range(int minInclusive, int maxExclusive) => top ? maxExclusive - 1 : minInclusive;

        public float Range(float minInclusive, float maxInclusive) => top ? maxInclusive : minInclusive;
    }

    [Fact]
    public void DuringTheTutorialTheFreeBoxTimerStops()
    {
        var random = new ScriptedRandom();
        using var host = Start(new StoredPrefs().Int("helpStep", 21), random);
        host.Wait(25);
        // Finishing the tutorial later does not re-arm it before the next start of the scene.
        host.Prefs.Set(PrefKeys.HelpStep, 22);
        host.Wait(120);
        Assert.Equal(0, host.Boxes());
        // The one draw of the timer at start; the special car of 30 s draws its kind apart from it.
        Assert.Single(random.Asked, a => a != (0, 100));
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(9, 4)]
    [InlineData(1, 0)]
    public void WheelBoxHoldsACarFourLevelsDown(int unlocked, int carIndex)
    {
        using var host = Start(StoredPrefs.Veteran().Int("unlocked_car", unlocked));
        host.Controller.SpawnABoxWheel();
        var box = host.Place(0).GetBox()!;
        Assert.Equal(carIndex, box.carIndex);
        Assert.Equal(1, box.modelBox);
    }

    [Fact]
    public void FourWheelBoxesWithAFullLotAllArriveAsPlacesFreeUp()
    {
        // Mid-tutorial, so that the boxes stay boxes and can be counted.
        using var host = Start(new StoredPrefs().Int("helpStep", 20).Int("unlocked_car", 9));
        host.FillLot();
        for (int i = 0; i < 4; i++)
        {
            host.Controller.SpawnABoxWheel();
        }
        Assert.Equal(4, host.Prefs.Get(PrefKeys.MainAchiv(10), 0));

        for (int freed = 1; freed <= 4; freed++)
        {
            host.Place(freed).GetCar()!.GameObject.Destroy();
            host.Wait(2.1);
            Assert.Equal(freed, host.Boxes());
        }
        host.Wait(10);
        Assert.Equal(4, host.Boxes());
        // Every attempt counts, the failed ones as well.
        Assert.True(host.Prefs.Get(PrefKeys.MainAchiv(10), 0) > 8);
    }

    [Fact]
    public void SpecialOfferBoxesRetryEachOnTheirOwn()
    {
        using var host = Start(new StoredPrefs().Int("helpStep", 20).Int("unlocked_car", 9));
        for (int p = 0; p < 4; p++)
        {
            host.PutCar(1, p);
        }
        for (int i = 0; i < 4; i++)
        {
            host.Controller.SpawnABoxSpecialOffer(i);
        }
        Assert.Equal([1, 1, 1, 1, -4, -4], host.Lot());
        Assert.Equal(4, host.Prefs.Get(PrefKeys.MainAchiv(10), 0));

        host.Place(0).GetCar()!.GameObject.Destroy();
        host.Place(1).GetCar()!.GameObject.Destroy();
        host.Wait(2.1);
        Assert.Equal([-4, -4, 1, 1, -4, -4], host.Lot());
        Assert.Equal(6, host.Prefs.Get(PrefKeys.MainAchiv(10), 0));

        host.Controller.SpawnABoxSpecialOffer(7); // no such box: logged, nothing else
        Assert.True(host.Log.Contains("special offer box 7"));
    }

    [Theory]
    [InlineData(59, 1)]
    [InlineData(15, 0)]
    [InlineData(39, 0)]
    [InlineData(40, 1)]
    [InlineData(61, 2)]
    [InlineData(3600, 6)]
    public void BoxesForTheTimeAway(int secondsAway, int boxes)
    {
        using var host = Start(StoredPrefs.Veteran());
        host.Restart(TimeSpan.FromSeconds(secondsAway));
        Assert.Equal(boxes, host.Boxes());
        Assert.Equal(0, host.Controller.offlineGiftCar.giftNumber);
    }

    [Fact]
    public void NoBoxesForTheTimeAwayDuringTheTutorialOrOnTheFirstStart()
    {
        using var first = Start(StoredPrefs.Veteran());
        Assert.Equal(0, first.Boxes());

        using var learner = Start(new StoredPrefs().Int("helpStep", 21));
        learner.Restart(TimeSpan.FromMinutes(10));
        Assert.Equal(0, learner.Boxes());
    }

    [Fact]
    public void UpgradeBoxWaitsForAFreePlace()
    {
        using var host = Start(new StoredPrefs());
        host.FillLot();
        host.Controller.SpawnBoxLevelUpCar(5, host.Place(2), 2, 3);
        host.Wait(3);
        Assert.Equal(0, host.Boxes());

        host.Place(4).GetCar()!.GameObject.Destroy();
        host.Wait(2.1);
        var box = host.Place(4).GetBox()!;
        Assert.Equal(5, box.carIndex);
        Assert.Equal(2, box.modelBox);
    }
}
