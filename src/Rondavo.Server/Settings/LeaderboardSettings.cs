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

    /// <summary>How often the ranking is compared with the database and put right where it differs (0: never):
    /// the players written since the last check and a sample of the others. It also runs at once when the database
    /// or Redis comes back after an outage.</summary>
    public int CheckSeconds { get; set; } = 30;

    /// <summary>At most this many of the players written since the last check are compared, the latest first.</summary>
    public int CheckRecentPlayers { get; set; } = 5000;

    /// <summary>Players of the whole table compared at each check, from a random point of the registration order.</summary>
    public int CheckSamplePlayers { get; set; } = 500;

    /// <summary>Tamper protection: an update whose coins rose faster than the game's economy allows holds the row out of
    /// the ranking until an operator reviews it (the limits are in Domain/Economy/economy.json).</summary>
    public bool TamperCheck { get; set; } = true;
}
