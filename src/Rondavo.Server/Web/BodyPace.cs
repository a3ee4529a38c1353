using System.Buffers;
using Rondavo.Server.Health;
using Rondavo.Server.Settings;

namespace Rondavo.Server.Web;

/// <summary>
/// Reads each request body whole before the endpoint sees it, holding its sender to a pace: after a short grace
/// time, every second must bring <see cref="LimitSettings.MinBodyBytesPerSecond"/> until the body is complete, or
/// the connection is closed. (The web server's own minimum rate is an average since the body began, so a body sent
/// nearly whole and then held back would keep its connection for minutes.) Bodies are small (at most
/// <see cref="LimitSettings.MaxBodyBytes"/>), so keeping one in memory costs little.
/// </summary>
internal sealed class BodyPace
{
    private readonly RequestDelegate _next;
    private readonly LimitSettings _limits;
    private readonly RefusalLog _slow;

    public BodyPace(RequestDelegate next, LimitSettings limits, ILogger<BodyPace> log)
    {
        _next = next;
        _limits = limits;
        _slow = new RefusalLog(log, "a request body that came too slowly; its connection was closed");
    }

    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        var hasBody = request.ContentLength > 0 || (request.ContentLength is null && request.Headers.TransferEncoding.Count > 0);
        if (_limits.MinBodyBytesPerSecond == 0 || !hasBody)
        {
            await _next(context);
            return;
        }
        var body = new MemoryStream((int)Math.Clamp(request.ContentLength ?? 4096, 0, _limits.MaxBodyBytes));
        var chunk = ArrayPool<byte>.Shared.Rent(8192);
        long received = 0;
        long counted = 0;
        var cutOff = 0;
        await using (new Timer(_ =>
        {
            var now = Interlocked.Read(ref received);
            if (now - counted < _limits.MinBodyBytesPerSecond && Interlocked.Exchange(ref cutOff, 1) == 0)
            {
                _slow.Count();
                context.Abort();
            }
            counted = now;
        }, null, TimeSpan.FromSeconds(_limits.BodyGraceSeconds), TimeSpan.FromSeconds(1)))
        {
            try
            {
                while (true)
                {
                    var read = await request.Body.ReadAsync(chunk, context.RequestAborted);
                    if (read == 0)
                    {
                        break;
                    }
                    body.Write(chunk, 0, read);
                    Interlocked.Add(ref received, read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chunk);
            }
        }
        body.Position = 0;
        request.Body = body;
        await _next(context);
    }
}
