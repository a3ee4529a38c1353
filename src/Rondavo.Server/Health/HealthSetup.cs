using Microsoft.Extensions.Diagnostics.HealthChecks;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;
using Rondavo.Server.Storage.Redis;

namespace Rondavo.Server.Health;

/// <summary>/healthz and /readyz on the framework's health checks, and the graceful stop that /readyz tells of.</summary>
public static class HealthSetup
{
    public static IServiceCollection AddRondavoHealth(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddSingleton<InstanceLifecycle>();
        services.AddHostedService(sp => sp.GetRequiredService<InstanceLifecycle>());
        // The host reads its stop timeout as it is built, before the settings are checked; a bad value leaves the
        // default here and stops the start at the check.
        var shutdown = SettingsRegistration.Peek<ShutdownSettings>(configuration, "Shutdown") ?? new ShutdownSettings();
        services.Configure<HostOptions>(host =>
            host.ShutdownTimeout = TimeSpan.FromSeconds(shutdown.DrainSeconds + shutdown.TimeoutSeconds));

        // The framework logs every failed check of every probe; an outage is logged once when noticed and once when
        // over (Outages), and a load balancer probing every second must not fill the log meanwhile.
        services.AddLogging(logging => logging.AddFilter("Microsoft.Extensions.Diagnostics.HealthChecks", LogLevel.Critical));
        string[] database = [ReadinessEndpoints.ReadyTag, ReadinessEndpoints.DatabaseTag];
        string[] redis = [ReadinessEndpoints.ReadyTag, ReadinessEndpoints.RedisTag];
        var checks = services.AddHealthChecks()
            .AddCheck<LifecycleHealthCheck>("lifecycle", tags: [ReadinessEndpoints.ReadyTag])
            .AddCheck<DatabaseHealthCheck>("database-outage", tags: database);
        if (StorageRegistration.HasPostgres(configuration))
        {
            // The same pool the requests use: a database that refuses this instance's connections is out of reach
            // for it, whatever another client would find.
            checks.AddNpgSql(sp => ((PostgresGameStore)sp.GetRequiredService<SqlGameStore>()).DataSource, name: "database", tags: database);
        }
        if (StorageRegistration.HasRedis(configuration))
        {
            checks.AddCheck<RedisOutageCheck>("redis-outage", HealthStatus.Degraded, redis)
                .AddRedis(sp => sp.GetRequiredService<RedisConnection>().Multiplexer, name: "redis",
                    failureStatus: HealthStatus.Degraded, tags: redis);
        }
        // How long the database and Redis may take to answer, from the checked settings.
        services.AddOptions<HealthCheckServiceOptions>().PostConfigure<HealthSettings>((options, health) =>
        {
            foreach (var check in options.Registrations.Where(c =>
                c.Tags.Contains(ReadinessEndpoints.DatabaseTag) || c.Tags.Contains(ReadinessEndpoints.RedisTag)))
            {
                check.Timeout = TimeSpan.FromSeconds(health.TimeoutSeconds);
            }
        });
        return services;
    }
}
