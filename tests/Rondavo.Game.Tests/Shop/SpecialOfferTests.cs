/*
 * Follows the special car that drives round the road and opens an offer when tapped, paid for with
 * gems or a video. The cycle starts with a wait of thirty seconds, then a draw picks gold boxes or
 * income, the car drives four laps, and after it leaves the wait begins again. Start scripts those
 * draws through its random source, so each test knows which gift to expect. TapCar brings a test
 * to the open offer panel, and from there the tests check payment, gift and whether the cycle goes
 * on.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Progression;
using Rondavo.Shop;
using Rondavo.Tests.Support;
using static Rondavo.Tests.Road.RoadFixture;

namespace Rondavo.Tests.Shop;

public class SpecialOfferTests
{
    /// <summary>Four laps of the road at the special car's speed.</summary>
    private static readonly double FourLaps = 4 * GameContent.LapLength / 4.343149;

    /// <summary>A player past the tutorial; <paramref name="kinds"/> are the draws that pick each special car's
    /// kind (even: gold boxes, odd: income).</summary>
    private static TestHost Start(StoredPrefs? prefs = null, double gems = 5, params double[] kinds) =>
        TestHost.Start(new TestHostOptions
        {
            Prefs = (prefs ?? StoredPrefs.Veteran()).Double("gem", gems).ToDisk(),
            Random = new RangeRandom().On(0, 100, kinds),
        });

    /// <summary>
    /// Returns null while no special car is on the road, which the tests use to tell the waiting
    /// time from the drive.
    /// </summary>
    private static SceneObject? Car(TestHost host) => host.Scene.World.Find("SpecialCar");

    private static SpecialOffer Offer(TestHost host) => host.Controller.videoAds.specialOffer;

    private static SceneObject Panel(TestHost host) => host.Ui("PanelSpecialOffer");

    /// <summary>Waits for the special car and taps it.</summary>
    private static void TapCar(TestHost host)
    {
        // The limit of 31 s leaves one second of slack over the thirty-second wait before a car
        // comes.
        Assert.True(host.WaitUntil(() => Car(host) != null, 31));
        host.Wait(1);
        host.Tap(Car(host)!);
        Assert.True(Panel(host).ActiveSelf);
    }

    /// <summary>
    /// The tutorial is checked once, thirty seconds in. Finishing it half a second later no longer
    /// helps, and two further minutes pass without a car.
    /// </summary>
    [Fact]
    public void NoSpecialCarComesWhenTheTutorialIsUnfinishedThirtySecondsIn()
    {
        using var host = Start(new StoredPrefs().Int("helpStep", 21));
        host.Wait(30.5);
        host.Prefs.Set(PrefKeys.HelpStep, 22);
        host.Wait(120);
        Assert.Null(Car(host));
    }

    [Fact]
    public void AnUntappedCarLeavesAfterFourLapsAndTheNextComesThirtySecondsLaterWithANewDraw()
    {
        // The draws 4 and 7 are even and odd, so the first car offers gold boxes and the second
        // one income.
        using var host = Start(kinds: [4, 7]);
        host.Wait(29.9);
        Assert.Null(Car(host));
        Assert.True(host.WaitUntil(() => Car(host) != null, 0.2));
        var first = Car(host)!;
        // At the start of the road, where the run-slot column stands (one frame along its lap).
        Assert.True(System.Numerics.Vector2.Distance(host.Controller.slotManager.GameObject.Position, first.Position) < 0.1f);
        Assert.Equal(0.4f, first.LocalScale.X);
        Assert.Same(first.Touch, host.Controller.parkingManager.specialOfferTouch);
        Assert.True(Offer(host).objGoldBox.ActiveSelf);
        Assert.False(Offer(host).objIncome.ActiveSelf);

        // Four laps take about 17.9 s at the car's speed. The test looks 0.4 s before that and
        // again at the end, which pins the departure between the two.
        host.Wait(FourLaps - 0.4);
        Assert.Equal(4, first.GetBehaviour<SpecialOfferObj>()!.i);
        Assert.False(first.IsDestroyed);
        host.Wait(0.4);
        Assert.True(first.IsDestroyed);
        Assert.Null(Car(host));

        // The two waits enclose the thirty seconds between one car's departure and the arrival of
        // the next.
        host.Wait(29.7);
        Assert.Null(Car(host));
        host.Wait(0.4);
        Assert.NotNull(Car(host));
        Assert.True(Offer(host).objIncome.ActiveSelf);
        Assert.False(Offer(host).objGoldBox.ActiveSelf);
    }

    [Fact]
    public void TheIncomeOfferWithTwentySecondsLeftLeavesEighty()
    {
        using var host = Start(gems: 3, kinds: [1]);
        TapCar(host);
        // The boost is set after the car has come, because twenty seconds would run out during the
        // thirty-second wait.
        Boost(host, ActionNames.Earning5xFor1mSpecial, 20);
        host.Tap(Panel(host).FindDeep("BtnGem")!);
        // The gift adds its 60 s to the time left instead of starting over: 20 + 60 = 80.
        Assert.Equal(80, Manager.GetActionTime(ActionNames.Earning5xFor1mSpecial) - Now(host), 3);
        Assert.Equal(0.0, Gems(host));
        Assert.Equal("0", host.Controller.txtGem.Value);
        Assert.False(Panel(host).ActiveSelf);
        Assert.True(host.Controller.earning5X.coinRainParticle.ActiveSelf);
        Assert.Equal(GiftPanel.FivefoldEarnings, host.Controller.myGiftPanel.num);
        Assert.True(host.Controller.myGiftPanel.GameObject.ActiveSelf);
        // The fivefold boost adds 5 to the usual ratio of 1.
        Assert.Equal(6f, host.Controller.EarningRatio());
    }

    [Fact]
    public void TheGoldOfferPlacesFourBoxesAndEndsTheCycle()
    {
        using var host = Start(StoredPrefs.Veteran().Int("unlocked_car", 9), gems: 10, kinds: [2]);
        TapCar(host);
        host.Tap(Panel(host).FindDeep("BtnGem")!);
        // Four prize boxes five levels below the best car (the free box of 20-30 s has opened meanwhile).
        var boxes = host.Controller.parkingManager.places.Select(p => p.GetBox()).OfType<Rondavo.Lot.GiftBox>().ToArray();
        Assert.Equal(4, boxes.Length);
        // The best car is level 9, so the prize is level 4, which is index 3.
        Assert.All(boxes, b => Assert.Equal((3, 1), (b.carIndex, b.modelBox)));
        Assert.Equal(GiftPanel.GoldenBoxes, host.Controller.myGiftPanel.num);
        // The offer costs three gems: 10 - 3 = 7.
        Assert.Equal(7.0, Gems(host));
        // Taken while the car drove its laps: no more special cars in this scene.
        Assert.Null(Car(host));
        // Two minutes would be time enough for further cars if the cycle were still running.
        host.Wait(120);
        Assert.Null(Car(host));
    }

    /// <summary>
    /// With 2.9 gems against a price of 3, nothing is taken and no boost is started. The car cannot
    /// be tapped while the no-gem panel is open, and closing that panel makes it tappable again.
    /// </summary>
    [Fact]
    public void WithTooFewGemsTheNoGemPanelOpensAndTheOfferStays()
    {
        using var host = Start(gems: 2.9, kinds: [1]);
        TapCar(host);
        host.Tap(Panel(host).FindDeep("BtnGem")!);
        Assert.True(host.Controller.panelNoGem.ActiveSelf);
        Assert.True(host.Controller.parkingManager.IsFrozen);
        Assert.False(Car(host)!.Touch!.Enabled);
        Assert.True(Panel(host).ActiveSelf);
        Assert.Equal(2.9, Gems(host));
        // An action time of 0 means that this boost has not been started.
        Assert.Equal(0, Manager.GetActionTime(ActionNames.Earning5xFor1mSpecial));
        host.Tap(host.Controller.panelNoGem.FindDeep("BtnClose")!);
        Assert.True(Car(host)!.Touch!.Enabled);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    public void TheOffersVideoGivesTheGiftOnlyWhenWatched(bool watched, int boxes)
    {
        // The empty gem wallet shows that the video alone pays for the gift. The draw of 0 is
        // even, so the gift is the four gold boxes.
        using var host = Start(gems: 0, kinds: [0]);
        host.Ads.WatchToEnd = watched;
        TapCar(host);
        host.Tap(Panel(host).FindDeep("BtnVideo")!);
        Assert.Equal(host.Controller.videoAds.GiftPanel, host.Ads.Shown.Single());
        Assert.Equal(boxes, host.Boxes());
        // A video broken off leaves the offer open, and both buttons can be pressed again.
        Assert.Equal(!watched, Panel(host).ActiveSelf);
        Assert.True(Offer(host).btnGem.Interactable && Offer(host).btnVideo.Interactable);
    }

    [Fact]
    public void AnOfferOpenedFromACarThatLeftGivesItsKindAndTheCycleGoesOn()
    {
        // The first draw fixes the open offer as income, and the second is for the car that comes
        // later.
        using var host = Start(gems: 5, kinds: [1, 2]);
        TapCar(host);
        // The car leaves while its panel stays open, and the offer can still be paid for.
        host.Wait(FourLaps);
        Assert.Null(Car(host));
        Assert.True(Panel(host).ActiveSelf);
        host.Tap(Panel(host).FindDeep("BtnGem")!);
        Assert.True(Manager.IsActive(ActionNames.Earning5xFor1mSpecial));
        // As the gift was taken after the car had left, the cycle was already waiting for the next
        // one and is not ended.
        Assert.True(host.WaitUntil(() => Car(host) != null, 31));
    }

    /// <summary>
    /// While the setTimer flag is unset, the first start shortens stored prize boosts: 600 s of
    /// double speed become 450, and 300 s of either fivefold boost become 180. A stored flag leaves
    /// the times alone.
    /// </summary>
    [Theory]
    [InlineData(false, 600, 450, 300, 180)]
    [InlineData(true, 600, 600, 300, 300)]
    public void TheFirstCycleOnADeviceCutsThePrizeBoostsOnce(bool setTimer, double speed, double speedAfter, double earning, double earningAfter)
    {
        // Boosts are stored as absolute end times, so the wanted remaining seconds are added to
        // the clock time at which the host starts.
        using var host = TestHost.Start(new TestHostOptions
        {
            Prefs = StoredPrefs.Veteran().Bool("setTimer", setTimer)
                .Double("speed_2x_for_150s_time", Manager.SecondsSinceEpoch(new DateTime(2026, 3, 1, 10, 0, 0)) + speed)
                .Double("earning_5x_for_1m_time", Manager.SecondsSinceEpoch(new DateTime(2026, 3, 1, 10, 0, 0)) + earning)
                .Double("earning_5x_for_1m_special_time", Manager.SecondsSinceEpoch(new DateTime(2026, 3, 1, 10, 0, 0)) + earning)
                .ToDisk(),
        });
        Assert.Equal(speedAfter, Manager.GetActionTime(ActionNames.Speed2xFor150s) - Now(host), 0.1);
        Assert.Equal(earningAfter, Manager.GetActionTime(ActionNames.Earning5xFor1m) - Now(host), 0.1);
        Assert.Equal(earningAfter, Manager.GetActionTime(ActionNames.Earning5xFor1mSpecial) - Now(host), 0.1);
        // The flag is set after either case, which is what keeps the cut from happening again on
        // the next start.
        Assert.True(host.Prefs.Get(PrefKeys.SetTimer, false));
    }

    /// <summary>
    /// The three controls are looked up by name, so renaming one in the panel also breaks this
    /// test.
    /// </summary>
    [Fact]
    public void EveryOfferControlIsTallEnough()
    {
        using var host = Start();
        foreach (var button in new[] { "BtnGem", "BtnVideo", "BtnClose" }.Select(n => Panel(host).FindDeep(n)!))
        {
            Assert.True(button.Size.Y >= Widgets.MinControlHeight, button.Name);
        }
    }
}
