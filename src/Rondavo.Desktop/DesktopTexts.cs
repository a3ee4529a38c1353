namespace Rondavo.Desktop;

/// <summary>Texts of the desktop's own screens (the video placeholder, the share notice), in logical order.</summary>
public static class DesktopTexts
{
    public const string VideoTitle = "ویدئوی جایزه‌دار";
    public const string VideoSecondsLeft = " ثانیه تا جایزه";
    public const string VideoDone = "جایزه شما آماده است";
    public const string VideoCollect = "دریافت جایزه";

    // The full-screen advertisement, which pays nothing: it says so by promising nothing.
    public const string AdTitle = "تبلیغ";
    public const string AdSecondsLeft = " ثانیه تا پایان تبلیغ";
    public const string AdDone = "تبلیغ تمام شد";
    public const string AdClose = "بستن";
    public const string Shared = "متن پیام کپی شد و پوشه اشتراک باز شد";
    public const string SharedNoFolder = "متن پیام کپی شد";
}
