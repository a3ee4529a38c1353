namespace Rondavo.Content;

/// <summary>Texts of the video offers, the special offer and the wheel of fortune (logical order).</summary>
public static class RewardTexts
{
    public const string NoFreeVideoSpin = "فرصت ویدئویی رایگان وجود ندارد";

    // The wheel's prize messages, by prize number.
    public const string PrizeGems = "20 الماس اضافه شد";
    public const string PrizeEarning5x = "به مدت 1 دقیقه درآمد شما 5 برابر شد";
    public const string PrizeSpeed2x = "به مدت 150 ثانیه سرعت شما 2 برابر شد";
    public const string PrizeBoxes = "4 جعبه طلایی به پارکینگ شما اضافه شد";
    public const string PrizeIncome = "به اندازه 4 ساعت درآمد فعلی به شما پرداخت شد";

    public const string SpinWithGems = "چرخش";
    public const string SpinWithVideo = "چرخش رایگان";
    public const string Free = "رایگان";
    public const string FreeSpins = "چرخش رایگان با ویدئو";
    public const string NextFreeSpin = "چرخش رایگان بعدی";

    public const string SpecialTitle = "پیشنهاد ویژه";
    public const string SpecialGoldBoxes = "4 جعبه طلایی";
    public const string SpecialIncome = "60 ثانیه درآمد 5 برابر";
    public const string Video = "ویدئو";

    /// <summary>The voluntary full-screen ad button.</summary>
    public const string WatchAd = "تبلیغ";
}
