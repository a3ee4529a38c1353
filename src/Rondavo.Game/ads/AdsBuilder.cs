using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Ads;

/// <summary>The video offers in the scene: their holder with the identifiers from the settings, and the
/// voluntary full-screen ad button.</summary>
public static class AdsBuilder
{
    /// <summary>Opposite the settings button, over the road's rounded corner.</summary>
    public static readonly Vector2 NativeAdButtonPosition = ScreenLayout.NativeAdButtonPosition;

    public static void Build(SceneParts parts)
    {
        var c = parts.Controller;
        var canvas = parts.Scene.Canvas;
        var holder = Widgets.Node(canvas, "VideoAds", Vector2.Zero);
        var ads = new VideoAds
        {
            controller = c,
            offlineEarning = c.offEarning,
            shopPanel = c.shopPanel,
            levelUpCar = c.levelUpCar,
        };
        var services = parts.Scene.Services;
        ads.SetPlacements(AdPlacements.Resolve(parts.Content.Ads, services.Settings, services.Log));

        var button = Widgets.Button(canvas, "BtnNativeAd", NativeAdButtonPosition, new Vector2(60, 60), RewardTexts.WatchAd, ads.ShowNativeAd, 18);
        button.Owner.Image!.Sprite = "button_video";
        ads.btnNativeAd = button.Owner;

        c.videoAds = parts.Attach(holder, ads);
    }
}
