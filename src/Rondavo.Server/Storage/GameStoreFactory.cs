using Rondavo.Server.Settings;

namespace Rondavo.Server.Storage;

/// <summary>Opens the engine the settings name and brings its schema up to date.</summary>
public static class GameStoreFactory
{
    public static async Task<IGameStore> OpenAsync(StorageSettings settings, CancellationToken ct)
    {
        if (!string.IsNullOrWhiteSpace(settings.PostgresConnectionString))
        {
            return await PostgresGameStore.OpenAsync(settings, ct);
        }
        return await SqliteGameStore.OpenAsync(settings.SqlitePath, ct);
    }
}
