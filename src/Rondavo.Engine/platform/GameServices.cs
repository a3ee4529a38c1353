namespace Rondavo.Platform;

/// <summary>Everything the game needs from the outside world. Tests fill it with fakes, the desktop with
/// real services.</summary>
public sealed class GameServices
{
    public required PrefStore Prefs { get; init; }
    public required PlainPrefs PlainPrefs { get; init; }
    public required IClock Clock { get; init; }
    public required IRandom Random { get; init; }
    public required ILog Log { get; init; }
    public required IHttpClient Http { get; init; }
    public required IAdNetwork Ads { get; init; }
    public required IAnalytics Analytics { get; init; }
    public required IAudioDevice Audio { get; init; }
    public required INotificationScheduler Notifications { get; init; }
    public required IClipboard Clipboard { get; init; }
    public required IShareSheet Share { get; init; }
    public required IUrlLauncher Urls { get; init; }
    public required IDeviceInfo Device { get; init; }

    /// <summary>Pictures of the screen (the shared screenshot); none on a platform without a screen.</summary>
    public IScreenCapture Screen { get; init; } = NoScreenCapture.Instance;

    /// <summary>The app running the game: restarts of the game scene.</summary>
    public required IAppLifecycle App { get; init; }

    /// <summary>Settings of the game (server address, links, identifiers).</summary>
    public GameSettings Settings { get; init; } = new();
}
