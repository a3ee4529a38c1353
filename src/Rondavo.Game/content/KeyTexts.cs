/*
 * Keeps the Persian wording of the help panel in one place, with no logic or state. The members
 * are const, so the compiler copies each text into the code that uses it, and another assembly
 * sees a changed text only once it is rebuilt.
 */
namespace Rondavo.Content;

/// <summary>Texts of the key help panel.</summary>
public static class KeyTexts
{
    public const string Title = "کلیدهای میان‌بر";
    public const string Buy = "خرید ماشین";
    public const string Shop = "فروشگاه";
    public const string Boost = "سرعت دوبرابر";
    public const string Exchange = "خرید توکن";
    public const string Settings = "تنظیمات";
    public const string Rank = "رتبه‌بندی";
    public const string Quest = "ماموریت‌ها";
    public const string Wheel = "گردونه شانس";
    public const string TimeBoost = "سفر در زمان";
    public const string Boosters = "شتاب‌دهنده‌ها";
    public const string Social = "کد هدیه، دعوت دوستان و نظرات";
    public const string Close = "بستن پنجره";
    public const string Confirm = "دکمه اصلی پنجره";
    public const string PressFocused = "زدن دکمه انتخاب‌شده";
    public const string Focus = "رفتن به دکمه بعدی یا قبلی";
    public const string Help = "همین راهنما";
    public const string Fullscreen = "تمام‌صفحه";
    public const string DialPad = "شماره‌گیر کد هدیه";
    /// <summary>
    /// Mixes Western digits and symbols with Persian, so its order on screen depends on how the
    /// drawing code treats the two directions.
    /// </summary>
    public const string DialPadKeys = "0 تا 9، *، #";
    public const string Mouse = "ماشین‌ها را با موس بکشید و رها کنید.";
}
