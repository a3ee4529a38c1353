namespace Rondavo.Server.Settings;

/// <summary>Redis, which several server instances share for what must be live across them: the ranking,
/// wrong-password counts and request-limit counters.</summary>
public sealed class RedisSettings
{
    /// <summary>A StackExchange.Redis configuration string, e.g. "127.0.0.1:6379,password=..."; empty: no Redis.</summary>
    public string? Connection { get; set; }

    /// <summary>Put before every key, so that several games (or test runs) can share one Redis.</summary>
    public string Prefix { get; set; } = "rondavo:";
}
