using Rondavo.Server.Settings;
using Rondavo.Server.Storage;
using Rondavo.Server.Storage.Redis;

namespace Rondavo.Server.Domain.Ranking;

/// <summary>The live ranking behind the leaderboard: in this instance's memory, or with Redis one sorted set that
/// every instance shares; loaded as the server starts, so that a player's rank is exact from the first reply on.</summary>
public static class RankingRegistration
{
    public static IServiceCollection AddRondavoRanking(this IServiceCollection services, IConfiguration configuration)
    {
        if (StorageRegistration.HasRedis(configuration))
        {
            services.AddSingleton<RedisRanking>();
            services.AddSingleton<IRanking>(sp => sp.GetRequiredService<RedisRanking>());
        }
        else
        {
            // Reloaded now and then on PostgreSQL only, where other instances may write the same players.
            services.AddSingleton<IRanking>(sp =>
            {
                var store = sp.GetRequiredService<IGameStore>();
                var reload = store.Engine == "postgres"
                    ? TimeSpan.FromSeconds(sp.GetRequiredService<LeaderboardSettings>().ReloadSeconds)
                    : TimeSpan.Zero;
                return new MemoryRanking(store, reload, sp.GetRequiredService<ILogger<MemoryRanking>>());
            });
        }
        services.AddSingleton<RankingWriter>();
        services.AddSingleton<RankingCheck>();
        services.AddSingleton<ILeaderboard, LiveLeaderboard>();
        services.AddHostedService<RankingStartup>();
        services.AddHostedService(sp => sp.GetRequiredService<RankingCheck>());
        return services;
    }

    /// <summary>Loads the ranking before the first request (after the storage is open).</summary>
    private sealed class RankingStartup(IRanking ranking, IGameStore store, IServiceProvider services, ILogger<RankingStartup> log)
        : IHostedLifecycleService
    {
        public async Task StartingAsync(CancellationToken cancellationToken)
        {
            await ranking.StartAsync(cancellationToken);
            log.LogInformation("Storage: {Engine}{Where}; ranking {Ranking}; name search: {Names}", store.Engine,
                store is SqliteGameStore sqlite ? " at " + sqlite.FilePath : "",
                services.GetService<RedisConnection>() is null ? "in memory" : "in Redis",
                store is PostgresGameStore postgres ? postgres.NameSearch : "FTS5 trigram index");
        }

        public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
