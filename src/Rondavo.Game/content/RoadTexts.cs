namespace Rondavo.Content;

/// <summary>Texts of the road, the boosts, the offline earnings and the token exchange (logical order).</summary>
public static class RoadTexts
{
    /// <summary>Follows a factor: "2 برابر".</summary>
    public const string Times = " برابر";

    /// <summary>Minutes and seconds of a countdown.</summary>
    public const string Countdown = "{0:D2}:{1:D2}";

    public const string SpeedTitle = "سرعت دو برابر";
    public const string SpeedInfo = "هر خرید 150 ثانیه، تا 30 دقیقه";
    public const string Buy = "خرید";
    public const string Video = "ویدئو";

    public const string OfflineTitle = "درآمد زمان غیبت";
    public const string OfflineInfo = "تاکسی‌ها در نبود شما کار کردند";
    public const string Collect = "دریافت";
    public const string DoubleWithVideo = "دو برابر با ویدئو";
    public const string TripleWithGems = "سه برابر با 5 الماس";

    public const string ExchangeTitle = "تبدیل سکه به توکن";
    public const string ExchangeRate = "سکه برای هر توکن";
    public const string ExchangeCost = "هزینه";
    public const string Exchange = "تبدیل";
    public const string Min = "کمترین";
    public const string Max = "بیشترین";

    public const string Loading = "لطفا صبر کنید";
}
