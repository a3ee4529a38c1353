using System.Globalization;
using System.Net;
using System.Runtime.CompilerServices;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;
using Rondavo.Server.Health;
using Rondavo.Server.OperatorConsole;
using Rondavo.Server.Settings;
using Rondavo.Server.Web;

namespace Rondavo.Server.Metrics;

/// <summary>OpenTelemetry metrics with its Prometheus exporter: ASP.NET Core's and Kestrel's request and connection
/// meters, Npgsql's pool, the runtime's, and the server's own (<see cref="ServerMetrics"/>).</summary>
public static class MetricsSetup
{
    public static WebApplicationBuilder AddRondavoMetrics(this WebApplicationBuilder builder)
    {
        // The server's addresses are set before it is built, so these settings are read here; a bad one adds nothing
        // and stops the start at the check.
        if (SettingsRegistration.Peek<MetricsSettings>(builder.Configuration, "Metrics") is not { Enabled: true } settings)
        {
            return builder;
        }
        if (settings.Port > 0)
        {
            // One more address beside the ones the server serves on; only the scrape path answers there.
            var urls = builder.WebHost.GetSetting(WebHostDefaults.ServerUrlsKey);
            var scrape = "http://" + new IPEndPoint(IPAddress.Parse(settings.Address.Trim()), settings.Port);
            builder.WebHost.UseUrls(string.Join(';', new[] { urls, scrape }.Where(u => !string.IsNullOrWhiteSpace(u))));
        }
        builder.Services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService("rondavo-server", serviceInstanceId: Environment.MachineName + ":" + Environment.ProcessId))
            .WithMetrics(metrics => metrics
                .AddMeter("Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "Microsoft.AspNetCore.RateLimiting",
                    "System.Runtime", "Npgsql", ServerMetrics.MeterName)
                // Npgsql's per-command figures would share a name with the Redis round trips; the requests' own
                // latency covers what they tell.
                .AddView(instrument => instrument.Meter.Name == "Npgsql" && instrument.Name.StartsWith("db.client.operation.", StringComparison.Ordinal)
                    ? MetricStreamConfiguration.Drop
                    : null)
                .AddView("http.server.request.duration", new ExplicitBucketHistogramConfiguration
                {
                    Boundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10],
                })
                .AddPrometheusExporter());
        builder.Services.AddHostedService<RankingSizeSampler>();
        builder.Services.AddSingleton<Scraped>();
        return builder;
    }

    /// <summary>The scrape path, when the metrics were added and are on.</summary>
    public static WebApplication MapRondavoMetrics(this WebApplication app)
    {
        if (app.Services.GetService<Scraped>() is not null)
        {
            MapScrape(app, app.Services.GetRequiredService<MetricsSettings>());
        }
        return app;
    }

    // Apart, so that the exporter's assembly is loaded only by a server that serves the scrape (not the game's own).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MapScrape(WebApplication app, MetricsSettings settings)
    {
        // The scraper's address: loopback, or a network the settings allow (as for the console).
        var allowed = new NetworkAllowList(new ConsoleSettings { AllowedNetworks = settings.AllowedNetworks });
        var endpoint = app.MapPrometheusScrapingEndpoint(settings.Path, meterProvider: null, configureBranchedPipeline: branch =>
            branch.Use(async (context, next) =>
            {
                if (!allowed.Allows(context.Connection.RemoteIpAddress))
                {
                    context.Response.StatusCode = StatusCodes.Status404NotFound;
                    return;
                }
                await next(context);
            }), optionsName: null).Unlimited();
        if (settings.Port > 0)
        {
            endpoint.RequireHost("*:" + settings.Port.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>On a separate metrics port only the scrape path answers: that port may face the monitoring network,
    /// the game's endpoints stay behind the main address. After routing, before the request limits.</summary>
    public static WebApplication UseRondavoMetricsPort(this WebApplication app)
    {
        var settings = app.Services.GetRequiredService<MetricsSettings>();
        if (settings.Port == 0 || app.Services.GetService<Scraped>() is null)
        {
            return app;
        }
        app.Use(async (context, next) =>
        {
            if (context.Connection.LocalPort == settings.Port
                && (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText != settings.Path)
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            await next(context);
        });
        return app;
    }

    /// <summary>Marks a server whose metrics were added and are on.</summary>
    private sealed class Scraped;
}
