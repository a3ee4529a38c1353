using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// A request to the store app: an action (view the app's page, or edit: its rating and comment page), the
/// details link of a package, and the store app that should take it. The platform's link launcher opens the
/// link; a machine without the store app opens the store's web page for it instead (the launcher decides).
/// </summary>
public sealed record StoreIntent(string Action, string Data, string Package)
{
    public const string ActionView = "android.intent.action.VIEW";
    public const string ActionEdit = "android.intent.action.EDIT";

    /// <summary>The app's store page, to install or update it.</summary>
    public static StoreIntent View(GameSettings settings, string packageName) =>
        new(ActionView, StoreSettings.StoreDetailsScheme(settings) + Uri.EscapeDataString(packageName), StoreSettings.StorePackage(settings));

    /// <summary>The store's rating and comment page for the app.</summary>
    public static StoreIntent Edit(GameSettings settings, string packageName) =>
        new(ActionEdit, StoreSettings.StoreDetailsScheme(settings) + Uri.EscapeDataString(packageName), StoreSettings.StorePackage(settings));

    /// <summary>Starts it; false when nothing could open the link (logged).</summary>
    public bool Start(GameServices services)
    {
        services.Log.Info($"store: {Action} {Data} in {Package}");
        bool opened = services.Urls.Open(Data);
        if (!opened)
        {
            services.Log.Warning($"the store page could not be opened: {Data}");
        }
        return opened;
    }
}
