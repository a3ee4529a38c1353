using Microsoft.Extensions.Configuration;

namespace Rondavo.Server.Settings;

/// <summary>Every server setting, bound from appsettings.json, environment variables and the command line.</summary>
public sealed class ServerSettings
{
    public StorageSettings Storage { get; set; } = new();

    public RateLimitSettings RateLimit { get; set; } = new();

    public LimitSettings Limits { get; set; } = new();

    public LeaderboardSettings Leaderboard { get; set; } = new();

    public PasswordCheckSettings PasswordChecks { get; set; } = new();

    public RedisSettings Redis { get; set; } = new();

    public ConsoleSettings Console { get; set; } = new();

    public HealthSettings Health { get; set; } = new();

    public MetricsSettings Metrics { get; set; } = new();

    public LogSettings Log { get; set; } = new();

    public ShutdownSettings Shutdown { get; set; } = new();

    /// <summary>Time zone of the server time sent to the game (an IANA id such as "Asia/Tehran");
    /// empty means the machine's own zone.</summary>
    public string TimeZone { get; set; } = "";

    /// <summary>Addresses of reverse proxies whose X-Forwarded-For header names the real client.</summary>
    public string[] TrustedProxies { get; set; } = [];

    public static ServerSettings From(IConfiguration configuration) => configuration.Get<ServerSettings>() ?? new();
}
