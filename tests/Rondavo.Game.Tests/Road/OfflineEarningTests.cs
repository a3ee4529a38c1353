/*
 * Checks the offer made for time away from the game: how its size is worked out, how it is
 * collected, tripled or doubled, and which time counts after a pause, a restart or a kill. A
 * typical test puts a car of known pay on the road, lets time pass with Away or Restart, and
 * compares the panel and the coin counters with rate times seconds times a bonus share. Pause
 * writes the rate, the lot and the moment to the store, and the offer after a return is built on
 * them. Crash ends the game without a pause of its own, so only what was already stored counts.
 */
using Rondavo.Core;
using Rondavo.Platform.Testing;
using Rondavo.Road;
using static Rondavo.Tests.Road.RoadFixture;

namespace Rondavo.Tests.Road;

public class OfflineEarningTests
{
    /// <summary>Lap pay of a speed-1 car that earns <paramref name="perSecond"/> coins a second.</summary>
    private static double PayFor(double perSecond) => perSecond * (double)Rondavo.Content.GameContent.LapLength;

    private static SceneObjectView Panel(TestHost host) => new(host.Ui("PanelOfflineEarning"));

    /// <summary>
    /// A thin view of the panel that keeps just the scene object. Its members look the state up at
    /// each use, so one view stays right while the panel opens and closes, but after a Restart a
    /// new one has to be taken with Panel.
    /// </summary>
    private readonly record struct SceneObjectView(Rondavo.Platform.SceneObject Panel)
    {
        public bool Shown => Panel.ActiveSelf;
        public Rondavo.Platform.SceneObject Button(string name) => Panel.FindDeep(name)!;
        public string Value => Panel.FindDeep("ValueTxt")!.Text!.Value;
    }

    /// <summary>
    /// The offer is seconds times 10 times the tycoon factor plus 0.2. So 180 seconds give 180 x 10
    /// x 1.2 = 2160, and 600 seconds with 1.5 give 600 x 10 x 1.7 = 10200. Ten hours count as six:
    /// 21600 x 10 x 1.2 = 259200. Below 180 seconds there is no offer.
    /// </summary>
    [Theory]
    [InlineData(179, 1f, 0.0)]
    [InlineData(180, 1f, 2160.0)]
    [InlineData(36000, 1f, 259200.0)]
    [InlineData(600, 1.5f, 10200.0)]
    public void TheOfferIsTheBaseRateOfTheTimeAwayUpToSixHours(int seconds, float tycoon, double offer)
    {
        using var host = StartAfterTutorial();
        host.Prefs.Set(PrefKeys.OfflineEarnTycoonBoosts, tycoon);
        Drive(host, earnings: PayFor(10));
        // Makes sure the rate is really 10 before the sums below rely on it.
        Assert.Equal(10, host.Controller.slotManager.EarningPerSec, 9);
        host.Away(TimeSpan.FromSeconds(seconds));
        var panel = Panel(host);
        Assert.Equal(offer > 0, panel.Shown);
        if (offer > 0)
        {
            // The bonus share is a float: 1.2 is 1.2000000476837158.
            Assert.Equal(offer, host.Controller.offEarning.value, offer * 1e-6);
            Assert.Equal(Manager.ChangeNumber(Math.Round(offer, 2)), panel.Value);
        }
    }

    [Fact]
    public void BoostsDoNotApplyToTheTimeAway()
    {
        using var host = StartAfterTutorial();
        Drive(host, earnings: PayFor(10));
        // Both boosts last longer than the 180 seconds away, so they would show in the result if
        // they counted. The offer is still 180 x 10 x 1.2.
        Boost(host, ActionNames.SpeedX2, 900);
        Boost(host, ActionNames.Earning5xFor1m, 900);
        host.Away(TimeSpan.FromSeconds(180));
        Assert.Equal(2160.0, host.Controller.offEarning.value, 2);
    }

