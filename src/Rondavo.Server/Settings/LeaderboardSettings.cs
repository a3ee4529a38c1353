namespace Rondavo.Server.Settings;

/// <summary>How the leaderboard is served.</summary>
public sealed class LeaderboardSettings
{
    /// <summary>Ranked rows in each leaderboard reply.</summary>
    public int Rows { get; set; } = 100;

    /// <summary>Longest time the ranking may lag behind changes made by other server instances.</summary>
    public int MaxStaleSeconds { get; set; } = 30;

    /// <summary>A rebuild of the ranking waits until the previous one is this many times its own duration old,
    /// which keeps rebuilding to about 1/N of one core; 0 rebuilds on the first request after any change, which
    /// waits for it (exact ranks at once, for small databases and tests).</summary>
    public int RefreshSpacing { get; set; } = 20;
}
