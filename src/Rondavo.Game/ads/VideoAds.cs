using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Progression;
using Rondavo.Road;
using Rondavo.Shop;

namespace Rondavo.Ads;

/// <summary>
/// The rewarded video offers: the videos are prepared with the ad network when the scene starts, a button
/// shows its video when one is loaded, and a video watched to the end pays the reward of its placement.
/// A video that is not loaded, or is closed early, pays nothing and changes nothing. Also the car shop's
/// close handling and the voluntary full-screen ad.
/// </summary>
public sealed class VideoAds : Behaviour
{
    /// <summary>How long the voluntary ad button stays away after it was used.</summary>
    public const double NativeAdPause = 8;

    // Placement identifiers (settings).
    public string OfflineEarning = "";
    public string ShopCar = "";
    public string CarUp = "";
    public string GiftPanel = "";
    public string WheelOfFurtune = "";
    public string SpeedX2 = "";
    public string ShopClose = "";
    public string fullMain = "";
    public string applicationId = "";

    public Controller controller = null!;
    public OfflineEraning offlineEarning = null!;
    public ShopPanel shopPanel = null!;
    public WheelFortuneScript wheelFortuneScript = null!;
    public SpecialOffer specialOffer = null!;

    /// <summary>The upgrade offer: its panel, its two pictures and the cars it offers (<c>indexOld</c>,
    /// <c>indexNew</c>) are kept by the offer itself.</summary>
    public LevelUpCar levelUpCar = null!;

    /// <summary>The voluntary full-screen ad button.</summary>
    public SceneObject? btnNativeAd;

    /// <summary>The shop item (1-based) whose video is being watched.</summary>
    public int carIndex;

    private IAdNetwork? _listening;

    private PrefStore Prefs => Scene.Services.Prefs;

    private IAdNetwork Ads => Scene.Services.Ads;

    /// <summary>The seven rewarded placements in the order they are prepared.</summary>
    public IReadOnlyList<string> RewardedPlacements => [OfflineEarning, ShopCar, CarUp, GiftPanel, WheelOfFurtune, SpeedX2, ShopClose];

    public void SetPlacements(AdPlacements placements)
    {
        applicationId = placements.ApplicationId;
        OfflineEarning = placements[nameof(OfflineEarning)];
        ShopCar = placements[nameof(ShopCar)];
        CarUp = placements[nameof(CarUp)];
        GiftPanel = placements[nameof(GiftPanel)];
        WheelOfFurtune = placements[nameof(WheelOfFurtune)];
        SpeedX2 = placements[nameof(SpeedX2)];
        ShopClose = placements[nameof(ShopClose)];
        fullMain = placements[nameof(fullMain)];
    }

    /// <summary>Prepares every video once for the scene.</summary>
    protected override void Start()
    {
        var ads = Ads;
        // Listening first: a network that answers at once is heard too.
        ads.Error += OnError;
        ads.Loaded += OnLoaded;
        ads.Closed += OnRewardedClosed;
        _listening = ads;
        ads.Initialize(applicationId);
        foreach (string placement in RewardedPlacements)
        {
            ads.Load(placement);
        }
        ads.LoadFullScreen(fullMain);
        shopPanel.UpdateCarItems();
    }

    protected override void OnDestroy()
    {
        // The network outlives the scene; a scene started later must not be paid through this one.
        if (_listening is { } ads)
        {
            ads.Error -= OnError;
            ads.Loaded -= OnLoaded;
            ads.Closed -= OnRewardedClosed;
            _listening = null;
        }
    }

    // Buttons.

    /// <summary>The offline panel's double button; it stays unusable until the next offer, video or not.</summary>
    public void BtnDoubleOfflineEarn()
    {
        offlineEarning.btnDouble.Interactable = false;
        ShowIfLoaded(OfflineEarning);
    }

    /// <summary>A shop item's video button; <paramref name="index"/> is the item's number (car index + 1).</summary>
    public void BtnShopCar(int index)
    {
        carIndex = index;
        ShowIfLoaded(ShopCar);
    }

    public void BtnCarUp() => ShowIfLoaded(CarUp);

    public void BtnSpecialOffer() => ShowIfLoaded(GiftPanel);

    /// <summary>The wheel's video button: no video while no free spin is left.</summary>
    public void BtnVideoWheel()
    {
        if (Prefs.Get(PrefKeys.VideoWheel, 3) <= 0)
        {
            controller.ShowMessage(RewardTexts.NoFreeVideoSpin);
            return;
        }
        ShowIfLoaded(WheelOfFurtune);
    }

