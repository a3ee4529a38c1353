using Microsoft.AspNetCore.WebUtilities;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Health;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Web;

/// <summary>
/// Turns every failure into a short plain-text reply: a malformed or oversized request gets its 4xx status, a
/// backing service that is busy or out of reach a 503 with Retry-After (counted, and logged once per outage or
/// now and then, never per request), anything unexpected is logged and answered with a bare 500, never with
/// details of the fault.
/// </summary>
internal sealed class ErrorReplies
{
    /// <summary>Every connection in use: one may be free in a moment.</summary>
    public const string BusyRetryAfterSeconds = "1";

    /// <summary>Out of reach: a restart takes some seconds.</summary>
    public const string OutageRetryAfterSeconds = "5";

    private readonly RequestDelegate _next;
    private readonly ILogger<ErrorReplies> _log;
    private readonly RefusalLog _busy;

    public ErrorReplies(RequestDelegate next, ILogger<ErrorReplies> log)
    {
        _next = next;
        _log = log;
        _busy = new RefusalLog(log, "503 server busy (no database connection free, the database locked by another writer, or the ranking being rebuilt)");
    }

    private static ServiceUnavailableException? Unavailable(Exception? e) => e switch
    {
        null => null,
        ServiceUnavailableException u => u,
        _ => Unavailable(e.InnerException),
    };

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await _next(context);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            _log.LogInformation("Refused {Method} {Path}: {Status}", context.Request.Method, context.Request.Path, e.StatusCode);
            await Reply(context, e.StatusCode);
        }
        catch (InvalidDataException) when (!context.Response.HasStarted)
        {
            // The form reader's limits (field count, key or value length).
            _log.LogInformation("Refused {Method} {Path}: malformed form", context.Request.Method, context.Request.Path);
            await Reply(context, StatusCodes.Status400BadRequest);
        }
        catch (Exception e) when (Unavailable(e) is { } unavailable && !context.Response.HasStarted)
        {
            // Nothing was stored, and the game's request fails as if it had no network, to be made again later.
            context.Response.Clear();
            if (unavailable.Outage is { } outage)
            {
                outage.CountRefused();
                context.Response.Headers.RetryAfter = OutageRetryAfterSeconds;
                await PlainText.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "server unavailable");
            }
            else
            {
                _busy.Count();
                context.Response.Headers.RetryAfter = BusyRetryAfterSeconds;
                await PlainText.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "server busy");
            }
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            _log.LogError(e, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path);
            context.Response.Clear();
            await PlainText.WriteAsync(context, StatusCodes.Status500InternalServerError, "server error");
        }
    }

    /// <summary>The body for an error status that the endpoint left empty (also used for routing and
    /// binding failures: unknown path, wrong method, not a form).</summary>
    public static Task Reply(HttpContext context, int status)
    {
        context.Response.Clear();
        var phrase = ReasonPhrases.GetReasonPhrase(status);
        return PlainText.WriteAsync(context, status, phrase.Length > 0 ? phrase.ToLowerInvariant() : "error");
    }
}
