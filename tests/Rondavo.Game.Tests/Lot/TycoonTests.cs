/*
 * Drives the three boost ladders (speed, offline earning, exchange) through a started game and
 * checks what the panel shows, what a claim stores and where the stored value takes effect. The
 * tests that play put cars on the lot, open the panel with BtnBoosters and wait a little over half
 * a second, because the count of parked cars lags behind a change to the lot. Stored steps count
 * from 0 and titles from 1, so step 0 reads as level 1. The last tests need no running game: they
 * check the shipped ladders and feed the content loader broken ones.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Lot;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Lot;

public class TycoonTests
{
    /// <summary>A player of level 11, whose boosters button opens the boost panel.</summary>
    private static TestHost Start(StoredPrefs? prefs = null) =>
        TestHost.Start(new TestHostOptions { Prefs = (prefs ?? new StoredPrefs()).Int("Level", 11).Int("helpStep", 22).ToDisk(), Random = new ScriptedRandom() });

    private static ParkingManager Lot(TestHost host) => host.Controller.parkingManager;

    /// <summary>
    /// The car count is capped in the text: four cars still read 3/3. Below three the button
    /// refuses the click and the "new" label stays hidden.
    /// </summary>
    [Theory]
    [InlineData(3, "3/3", true)]
    [InlineData(4, "3/3", true)]
    [InlineData(2, "2/3", false)]
    [InlineData(0, "0/3", false)]
    public void ThreeCarsOfTheStepLevelMakeTheStepClaimable(int cars, string progress, bool claimable)
    {
        using var host = Start();
        var lot = Lot(host);
        int level = lot.CarSpeedTycoonBoosts.level[0];
        for (int i = 0; i < cars; i++)
        {
            host.PutCar(level, i);
        }
        // A box holding a car of the wanted level must not count. In the row with two cars,
        // counting it would show 3/3 instead of 2/3.
        host.PutBox(level, 5);
        host.Tap(host.Ui("BtnBoosters"));
        // The count is refreshed about half a second after a car arrives, so a shorter wait would
        // read stale progress.
        host.Wait(0.55);

        Assert.Equal(progress, lot.txtLevelSpeed.Value);
        Assert.Equal(claimable, lot.btnCarSpeed.CanClick);
        Assert.Equal(claimable, lot.lblNewSpeed.ActiveSelf);
        // Car levels start at 1 and the sprite array at 0, hence the minus one here and below.
        Assert.Equal(host.Controller.activeCar[level - 1], lot.imgCarSpeed.Sprite);
        Assert.Equal("سطح 1", lot.txtCarSpeed.Value);
        Assert.Equal(NumberText.Percent("0%"), lot.txtSpeedOld.Value);
        Assert.Equal(NumberText.Percent("+5%"), lot.txtSpeedNew.Value);
    }

    [Fact]
    public void ClaimTakesTheStepAndThePanelAsksForTheNext()
    {
        using var host = Start();
        var lot = Lot(host);
        var ladder = lot.EarningOfflineTycoonBoosts;
        for (int i = 0; i < 3; i++)
        {
            host.PutCar(ladder.level[0], i);
        }
        host.Tap(host.Ui("BtnBoosters"));
        host.Wait(0.55);
        host.Tap(lot.btnOfflineEarning.Owner);

        // Checked before any wait: the button goes dead and the prefs are written within the tap
        // itself. Only the texts and the picture of the next step are read after the wait.
        Assert.False(lot.btnOfflineEarning.CanClick);
        Assert.Equal(1, host.Prefs.Get(PrefKeys.OfflineEarnTycoonLevel, 0));
        Assert.Equal(ladder.values[0], host.Prefs.Get(PrefKeys.OfflineEarnTycoonBoosts, 1f));
        host.Wait(0.55);
        Assert.Equal("سطح 2", lot.txtOfflineEarning.Value);
        Assert.Equal(host.Controller.activeCar[ladder.level[1] - 1], lot.imgCarOfflienEarn.Sprite);
        Assert.Equal(NumberText.Percent(ParkingManager.ValueText(ladder.values[0], false)), lot.txtOfflineEarnOld.Value);
        Assert.Equal("0/3", lot.txtLevelOfflineEarn.Value);
        // The claim keeps the cars.
        Assert.Equal([ladder.level[0], ladder.level[0], ladder.level[0], 0, 0, 0], host.Lot());
        // The other ladders did not move.
        Assert.Equal(0, host.Prefs.Get(PrefKeys.CarSpeedTycoonLevel, 0));
        // The fallback differs by ladder: speed and offline earning are factors, where 1 changes
        // nothing, while the exchange value is a share, where 0 changes nothing.
        Assert.Equal(0f, host.Prefs.Get(PrefKeys.ExchangeDeclineTycoon, 0f));
    }

    [Fact]
    public void SpeedClaimRaisesTheSpeedFactorAtOnce()
    {
        using var host = Start();
        var lot = Lot(host);
        for (int i = 0; i < 3; i++)
        {
            host.PutCar(lot.CarSpeedTycoonBoosts.level[0], i);
        }
        host.Tap(host.Ui("BtnBoosters"));
        host.Wait(0.55);
        host.Tap(lot.btnCarSpeed.Owner);

        Assert.Equal(1, host.Prefs.Get(PrefKeys.CarSpeedTycoonLevel, 0));
        Assert.Equal(lot.incSpeed[0], host.Prefs.Get(PrefKeys.CarsSpeedTycoon, 1f));
        // Read without a wait, so the claimed factor has to reach the speed calculation in the
        // same tap.
        Assert.Equal(lot.incSpeed[0], host.Controller.SpeedRatio(false), 5);
        host.Wait(0.55);
        Assert.Equal(host.Controller.activeCar[lot.CarSpeedTycoonBoosts.level[1] - 1], lot.imgCarSpeed.Sprite);
        Assert.Equal(NumberText.Percent("+10%"), lot.txtSpeedNew.Value);
    }

    // Each ladder climbed from its first step to its last, with three cars of each step's level brought in
    // for it: every step shows its level and values, is claimed, and takes effect where the game reads it.
    [Theory]
    [InlineData("speed")]
    [InlineData("offline")]
    [InlineData("exchange")]
    public void EveryStepOfALadderCanBeClaimedToTheLast(string ladderName)
    {
        using var host = Start();
        var lot = Lot(host);
        // One row per ladder lets the loop below stay the same for all three. The fraction flag is
        // true only for the exchange ladder and picks both the text form and the neutral fallback.
        var (ladder, fraction, claim, title, progress, current, next, step, result) = ladderName switch
        {
            "speed" => (lot.CarSpeedTycoonBoosts, false, lot.btnCarSpeed, lot.txtCarSpeed, lot.txtLevelSpeed, lot.txtSpeedOld, lot.txtSpeedNew, PrefKeys.CarSpeedTycoonLevel, PrefKeys.CarsSpeedTycoon),
            "offline" => (lot.EarningOfflineTycoonBoosts, false, lot.btnOfflineEarning, lot.txtOfflineEarning, lot.txtLevelOfflineEarn, lot.txtOfflineEarnOld, lot.txtOfflineEarnNew, PrefKeys.OfflineEarnTycoonLevel, PrefKeys.OfflineEarnTycoonBoosts),
            _ => (lot.ExchangeDeclineTycoonBoosts, true, lot.btnExchangeDecline, lot.txtExchangeDecline, lot.txtLevelExchangeDecline, lot.txtExchangeDeclineOld, lot.txtExchangeDeclineNew, PrefKeys.ExchangeDeclineTycoonLevel, PrefKeys.ExchangeDeclineTycoon),
        };
        host.Tap(host.Ui("BtnBoosters"));
        var cars = new List<Car>();
        for (int s = 0; s < TycoonLadder.Steps; s++)
        {
            // The cars of the step before must go first, since the new ones take the same places 0
            // to 2. On the first pass the list is empty.
            cars.ForEach(c => c.GameObject.Destroy());
            cars = Enumerable.Range(0, 3).Select(i => host.PutCar(ladder.level[s], i)).ToList();
            host.Wait(0.55);
            Assert.Equal("سطح " + (s + 1), title.Value);
            Assert.Equal("3/3", progress.Value);
            // The first step has no earlier value to show, so 0% is expected; from then on the
            // current text is the value claimed one step before.
            Assert.Equal(NumberText.Percent(s == 0 ? "0%" : ParkingManager.ValueText(ladder.values[s - 1], fraction)), current.Value);
            Assert.Equal(NumberText.Percent("+" + ParkingManager.ValueText(ladder.values[s], fraction)), next.Value);
            if (s == 0)
            {
                // One of the three sold before the claim: the step can no longer be claimed until it is back.
                cars[2].DismantleCar();
                host.Wait(0.55);
                Assert.Equal(("2/3", false), (progress.Value, claim.CanClick));
                // The replacement goes back into the list so that the next pass destroys it along
                // with the other two.
                cars[2] = host.PutCar(ladder.level[s], 2);
                host.Wait(0.55);
                Assert.True(claim.CanClick);
            }

            host.Tap(claim.Owner);
            Assert.Equal(s + 1, host.Prefs.Get(step, 0));
            Assert.Equal(ladder.values[s], host.Prefs.Get(result, fraction ? 0f : 1f));
        }
        host.Wait(0.55);
        // After 20 claims the title is one past the last step, while the value shown stays that of
        // index 19.
        Assert.Equal("سطح 21", title.Value);
        Assert.Equal(NumberText.Percent(ParkingManager.ValueText(ladder.values[19], fraction)), current.Value);
        Assert.False(claim.Owner.ActiveSelf);
        Assert.False(next.Owner!.ActiveSelf);

        // The last value is the one in force.
        float last = ladder.values[19];
        switch (ladderName)
        {
            case "speed":
                Assert.Equal(last, host.Controller.SpeedRatio(false), 5);
                break;
            case "offline":
                // The places are hidden while the panel is open, so it is closed before a car is
                // put on the lot and sent driving.
                host.Tap(lot.panelTycoon.FindDeep("BtnClose")!);
                host.PutCar(3, 4).StartDrive();
                double rate = host.Controller.slotManager.EarningPerSec;
                host.Away(TimeSpan.FromHours(1));
                // An hour away pays the rate per second times 3600 times the claimed factor plus
                // 0.2. With a rate of 10 and a factor of 3 that would be 10 * 3600 * 3.2 = 115200.
                Assert.Equal(rate * 3600 * (last + 0.2f), host.Controller.offEarning.value, 6);
                break;
            default:
                host.Tap(lot.panelTycoon.FindDeep("BtnClose")!);
                host.Tap(host.Ui("BtnOpenExchange"));
                // The share is taken off a base rate of 10000: a last value of 0.47 would leave
                // 5300.
                Assert.Equal((1f - last) * 10000f, host.Controller.exchangeToken.rate);
                break;
        }
    }

    [Fact]
    public void AfterTheLastStepOnlyTheFinalValueShows()
    {
        // Only the step is stored here, not its value, so the text checked below has to come from
        // the ladder's own table.
        using var host = Start(new StoredPrefs().Int("exchangeDeclineTycoonLevel", 20));
        var lot = Lot(host);
        host.Tap(host.Ui("BtnBoosters"));
        host.Wait(0.55);

        Assert.Equal("سطح 21", lot.txtExchangeDecline.Value);
        Assert.Equal(NumberText.Percent(ParkingManager.ValueText(lot.rateDecline[19], true)), lot.txtExchangeDeclineOld.Value);
        Assert.False(lot.imgCarExchangeDecline.Owner.ActiveSelf);
        Assert.False(lot.txtExchangeDeclineNew.Owner!.ActiveSelf);
        Assert.False(lot.imgPeykanExchangeDecline.Owner.ActiveSelf);
        Assert.False(lot.btnExchangeDecline.Owner.ActiveSelf);
        Assert.False(lot.txtLevelExchangeDecline.Owner!.ActiveSelf);
        Assert.False(lot.lblNewExchangeDecline.ActiveSelf);
        // Finishing one ladder must hide only its own row parts; the speed ladder still has a next
        // value to offer.
        Assert.True(lot.txtSpeedNew.Owner!.ActiveSelf);

        // The button is hidden, so the claim is called directly. Past the last step it must leave
        // the stored step at 20.
        lot.GetGiftExchangeRateDecline();
        Assert.Equal(20, host.Prefs.Get(PrefKeys.ExchangeDeclineTycoonLevel, 0));
    }

    /// <summary>
    /// A factor shows its gain over 1, so 1.125 gives 12.5%; a fraction shows itself, so 0.47 gives
    /// 47%.
    /// </summary>
    [Theory]
    [InlineData(1.05f, false, "5%")]
    [InlineData(1.125f, false, "12.5%")]
    [InlineData(3f, false, "200%")]
    [InlineData(0.1f, true, "10%")]
    [InlineData(0.47f, true, "47%")]
    public void ValueTexts(float value, bool fraction, string text) =>
        Assert.Equal(text, ParkingManager.ValueText(value, fraction));

    [Fact]
    public void CensusCountersFollowTheMostCarsEverParked()
    {
        using var host = Start();
        host.PutBox(5, 4);
        host.PutBox(5, 5);
        host.Wait(0.6);
        // Two boxes with level 5 cars leave the level 5 counter at zero: it counts parked cars
        // only.
        Assert.Equal(0, host.Prefs.Get(PrefKeys.MainAchiv(1), 0));

        var a = host.PutCar(5, 0);
        var b = host.PutCar(5, 1);
        host.PutCar(7, 2);
        host.Wait(0.6);
        Assert.Equal(2, host.Prefs.Get(PrefKeys.MainAchiv(1), 0));
        Assert.Equal(1, host.Prefs.Get(PrefKeys.MainAchiv(2), 0));

        host.PutCar(5, 3);
        host.Wait(0.6);
        // The third car of level 5 lifts the record from 2 to 3.
        Assert.Equal(3, host.Prefs.Get(PrefKeys.MainAchiv(1), 0));

        // Merging two of them away leaves the record standing.
        host.Drag(a.GameObject, b.GameObject.Position);
        // Long enough for the merge and for a new count after it, so an unchanged 3 shows that a
        // lower count does not overwrite the record.
        host.Wait(1.2);
        Assert.Equal(6, host.Place(1).GetCar()?.level);
        Assert.Equal(3, host.Prefs.Get(PrefKeys.MainAchiv(1), 0));
    }

    [Fact]
    public void CensusRunsHalfASecondAfterAChangeAndOnlyThen()
    {
        using var host = Start();
        host.Wait(1);
        // CheckLevel is 1 once the count has run and drops to 0 as soon as a car is put down. The
        // fallback of -1 tells a value never written from both.
        Assert.Equal(1, host.Prefs.Get(PrefKeys.CheckLevel, -1));
        host.PutCar(5, 0);
        host.PutCar(5, 1);
        Assert.Equal(0, host.Prefs.Get(PrefKeys.CheckLevel, -1));
        // The two waits bracket the delay: nothing is counted at 0.45 s, and both cars are by 0.55
        // s.
        host.Wait(0.45);
        Assert.Equal(0, host.Prefs.Get(PrefKeys.MainAchiv(1), 0));
        host.Wait(0.1);
        Assert.Equal(2, host.Prefs.Get(PrefKeys.MainAchiv(1), 0));
    }

    [Fact]
    public void PanelHidesTheLotWhileOpen()
    {
        using var host = Start();
        var car = host.PutCar(2, 0);
        host.Tap(host.Ui("BtnBoosters"));
        Assert.All(Lot(host).places, p => Assert.False(p.GameObject.ActiveSelf));
        // The car is hidden along with its place, so a tap cannot reach it while the panel is
        // open.
        Assert.False(host.TryTap(car.GameObject));

        host.Tap(Lot(host).panelTycoon.FindDeep("BtnClose")!);
        Assert.All(Lot(host).places, p => Assert.True(p.GameObject.ActiveSelf));
        Assert.False(Lot(host).panelTycoon.ActiveSelf);
    }

    [Fact]
    public void LaddersInTheContentRiseThroughTheLevels()
    {
        var tycoon = GameContent.Default.Tycoon;
        foreach (var ladder in new[] { tycoon.CarSpeedTycoonBoosts, tycoon.EarningOfflineTycoonBoosts, tycoon.ExchangeDeclineTycoonBoosts })
        {
            Assert.Equal(TycoonLadder.Steps, ladder.level.Length);
            // Only the two ends are checked here; steps that break the order are covered by the
            // broken ladders below.
            Assert.True(ladder.level[0] <= 5 && ladder.level[19] >= 65, "the ladder spans the levels");
        }
    }

    /// <summary>
    /// Each row spoils one ladder and names the entry the error must point at. In the second row
    /// the values start 1.1, 1.0, so the fall is reported at step 1; an empty ladder is reported by
    /// its name alone.
    /// </summary>
    public static TheoryData<string, string> BrokenLadders => new()
    {
        { Doc(speed: "[]"), "speed" },
        { Doc(speed: Ladder(s => (s + 1, s == 1 ? 1.0 : 1.1 + s / 10.0))), "speed step 1" },
        { Doc(offline: Ladder(s => (s == 3 ? 80 : s + 1, 1.1 + s / 10.0))), "offline step 3" },
        { Doc(offline: Ladder(s => (s + 1, s == 5 ? 1.05 : 1.1 + s / 10.0))), "offline step 5" },
        { Doc(exchange: Ladder(s => (s + 1, s == 0 ? 1.5 : s / 100.0))), "exchange step 0" },
    };

    [Theory]
    [MemberData(nameof(BrokenLadders))]
    public void BrokenLaddersNameTheirEntry(string json, string entry)
    {
        // Only tycoon.json is swapped and the other tables are read as shipped, so the failure can
        // come from the ladder alone.
        var e = Assert.Throws<ContentException>(() => GameContent.Load(name => name == "tycoon.json" ? json : GameContent.ReadResource(name)));
        Assert.Equal("tycoon", e.Table);
        Assert.Equal(entry, e.Entry);
    }

    private static string Ladder(Func<int, (int Level, double Value)> step) =>
        "[" + string.Join(",", Enumerable.Range(0, TycoonLadder.Steps).Select(s =>
        {
            var (level, value) = step(s);
            // The invariant culture keeps the decimal point; a culture that writes a comma would
            // make the JSON itself invalid and hide the error under test.
            return $"{{\"level\":{level},\"value\":{value.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}";
        })) + "]";

    /// <summary>
    /// Ladders left out get a rising default: levels 1 to 20, with factors from 1.1 to 3.0 or
    /// exchange shares from 0.01 to 0.2.
    /// </summary>
    private static string Doc(string? speed = null, string? offline = null, string? exchange = null) =>
        $"{{\"speed\":{speed ?? Ladder(s => (s + 1, 1.1 + s / 10.0))},\"offline\":{offline ?? Ladder(s => (s + 1, 1.1 + s / 10.0))},\"exchange\":{exchange ?? Ladder(s => (s + 1, (s + 1) / 100.0))}}}";
}
