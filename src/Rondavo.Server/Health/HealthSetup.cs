using Microsoft.Extensions.Diagnostics.HealthChecks;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;
using Rondavo.Server.Storage.Redis;

namespace Rondavo.Server.Health;

/// <summary>/healthz and /readyz on the framework's health checks, and the graceful stop that /readyz tells of.</summary>
public static class HealthSetup
{
    public static IServiceCollection AddRondavoHealth(this IServiceCollection services, ServerSettings settings, IGameStore store)
    {
        services.AddSingleton(settings.Shutdown);
        services.AddSingleton<InstanceLifecycle>();
        services.AddHostedService(sp => sp.GetRequiredService<InstanceLifecycle>());
        services.Configure<HostOptions>(host =>
            host.ShutdownTimeout = TimeSpan.FromSeconds(Math.Max(0, settings.Shutdown.DrainSeconds) + Math.Max(1, settings.Shutdown.TimeoutSeconds)));

        // The framework logs every failed check of every probe; an outage is logged once when noticed and once when
        // over (Outages), and a load balancer probing every second must not fill the log meanwhile.
        services.AddLogging(logging => logging.AddFilter("Microsoft.Extensions.Diagnostics.HealthChecks", LogLevel.Critical));
        var timeout = TimeSpan.FromSeconds(Math.Max(1, settings.Health.TimeoutSeconds));
        string[] database = [ReadinessEndpoints.ReadyTag, ReadinessEndpoints.DatabaseTag];
        string[] redis = [ReadinessEndpoints.ReadyTag, ReadinessEndpoints.RedisTag];
        var checks = services.AddHealthChecks()
            .AddCheck<LifecycleHealthCheck>("lifecycle", tags: [ReadinessEndpoints.ReadyTag])
            .AddCheck<DatabaseHealthCheck>("database-outage", tags: database, timeout: timeout);
        if (store is PostgresGameStore postgres)
        {
            // The same pool the requests use: a database that refuses this instance's connections is out of reach
            // for it, whatever another client would find.
            checks.AddNpgSql(_ => postgres.DataSource, name: "database", tags: database, timeout: timeout);
        }
        if (!string.IsNullOrWhiteSpace(settings.Redis.Connection))
        {
            checks.AddCheck<RedisOutageCheck>("redis-outage", HealthStatus.Degraded, redis)
                .AddRedis(sp => sp.GetRequiredService<RedisConnection>().Multiplexer, name: "redis",
                    failureStatus: HealthStatus.Degraded, tags: redis, timeout: timeout);
        }
        return services;
    }

    public static WebApplication MapRondavoHealth(this WebApplication app)
    {
        ReadinessEndpoints.MapHealthChecks(app);
        return app;
    }
}
