namespace Rondavo.Server.Settings;

/// <summary>Which database the server uses: PostgreSQL when its connection string is set, otherwise SQLite.</summary>
public sealed class StorageSettings
{
    /// <summary>The SQLite file; a relative path is taken from the working directory.</summary>
    public string SqlitePath { get; set; } = Path.Combine("data", "rondavo.db");

    public string? PostgresConnectionString { get; set; }
}
