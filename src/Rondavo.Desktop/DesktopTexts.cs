namespace Rondavo.Desktop;

/// <summary>Texts of the desktop's own screens (the video placeholder, the share notice), in logical order.</summary>
public static class DesktopTexts
{
    public const string VideoTitle = "ویدئوی جایزه‌دار";
    public const string VideoSecondsLeft = " ثانیه تا جایزه";
    public const string VideoDone = "جایزه شما آماده است";
    public const string VideoCollect = "دریافت جایزه";
    public const string Shared = "متن پیام کپی شد و پوشه اشتراک باز شد";
    public const string SharedNoFolder = "متن پیام کپی شد";
}
