using Rondavo.Content;

namespace Rondavo.Platform.Testing;

public sealed class TestHostOptions
{
    /// <summary>Where the main store keeps its values; shared by restarts of the same host.</summary>
    public IPrefPersistence? Prefs { get; init; }

    public IPrefPersistence? PlainPrefs { get; init; }

    public int Seed { get; init; } = 1;

    public IRandom? Random { get; init; }

    public DateTime Start { get; init; } = new(2026, 3, 1, 10, 0, 0);

    /// <summary>Length of one frame; the window runs at 60 frames a second.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60.0;

    /// <summary>Length of one frame while the window is unfocused (<see cref="TestHost.Unfocus"/>); the window's
    /// default background rate is 10 frames a second.</summary>
    public double BackgroundFrameSeconds { get; init; } = 0.1;

    public GameContent? Content { get; init; }

    public GameSettings? Settings { get; init; }

    /// <summary>Start as the window does: the splash scene first, then the game scene under its cover. Off by
    /// default, so a test begins in the game scene itself.</summary>
    public bool Splash { get; init; }

    /// <summary>The installation's identifier (<see cref="FakeDeviceInfo.UniqueIdentifier"/>) from the first frame.</summary>
    public string? DeviceId { get; init; }

    /// <summary>A web client to use instead of <see cref="TestHost.Http"/> (a real one, to talk to a real
    /// server); the test completes its requests itself, as its platform does.</summary>
    public IHttpClient? Http { get; init; }
}
