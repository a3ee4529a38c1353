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

    private readonly RateLimitSettings _settings;
    private readonly RedisConnection? _redis;
    private readonly TimeProvider _time;
    private readonly ILogger<RequestLimiters> _log;
    private readonly PartitionedRateLimiter<string> _limits;
    private long _lastWarning;

    public RequestLimiters(RateLimitSettings settings, RedisConnection? redis, TimeProvider time, ILogger<RequestLimiters> log)
    {
        _settings = settings;
        _redis = redis;
        _time = time;
        _log = log;
        Window = TimeSpan.FromSeconds(settings.WindowSeconds);
        // One partitioned limiter for every policy (its key "policy:key"): it replenishes its partitions on a timer of
        // its own, and one timer is enough, also inside the desktop window's server.
        _limits = PartitionedRateLimiter.Create<string, string>(Partition);
        Requests = _limits.WithTranslatedKey<HttpContext>(context => All + ":" + ClientAddress.Of(context), leaveOpen: true);
    }

    public TimeSpan Window { get; }

    /// <summary>Every request per client address: the rate limiter middleware's global limiter.</summary>
    public PartitionedRateLimiter<HttpContext> Requests { get; }

    /// <summary>Counts one request of the key under the policy; false when it is past the limit.</summary>
    public async ValueTask<bool> AllowAsync(string policy, string key, CancellationToken ct)
    {
        using var lease = await _limits.AcquireAsync(policy + ":" + key, 1, ct);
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
            All => _settings.PermitLimit,
            Sensitive => _settings.SensitivePermitLimit,
            Upload => _settings.UploadsPerDevice,
            var other => throw new ArgumentException("No request limit is called " + other + ".", nameof(key)),
        };
        return _redis is null
            ? RateLimitPartition.GetFixedWindowLimiter(key, _ => Local(permits))
            : RateLimitPartition.Get(key, k => new SharedWindowLimiter(_redis, k, permits, Window, new FixedWindowRateLimiter(Local(permits)), _time, WarnLocal));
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
        var last = Interlocked.Read(ref _lastWarning);
        if (now - last > 60_000 && Interlocked.CompareExchange(ref _lastWarning, now, last) == last)
        {
            _log.LogWarning("Request limits are counted per instance while Redis is out of reach");
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Requests.DisposeAsync();
        await _limits.DisposeAsync();
    }

    /// <summary>Whether the limits are on at all (<see cref="RateLimitSettings.Enabled"/>).</summary>
    public bool Enabled => _settings.Enabled;
}
