using Microsoft.Extensions.DependencyInjection.Extensions;
using Rondavo.Server.Domain;
using Rondavo.Server.Health;
using Rondavo.Server.Metrics;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage.Redis;

namespace Rondavo.Server.Storage;

/// <summary>The database (SQLite, or PostgreSQL when its connection string is set) and, when its address is set,
/// Redis; both are opened as the server starts, before it takes a request.</summary>
public static class StorageRegistration
{
    public static IServiceCollection AddRondavoStorage(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddSingleton(TimeProvider.System);
        // The server's own instruments: storage, the game and the console record into them; nothing reads them
        // unless the metrics are on.
        services.AddMetrics();
        services.TryAddSingleton<ServerMetrics>();
        services.AddSingleton(sp => new ServerClock(sp.GetRequiredService<TimeProvider>(),
            ServerClock.FindZone(sp.GetRequiredService<ServerSettings>().TimeZone)));
        services.AddSingleton(sp => new Outages(GameStoreFactory.EngineName(sp.GetRequiredService<StorageSettings>()),
            sp.GetRequiredService<TimeProvider>(), sp.GetRequiredService<ILoggerFactory>()));
        services.AddSingleton(sp =>
        {
            var store = GameStoreFactory.Create(sp.GetRequiredService<StorageSettings>(), sp.GetRequiredService<Outages>().Database);
            (store as SqliteGameStore)?.UseMetrics(sp.GetRequiredService<ServerMetrics>());
            return store;
        });
        services.AddSingleton<IGameStore>(sp => sp.GetRequiredService<SqlGameStore>());
        services.AddSingleton<IConsoleStore>(sp => sp.GetRequiredService<SqlGameStore>());
        if (HasRedis(configuration))
        {
            services.AddSingleton(sp =>
            {
                var redis = new RedisConnection(sp.GetRequiredService<RedisSettings>(), sp.GetRequiredService<Outages>().Redis);
                redis.UseMetrics(sp.GetRequiredService<ServerMetrics>());
                return redis;
            });
        }
        services.AddHostedService<StorageStartup>();
        return services;
    }

    /// <summary>Whether Redis is set: what the instances share goes through it then.</summary>
    public static bool HasRedis(IConfiguration configuration) => !string.IsNullOrWhiteSpace(configuration["Redis:Connection"]);

    /// <summary>Whether PostgreSQL is the database (SQLite otherwise).</summary>
    public static bool HasPostgres(IConfiguration configuration) =>
        !string.IsNullOrWhiteSpace(configuration["Storage:PostgresConnectionString"]);
}
