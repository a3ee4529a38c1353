using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// Which app store the build is published through and how to reach it, all settings
/// (<see cref="GameSettings.Values"/>): the store ("bazaar" or "myket"), the store app's package, its details
/// link scheme, the game's own package identifier, and the web pages of the game in both stores (the share
/// message carries one of them).
/// </summary>
public static class StoreSettings
{
    public const string StoreKey = "Store";
    public const string AppPackageKey = "AppPackage";
    public const string StorePackageKey = "StorePackage";
    public const string StoreDetailsSchemeKey = "StoreDetailsScheme";
    public const string BazaarPageKey = "BazaarPageLink";
    public const string MyketPageKey = "MyketPageLink";
    public const string ProjectPageKey = "ProjectPage";

    /// <summary>The game's own page, where a new version is downloaded when the announcement names no page of its own.</summary>
    public const string DefaultProjectPage = "https://zentrova.ir/rondavo/";

    public const string Bazaar = "bazaar";
    public const string Myket = "myket";

    public const string DefaultAppPackage = "com.zentrova.rondavo";

    /// <summary>The store of this build; Cafe Bazaar unless set to Myket.</summary>
    public static string Store(GameSettings settings) =>
        string.Equals(settings.Get(StoreKey, Bazaar).Trim(), Myket, StringComparison.OrdinalIgnoreCase) ? Myket : Bazaar;

    public static string AppPackage(GameSettings settings) => settings.Get(AppPackageKey, DefaultAppPackage);

    public static string StorePackage(GameSettings settings) =>
        settings.Get(StorePackageKey, Store(settings) == Myket ? "ir.mservices.market" : "com.farsitel.bazaar");

    /// <summary>The start of a details link; the package identifier follows it.</summary>
    public static string StoreDetailsScheme(GameSettings settings) =>
        settings.Get(StoreDetailsSchemeKey, Store(settings) == Myket ? "myket://details?id=" : "bazaar://details?id=");

    public static string BazaarPage(GameSettings settings) =>
        settings.Get(BazaarPageKey, "https://cafebazaar.ir/app/" + AppPackage(settings));

    public static string MyketPage(GameSettings settings) =>
        settings.Get(MyketPageKey, "https://myket.ir/app/" + AppPackage(settings));

    /// <summary>The game's download page (a setting; a value that is no web page gives the default).</summary>
    public static string ProjectPage(GameSettings settings)
    {
        string page = settings.Get(ProjectPageKey, DefaultProjectPage).Trim();
        return DownloadLink.IsWebPage(page) ? page : DefaultProjectPage;
    }
}
