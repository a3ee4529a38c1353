using Rondavo.Server.Health;
using Rondavo.Server.Settings;

namespace Rondavo.Server.Storage;

/// <summary>Opens the engine the settings name and brings its schema up to date.</summary>
public static class GameStoreFactory
{
    /// <summary>The store of the engine the settings name, not opened yet: nothing is read or written before
    /// <see cref="SqlGameStore.OpenAsync"/>. <paramref name="outage"/> is where failures to reach the database are told
    /// once it runs (none for the operator commands).</summary>
    internal static SqlGameStore Create(StorageSettings settings, BackendOutage? outage = null)
    {
        SqlGameStore store = !string.IsNullOrWhiteSpace(settings.PostgresConnectionString)
            ? PostgresGameStore.Create(settings)
            : SqliteGameStore.Create(settings.SqlitePath, TimeSpan.FromSeconds(settings.PoolWaitSeconds));
        store.Outage = outage;
        return store;
    }

    /// <summary>Opens the store.</summary>
    public static async Task<IGameStore> OpenAsync(StorageSettings settings, CancellationToken ct, BackendOutage? outage = null)
    {
        var store = Create(settings, outage);
        try
        {
            await store.OpenAsync(ct);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>The name the engine goes by in the log: "PostgreSQL" or "SQLite".</summary>
    public static string EngineName(StorageSettings settings) =>
        string.IsNullOrWhiteSpace(settings.PostgresConnectionString) ? "SQLite" : "PostgreSQL";
}
