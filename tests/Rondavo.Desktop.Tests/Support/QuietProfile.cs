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
        store.Set(PrefKeys.TodayDate, 99991231);
        store.Set(PrefKeys.ShowInvitePanelCount, 1);
        more?.Invoke(store);
        store.Save();
        var plain = new PlainPrefs(new FilePrefPersistence(data, "plain", new AppLog()), new AppLog());
        plain.Set(PrefKeys.IsAccount, 0);
        plain.Save();
    }
}