    /// <summary>
    /// Each row lacks one condition: the first has the tutorial step done but no car, the second
    /// has a car but is one step short.
    /// </summary>
    [Theory]
    [InlineData(false, 22)]
    [InlineData(true, 21)]
    public void NoCarOnTheRoadOrAnUnfinishedTutorialMakesNoOffer(bool car, int helpStep)
    {
        using var host = TestHost.Start();
        host.Prefs.Set(PrefKeys.HelpStep, helpStep);
        if (car)
        {
            Drive(host);
        }
        // An hour is well over the 180-second minimum, so the short time cannot be the reason for
        // the missing offer.
        host.Away(TimeSpan.FromHours(1));
        Assert.False(Panel(host).Shown);
    }

    [Fact]
    public void CollectingPaysTheOfferOnceAndClosesThePanel()
    {
        using var host = StartAfterTutorial();
        Drive(host, earnings: PayFor(10));
        host.Away(TimeSpan.FromSeconds(180));
        // The balance and the total are read just before the tap, so that laps paid earlier do not
        // disturb the sums.
        double coins = Coins(host), total = host.Prefs.Get(PrefKeys.CoinTotal, 0.0);
        double offer = host.Controller.offEarning.value;
        var collect = Panel(host).Button("BtnCollect");
        host.Tap(collect);
        // The panel closes after its animation; pressing again meanwhile pays nothing more.
        host.TryTap(collect);
        Assert.Equal(coins + offer, Coins(host), 6);
        Assert.Equal(total + offer, host.Prefs.Get(PrefKeys.CoinTotal, 0.0), 6);
        // This counter holds the income from time away alone, and starts from nothing here, so it
        // equals the offer.
        Assert.Equal(offer, host.Prefs.Get(PrefKeys.OfflineEarn, 0.0), 6);
        Assert.Equal(Manager.ChangeNumber(Math.Round(coins + offer, 2)), host.Controller.txtCoinTop.Value);
        Assert.Equal("earn", host.Controller.offEarning.CoinAnimator.State);
        // Half a second is enough for the closing animation.
        host.Wait(0.5);
        Assert.False(Panel(host).Shown);
    }

    [Fact]
    public void TriplingCostsExactlyFiveGems()
    {
        using var host = StartAfterTutorial();
        // Exactly the price, so the balance has to end at 0 and not be refused.
        host.Prefs.Set(PrefKeys.Gem, 5.0);
        Drive(host, earnings: PayFor(10));
        host.Away(TimeSpan.FromSeconds(180));
        double coins = Coins(host), total = host.Prefs.Get(PrefKeys.CoinTotal, 0.0);
        double offer = host.Controller.offEarning.value;
        var third = Panel(host).Button("BtnThird");
        host.Tap(third);
        Assert.Equal(0.0, Gems(host));
        Assert.Equal(coins + 3 * offer, Coins(host), 6);
        Assert.Equal(total + 3 * offer, host.Prefs.Get(PrefKeys.CoinTotal, 0.0), 6);
        // The tripled sum goes into the counter, not the plain offer.
        Assert.Equal(3 * offer, host.Prefs.Get(PrefKeys.OfflineEarn, 0.0), 6);
        // The button is switched off at once, while the panel is still closing, so a second press
        // cannot charge another 5 gems.
        Assert.False(third.Button!.Interactable);
        host.Wait(0.5);
        Assert.False(Panel(host).Shown);
    }

    [Fact]
    public void TriplingWithoutTheGemsOpensTheNoGemPanelAndKeepsTheOffer()
    {
        using var host = StartAfterTutorial();
        // One gem short of the price of 5.
        host.Prefs.Set(PrefKeys.Gem, 4.0);
        Drive(host, earnings: PayFor(10));
        host.Away(TimeSpan.FromSeconds(180));
        double coins = Coins(host);
        host.Tap(Panel(host).Button("BtnThird"));
        Assert.True(host.Controller.panelNoGem.ActiveSelf);
        Assert.True(host.Controller.parkingManager.IsFrozen);
        Assert.Equal(4.0, Gems(host));
        Assert.Equal(coins, Coins(host));

        // The no-gem panel lies above the offer; closing it unfreezes the lot and the offer is still there.
        host.Tap(host.Controller.panelNoGem.FindDeep("BtnClose")!);
        Assert.False(host.Controller.parkingManager.IsFrozen);
        host.Tap(Panel(host).Button("BtnCollect"));
        // The refused tripling leaves the offer at its plain size, 180 x 10 x 1.2.
        Assert.Equal(coins + 2160.0, Coins(host), 2);
    }

