using Rondavo.Server.Endpoints;
using Rondavo.Server.Settings;

namespace Rondavo.Server.Web;

/// <summary>
/// Fixed-window limits per client address: one for all requests but the cheap reads, and a smaller one for
/// requests that try a password or a gift code. The counts are shared through Redis when it is set.
/// Automatic uploads are limited per device instead (<see cref="UploadLimits"/>), since many players can
/// share one address.
/// </summary>
internal sealed class RequestLimits(RequestDelegate next, IWindowCounter counter, RateLimitSettings settings)
{
    private readonly TimeSpan window = TimeSpan.FromSeconds(Math.Max(1, settings.WindowSeconds));

    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        var address = ClientAddress.Of(context);
        if ((settings.LimitCheapReads || !IsCheapRead(request))
            && await counter.HitAsync("all:" + address, window, context.RequestAborted) > settings.PermitLimit)
        {
            await TooManyAsync(context, window);
            return;
        }
        if (IsSensitive(request)
            && await counter.HitAsync("sensitive:" + address, window, context.RequestAborted) > settings.SensitivePermitLimit)
        {
            await TooManyAsync(context, window);
            return;
        }
        await next(context);
    }

    private static Task TooManyAsync(HttpContext context, TimeSpan window)
    {
        context.Response.Headers.RetryAfter = ((int)window.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return PlainText.WriteAsync(context, StatusCodes.Status429TooManyRequests, "too many requests");
    }

    private static bool IsCheapRead(HttpRequest request) =>
        request.Path.Equals(ServerPaths.Time, StringComparison.OrdinalIgnoreCase)
        || request.Path.Equals(ServerPaths.GetInfo, StringComparison.OrdinalIgnoreCase);

    private static bool IsSensitive(HttpRequest request) =>
        request.Path.Equals(ServerPaths.Gift, StringComparison.OrdinalIgnoreCase)
        || (request.Path.Equals(ServerPaths.Storage, StringComparison.OrdinalIgnoreCase)
            && request.Query["f"].ToString() is "loadDataRetrive" or "updateInfo");
}
