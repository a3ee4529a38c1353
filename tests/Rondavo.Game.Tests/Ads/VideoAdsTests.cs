/*
 * Covers what the player gets, or does not get, from the game's video ads: shop cars, upgrades,
 * speed time, offline coins and wheel spins. Each test starts its own TestHost and asks for a
 * video through the controller or by tapping a button. The host's Ads object plays the ad service:
 * LoadedPlacements holds what is ready, WatchToEnd decides whether the viewer stays, and Shown
 * records what was played. The outcome is then read from the lot, the balances and the panels.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;
using static Rondavo.Tests.Road.RoadFixture;

namespace Rondavo.Tests.Ads;

public class VideoAdsTests
{
    /// <summary>
    /// Well formed but not a shipped placement, so it serves both as a valid replacement and as an
    /// identifier the game does not know.
    /// </summary>
    private const string OtherId = "0d1e2f30-4a5b-4c6d-8e9f-a0b1c2d3e4f5";

    /// <summary>
    /// Without prefs the player is past the tutorial and holds 5 gems, which is why an unchanged
    /// balance reads 5.0 in the tests below.
    /// </summary>
    private static TestHost Veteran(StoredPrefs? prefs = null) =>
        TestHost.Start(new TestHostOptions { Prefs = (prefs ?? StoredPrefs.Veteran()).ToDisk() });

    private static SceneObject Button(TestHost host, string panel, string name) => host.Ui(panel).FindDeep(name)!;

    [Fact]
    public void EveryVideoIsPreparedAtStartWithTheShippedIdentifiers()
    {
        using var host = Veteran();
        var ads = host.Controller.videoAds;
        var shipped = host.Game.Content.Ads;
        Assert.Equal(shipped.ApplicationId, host.Ads.ApplicationId);
        // Both sides are sorted, so the order of loading does not matter, but a missing or
        // additional placement fails.
        Assert.Equal(AdIdentifiers.PlacementNames.Select(n => shipped.Placements[n]).Order(), host.Ads.LoadedPlacements.Order());
        Assert.Equal(shipped.Placements["WheelOfFurtune"], ads.WheelOfFurtune);
        Assert.Equal(7, host.Log.Recent.Count(e => e.Message == "Loaded"));
    }

    /// <summary>
    /// A null in the second column means the shipped identifier stays in use. The second row is
    /// OtherId in capitals: the letter case alone is enough to have it refused with a warning.
    /// </summary>
    [Theory]
    [InlineData(OtherId, OtherId, false)]
    [InlineData("0D1E2F30-4A5B-4C6D-8E9F-A0B1C2D3E4F5", null, true)]
    [InlineData("not-an-identifier", null, true)]
    public void ASettingReplacesAnIdentifierOnlyWhenItIsOne(string setting, string? used, bool warned)
    {
        var settings = new GameSettings();
        settings.Values["ads.ShopCar"] = setting;
        using var host = TestHost.Start(new TestHostOptions { Settings = settings });
        Assert.Equal(used ?? host.Game.Content.Ads.Placements["ShopCar"], host.Controller.videoAds.ShopCar);
        // The warning is recognised by the setting's name in the log, so an accepted setting must
        // not be logged under that name.
        Assert.Equal(warned, host.Log.Contains("ads.ShopCar"));
    }

    [Fact]
    public void AWatchedShopVideoForItemFourPlacesABoxOfCarThree()
    {
        using var host = Veteran();
        // Freezes the lot first, so the last assertion proves that the reward released it.
        host.Controller.parkingManager.DisableCarInPark();
        host.Controller.RequestShopCarVideo(4);
        var box = host.Place(0).GetBox()!;
        // Shop items count from 1 and cars from 0, so item 4 is car 3. The carIndex of videoAds
        // keeps the item number, not the car's.
        Assert.Equal(3, box.carIndex);
        Assert.Equal(2, box.modelBox);
        Assert.Equal(4, host.Controller.videoAds.carIndex);
        Assert.False(host.Controller.parkingManager.IsFrozen);
    }

    [Theory]
    [InlineData(true, false)] // not loaded
    [InlineData(false, true)] // closed early
    public void AShopVideoNotLoadedOrClosedEarlyGivesNothing(bool clearLoaded, bool shown)
    {
        using var host = Veteran();
        if (clearLoaded)
        {
            host.Ads.LoadedPlacements.Clear();
        }
        // Matters only in the second row; in the first nothing is loaded, so no video starts that
        // could be closed.
        host.Ads.WatchToEnd = false;
        host.Controller.parkingManager.DisableCarInPark();
        host.Controller.RequestShopCarVideo(4);
        Assert.Equal(0, host.Boxes());
        Assert.Equal(shown, host.Ads.Shown.Count == 1);
        // Without a reward the freeze from before the request stays.
        Assert.True(host.Controller.parkingManager.IsFrozen);
    }

    [Fact]
    public void AWatchedShopVideoWithAFullLotSaysSo()
    {
        using var host = Veteran();
        host.FillLot();
        host.Controller.RequestShopCarVideo(4);
        Assert.Equal(GameTexts.NoEmptyPlace, host.Controller.txtError.Value);
        Assert.Equal(0, host.Boxes());
    }

    [Fact]
    public void EachVideoIsReadiedAgainAfterItWasShown()
    {
        using var host = Veteran();
        host.Ads.OneShot = true;
        host.Controller.RequestShopCarVideo(1);
        // Both requests use the shop placement, so the second box appears only if that placement
        // was made ready again after the first showing.
        host.Controller.RequestShopCarVideo(2);
        Assert.Equal([0, 1], new[] { host.Place(0).GetBox()!.carIndex, host.Place(1).GetBox()!.carIndex });
    }

    /// <summary>A level-10 player whose next shop purchase makes the 5-gem offer of car 9 instead of car 0.</summary>
    private static TestHost UpgradeOffer()
    {
        var host = TestHost.Start(new TestHostOptions
        {
            Prefs = StoredPrefs.Veteran().Int("unlocked_car", 10).Double("coin", 1e9).Int("level_up_3", 7).ToDisk(),
        });
        host.Controller.CheckAndSpawnNewCar(0, true, 2);
        // Stops here if the offer did not open, so a failure in the tests using it is not mistaken
        // for a fault of the video.
        Assert.True(host.Controller.levelUpCar.panelTaxiUpVideo.ActiveSelf);
        return host;
    }

    [Fact]
    public void AWatchedUpgradeVideoPlacesTheBetterCar()
    {
        using var host = UpgradeOffer();
        host.Tap(Button(host, "PanelTaxiUpVideo", "BtnVideo"));
        Assert.Equal(host.Controller.videoAds.CarUp, host.Ads.Shown.Single());
        // The better car takes the place of the one bought: car 9 stands in the first place, where
        // closing the offer would have put car 0.
        Assert.Equal(9, host.Place(0).GetBox()?.carIndex);
        Assert.False(host.Controller.levelUpCar.panelTaxiUpVideo.ActiveSelf);
        Assert.False(host.Controller.panelWait.ActiveSelf);
        Assert.False(host.Controller.parkingManager.IsFrozen);
    }

    [Fact]
    public void AnUpgradeVideoClosedEarlyLeavesTheOfferAndClosingItPlacesTheCarBought()
    {
        using var host = UpgradeOffer();
        host.Ads.WatchToEnd = false;
        host.Tap(Button(host, "PanelTaxiUpVideo", "BtnVideo"));
        Assert.True(host.Controller.levelUpCar.panelTaxiUpVideo.ActiveSelf);
        // The purchase is still pending while the offer is open; the box of car 0 comes only when
        // the panel is closed.
        Assert.Equal(0, host.Boxes());
        host.Tap(Button(host, "PanelTaxiUpVideo", "BtnClose"));
        Assert.Equal(0, host.Place(0).GetBox()?.carIndex);
    }

    /// <summary>
    /// A video adds 150 seconds and the total stops at 1800: 100 becomes 250, while 1750 would
    /// reach 1900 and is cut to 1800. At the limit a video changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 150)]
    [InlineData(100, 250)]
    [InlineData(1750, 1800)]
    [InlineData(1800, 1800)]
    public void AWatchedSpeedVideoAddsUpToThirtyMinutesForNoGems(double left, double after)
    {
        using var host = Veteran();
        // Zero means no boost was ever started, which is a different starting state from one about
        // to run out.
        if (left > 0)
        {
            Boost(host, ActionNames.SpeedX2, left);
        }
        host.Tap(host.Ui("BtnSpeed"));
        host.Tap(Button(host, "PanelSpeed", "BtnSpeedVideo"));
        // GetActionTime gives the moment the boost ends, so the time left is its distance from
        // now; half a second is allowed for time passing during the taps.
        Assert.Equal(after, Manager.GetActionTime(ActionNames.SpeedX2) - Now(host), 0.5);
        Assert.Equal(5.0, Gems(host));
        Assert.Equal(SpeedButtonText(after), host.Controller.speedPanel.txtTimer.Value);
        Assert.Equal(2f, host.Controller.SpeedRatio(false));
    }

    /// <summary>
    /// Rounds first, so the small time lost during the taps does not change the expected text.
    /// </summary>
    private static string SpeedButtonText(double seconds) => Rondavo.Road.SpeedButton.FormatTime((float)Math.Round(seconds));

    /// <summary>An offline offer of 2160 coins (10 a second for 180 s).</summary>
    private static TestHost OfflineOffer()
    {
        var host = StartAfterTutorial();
        Drive(host, earnings: 10 * (double)GameContent.LapLength);
        // The offer is made on coming back, so the earnings have to be set up before the time
        // away.
        host.Away(TimeSpan.FromSeconds(180));
        Assert.True(host.Ui("PanelOfflineEarning").ActiveSelf);
        return host;
    }

    [Fact]
    public void AWatchedOfflineVideoDoublesTheOfferAndCollectsIt()
    {
        using var host = OfflineOffer();
        // Read after the return, when the offer is open but not yet paid, so the difference is the
        // payout alone: 2 x 2160 = 4320.
        double coins = Coins(host);
        host.Tap(Button(host, "PanelOfflineEarning", "BtnDouble"));
        Assert.Equal(coins + 4320.0, Coins(host), 2);
        Assert.False(host.Ui("PanelOfflineEarning").ActiveSelf);
        // Once doubled, the same offer must not be tripled as well.
        Assert.False(host.Controller.offEarning.btnThird.Interactable);
    }

    /// <summary>
    /// Collecting pays 2160 and leaves the 5 gems; tripling pays 6480 and spends all 5.
    /// </summary>
    [Theory]
    [InlineData("BtnCollect", 1, 5.0)]
    [InlineData("BtnThird", 3, 0.0)]
    public void TheOfflineDoubleWithNoVideoLoadedLeavesTheOfferToCollectOrTriple(string button, int times, double gems)
    {
        using var host = OfflineOffer();
        // Cleared only now because the start loads every placement.
        host.Ads.LoadedPlacements.Clear();
        double coins = Coins(host);
        host.Tap(Button(host, "PanelOfflineEarning", "BtnDouble"));
        Assert.Empty(host.Ads.Shown);
        // The failed attempt switches off the double button and pays nothing, but the other two
        // buttons must still work.
        Assert.False(host.Controller.offEarning.btnDouble.Interactable);
        Assert.Equal(coins, Coins(host));
        host.Tap(Button(host, "PanelOfflineEarning", button));
        Assert.Equal(coins + times * 2160.0, Coins(host), 2);
        Assert.Equal(gems, Gems(host));
    }

    [Fact]
    public void WithNoFreeSpinLeftTheWheelVideoButtonShowsTheMessageInstead()
    {
        // All three free spins used, the first back in 8 hours.
        using var host = Veteran(StoredPrefs.Veteran().Int("Level", 9).Int("VideoWheel", 0).Int("todayDate", 20991231)
            .String("TimeVideoWheel1", "2026,3,1,18,0,0").String("TimeVideoWheel2", "2026,3,2,2,0,0").String("TimeVideoWheel3", "2026,3,2,10,0,0"));
        host.Http.Handler = _ => null;
        host.Wait(0.1);
        // The fallback is 3, so reading 0 proves the stored count survived the start and was
        // neither lost nor refilled.
        Assert.Equal(0, host.Prefs.Get(PrefKeys.VideoWheel, 3));
        host.Tap(host.Ui("BtnWheel"));
        host.Tap(Button(host, "PanelWheel", "BtnWheelVideo"));
        Assert.Empty(host.Ads.Shown);
        Assert.True(host.Controller.panelMessage.ActiveSelf);
        Assert.Equal("فرصت ویدئویی رایگان وجود ندارد", host.Controller.txtPanelMessage.Value);
        Assert.Equal(0, host.Prefs.Get(PrefKeys.MainAchiv(9), 0));
    }

    [Theory]
    [InlineData("ShopClose")]
    [InlineData("fullMain")]
    [InlineData(OtherId)]
    public void OtherPlacementsEarnNothing(string placement)
    {
        using var host = Veteran();
        var ids = host.Game.Content.Ads.Placements;
        // Names are turned into their shipped identifiers; OtherId is not a name and goes through
        // as it is.
        string id = ids.TryGetValue(placement, out var known) ? known : placement;
        // Chooses a shop item beforehand, so a placement wrongly taken for the shop's would place
        // a box and be noticed.
        host.Controller.videoAds.carIndex = 4;
        // Reports the video as watched to the end, so only the placement can be the reason for
        // paying nothing.
        host.Controller.videoAds.OnRewardedClosed(id, true);
        Assert.Equal(0, host.Boxes());
        Assert.Equal(5.0, Gems(host));
        Assert.Equal(0, Manager.GetActionTime(ActionNames.SpeedX2));
    }

    [Fact]
    public void TheFullScreenAdButtonGoesAwayForEightSecondsAndPaysNothing()
    {
        using var host = Veteran();
        var button = host.Ui("BtnNativeAd");
        Assert.True(button.Size.Y >= Widgets.MinControlHeight);
        host.Tap(button);
        Assert.Equal(host.Controller.videoAds.fullMain, host.Ads.Shown.Single());
        Assert.False(button.ActiveSelf);
        // Stops just short of the eight seconds; the next wait brings the total to 8.1.
        host.Wait(7.9);
        Assert.False(button.ActiveSelf);
        host.Wait(0.2);
        Assert.True(button.ActiveSelf);
        Assert.Equal(5.0, Gems(host));

        // With nothing loaded the tap must not hide the button, and Shown still holds just the
        // first showing.
        host.Ads.LoadedPlacements.Clear();
        host.Tap(button);
        Assert.True(button.ActiveSelf);
        Assert.Single(host.Ads.Shown);
    }

    /// <summary>
    /// Step 21 still belongs to the tutorial, so the lot stays frozen and the wait panel stays up;
    /// from step 22 closing the shop clears both.
    /// </summary>
    [Theory]
    [InlineData(21, true)]
    [InlineData(22, false)]
    public void ClosingTheCarShopUnfreezesTheLotOnlyAfterTheTutorial(int helpStep, bool frozen)
    {
        using var host = Veteran(new StoredPrefs().Int("helpStep", helpStep));
        host.Controller.parkingManager.DisableCarInPark();
        host.Controller.panelWait.Show();
        host.Controller.ClosePanelShopCar();
        Assert.Equal(frozen, host.Controller.parkingManager.IsFrozen);
        Assert.Equal(frozen, host.Controller.panelWait.ActiveSelf);
    }

    [Fact]
    public void AVideoReportedAfterTheSceneEndedPaysNothing()
    {
        using var host = Veteran();
        // Taken before the restart, so the showing below goes through the object the first scene
        // used.
        var ads = host.Ads;
        host.Restart();
        host.Controller.videoAds.carIndex = 1;
        // The first scene's offers no longer listen; the running one pays once.
        ads.Show(host.Controller.videoAds.ShopCar);
        // Two boxes would mean the ended scene still reacts; none would mean the running one does
        // not hear the video.
        Assert.Equal(1, host.Boxes());
    }
}