    [Fact]
    public void TheVideoRewardDoublesTheOffer()
    {
        using var host = StartAfterTutorial();
        Drive(host, earnings: PayFor(10));
        host.Away(TimeSpan.FromSeconds(180));
        double coins = Coins(host);
        // The reward is called directly, as if a video had been watched. The second call must add
        // nothing: the total is 2 x 2160 = 4320, not 8640.
        host.Controller.offEarning.AnimValueChange(true);
        host.Controller.offEarning.AnimValueChange(true);
        Assert.Equal(coins + 4320.0, Coins(host), 2);
        Assert.Equal(Manager.ChangeNumber(Math.Round(4320.0, 2)), Panel(host).Value);
    }

    /// <summary>
    /// The claim is 1e17 x 1000 x 1.2 = 1.2e20. Added to 1.9e21 it makes 2.02e21, just past 2e21,
    /// so two counters are set and the third is not.
    /// </summary>
    [Fact]
    public void AClaimPassingTwoSextillionSetsBothCounters()
    {
        using var host = StartAfterTutorial();
        host.Prefs.Set(PrefKeys.OfflineEarn, 1.9e21);
        Drive(host, earnings: PayFor(1e17));
        host.Away(TimeSpan.FromSeconds(1000));
        host.Tap(Panel(host).Button("BtnCollect"));
        Assert.Equal(1, host.Prefs.Get(PrefKeys.MainAchiv(23), 0));
        Assert.Equal(1, host.Prefs.Get(PrefKeys.MainAchiv(24), 0));
        Assert.Equal(0, host.Prefs.Get(PrefKeys.MainAchiv(25), 0));
    }

    [Fact]
    public void CarsSavedAsDrivingLeaveHalfASecondApartAndTheOfferFollowsThem()
    {
        using var host = StartAfterTutorial();
        // Places 0, 2 and 3 leave a gap at 1, so the half-second steps have to follow the cars and
        // not the place numbers.
        Drive(host, place: 0);
        Drive(host, place: 2);
        Drive(host, place: 3);
        host.Restart(TimeSpan.FromHours(1));
        double started = host.Scene.RealTime;
        var places = host.Controller.parkingManager.places;
        var restored = new[] { places[0].GetCar()!, places[2].GetCar()!, places[3].GetCar()! };
        // Zero means that the car has not left yet. A real time is never zero, as it is taken
        // after at least one step.
        var leftAt = new double[3];
        double offeredAt = -1;
        while (host.Scene.RealTime - started < 3)
        {
            host.Step();
            for (int i = 0; i < 3; i++)
            {
                if (restored[i].moving && leftAt[i] == 0)
                {
                    leftAt[i] = host.Scene.RealTime - started;
                }
            }
            if (offeredAt < 0 && Panel(host).Shown)
            {
                offeredAt = host.Scene.RealTime - started;
            }
        }
        double frame = host.FrameSeconds;
        // Times are seen only at frame ends, so one and a half frames either way are allowed.
        Assert.Equal([0.0, 0.5, 1.0], leftAt, (a, b) => Math.Abs(a - b) <= 1.5 * frame);
        // The offer waits for the last car plus one more half second: 3 x 0.5 = 1.5. Made earlier,
        // it would miss the pay of cars still to leave.
        Assert.Equal(1.5, offeredAt, 1.5 * frame);
        Assert.Equal(3, host.Controller.slotManager.numRun);
        // An hour and the second and a half the restore took, at the rate of the three restored cars.
        double rate = restored.Sum(c => c.GetEarningPerSecond());
        // The time away is counted in whole seconds, so 3601.5 becomes 3601.
        Assert.Equal(rate * 3601 * 1.2f, host.Controller.offEarning.value, 1e-6);
    }

