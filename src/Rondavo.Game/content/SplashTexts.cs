namespace Rondavo.Content;

/// <summary>Texts of the splash.</summary>
public static class SplashTexts
{
    public const string Tagline = "ناوگان تاکسی تو";
}
