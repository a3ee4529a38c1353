/*
 * Turns a refusal into a response: a factory fixes the status code, and the framework later calls
 * ExecuteAsync on the returned result to write it.
 */
using System.Globalization;

namespace Rondavo.Server.Endpoints;

/// <summary>A refused request: a 4xx status, which the game treats as a failed request, and a short text.</summary>
public sealed class ErrorReply(int status, string message, TimeSpan? retryAfter = null) : IResult
{
    public int Status => status;

    public string Message => message;

    public static ErrorReply BadRequest(string message) => new(StatusCodes.Status400BadRequest, message);

    public static ErrorReply NotFound(string message) => new(StatusCodes.Status404NotFound, message);

    public static ErrorReply TooMany(string message, TimeSpan? retryAfter = null) =>
        new(StatusCodes.Status429TooManyRequests, message, retryAfter);

    public Task ExecuteAsync(HttpContext httpContext)
    {
        if (retryAfter is { } wait)
        {
            // Whole seconds, rounded up so that the client is not told to return too early: 2.1 s
            // gives 3, and a zero or negative wait gives 1. Must precede the body, since headers
            // cannot change once the response has started.
            httpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        }
        return PlainText.WriteAsync(httpContext, status, message);
    }
}
