namespace Rondavo.Server.Settings;

/// <summary>How the leaderboard is served.</summary>
public sealed class LeaderboardSettings
{
    /// <summary>Ranked rows in each leaderboard reply.</summary>
    public int Rows { get; set; } = 100;

    /// <summary>How long a leaderboard request waits for the shared ranking to be rebuilt from the database
    /// (after Redis was emptied or restarted) before it is answered 503.</summary>
    public int RebuildWaitSeconds { get; set; } = 15;

    /// <summary>On PostgreSQL without Redis: how often the in-memory ranking is read afresh from the database, so
    /// that what other instances sharing the database wrote shows within this time (0: never, for one instance).
    /// With Redis the instances share one exact ranking and nothing is reloaded.</summary>
    public int ReloadSeconds { get; set; } = 30;
}