    public void BtnSpeeedX2() => ShowIfLoaded(SpeedX2);

    /// <summary>The voluntary full-screen ad: the button goes away for a few seconds; nothing is paid.</summary>
    public void ShowNativeAd()
    {
        if (!Ads.IsLoaded(fullMain))
        {
            return;
        }
        if (btnNativeAd is { } button)
        {
            button.Hide();
            GameObject.After(NativeAdPause, button.Show);
        }
        Ads.Show(fullMain);
    }

    /// <summary>The car shop closes: after the tutorial the wait panel goes and the lot is unfrozen.</summary>
    public void BtnCloseShopCar()
    {
        if (Prefs.Get(PrefKeys.HelpStep, 0) <= 21)
        {
            return;
        }
        controller.panelWait.Hide();
        controller.parkingManager.EnableCarInPark();
    }

    // Rewards.

    public void OflineEarningAddEnded()
    {
        offlineEarning.panel.Hide();
        offlineEarning.btnDouble.Interactable = false;
        offlineEarning.btnThird.Interactable = false;
        offlineEarning.AnimValueChange(true);
    }

    public void ShopCarAddEnded()
    {
        shopPanel.UpdateCarItems();
        GiftShopCar(carIndex - 1);
        controller.panelWait.Hide();
        controller.parkingManager.EnableCarInPark();
    }

    public void GiftShopCar(int index) => controller.SpawnACarWithVideo(index);

    public void CarUpAddEneded()
    {
        controller.parkingManager.DisableCarInPark();
        controller.panelWait.Show();
        GiftCarUp(1);
        controller.panelWait.Hide();
        controller.parkingManager.EnableCarInPark();
    }

    /// <summary>The upgrade offer's car: the better one for a watched video (<paramref name="status"/> 1).</summary>
    public void GiftCarUp(int status) => levelUpCar.GiftCarUp(status);

    public void GiftPanelAdEneded()
    {
        specialOffer.ManageGift();
        specialOffer.btnGem.Interactable = true;
        specialOffer.btnVideo.Interactable = true;
        controller.panelWait.Hide();
        controller.parkingManager.EnableCarInPark();
    }

    public void WheelOfFortuneAddEneded()
    {
        wheelFortuneScript.giftWheelVideo();
        controller.panelWait.Hide();
        controller.parkingManager.EnableCarInPark();
    }

    public void Speed2xEneded()
    {
        GiftSpeedX2();
        controller.panelWait.Hide();
        controller.parkingManager.EnableCarInPark();
    }

    /// <summary>150 s more of double speed, never more than 1800 s ahead: the gem purchase without its cost.</summary>
    public void GiftSpeedX2()
    {
        SpeedPanel.TopUpSpeedX2();
        controller.UpdateTimeSpeed2X();
        StartSequence(controller.IESpeedRatio());
    }

    // The network's reports.

    /// <summary>A video was closed: watched to the end, its placement's reward is paid.</summary>
    public void OnRewardedClosed(string placementId, bool finished)
    {
        if (GameObject.IsDestroyed)
        {
            return;
        }
        GameContext.Enter(Scene);
        if (placementId == fullMain || RewardedPlacements.Contains(placementId))
        {
            // Ready the next one: a network that hands each video out once would otherwise offer it once a run.
            Ads.Load(placementId);
        }
        if (!finished)
        {
            return;
        }
        if (placementId == OfflineEarning)
        {
            OflineEarningAddEnded();
        }
        else if (placementId == ShopCar)
        {
            ShopCarAddEnded();
        }
        else if (placementId == CarUp)
        {
            CarUpAddEneded();
        }
        else if (placementId == GiftPanel)
        {
            GiftPanelAdEneded();
        }
        else if (placementId == WheelOfFurtune)
        {
            WheelOfFortuneAddEneded();
        }
        else if (placementId == SpeedX2)
        {
            Speed2xEneded();
        }
    }

    private void OnError(string placementId, string reason) =>
        Scene.Services.Log.Warning("placement: " + placementId + " error: " + reason);

    private void OnLoaded(string placementId)
    {
        // The full-screen ad's listener has nothing to say when it loads.
        if (placementId != fullMain)
        {
            Scene.Services.Log.Info("Loaded");
        }
    }

    private void ShowIfLoaded(string placementId)
    {
        if (Ads.IsLoaded(placementId))
        {
            Ads.Show(placementId);
        }
    }
}
