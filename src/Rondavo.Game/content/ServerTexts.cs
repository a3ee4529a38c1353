namespace Rondavo.Content;

/// <summary>Texts of the game server choice in the settings. An LRM after "https://" keeps its colon and
/// slashes with the Latin word they belong to inside the Persian line.</summary>
public static class ServerTexts
{
    public const string Open = "سرور بازی";
    public const string Title = "سرور بازی";
    public const string Body = "نشانی سرور مشترک را بنویسید تا پیشرفت شما روی هر دستگاهی که به همان سرور وصل است محفوظ بماند. خالی بگذارید تا سرور خود بازی روی همین رایانه به کار رود.";
    public const string Placeholder = "http://127.0.0.1:5080";
    public const string CurrentPrefix = "سرور کنونی: ";
    /// <summary>After the current address when it is the default one (the game's own, or the command line's).</summary>
    public const string DefaultMark = " (پیش‌فرض)";
    public const string Check = "بررسی و ذخیره";
    public const string Checking = "در حال بررسی سرور…";
    public const string Done = "سرور پاسخ داد و از همین حالا به کار می‌رود.";
    public const string BackToOwn = "از همین حالا سرور خود بازی به کار می‌رود.";
    public const string Invalid = "نشانی باید کامل باشد و با http://\u200E یا https://\u200E شروع شود.";
    public const string NeedsHttps = "برای سروری روی رایانه‌ای دیگر، نشانی باید با https://\u200E شروع شود تا رمز شما رمزنگاری‌شده از شبکه بگذرد.";
    public const string Failed = "این سرور پاسخ نداد؛ سرور قبلی به کار می‌رود.";
}
