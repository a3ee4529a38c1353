namespace Rondavo.Content;

/// <summary>Texts of the settings panel, its social rewards, and the notifications sent when the app quits.</summary>
public static class SettingTexts
{
    public const string On = "فعال";
    public const string Off = "غیرفعال";

    public const string Music = "موسیقی";
    public const string SoundEffects = "صدای بازی";

    public const string Instagram = "صفحه اینستاگرام بازی";
    public const string Telegram = "کانال تلگرام بازی";
    public const string Support = "پشتیبانی در تلگرام";

    /// <summary>The installed version, under the sound switches ("نسخه 1.2.3").</summary>
    public static string VersionLine(string versionName) => "نسخه " + versionName;

    public const string InstagramReward = "تبریک! 6 الماس اضافه شد";
    public const string TelegramReward = "تبریک! 4 الماس اضافه شد";

    // The income notification: title and ticker read the same.
    public const string IncomeTitle = "وقتشه تاکسی جدید بخری";
    public const string IncomeMessageStart = "تاکسی‌های شیفت ";
    public const string IncomeMessageEnd = " درآمد کسب کردند";
    public const string IncomeTicker = "وقتشه تاکسی جدید بخری";

    public const string BoredTitle = "راننده‌ها حوصله‌شون توی پارکینگ سر رفته";
    public const string BoredMessage = "بیا تو بازی بفرستشون مسافرکشی";
}
