using Rondavo.Server.Domain;
using Rondavo.Server.Domain.Ranking;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Health;
using Rondavo.Server.Logging;
using Rondavo.Server.Metrics;
using Rondavo.Server.OperatorConsole;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;
using Rondavo.Server.Web;

namespace Rondavo.Server;

/// <summary>Puts the server together from its parts; the standalone server and the one inside another program
/// (<see cref="Hosting.RondavoServerHost"/>) are composed alike.</summary>
public static class ServerComposition
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Settings (checked before the server starts), storage, ranking, the game's services, limits and the console.</summary>
    public static WebApplicationBuilder AddRondavoServer(this WebApplicationBuilder builder)
    {
        if (string.IsNullOrWhiteSpace(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
        {
            // Only loopback unless told otherwise.
            builder.WebHost.UseUrls(DefaultUrl);
        }
        var configuration = builder.Configuration;
        builder.Services
            .AddRondavoSettings(configuration)
            .AddRondavoStorage(configuration)
            .AddRondavoRanking(configuration)
            .AddRondavoGame(configuration)
            .AddRondavoLimits()
            .AddRondavoConsole(configuration);
        return builder;
    }

    /// <summary>What running as a service takes besides (after <see cref="AddRondavoServer"/>): the framework's health
    /// checks behind /readyz and /healthz, the drain on SIGTERM, OpenTelemetry metrics for Prometheus and the log's
    /// form (Log:Json). The standalone server adds it; the one inside the game leaves it out unless asked
    /// (<see cref="Hosting.ServerHostOptions.Operations"/>).</summary>
    public static WebApplicationBuilder AddRondavoOperations(this WebApplicationBuilder builder)
    {
        builder.Services.AddRondavoHealth(builder.Configuration);
        builder.AddRondavoMetrics().AddRondavoLogging();
        return builder;
    }

    /// <summary>The request pipeline and the endpoints, once every setting passed its check: a bad one throws an
    /// <see cref="Microsoft.Extensions.Options.OptionsValidationException"/> that names it, before anything is opened.</summary>
    public static WebApplication UseRondavoServer(this WebApplication app)
    {
        app.Services.ValidateRondavoSettings();
        app.Logger.LogInformation("{Version} starting", ServerVersion.Describe());
        app.UseMiddleware<ErrorReplies>();
        app.UseStatusCodePages(context => ErrorReplies.Reply(context.HttpContext, context.HttpContext.Response.StatusCode));
        app.UseRondavoForwardedHeaders();
        app.UseMiddleware<ConsoleHeaders>();
        app.UseRondavoConsole();
        app.UseMiddleware<BodyPace>();
        // The limits below go by the endpoint that routing chose, never by the spelling of the path.
        app.UseRouting();
        app.UseRondavoRequestScope();
        app.UseRondavoMetricsPort();
        app.UseRondavoRequestLimits();
        app.MapRondavoEndpoints();
        return app;
    }
}
