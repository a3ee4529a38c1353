/*
 * Fills in the options of the rate limiter middleware with two chained limiters, both keyed by
 * ClientAddress.Of. One counts all requests, the other just those that IsSensitive picks out.
 * Requests without a known address share one count.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Settings;

namespace Rondavo.Server.Web;

/// <summary>
/// Fixed-window limits per client address: one for all requests, and a smaller one for requests that try
/// a password or a gift code, which would otherwise invite guessing.
/// </summary>
internal static class RateLimits
{
    public static void Configure(RateLimiterOptions options, RateLimitSettings settings)
    {
        var window = TimeSpan.FromSeconds(Math.Max(1, settings.WindowSeconds));
        // A setting of zero or less becomes 1, as the limiter cannot be built with a zero limit.
        // With no queue, a request over the limit is refused at once.
        FixedWindowRateLimiterOptions Limit(int permits) => new()
        {
            PermitLimit = Math.Max(1, permits),
            Window = window,
            QueueLimit = 0,
            AutoReplenishment = true,
        };
        var all = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            RateLimitPartition.GetFixedWindowLimiter(ClientAddress.Of(context), _ => Limit(settings.PermitLimit)));
        var sensitive = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            IsSensitive(context.Request)
                ? RateLimitPartition.GetFixedWindowLimiter(ClientAddress.Of(context), _ => Limit(settings.SensitivePermitLimit))
                : RateLimitPartition.GetNoLimiter(""));
        // A sensitive request needs a permit from both; if the second refuses, the permit taken
        // from the first stays spent until its window ends.
        options.GlobalLimiter = PartitionedRateLimiter.CreateChained(all, sensitive);
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.OnRejected = (context, _) =>
            new ValueTask(PlainText.WriteAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, "too many requests"));
    }

    /// <summary>
    /// On the storage path the f value decides, so other storage calls meet the general limit
    /// alone.
    /// </summary>
    private static bool IsSensitive(HttpRequest request) =>
        request.Path.Equals(ServerPaths.Gift, StringComparison.OrdinalIgnoreCase)
        || (request.Path.Equals(ServerPaths.Storage, StringComparison.OrdinalIgnoreCase)
            && request.Query["f"].ToString() is "loadDataRetrive" or "updateInfo" or "setData");
}
