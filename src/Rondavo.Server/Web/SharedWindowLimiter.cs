using System.Threading.RateLimiting;
using Rondavo.Server.Storage;
using Rondavo.Server.Storage.Redis;

namespace Rondavo.Server.Web;

/// <summary>
/// One key's limit counted in Redis, so that every server instance sees the same count: one Redis key per key and
/// window (windows aligned to the clock, so that the instances agree on them), expiring with it. While Redis is out of
/// reach the instance counts on its own (<paramref name="local"/>) rather than letting everything through, without
/// waiting for Redis (its circuit is open). Counting needs a round trip, so a try without waiting grants nothing
/// while Redis is reachable: the rate limiter then acquires asynchronously.
/// </summary>
internal sealed class SharedWindowLimiter(
    RedisConnection redis, string key, int permits, TimeSpan window, FixedWindowRateLimiter local, TimeProvider time, Action countingLocally)
    : ReplenishingRateLimiter
{
    private const string HitScript = """
        local n = redis.call('INCR', KEYS[1])
        if n == 1 then redis.call('PEXPIRE', KEYS[1], ARGV[1]) end
        return n
        """;

    private static readonly RateLimitLease NotCounted = new WindowLease(false, null);
    private static readonly RateLimitLease Granted = new WindowLease(true, null);

    private readonly long _windowMs = (long)window.TotalMilliseconds;
    private long _lastUsed = Environment.TickCount64;

    public override TimeSpan? IdleDuration =>
        local.IdleDuration is { } idle ? TimeSpan.FromMilliseconds(Math.Min(idle.TotalMilliseconds, Environment.TickCount64 - Interlocked.Read(ref _lastUsed))) : null;

    public override bool IsAutoReplenishing => false;

    public override TimeSpan ReplenishmentPeriod => window;

    public override bool TryReplenish() => local.TryReplenish();

    public override RateLimiterStatistics? GetStatistics() => local.GetStatistics();

    protected override RateLimitLease AttemptAcquireCore(int permitCount) =>
        redis.IsOut ? local.AttemptAcquire(permitCount) : NotCounted;

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
    {
        Interlocked.Exchange(ref _lastUsed, Environment.TickCount64);
        if (!redis.IsOut)
        {
            var current = time.GetUtcNow().ToUnixTimeMilliseconds() / _windowMs;
            try
            {
                var count = (long)await redis.RunAsync(db => db.ScriptEvaluateAsync(HitScript,
                    [redis.Key($"limit:{key}:{current}")], [_windowMs + 1000]));
                return count <= permits ? Granted : new WindowLease(false, window);
            }
            catch (ServiceUnavailableException)
            {
                // Counted below, by this instance alone.
            }
        }
        countingLocally();
        return await local.AcquireAsync(permitCount, cancellationToken);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            local.Dispose();
        }
        base.Dispose(disposing);
    }

    protected override async ValueTask DisposeAsyncCore()
    {
        await local.DisposeAsync();
        await base.DisposeAsyncCore();
    }

    private sealed class WindowLease(bool acquired, TimeSpan? retryAfter) : RateLimitLease
    {
        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => retryAfter is null ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = metadataName == MetadataName.RetryAfter.Name ? retryAfter : null;
            return metadata is not null;
        }
    }
}
