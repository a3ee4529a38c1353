using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>
/// When the app quits, schedules a notification for six hours later: what the taxis earn meanwhile at the
/// rate stored on quitting, or, with no income at all, that the drivers are bored in the lot. A pause saves
/// the store and works the amount out again.
/// </summary>
public sealed class localNotification : Behaviour
{
    public const int IncomeId = 1;
    public const int BoredId = 3;
    public static readonly TimeSpan Delay = TimeSpan.FromHours(6);

    /// <summary>Six hours in seconds: the income the notification speaks of.</summary>
    public const double Seconds = 21600;

    /// <summary>Formats the amount (not shown in the scene; the notification carries its text).</summary>
    public readonly TrimNumberText txtValue = new();

    /// <summary>The last amount worked out.</summary>
    public double value;

    private PrefStore Prefs => Scene.Services.Prefs;

    protected override void OnApplicationPause(bool paused)
    {
        Prefs.Save();
        if (paused)
        {
            ComputeAmount();
        }
    }

    protected override void OnApplicationQuit()
    {
        ComputeAmount();
        if (value == 0)
        {
            Send(new LocalNotification(BoredId, Delay, SettingTexts.BoredTitle, SettingTexts.BoredMessage, SettingTexts.BoredTitle));
            return;
        }
        string message = SettingTexts.IncomeMessageStart + txtValue.Value + SettingTexts.IncomeMessageEnd;
        Send(new LocalNotification(IncomeId, Delay, SettingTexts.IncomeTitle, message, SettingTexts.IncomeTicker));
    }

    /// <summary>Six hours of income at the stored rate with the offline boost of the parked cars.</summary>
    private void ComputeAmount()
    {
        // The boost and its 0.2 are added as floats, as they are stored.
        float boost = Prefs.Get(PrefKeys.OfflineEarnTycoonBoosts, 1f) + 0.2f;
        value = Prefs.Get(PrefKeys.EarnPerSecAtPause, 0.0) * Seconds * boost;
        txtValue.SetAmount(value);
    }

    private void Send(LocalNotification notification)
    {
        var scheduler = Scene.Services.Notifications;
        scheduler.Cancel(notification.Id);
        scheduler.Schedule(notification with
        {
            Sound = true,
            Vibrate = true,
            Lights = true,
            SmallIcon = 4,
            SmallIconColor = new Color(0f, 0.6f, 1f, 0f),
            LargeIcon = "app_icon",
        });
    }
}
