using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Rondavo.Server.Health;
using Rondavo.Server.Web;

namespace Rondavo.Server.Endpoints;

/// <summary>/readyz for a load balancer: 200 while the instance can serve (its database in reach), else 503, with a
/// short reason either way; /healthz: 200 while the process serves at all.</summary>
public static class ReadinessEndpoints
{
    public const string Path = "/readyz";
    public const string LivePath = "/healthz";

    public const string Ready = "ready";
    public const string RedisOut = "ready; Redis out of reach";
    public const string DatabaseOut = "database out of reach";
    public const string Starting = "starting";
    public const string Stopping = "stopping";

    /// <summary>Tags of the readiness checks.</summary>
    public const string ReadyTag = "ready";
    public const string DatabaseTag = "database";
    public const string RedisTag = "redis";

    /// <summary>/readyz and /healthz on the framework's health checks when they were added (the standalone server,
    /// <see cref="HealthSetup"/>), never counted by the request limits; otherwise (the game's own server) only /readyz,
    /// from the outages the requests found, a cheap read.</summary>
    public static void MapRondavoHealth(this WebApplication app)
    {
        if (app.Services.GetService<InstanceLifecycle>() is null)
        {
            app.MapGet(Path, ReadyFromOutages).WithMetadata(CheapRead.Instance)
                .WithCheapReadsFree(app.Services.GetRequiredService<Settings.RateLimitSettings>());
            return;
        }
        MapHealthChecks(app);
    }

    // Apart, so that the health checks' assemblies are loaded only by a server that has them (not the game's own).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MapHealthChecks(WebApplication app)
    {
        app.MapHealthChecks(Path, new HealthCheckOptions
        {
            Predicate = check => check.Tags.Contains(ReadyTag),
            ResponseWriter = WriteReadiness,
            // Redis out of reach leaves the instance in rotation: everything but the ranking still works.
            ResultStatusCodes =
            {
                [HealthStatus.Healthy] = StatusCodes.Status200OK,
                [HealthStatus.Degraded] = StatusCodes.Status200OK,
                [HealthStatus.Unhealthy] = StatusCodes.Status503ServiceUnavailable,
            },
        }).Unlimited();
        app.MapHealthChecks(LivePath, new HealthCheckOptions
        {
            Predicate = _ => false,
            ResponseWriter = (context, _) => PlainText.WriteAsync(context, StatusCodes.Status200OK, "alive"),
        }).Unlimited();
    }

    public static IResult ReadyFromOutages(Outages outages) =>
        Results.Text(outages.Describe(), PlainText.ContentType,
            statusCode: outages.Ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);

    /// <summary>The readiness text, the first reason that applies: stopping or starting, the database, Redis.</summary>
    public static string Describe(HealthReport report)
    {
        bool Failed(string tag, HealthStatus worst) => report.Entries.Values.Any(e => e.Tags.Contains(tag) && e.Status <= worst);
        var lifecycle = report.Entries.Values.FirstOrDefault(e => e.Status == HealthStatus.Unhealthy
            && e.Description is Starting or Stopping);
        return lifecycle.Description is { } phase ? phase
            : Failed(DatabaseTag, HealthStatus.Unhealthy) ? DatabaseOut
            : Failed(RedisTag, HealthStatus.Degraded) ? RedisOut
            : Ready;
    }

    private static Task WriteReadiness(HttpContext context, HealthReport report)
    {
        context.Response.Headers.CacheControl = "no-store";
        return PlainText.WriteAsync(context, context.Response.StatusCode, Describe(report));
    }
}
