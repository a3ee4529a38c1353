using Rondavo.Server.Health;
using Rondavo.Server.Settings;

namespace Rondavo.Server.Storage;

/// <summary>Opens the engine the settings name and brings its schema up to date.</summary>
public static class GameStoreFactory
{
    /// <summary>Opens the store; <paramref name="outage"/> is where failures to reach the database are told once it runs
    /// (none for the operator commands).</summary>
    public static async Task<IGameStore> OpenAsync(StorageSettings settings, CancellationToken ct, BackendOutage? outage = null)
    {
        SqlGameStore store = !string.IsNullOrWhiteSpace(settings.PostgresConnectionString)
            ? await PostgresGameStore.OpenAsync(settings, ct)
            : await SqliteGameStore.OpenAsync(settings.SqlitePath, TimeSpan.FromSeconds(Math.Max(1, settings.PoolWaitSeconds)), ct);
        store.Outage = outage;
        return store;
    }

    /// <summary>The name the engine goes by in the log: "PostgreSQL" or "SQLite".</summary>
    public static string EngineName(StorageSettings settings) =>
        string.IsNullOrWhiteSpace(settings.PostgresConnectionString) ? "SQLite" : "PostgreSQL";
}
