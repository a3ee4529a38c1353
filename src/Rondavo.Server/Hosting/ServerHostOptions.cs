namespace Rondavo.Server.Hosting;

/// <summary>How <see cref="RondavoServerHost"/> runs the server inside another program.</summary>
public sealed class ServerHostOptions
{
    /// <summary>The SQLite database file (made if missing). Used unless <see cref="PostgresConnectionString"/> is set.</summary>
    public string? SqlitePath { get; init; }

    /// <summary>A PostgreSQL connection string; when set, the server uses that database instead of SQLite.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>The port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Any further server setting by its configuration key, as in appsettings.json
    /// (for example "RateLimit:Enabled" = "false" or "TimeZone" = "Asia/Tehran").</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    /// <summary>Also what running as a service needs: the framework's health checks behind /readyz and /healthz,
    /// metrics, the drain on stopping (see Shutdown:DrainSeconds). The game's own server leaves it off.</summary>
    public bool Operations { get; init; }

    /// <summary>Where the server's log goes; nowhere when null.</summary>
    public ILoggerProvider? Logging { get; init; }
}
