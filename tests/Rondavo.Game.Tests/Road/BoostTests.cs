/*
 * Checks the timed speed and earning boosts: what they cost, how they add up, how long they last
 * and what they change on screen, in sound and in prices. Purchases go through the speed panel by
 * taps, while Boost puts a running boost straight into the store for tests that need a given time
 * left. After such a direct change a test may have to call an update method or start a sequence
 * itself, because no purchase did it. Time then moves on only through the host, so ends and
 * refreshes can be met to within a frame.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;
using static Rondavo.Tests.Road.RoadFixture;

namespace Rondavo.Tests.Road;

public class BoostTests
{
    private static SceneObject Buy(TestHost host) => host.Ui("BtnBuySpeed");

    /// <summary>
    /// Worked out from the stored end time, not from the text on screen, so it shows what was
    /// really saved. It goes below zero once the boost has ended.
    /// </summary>
    private static double SpeedLeft(TestHost host) => Manager.GetActionTime(ActionNames.SpeedX2) - Now(host);

    private static void OpenSpeedPanel(TestHost host) => host.Tap(host.Ui("BtnSpeed"));

    /// <summary>
    /// One purchase costs 3 gems and gives 150 seconds. The bar is full at the 1800-second limit,
    /// so it starts at 150 / 1800, or one twelfth.
    /// </summary>
    [Fact]
    public void AFirstPurchaseTakesThreeGemsAndCountsDownFromTwoAndAHalfMinutes()
    {
        using var host = StoredPrefs.Veteran().Start();
        Assert.Equal(5.0, Gems(host));
        OpenSpeedPanel(host);
        host.Tap(Buy(host));
        Assert.Equal(2.0, Gems(host));
        Assert.Equal("2", host.Controller.txtGem.Value);
        var panel = host.Controller.speedPanel;
        Assert.Equal("02:30", panel.txtTimer.Value);
        Assert.Equal(150f / 1800f, panel.imgProgress.FillAmount, 5);
        Assert.Equal(2f, host.Controller.SpeedRatio(false));
        Assert.Equal("2 برابر", host.Controller.txtSpeed.Value);
        Assert.True(host.Controller.objSpeed.ActiveSelf);

        // The waits end a tenth past the full second, so that the texts have had a frame to change
        // before they are read.
        host.Wait(0.1);
        // This is the small timer outside the panel, a different text from the panel's own.
        Assert.Equal("02:29", host.Ui("TxtSpeedTime").Text!.Value);
        host.Wait(1);
        Assert.Equal("02:29", panel.txtTimer.Value);
        host.Wait(1);
        Assert.Equal("02:28", panel.txtTimer.Value);

        // Within 2 s the fast engine sound takes over, and it stays while the panel is closed.
        host.Tap(host.Ui("PanelSpeed").FindDeep("BtnClose")!);
        host.Wait(2);
        Assert.True(host.Controller.audioSourceCoreFast.IsPlaying);
        Assert.False(host.Controller.audioSourceCore.IsPlaying);
        Assert.False(host.Ui("PanelSpeed").ActiveSelf);
    }

    [Fact]
    public void ThirteenPurchasesStopAtThirtyMinutesAndStillCostThreeGems()
    {
        using var host = StoredPrefs.Veteran().Start();
        // The gems are written straight to the store, so SetText has to bring the screen in line.
        host.Prefs.Set(PrefKeys.Gem, 100.0);
        host.Controller.SetText();
        OpenSpeedPanel(host);
        // Twelve purchases of 150 seconds make exactly 1800, the limit.
        for (int i = 0; i < 12; i++)
        {
            host.Tap(Buy(host));
        }
        Assert.Equal(1800, SpeedLeft(host), 0.5);
        // Half a second passes so that the thirteenth purchase has something to fill. It still
        // costs the full 3 gems, which leaves 100 - 39 = 61.
        host.Wait(0.5);
        host.Tap(Buy(host));
        Assert.Equal(1800, SpeedLeft(host), 0.5);
        Assert.Equal(100.0 - 13 * 3, Gems(host));
        Assert.Equal("30:00", host.Controller.speedPanel.txtTimer.Value);
    }

    [Fact]
    public void AShortPurchaseOnlyTopsUpToThirtyMinutes()
    {
        using var host = StoredPrefs.Veteran().Start();
        // 1700 and 150 would make 1850, so only 100 of the 150 seconds bought are kept.
        Boost(host, ActionNames.SpeedX2, 1700);
        OpenSpeedPanel(host);
        host.Tap(Buy(host));
        Assert.Equal(1800, SpeedLeft(host), 0.5);
    }

    [Fact]
    public void WithoutEnoughGemsTheNoGemPanelOpensAndTheLotFreezes()
    {
        using var host = StoredPrefs.Veteran().Start();
        // Two gems are one short of the price.
        host.Prefs.Set(PrefKeys.Gem, 2.0);
        var car = Park(host);
        OpenSpeedPanel(host);
        host.Tap(Buy(host));
        Assert.True(host.Controller.panelNoGem.ActiveSelf);
        Assert.True(host.Controller.parkingManager.IsFrozen);
        // Freezing the lot turns off touch on the parked cars, so none can be dragged behind the
        // panel.
        Assert.False(car.GameObject.Touch!.Enabled);
        Assert.Equal(2.0, Gems(host));
        // An end time of 0 means the refused purchase did not start the boost.
        Assert.Equal(0.0, Manager.GetActionTime(ActionNames.SpeedX2));

        // The no-gem panel is the one on top: its close button is reachable and unfreezes the lot.
        host.Tap(host.Controller.panelNoGem.FindDeep("BtnClose")!);
        Assert.True(car.GameObject.Touch!.Enabled);
    }

    [Fact]
    public void TheSpeedFactorAddsTheBoostsAndTheParkedCarBoost()
    {
        using var host = StoredPrefs.Veteran().Start();
        var c = host.Controller;
        Assert.Equal(1f, c.SpeedRatio(false));
        Assert.False(c.objSpeed.ActiveSelf);
        Boost(host, ActionNames.SpeedX2, 60);
        Boost(host, ActionNames.Speed2xFor150s, 60);
        host.Prefs.Set(PrefKeys.CarsSpeedTycoon, 1.2f);
        // The parts are added, not multiplied: 1 as the base, 1 for each of the two boosts and 1.2
        // for the parked-car boost make 4.2. Multiplied, they would give 4.8.
        Assert.Equal(4.2f, c.SpeedRatio(false), 5);
        Assert.Equal("4.2 برابر", c.txtSpeed.Value);
        Assert.Equal(2f, c.SpeedRatio(true));

        // A lap driven with that factor: 19.4 units at 4.2 units a second.
        double before = Coins(host);
        Drive(host);
        // A lap takes 19.39939 / 4.2, about 4.62 seconds. The wait stops 0.2 seconds short of
        // that, when only the first 100 may have been paid; the second must follow within the
        // limit below.
        host.Wait(19.39939 / 4.2 - 0.2);
        Assert.Equal(before + 100, Coins(host));
        Assert.True(host.WaitUntil(() => Coins(host) > before + 100, 19.39939 / 4.2 + 0.1));
    }

    [Fact]
    public void BothFivefoldBoostsMakeElevenAndTheRainLastsUntilTheLaterEnds()
    {
        using var host = StoredPrefs.Veteran().Start();
        var c = host.Controller;
        Assert.Equal(1f, c.EarningRatio());
        Assert.False(c.objEarning.ActiveSelf);
        Boost(host, ActionNames.Earning5xFor1m, 3);
        Boost(host, ActionNames.Earning5xFor1mSpecial, 6);
        // Called by hand so that the coin rain follows the boosts that were just put in, without
        // waiting for the next check.
        c.earning5X.check();
        // Each boost adds 5 to the base of 1, so both give 11 and one alone gives 6.
        Assert.Equal(11f, c.EarningRatio());
        Assert.Equal("11 برابر", c.txtEarning.Value);
        Assert.True(c.objEarning.ActiveSelf);
        var rain = c.earning5X.coinRainParticle;
        Assert.True(rain.ActiveSelf);
        // After 4 seconds the 3-second boost is over, but the other has 2 left and keeps the rain
        // going.
        host.Wait(4);
        Assert.True(rain.ActiveSelf);
        Assert.Equal(6f, c.EarningRatio());
        host.Wait(2.2);
        Assert.False(rain.ActiveSelf);
    }

    [Fact]
    public void WhenDoubleSpeedEndsTheNormalEngineSoundReturnsWithinTwoSeconds()
    {
        using var host = StoredPrefs.Veteran().Start();
        var c = host.Controller;
        Boost(host, ActionNames.SpeedX2, 3);
        // The boost was not bought, so the timer and the sequence that watches the speed factor
        // are started here. Without them the text and the engine sound would not follow.
        c.UpdateTimeSpeed2X();
        host.Scene.Canvas.StartSequence(c.IESpeedRatio());
        host.Wait(2.1);
        Assert.True(c.audioSourceCoreFast.IsPlaying);
        // This brings the time to 3.1 seconds, just past the end: the timers are empty, while the
        // sound may still take up to 2 seconds to change.
        host.Wait(1);
        Assert.Equal("", host.Ui("TxtSpeedTime").Text!.Value);
        Assert.Equal("00:00", c.speedPanel.txtTimer.Value);
        Assert.Equal(0f, c.speedPanel.imgProgress.FillAmount);
        host.Wait(2);
        Assert.True(c.audioSourceCore.IsPlaying);
        Assert.False(c.audioSourceCoreFast.IsPlaying);
        Assert.Equal(Rondavo.Content.SoundClips.Engine, c.audioSourceCore.Clip);
    }

    [Fact]
    public void AnEndTooFarAheadIsCutToThirtyMinutes()
    {
        using var host = StoredPrefs.Veteran().Start();
        Boost(host, ActionNames.SpeedX2, 5000);
        host.Controller.UpdateTimeSpeed2X();
        // SpeedLeft reads the store, so this shows that the end itself was moved back, not just
        // the text and the bar.
        Assert.Equal(1800, SpeedLeft(host), 0.5);
        Assert.Equal("30:00", host.Controller.speedPanel.txtTimer.Value);
        Assert.Equal(1f, host.Controller.speedPanel.imgProgress.FillAmount);
    }

    [Fact]
    public void TheEarningBadgeStaysWhileTheIncomeUpgradeIsBought()
    {
        using var host = StoredPrefs.Veteran().Start();
        // The upgrade has no end time. A factor of 1.5 with no boost running is enough to keep the
        // badge on.
        host.Prefs.Set(PrefKeys.IncomeLine, 1.5f);
        host.Scene.Canvas.StartSequence(host.Controller.IEEarningRatio());
        host.Wait(5);
        Assert.Equal("1.5" + RoadTexts.Times, host.Controller.txtEarning.Value);
        Assert.True(host.Controller.objEarning.ActiveSelf);
    }

    /// <summary>One car of lap pay 100 at speed 1 shows 8 a second (x 1.5). A prize boost raises it (34 under
    /// fivefold earnings, 18 under the second speed boost); the step after the boost ends shows 8 again, and the
    /// wheel's four hours of income and the shop's packs are priced from 8.</summary>
    [Theory]
    [InlineData("wheel fivefold", 34, 60)]
    [InlineData("wheel speed", 18, 150)]
    [InlineData("special offer fivefold", 34, 60)]
    public void WhenAPrizeBoostEndsTheRateAndWhatIsPricedByItFallBackAtOnce(string prize, double boosted, double seconds)
    {
        using var host = TestHost.Start(new TestHostOptions
        {
            Prefs = StoredPrefs.Veteran().Int("Level", 9).Double("gem", 100).ToDisk(),
            // The special car's draw: odd, the income offer.
            Random = new RangeRandom().On(0, 100, 1),
        });
        var slots = host.Controller.slotManager;
        var wheel = host.Controller.videoAds.wheelFortuneScript;
        Drive(host, earnings: 100);
        // Gives the car a moment on the road, so that its pay is in the rate: 100 / 19.4 is 5.155,
        // times 1.5 is 7.73, shown as 8.
        host.Wait(0.1);
        Assert.Equal(8, slots.earnPerSec);
        switch (prize)
        {
            case "wheel fivefold":
                wheel.ManageGift(Rondavo.Progression.WheelFortuneScript.Earning5x);
                break;
            case "wheel speed":
                wheel.ManageGift(Rondavo.Progression.WheelFortuneScript.Speed2x);
                break;
            default:
                // The special car comes by itself within about half a minute, so this case waits
                // for it and then buys its offer with gems.
                Assert.True(host.WaitUntil(() => host.Scene.World.Find("SpecialCar") != null, 31));
                host.Wait(1);
                host.Tap(host.Scene.World.Find("SpecialCar")!);
                host.Tap(host.Ui("PanelSpecialOffer").FindDeep("BtnGem")!);
                break;
        }
        // The rate is raised as soon as the prize is given, with no wait in between.
        Assert.Equal(boosted, slots.earnPerSec);
        // A tenth of a second before the end the raised rate must still stand.
        host.Wait(seconds - 0.1);
        Assert.Equal(boosted, slots.earnPerSec);
        // The rest of the boost, one fixed step and one frame: the rate has to fall within that,
        // not at some later refresh.
        host.Wait(0.1 + Scene.FixedStep + host.FrameSeconds);
        Assert.Equal(8, slots.earnPerSec);
        Assert.Equal("8", slots.earningPerSecTxt.Value);

        double coins = Coins(host);
        wheel.ManageGift(Rondavo.Progression.WheelFortuneScript.Income);
        // 14400 seconds at 8 make 115200. With the rate still at 34 it would be 489600.
        Assert.Equal(4 * 3600 * 8, Coins(host) - coins);
        var packs = host.Controller.shopPanel.shopItemPanel;
        packs.OpenPanel();
        // At 8 a second these are 4, 24 and 96 hours of income: 115200, 691200 and 2764800, the
        // last shown as 2.76 M.
        Assert.Equal(["115.2 K", "691.2 K", "2.76 M"], new[] { packs.txtPack1.Value, packs.txtPack2.Value, packs.txtPack3.Value });
    }
}
