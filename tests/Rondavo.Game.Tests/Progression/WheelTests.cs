/*
 * Drives the prize wheel inside a hosted game and checks what a spin costs, which prize it draws,
 * how long it turns, what the prize pays and when used free spins return. A spin test scripts its
 * random draws with Spin, starts a level-9 host, opens the panel, taps a button and moves the
 * clock on. Answer must run before the stored free-spin times are checked, because they depend on
 * a time request; Finish lets the turning end. Tests of a prize alone skip the spin and call
 * ManageGift with the prize number.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Progression;
using Rondavo.Tests.Support;
using static Rondavo.Tests.Road.RoadFixture;

namespace Rondavo.Tests.Progression;

public class WheelTests
{
    /// <summary>
    /// Expected dates below are worked out from this moment: a free spin taken at 10:00 by the
    /// device's clock is due at 18:00. Moving T0 means changing those strings as well.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 1, 10, 0, 0);

    /// <summary>A level-9 player (the wheel is open) whose spins draw from <paramref name="random"/>. The game
    /// server cannot be reached, so the device's clock gives the time (today's daily gift was taken).</summary>
    private static TestHost Start(StoredPrefs? prefs = null, RangeRandom? random = null)
    {
        // The caller's prefs are extended, not replaced, so a test can bring its own gems or cars
        // and still get an open wheel.
        var host = TestHost.Start(new TestHostOptions
        {
            Prefs = (prefs ?? StoredPrefs.Veteran()).Int("Level", 9).Int("todayDate", 20991231).ToDisk(),
            Random = random ?? new RangeRandom(),
            Start = T0,
        });
        host.Http.Handler = _ => null;
        return host;
    }

    /// <summary>Draws of one spin: its seconds, the prize draw c (0..99) and the curve.</summary>
    private static RangeRandom Spin(int seconds, int c, int curve = 0, RangeRandom? random = null) =>
        (random ?? new RangeRandom()).On(3, 6, seconds).On(10000, 10000000, 10000 + c).On(0, 3, curve);

    /// <summary>
    /// Looked up through the host at each call, so that after a Restart it follows the controller
    /// the host then holds; a wheel kept in a local would be the earlier one.
    /// </summary>
    private static WheelFortuneScript Wheel(TestHost host) => host.Controller.videoAds.wheelFortuneScript;

    private static SceneObject Button(TestHost host, string name) => host.Ui("PanelWheel").FindDeep(name)!;

    /// <summary>
    /// The check on the panel makes a test stop here, with a clear cause, when the wheel is still
    /// locked or its button is covered.
    /// </summary>
    private static void Open(TestHost host)
    {
        host.Tap(host.Ui("BtnWheel"));
        Assert.True(host.Ui("PanelWheel").ActiveSelf);
    }

    /// <summary>Lets the time request of the wheel be answered (without a server: by the device's clock).</summary>
    private static void Answer(TestHost host) => host.Wait(3 * host.FrameSeconds);

    /// <summary>The game server answers the time requests with the device's clock moved by <paramref name="offset"/>.</summary>
    private static void ServerClock(TestHost host, TimeSpan offset) =>
        host.Http.Handler = r => r.Url.EndsWith("/zentrova/Time.php", StringComparison.Ordinal)
            ? (200, (host.Clock.Now + offset).ToString("yyyy,MM,dd,HH,mm,ss", System.Globalization.CultureInfo.InvariantCulture))
            : null;

    /// <summary>Lets the spin run out.</summary>
    private static void Finish(TestHost host) => Assert.True(host.WaitUntil(() => !Wheel(host).spinning, 6));

    /// <summary>
    /// The rows sit on both sides of each step in the prize table. A video spin changes prize at 3,
    /// 35, 75 and 95, a gem spin at 5, 35, 65 and 85. So a draw of 70 gives prize 2 by video but
    /// prize 3 by gems, and a draw of 90 gives 3 or 4.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 0)]
    [InlineData(true, 3, 1)]
    [InlineData(true, 34, 1)]
    [InlineData(true, 35, 2)]
    [InlineData(true, 74, 2)]
    [InlineData(true, 75, 3)]
    [InlineData(true, 94, 3)]
    [InlineData(true, 95, 4)]
    [InlineData(false, 4, 0)]
    [InlineData(false, 5, 1)]
    [InlineData(false, 34, 1)]
    [InlineData(false, 35, 2)]
    [InlineData(false, 64, 2)]
    [InlineData(false, 65, 3)]
    [InlineData(false, 84, 3)]
    [InlineData(false, 85, 4)]
    [InlineData(false, 99, 4)]
    public void ThePrizeFollowsTheDrawAndTheKindOfSpin(bool video, int c, int prize)
    {
        // Five gems are just the price of one gem spin, so the balance ends at 0 for gems and
        // stays at 5 for video.
        using var host = Start(StoredPrefs.Veteran().Double("gem", 5), Spin(3, c));
        Open(host);
        host.Tap(Button(host, video ? "BtnWheelVideo" : "BtnWheelGem"));
        // The prize is already fixed when the wheel starts to turn; the animation only leads to
        // it.
        Assert.Equal(prize, Wheel(host).itemNumber);
        // Checked before Finish, because prize 0 would add 20 gems once it is paid.
        Assert.Equal(video ? 5.0 : 0.0, Gems(host));
        Finish(host);
        // Both counters rise by one after either kind of spin.
        Assert.Equal(1, host.Prefs.Get(PrefKeys.MainAchiv(9), 0));
        Assert.Equal(1, host.Prefs.Get(PrefKeys.MainAchiv(22), 0));
    }

    /// <summary>One car of lap pay 100 at speed 1: a base rate of 5.155 a second, shown as 8 (x 1.5), as 34 under
    /// fivefold earnings (x 6.5) and as 18 under double speed (x 3.5).</summary>
    [Theory]
    [InlineData(null, 8)]
    [InlineData(ActionNames.Earning5xFor1m, 34)]
    [InlineData(ActionNames.SpeedX2, 18)]
    public void FourHoursOfIncomeAreFourHoursOfTheShownRateAsInTheShopsPack(string? boost, double shown)
    {
        using var host = Start(StoredPrefs.Veteran().Int("unlocked_car", 9).Double("gem", 100));
        Drive(host, earnings: 100);
        if (boost != null)
        {
            Boost(host, boost, 600);
            // Boost sets the timed action directly, so the shown rate has to be worked out again
            // before it is read.
            host.Controller.slotManager.UpdateEarningSpeedText();
        }
        Assert.Equal(shown, host.Controller.slotManager.earnPerSec);

        double coins = Coins(host);
        Wheel(host).ManageGift(WheelFortuneScript.Income);
        double prize = Coins(host) - coins;
        // The prize is paid from the rounded rate: 14400 seconds times 8 is 115200 coins, not
        // 14400 times 7.73. With 34 it is 489600 and with 18 it is 259200.
        Assert.Equal(4 * 3600 * shown, prize);

        // The message lies over the screen, so it is closed and given half a second before the
        // shop button is tapped.
        host.Tap(host.Controller.panelMessage.FindDeep("BtnClose")!);
        host.Wait(0.5);
        host.Tap(host.Ui("BtnShop"));
        host.Tap(host.Controller.shopPanel.btnOther.Owner);
        // Read afresh, so that coins from a lap that ended while the shop was opened do not count
        // as part of the pack.
        coins = Coins(host);
        host.TapInList(host.Ui("Pack4").Find("BtnPack")!);
        Assert.Equal(prize, Coins(host) - coins);
    }

    /// <summary>
    /// The prize number and the icon number are separate: the first picks what ManageGift pays, the
    /// second picks the picture in the gift popup.
    /// </summary>
    [Theory]
    [InlineData(0, "20 الماس اضافه شد", GiftPanel.Gems)]
    [InlineData(1, "به مدت 1 دقیقه درآمد شما 5 برابر شد", GiftPanel.FivefoldEarnings)]
    [InlineData(2, "به مدت 150 ثانیه سرعت شما 2 برابر شد", GiftPanel.DoubleSpeed)]
    [InlineData(3, "4 جعبه طلایی به پارکینگ شما اضافه شد", GiftPanel.GoldenBoxes)]
    [InlineData(4, "به اندازه 4 ساعت درآمد فعلی به شما پرداخت شد", GiftPanel.Coins)]
    public void EachPrizePaysAndSaysSo(int prize, string message, int icon)
    {
        using var host = Start(StoredPrefs.Veteran().Int("unlocked_car", 9));
        // Lap pay of ten times the lap length gives a base rate of 10 coins a second at speed 1,
        // which keeps the sums below round.
        var earning = Drive(host, earnings: 10 * (double)GameContent.LapLength);
        // A fivefold boost with 20 seconds left is already running, to show that prize 1 extends
        // it rather than starting it anew.
        Boost(host, ActionNames.Earning5xFor1m, 20);
        host.Controller.slotManager.UpdateEarningSpeedText();
        double coins = Coins(host);
        double total = host.Prefs.Get(PrefKeys.CoinTotal, 0.0);
        Wheel(host).ManageGift(prize);

        Assert.True(host.Controller.panelMessage.ActiveSelf);
        Assert.Equal(message, host.Controller.txtPanelMessage.Value);
        Assert.Equal(icon, host.Controller.myGiftPanel.num);
        // The veteran starts with 5 gems, and prize 0 adds 20.
        Assert.Equal(prize == 0 ? 25.0 : 5.0, Gems(host));
        // Prize 1 adds its minute to the 20 seconds left, which makes 80.
        Assert.Equal(prize == 1 ? 80 : 20, Manager.GetActionTime(ActionNames.Earning5xFor1m) - Now(host), 3);
        // An action that was never started has the end time 0, so what is left of it is minus the
        // current time.
        Assert.Equal(prize == 2 ? 150 : -Now(host), Manager.GetActionTime(ActionNames.Speed2xFor150s) - Now(host), 3);
        Assert.Equal(prize == 3 ? 4 : 0, host.Controller.parkingManager.places.Count(p => p.GetBox() is { modelBox: 1, carIndex: 4 }));
        // Four hours of the shown rate: 10 a second times 1 + 5 + 0.5, rounded.
        double paid = prize == 4 ? 65 * 4 * 3600 : 0;
        Assert.Equal(coins + paid, Coins(host), 3);
        Assert.Equal(total + paid, host.Prefs.Get(PrefKeys.CoinTotal, 0.0), 3);
        Assert.Equal(Manager.ChangeNumber(Coins(host)), host.Controller.txtCoinTop.Value);

        // The prize's popup shows when its message is closed.
        host.Tap(host.Controller.panelMessage.FindDeep("BtnClose")!);
        Assert.True(host.Controller.myGiftPanel.giftBoxes[icon].ActiveInHierarchy);
        GC.KeepAlive(earning);
    }

    /// <summary>
    /// By the gem table the draws 0, 37, 99 and 70 give prizes 0, 2, 4 and 3, so the rows end on
    /// four different angles with all three lengths and curves.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(4, 37, 1)]
    [InlineData(5, 99, 2)]
    [InlineData(5, 70, 0)]
    public void ASpinLastsItsSecondsAndEndsOnThePrizeAnglePlusWholeTurns(int seconds, int c, int curve)
    {
        using var host = Start(StoredPrefs.Veteran().Double("gem", 5), Spin(seconds, c, curve));
        Open(host);
        var wheel = Wheel(host);
        var goWheel = wheel.goWheel;
        host.Tap(Button(host, "BtnWheelGem"));
        double started = host.Scene.Time;
        Assert.True(wheel.spinning);
        Assert.False(wheel.btnWheelGem.Interactable || wheel.btnWheelVideo.Interactable);
        float before = goWheel.Rotation;
        // Stepping frame by frame shows that the wheel never turns back on its way, which a check
        // of the end angle alone would miss.
        while (wheel.spinning)
        {
            host.Step();
            Assert.True(goWheel.Rotation >= before);
            before = goWheel.Rotation;
        }
        double took = host.Scene.Time - started;
        // The end is noticed on a frame, so up to two frames of delay are allowed; the tiny lower
        // margin is for floating-point sums.
        Assert.InRange(took, seconds - 1e-6, seconds + 2 * host.FrameSeconds);
        int prize = wheel.itemNumber;
        // The wheel makes one whole turn for each second, so a spin of 4 seconds ends at 1440
        // degrees plus the prize's own angle. The comparison is exact, so the last frame has to
        // land on that value.
        Assert.Equal(host.Game.Content.Wheel.MaxRotaiton[prize] + seconds * 360f, goWheel.Rotation);
        Assert.True(wheel.btnWheelGem.Interactable && wheel.btnWheelVideo.Interactable);
        // The picture under the pointer shows the prize paid.
        var wheelData = host.Game.Content.Wheel;
        // The whole turns are dropped first, then the rest is rounded to the nearest sector. The
        // last remainder sends an angle just under 360 back to sector 0 instead of past the end of
        // the list.
        int sector = (int)MathF.Round(goWheel.Rotation % 360f / wheelData.SectorAngle) % wheelData.Sectors.Count;
        Assert.Equal(prize, wheelData.Sectors[sector]);
        Assert.Equal(1, host.Audio.CountPlayed(SoundClips.Prize));
    }

    /// <summary>
    /// The price is met at exactly 5. The 4.9 row shows that the balance is not rounded up, either
    /// for the test of the price or in the text.
    /// </summary>
    [Theory]
    [InlineData(5.0, true)]
    [InlineData(4.9, false)]
    public void AGemSpinNeedsFiveGems(double gems, bool spins)
    {
        using var host = Start(StoredPrefs.Veteran().Double("gem", gems), Spin(3, 50));
        Open(host);
        host.Tap(Button(host, "BtnWheelGem"));
        Assert.Equal(spins, Wheel(host).spinning);
        Assert.Equal(spins ? 0.0 : gems, Gems(host));
        // A refused spin opens the no-gem panel and leaves the balance as it was.
        Assert.Equal(!spins, host.Controller.panelNoGem.ActiveSelf);
        Assert.Equal(spins ? "0" : "4.9", host.Controller.txtGem.Value);
    }

    [Fact]
    public void FourBoxesWithAFullLotArriveAsPlacesFreeUp()
    {
        // Still in the tutorial, so the boxes stay closed and no free box comes between them.
        using var host = Start(new StoredPrefs().Int("helpStep", 21).Int("unlocked_car", 9));
        host.FillLot();
        Wheel(host).ManageGift(WheelFortuneScript.Boxes);
        Assert.Equal(RewardTexts.PrizeBoxes, host.Controller.txtPanelMessage.Value);
        // With no place free the boxes wait, and the five seconds below show that waiting does not
        // drop them or force them in.
        Assert.Equal(0, host.Boxes());
        host.Wait(5);
        Assert.Equal(0, host.Boxes());
        Assert.True(host.Prefs.Get(PrefKeys.MainAchiv(10), 0) >= 8);
        // Two free places take two of the four boxes; the other two stay in the queue.
        host.Place(2).GetCar()!.GameObject.Destroy();
        host.Place(4).GetCar()!.GameObject.Destroy();
        host.Wait(3.1);
        Assert.Equal(2, host.Boxes());
        // Now five places have been freed for four boxes, so the last count also shows that the
        // queue stops at four.
        host.Place(0).GetCar()!.GameObject.Destroy();
        host.Place(1).GetCar()!.GameObject.Destroy();
        host.Place(3).GetCar()!.GameObject.Destroy();
        host.Wait(3.1);
        Assert.Equal(4, host.Lot().Count(level => level == -5));
    }

    [Fact]
    public void ANewPlayerHasThreeFreeSpinsAndNoCountdown()
    {
        using var host = Start();
        Open(host);
        Assert.Equal("3/3", Wheel(host).txtNumVideoWheel.Value);
        Assert.True(Wheel(host).btnWheelVideo.Interactable);
        Assert.True(Wheel(host).lblFree.ActiveSelf);
        Assert.False(Wheel(host).objTimeVideo.ActiveSelf);
    }

    [Fact]
    public void FreeSpinsTakenOneAfterAnotherComeBackEightSixteenAndTwentyFourHoursLater()
    {
        // Kept in a local because the host draws from this same object while the loop adds the
        // draws of the next spin to it.
        var random = new RangeRandom();
        using var host = Start(random: random);
        // The server's clock, not the device's, times the free spins.
        ServerClock(host, TimeSpan.FromHours(3.5));
        Open(host);
        var wheel = Wheel(host);
        // The server's clock reads 13:30 at the start. The first return is 8 hours on, and each
        // later one is 8 hours after the one before it, not after its own spin: the second spin
        // begins more than 3 seconds later, yet its time still ends in 30,0.
        string[] expected = ["2026,3,1,21,30,0", "2026,3,2,5,30,0", "2026,3,2,13,30,0"];
        for (int n = 1; n <= 3; n++)
        {
            // The draws must be added before the tap that uses them. A video draw of 10 gives
            // prize 1.
            Spin(3, 10, random: random);
            host.Tap(Button(host, "BtnWheelVideo"));
            Answer(host);
            Assert.Equal(3 - n, host.Prefs.Get(PrefKeys.VideoWheel, 3));
            Assert.Equal($"{3 - n}/3", wheel.txtNumVideoWheel.Value);
            // The spin has to end and its message has to be closed, or the next tap on the video
            // button would not get through.
            Finish(host);
            host.Tap(host.Controller.panelMessage.FindDeep("BtnClose")!);
        }
        Assert.Equal(expected, Enumerable.Range(1, 3).Select(i => host.Prefs.Get(PrefKeys.TimeVideoWheel(i), "")));
        Assert.False(wheel.lblFree.ActiveSelf);
        Assert.True(wheel.objTimeVideo.ActiveSelf);
        // The first one comes back 8 hours after it was taken, seconds after the spins began.
        Assert.StartsWith("7:59:", wheel.txtTimeRemain.Value);

        // After 8 hours away the first is back.
        host.Restart(TimeSpan.FromHours(8));
        // Set again before the restarted game's time request is answered, so that it is timed by
        // the server's clock too.
        ServerClock(host, TimeSpan.FromHours(3.5));
        Answer(host);
        Assert.Equal(1, host.Prefs.Get(PrefKeys.VideoWheel, 3));
        Assert.Equal("1/3", Wheel(host).txtNumVideoWheel.Value);
        // The countdown has moved on to the second spin, due at 5:30, a little under 8 hours away.
        Assert.StartsWith("7:59:", Wheel(host).txtTimeRemain.Value);
    }

    [Fact]
    public void TheFirstFreeSpinShowsTwoLeftAndEightHours()
    {
        using var host = Start(random: Spin(3, 10));
        Open(host);
        host.Tap(Button(host, "BtnWheelVideo"));
        Answer(host);
        Assert.Equal("2026,3,1,18,0,0", host.Prefs.Get(PrefKeys.TimeVideoWheel(1), ""));
        Assert.Equal("2/3", Wheel(host).txtNumVideoWheel.Value);
        // The answer has only just set the time, so no second has been taken off yet.
        Assert.Equal("8:00:00", Wheel(host).txtTimeRemain.Value);
        Assert.True(Wheel(host).objTimeVideo.ActiveSelf);
        // The free label stays beside the countdown as long as a free spin is left; it goes when
        // the third is used.
        Assert.True(Wheel(host).lblFree.ActiveSelf);
    }

    [Fact]
    public void TheCountdownReadsHoursMinutesSecondsAndItsLastSecondAsZero()
    {
        // One spin used, due back 3601 s after the start.
        using var host = Start(StoredPrefs.Veteran().Int("VideoWheel", 2).String("TimeVideoWheel1", "2026,3,1,11,0,1"));
        Answer(host);
        var wheel = Wheel(host);
        Assert.Equal("1:00:01", wheel.txtTimeRemain.Value);
        Assert.Equal("2/3", wheel.txtNumVideoWheel.Value);
        host.Wait(1);
        Assert.Equal("1:00:00", wheel.txtTimeRemain.Value);
        // A second a step of the frame clock, so the last second comes a little after 3600 s.
        Assert.True(host.WaitUntil(() => wheel.txtTimeRemain.Value == "0:00:00", 3660));
        Assert.True(wheel.objTimeVideo.ActiveSelf);
        // The spin returns on the step after zero, not on zero itself.
        host.Wait(1.1);
        Assert.False(wheel.objTimeVideo.ActiveSelf);
        // The default is 0 here, so a missing key would fail the test instead of passing as 3.
        Assert.Equal(3, host.Prefs.Get(PrefKeys.VideoWheel, 0));
        Assert.Equal("3/3", wheel.txtNumVideoWheel.Value);
    }

    /// <summary>
    /// The first row is a sound time an hour ahead and keeps its spin away. The other two, plain
    /// words and a month 13, cannot be read as dates, so the spin comes back at once.
    /// </summary>
    [Theory]
    [InlineData("2026,3,1,11,0,1", true)]
    [InlineData("not a time", false)]
    [InlineData("2026,13,1,0,0,0", false)]
    public void ADamagedRecoveryTimeCountsAsPast(string stored, bool recovering)
    {
        using var host = Start(StoredPrefs.Veteran().Int("VideoWheel", 2).String("TimeVideoWheel2", stored));
        Answer(host);
        Assert.Equal(recovering ? 2 : 3, host.Prefs.Get(PrefKeys.VideoWheel, 0));
        // The log names the key, which tells the damaged value apart from one that had simply run
        // out.
        Assert.Equal(!recovering, host.Log.Contains("TimeVideoWheel2"));
    }

    [Fact]
    public void EveryWheelControlIsTallEnough()
    {
        using var host = Start();
        foreach (var name in new[] { "BtnWheelVideo", "BtnWheelGem", "BtnClose" })
        {
            // The name is passed as the message, so a failure says which control is too low.
            Assert.True(Button(host, name).Size.Y >= Widgets.MinControlHeight, name);
        }
    }
}
