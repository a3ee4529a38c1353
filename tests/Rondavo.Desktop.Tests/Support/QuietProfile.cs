using Rondavo.Core;
using Rondavo.Desktop.Platform;
using Rondavo.Platform;

namespace Rondavo.Desktop.Tests.Support;

/// <summary>A data folder for the real window in which no start panel covers the game: today's gift was had,
/// the server knows the device, and the next start is not one that offers the invitation rewards.</summary>
public static class QuietProfile
{
    public static void Write(string data, Action<PrefStore>? more = null)
    {
        var store = new PrefStore(new FilePrefPersistence(data, "prefs", new AppLog()), new AppLog());
        // Today by the clock of the server the window runs (the machine's zone): a later day gives the gift again.
        store.Set(PrefKeys.TodayDate, int.Parse(DateTime.Now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture));
        store.Set(PrefKeys.ShowInvitePanelCount, 1);
        more?.Invoke(store);
        store.Save();
        var plain = new PlainPrefs(new FilePrefPersistence(data, "plain", new AppLog()), new AppLog());
        plain.Set(PrefKeys.IsAccount, 0);
        plain.Save();
    }
}
