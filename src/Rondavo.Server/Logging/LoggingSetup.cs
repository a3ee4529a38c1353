using Rondavo.Server.Health;
using Rondavo.Server.Settings;
using Rondavo.Server.Web;

namespace Rondavo.Server.Logging;

/// <summary>The framework's console log, as plain lines or one JSON object a line with the request's scopes.</summary>
public static class LoggingSetup
{
    public static WebApplicationBuilder AddRondavoLogging(this WebApplicationBuilder builder)
    {
        // The framework's line per request carries the whole address with its query (the console's player search
        // holds phone numbers); the server's own lines carry the request id and endpoint instead.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        // The log is set up before the server is built, so the setting is read here; a value that is no switch leaves
        // the plain lines and stops the start at the check.
        if (SettingsRegistration.Peek<LogSettings>(builder.Configuration, "Log") is { Json: true })
        {
            builder.Logging.AddJsonConsole(json =>
            {
                // RequestId, RequestPath (never the query or the form) and Endpoint, with every line of a request.
                json.IncludeScopes = true;
                json.UseUtcTimestamp = true;
                json.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
                json.JsonWriterOptions = new System.Text.Json.JsonWriterOptions { Indented = false };
            });
        }
        return builder;
    }

    /// <summary>When running as a service (<see cref="AddRondavoLogging"/> and the health checks added), around every
    /// routed request: its endpoint as a log scope, the count of requests in flight for the stop, and the refusals
    /// counted (<see cref="RequestScope"/>). After routing, before the request limits, so that their 429s are seen.</summary>
    public static WebApplication UseRondavoRequestScope(this WebApplication app)
    {
        if (app.Services.GetService<InstanceLifecycle>() is not null)
        {
            app.UseMiddleware<RequestScope>();
        }
        return app;
    }
}
