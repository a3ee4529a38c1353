namespace Rondavo.Server.Settings;

/// <summary>Which database the server uses: PostgreSQL when its connection string is set, otherwise SQLite.</summary>
public sealed class StorageSettings
{
    /// <summary>The SQLite file; a relative path is taken from the working directory.</summary>
    public string SqlitePath { get; set; } = Path.Combine("data", "rondavo.db");

    public string? PostgresConnectionString { get; set; }

    /// <summary>PostgreSQL connections one server instance keeps at most. Instances x this must stay below the
    /// database's max_connections (100 by default), so the default leaves room for four instances and the
    /// operator's tools.</summary>
    public int MaxPoolSize { get; set; } = 20;

    /// <summary>How long a request waits for a free connection before it is answered 503.</summary>
    public int PoolWaitSeconds { get; set; } = 2;

    /// <summary>Cloud saves kept for each account, the current one included, so that support can bring back an earlier
    /// one (the oldest goes as a new one comes).</summary>
    public int SaveHistory { get; set; } = 20;
}
