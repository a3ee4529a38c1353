using Rondavo.Server.Endpoints;
using Rondavo.Server.Settings;

namespace Rondavo.Server.Web;

/// <summary>
/// The fixed-window limit of all requests per client address, cheap reads aside (by the endpoint that routing
/// chose, whatever the path's spelling). The counts are shared through Redis when it is set. Tries of a password
/// or a gift code meet a smaller limit where they are made (<see cref="SensitiveLimits"/>), automatic uploads one
/// per device (<see cref="UploadLimits"/>), since many players can share one address.
/// </summary>
internal sealed class RequestLimits(RequestDelegate next, IWindowCounter counter, RateLimitSettings settings)
{
    private readonly TimeSpan window = TimeSpan.FromSeconds(Math.Max(1, settings.WindowSeconds));

    public async Task InvokeAsync(HttpContext context)
    {
        var cheap = context.GetEndpoint()?.Metadata.GetMetadata<CheapRead>() is not null;
        if ((settings.LimitCheapReads || !cheap)
            && await counter.HitAsync("all:" + ClientAddress.Of(context), window, context.RequestAborted) > settings.PermitLimit)
        {
            await TooManyAsync(context, window);
            return;
        }
        await next(context);
    }

    public static Task TooManyAsync(HttpContext context, TimeSpan window)
    {
        context.Response.Headers.RetryAfter = ((int)window.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return PlainText.WriteAsync(context, StatusCodes.Status429TooManyRequests, "too many requests");
    }
}
