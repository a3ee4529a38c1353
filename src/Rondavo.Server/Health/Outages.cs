namespace Rondavo.Server.Health;

/// <summary>
/// What this instance knows about the services it depends on. The instance is ready while its database can be
/// reached; without Redis it still serves everything but the ranking and the shared counters, so a Redis
/// outage is reported but does not take it out of a load balancer's rotation.
/// </summary>
public sealed class Outages
{
    public Outages(string databaseName, TimeProvider? time = null, ILoggerFactory? logs = null)
    {
        var clock = time ?? TimeProvider.System;
        Database = new BackendOutage(databaseName, clock);
        Redis = new BackendOutage("Redis", clock);
        if (logs is not null)
        {
            UseLog(logs);
        }
    }

    public BackendOutage Database { get; }

    public BackendOutage Redis { get; }

    public bool Ready => !Database.IsDown;

    /// <summary>A short text for the readiness reply: "ready", "ready; Redis out of reach", "database out of reach".</summary>
    public string Describe() =>
        Database.IsDown ? "database out of reach"
        : Redis.IsDown ? "ready; Redis out of reach"
        : "ready";

    /// <summary>Gives the outages a log.</summary>
    public void UseLog(ILoggerFactory logs)
    {
        var log = logs.CreateLogger<Outages>();
        Database.Log = log;
        Redis.Log = log;
    }
}
