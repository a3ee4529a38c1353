namespace Rondavo.Platform;

/// <summary>A notification for the scheduler. The scheduler decides how much of the look (sound, vibration,
/// light, icons) it can show on its device.</summary>
public sealed record LocalNotification(int Id, TimeSpan Delay, string Title, string Message, string Ticker)
{
    public bool Sound { get; init; }

    public bool Vibrate { get; init; }

    public bool Lights { get; init; }

    /// <summary>The scheduler's kind of small icon.</summary>
    public int SmallIcon { get; init; }

    public Color SmallIconColor { get; init; } = Color.Clear;

    /// <summary>Name of the large icon picture; empty for none.</summary>
    public string LargeIcon { get; init; } = "";
}
