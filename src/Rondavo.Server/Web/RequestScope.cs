using Rondavo.Server.Health;
using Rondavo.Server.Metrics;

namespace Rondavo.Server.Web;

/// <summary>
/// Around every routed request: a log scope that names its endpoint (the framework's own scope holds the request
/// id), the count of requests in flight for the graceful stop, and the count of refusals by kind once the reply is
/// out (429 from the limits; 503 with Retry-After 1 for busy, 5 for out of reach: see <see cref="ErrorReplies"/>).
/// </summary>
internal sealed class RequestScope(RequestDelegate next, ILogger<RequestScope> log, InstanceLifecycle lifecycle, ServerMetrics metrics)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var endpoint = context.GetEndpoint();
        var route = (endpoint as RouteEndpoint)?.RoutePattern.RawText;
        if (endpoint?.Metadata.GetMetadata<Unlimited>() is null)
        {
            context.Response.OnCompleted(() =>
            {
                Count(context, route);
                return Task.CompletedTask;
            });
        }
        lifecycle.RequestBegan();
        try
        {
            using (log.BeginScope(new Logging.EndpointScope(route ?? "(none)")))
            {
                await next(context);
            }
        }
        finally
        {
            lifecycle.RequestEnded();
        }
    }

    private void Count(HttpContext context, string? route)
    {
        switch (context.Response.StatusCode)
        {
            case StatusCodes.Status429TooManyRequests:
                metrics.Refused(ServerMetrics.Refusal.RateLimited, route);
                break;
            case StatusCodes.Status503ServiceUnavailable:
                metrics.Refused(context.Response.Headers.RetryAfter == ErrorReplies.BusyRetryAfterSeconds
                    ? ServerMetrics.Refusal.Busy : ServerMetrics.Refusal.Unavailable, route);
                break;
        }
    }
}
