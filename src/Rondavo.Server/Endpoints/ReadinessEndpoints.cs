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

    /// <summary>The embedded server's: the outages the requests found, nothing asked.</summary>
    public static void Map(IEndpointRouteBuilder app) => app.MapGet(Path, ReadyFromOutages).WithMetadata(CheapRead.Instance);

    public static IResult ReadyFromOutages(Outages outages) =>
        Results.Text(outages.Describe(), PlainText.ContentType,
            statusCode: outages.Ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);

    /// <summary>The framework's health checks behind both paths: /readyz runs the checks tagged
    /// <see cref="ReadyTag"/>, /healthz none.</summary>
    public static void MapHealthChecks(IEndpointRouteBuilder app)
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
        }).WithMetadata(Unlimited.Instance);
        app.MapHealthChecks(LivePath, new HealthCheckOptions
        {
            Predicate = _ => false,
            ResponseWriter = (context, _) => PlainText.WriteAsync(context, StatusCodes.Status200OK, "alive"),
        }).WithMetadata(Unlimited.Instance);
    }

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
