namespace Rondavo.Content;

/// <summary>Texts the player reads, kept in logical order; the window shapes them for display.</summary>
public static class GameTexts
{
    public const string NotEnoughCoins = "مقدار کافی سکه ندارید! ";
    public const string NoEmptyPlace = "پارکینگ خالی ندارید";
    public const string NotEnoughGems = "مقدار کافی الماس ندارید";

    /// <summary>The game's data cannot be written (no room, no permission); it keeps trying.</summary>
    public const string ProgressNotSaved = "پیشرفت بازی ذخیره نمی‌شود. فضای خالی دستگاه را بررسی کنید؛ بازی دوباره تلاش می‌کند";

    /// <summary>A generated player name is this followed by six digits.</summary>
    public const string DefaultNamePrefix = "تاکسی ران ";
    public const string DefaultName = "تاکسی ران";

    /// <summary>"per second", stored in display-form letters and drawn as stored.</summary>
    public const string PerSecondDisplayForm = "ﻪﯿﻧﺎﺛ / ";

    public const string Close = "بستن";
    public const string NoGemTitle = "الماس کافی ندارید";
    public const string SettingsTitle = "تنظیمات";
    public const string PlayerName = "نام راننده";
}
