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
    private readonly PartitionedRateLimiter<string> limits;
    private long lastWarning;

    public RequestLimiters(RateLimitSettings settings, RedisConnection? redis, TimeProvider time, ILogger<RequestLimiters> log)
    {
        this.settings = settings;
        this.redis = redis;
        this.time = time;
        this.log = log;
        Window = TimeSpan.FromSeconds(settings.WindowSeconds);
        // One partitioned limiter for every policy (its key "policy:key"): it replenishes its partitions on a timer of
        // its own, and one timer is enough, also inside the desktop window's server.
        limits = PartitionedRateLimiter.Create<string, string>(Partition);
        Requests = limits.WithTranslatedKey<HttpContext>(context => All + ":" + ClientAddress.Of(context), leaveOpen: true);
    }

    public TimeSpan Window { get; }

    /// <summary>Every request per client address: the rate limiter middleware's global limiter.</summary>
    public PartitionedRateLimiter<HttpContext> Requests { get; }

    /// <summary>Counts one request of the key under the policy; false when it is past the limit.</summary>
    public async ValueTask<bool> AllowAsync(string policy, string key, CancellationToken ct)
    {
        using var lease = await limits.AcquireAsync(policy + ":" + key, 1, ct);
        return lease.IsAcquired;
    }

    /// <summary>The reply past a limit: 429 with the window as Retry-After.</summary>
    public Task RefuseAsync(HttpContext context)
    {
        context.Response.Headers.RetryAfter = ((int)Window.TotalSeconds).ToString(CultureInfo.InvariantCulture);
        return PlainText.WriteAsync(context, StatusCodes.Status429TooManyRequests, "too many requests");
    }

    private RateLimitPartition<string> Partition(string key)
    {
        var permits = key[..key.IndexOf(':')] switch
        {
            All => settings.PermitLimit,
            Sensitive => settings.SensitivePermitLimit,
            Upload => settings.UploadsPerDevice,
            var other => throw new ArgumentException("No request limit is called " + other + ".", nameof(key)),
        };
        return redis is null
            ? RateLimitPartition.GetFixedWindowLimiter(key, _ => Local(permits))
            : RateLimitPartition.Get(key, k => new SharedWindowLimiter(redis, k, permits, Window, new FixedWindowRateLimiter(Local(permits)), time, WarnLocal));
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
        await limits.DisposeAsync();
    }

    /// <summary>Whether the limits are on at all (<see cref="RateLimitSettings.Enabled"/>).</summary>
    public bool Enabled => settings.Enabled;
}
