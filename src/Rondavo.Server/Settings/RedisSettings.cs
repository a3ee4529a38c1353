namespace Rondavo.Server.Settings;

/// <summary>Redis, which several server instances share for what must be live across them: the ranking,
/// wrong-password counts and request-limit counters.</summary>
public sealed class RedisSettings
{
    /// <summary>A StackExchange.Redis configuration string, e.g. "127.0.0.1:6379,password=..."; empty: no Redis.</summary>
    public string? Connection { get; set; }

    /// <summary>Put before every key, so that several games (or test runs) can share one Redis.</summary>
    public string Prefix { get; set; } = "rondavo:";

    /// <summary>How long one Redis call may take before Redis counts as out of reach (unless the connection string
    /// sets connectTimeout, syncTimeout or asyncTimeout itself). Redis on the same network answers in well under
    /// a millisecond, so this is only ever reached when it is gone.</summary>
    public int TimeoutMilliseconds { get; set; } = 1000;

    /// <summary>Once Redis was found out of reach, requests skip it (the counters count locally, ranking writes wait
    /// in a queue) and it is tried again this often until it answers.</summary>
    public int RetrySeconds { get; set; } = 1;
}