    /// <summary>Time away that was paid, or time spent playing, is never paid again after the game was killed:
    /// the time away counts from the last moment the game was known to be playing (a car on the road changes the
    /// store at every lap, and every write of the store carries that moment).</summary>
    [Theory]
    [InlineData(60, 1)]
    [InlineData(0, 10)]
    public void AfterAKillOnlyTheTimeSinceThePlayStoppedIsOffered(int awayMinutes, int playMinutes)
    {
        using var host = StartAfterTutorial();
        Drive(host, earnings: PayFor(10));
        // Closed and started again at once: the moment it was left is known.
        host.Restart();
        host.Wait(1);
        // The row with 60 minutes collects a real offer first and then plays for one minute;
        // paying that hour again would show as a new offer. The row with 0 plays for 10 minutes,
        // well over the 180-second minimum, so play counted as absence would show too.
        if (awayMinutes > 0)
        {
            host.Away(TimeSpan.FromMinutes(awayMinutes));
            Assert.True(Panel(host).Shown);
            host.Tap(Panel(host).Button("BtnCollect"));
        }
        host.Wait(playMinutes * 60);
        // Counted before the kill, because boxes may already have come during play.
        int boxes = Rondavo.Tests.Support.LotExtensions.Boxes(host);
        host.Crash();

        host.Restart();
        // Long enough for the one restored car to leave and for an offer to appear after it.
        host.Wait(2);
        Assert.False(Panel(host).Shown);
        // No gift boxes for the time away either.
        Assert.Equal(boxes, Rondavo.Tests.Support.LotExtensions.Boxes(host));
    }

    /// <summary>A kill after a real absence still offers that absence: the time paused counts, not the time before.</summary>
    [Fact]
    public void AfterAPauseAndAKillTheTimeAwayIsOfferedOnce()
    {
        using var host = StartAfterTutorial();
        Drive(host, earnings: PayFor(10));
        host.Restart();
        host.Wait(120);
        // The pause stores the moment of leaving, and the kill that follows does not change it.
        host.Pause();
        host.Crash();
        host.Restart(TimeSpan.FromMinutes(30));
        Assert.True(host.WaitUntil(() => Panel(host).Shown, 2));
        double rate = host.Controller.slotManager.EarningPerSec;
        // Thirty minutes are 1800 seconds, with up to 2 more for the restore. If the 120 seconds
        // of play counted too, the offer would be near 1920 seconds' worth and fall outside the
        // range.
        Assert.InRange(host.Controller.offEarning.value, rate * 1800 * 1.2f, rate * 1802 * 1.2f);
        host.Tap(Panel(host).Button("BtnCollect"));
        // Play after the claim moves the known moment on, so the second start finds no absence
        // left to pay.
        host.Wait(90);
        host.Crash();
        host.Restart();
        host.Wait(2);
        Assert.False(Panel(host).Shown);
    }

    [Fact]
    public void APauseWritesTheRateTheLotAndTheMomentAndAResumeWritesNone()
    {
        using var host = StartAfterTutorial();
        var car = Drive(host, place: 1);
        host.Wait(1);
        host.Pause();
        Assert.Equal(car.GetEarningPerSecond(), host.Prefs.Get(PrefKeys.EarnPerSecAtPause, 0.0), 12);
        Assert.Contains("{\"level\":1,\"driving\":true,\"parkingIndex\":1}", host.Prefs.Get(PrefKeys.SavedListCars, ""));
        Assert.Equal(Now(host), Manager.GetActionTime(ActionNames.OfflineEarning), 6);

        // The three entries are removed while the game is paused, so that anything found after the
        // resume must have been written by it.
        foreach (var key in new[] { PrefKeys.EarnPerSecAtPause.Name, PrefKeys.SavedListCars.Name, PrefKeys.ActionTime(ActionNames.OfflineEarning).Name })
        {
            host.Prefs.DeleteKey(key);
        }
        // The clock moves on without Away, since the pause has already been made and the resume is
        // to be watched alone.
        host.Clock.Advance(600);
        host.Resume();
        host.Wait(1);
        Assert.False(host.Prefs.HasKey(PrefKeys.EarnPerSecAtPause.Name));
        Assert.False(host.Prefs.HasKey(PrefKeys.ActionTime(ActionNames.OfflineEarning).Name));
        // Every write of the store carries the lot as it stands, the resume nothing more.
        Assert.Contains("{\"level\":1,\"driving\":true,\"parkingIndex\":1}", host.Prefs.Get(PrefKeys.SavedListCars, ""));
    }
}
