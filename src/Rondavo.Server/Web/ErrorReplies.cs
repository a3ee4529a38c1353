using Microsoft.AspNetCore.WebUtilities;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Storage;
using Rondavo.Server.Storage.Redis;

namespace Rondavo.Server.Web;

/// <summary>
/// Turns every failure into a short plain-text reply: a malformed or oversized request gets its 4xx status,
/// anything unexpected is logged and answered with a bare 500, never with details of the fault.
/// </summary>
internal sealed class ErrorReplies(RequestDelegate next, ILogger<ErrorReplies> log)
{
    private const string RetryAfterSeconds = "1";

    private static bool IsUnavailable(Exception e) =>
        e is ServiceUnavailableException || RedisConnection.IsUnavailable(e)
        || (e.InnerException is { } inner && IsUnavailable(inner));

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            log.LogInformation("Refused {Method} {Path}: {Status}", context.Request.Method, context.Request.Path, e.StatusCode);
            await Reply(context, e.StatusCode);
        }
        catch (InvalidDataException) when (!context.Response.HasStarted)
        {
            // The form reader's limits (field count, key or value length).
            log.LogInformation("Refused {Method} {Path}: malformed form", context.Request.Method, context.Request.Path);
            await Reply(context, StatusCodes.Status400BadRequest);
        }
        catch (Exception e) when (IsUnavailable(e) && !context.Response.HasStarted)
        {
            // Every database connection in use, or Redis out of reach: nothing was stored, and the game's
            // request fails as if it had no network, to be made again later.
            log.LogWarning("Refused {Method} {Path}: {Reason}", context.Request.Method, context.Request.Path, e.Message);
            context.Response.Clear();
            context.Response.Headers.RetryAfter = RetryAfterSeconds;
            await PlainText.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "server busy");
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            log.LogError(e, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path);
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
