using System.Globalization;
using System.Threading.RateLimiting;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage.Redis;

namespace Rondavo.Server.Web;

/// <summary>
/// The server's request limits, each a policy of so many requests per key in each window (<see cref="RateLimitSettings"/>):
/// <see cref="All"/> requests per client address (cheap reads aside, by the endpoint that routing chose), the smaller
/// <see cref="Sensitive"/> limit of password and gift-code tries per address, counted where a try is made
/// (<see cref="SensitiveLimits"/>), and <see cref="Upload"/>s per device (<see cref="UploadLimits"/>). Without Redis
/// they are ASP.NET Core's fixed-window limiters in this instance's memory; with Redis every instance shares the counts
/// (<see cref="SharedWindowLimiter"/>), and counts on its own while Redis is out of reach.
/// </summary>
public sealed class RequestLimiters : IAsyncDisposable
{
    public const string All = "all";
    public const string Sensitive = "sensitive";
    public const string Upload = "upload";

    private readonly RateLimitSettings settings;
    private readonly RedisConnection? redis;
    private readonly TimeProvider time;
    private readonly ILogger<RequestLimiters> log;
    private long lastWarning;

    public RequestLimiters(RateLimitSettings settings, RedisConnection? redis, TimeProvider time, ILogger<RequestLimiters> log)
    {
        this.settings = settings;
        this.redis = redis;
        this.time = time;
        this.log = log;
        Window = TimeSpan.FromSeconds(settings.WindowSeconds);
        Requests = PartitionedRateLimiter.Create<HttpContext, string>(
            context => Partition(All, settings.PermitLimit, ClientAddress.Of(context)));
        Tries = PartitionedRateLimiter.Create<string, string>(address => Partition(Sensitive, settings.SensitivePermitLimit, address));
        Uploads = PartitionedRateLimiter.Create<string, string>(device => Partition(Upload, settings.UploadsPerDevice, device));
    }

    public TimeSpan Window { get; }

    /// <summary>Every request per client address: the rate limiter middleware's global limiter.</summary>
    public PartitionedRateLimiter<HttpContext> Requests { get; }

    /// <summary>Password and gift-code tries per client address.</summary>
    public PartitionedRateLimiter<string> Tries { get; }

    /// <summary>Cloud uploads per device identifier.</summary>
    public PartitionedRateLimiter<string> Uploads { get; }

    /// <summary>Counts one request of the key; false when it is past the limit.</summary>
    public static async ValueTask<bool> AllowAsync(PartitionedRateLimiter<string> limiter, string key, CancellationToken ct)
    {
        using var lease = await limiter.AcquireAsync(key, 1, ct);
        return lease.IsAcquired;
    }

    /// <summary>The reply past a limit: 429 with the window as Retry-After.</summary>
    public Task RefuseAsync(HttpContext context)
    {
        context.Response.Headers.RetryAfter = ((int)Window.TotalSeconds).ToString(CultureInfo.InvariantCulture);
        return PlainText.WriteAsync(context, StatusCodes.Status429TooManyRequests, "too many requests");
    }

    private RateLimitPartition<string> Partition(string policy, int permits, string key)
    {
        var partition = policy + ":" + key;
        return redis is null
            ? RateLimitPartition.GetFixedWindowLimiter(partition, _ => Local(permits))
            : RateLimitPartition.Get(partition, k => new SharedWindowLimiter(redis, k, permits, Window, new FixedWindowRateLimiter(Local(permits)), time, WarnLocal));
    }

    private FixedWindowRateLimiterOptions Local(int permits) => new()
    {
        PermitLimit = permits,
        Window = Window,
        // Past the limit a request is refused at once, never held back.
        QueueLimit = 0,
        // The partitioned limiter replenishes its partitions itself.
        AutoReplenishment = false,
    };

    private void WarnLocal()
    {
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref lastWarning);
        if (now - last > 60_000 && Interlocked.CompareExchange(ref lastWarning, now, last) == last)
        {
            log.LogWarning("Request limits are counted per instance while Redis is out of reach");
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Requests.DisposeAsync();
        await Tries.DisposeAsync();
        await Uploads.DisposeAsync();
    }

    /// <summary>Whether the limits are on at all (<see cref="RateLimitSettings.Enabled"/>).</summary>
    public bool Enabled => settings.Enabled;
}
