using Rondavo.Ads;

namespace Rondavo.Core;

public sealed partial class Controller
{
    /// <summary>The video offers; they also reach the special offer and the wheel of fortune.</summary>
    public VideoAds videoAds = null!;

    partial void ShowOfflineDoubleVideo() => videoAds.BtnDoubleOfflineEarn();

    partial void ShowSpeedVideo() => videoAds.BtnSpeeedX2();

    partial void ShowShopCarVideo(int itemNumber) => videoAds.BtnShopCar(itemNumber);

    partial void ShowCarUpVideo() => videoAds.BtnCarUp();
}
