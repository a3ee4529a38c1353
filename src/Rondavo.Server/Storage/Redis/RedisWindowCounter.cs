using Rondavo.Server.Web;

namespace Rondavo.Server.Storage.Redis;

/// <summary>Window counts shared by every server instance: one Redis key per key and window, expiring with it.
/// While Redis is out of reach the instance counts on its own rather than letting everything through, without
/// waiting for Redis (its circuit is open).</summary>
public sealed class RedisWindowCounter(
    RedisConnection redis, MemoryWindowCounter fallback, TimeProvider time, ILogger<RedisWindowCounter> log)
    : IWindowCounter
{
    private const string HitScript = """
        local n = redis.call('INCR', KEYS[1])
        if n == 1 then redis.call('PEXPIRE', KEYS[1], ARGV[1]) end
        return n
        """;

    private long lastWarning;

    public async ValueTask<long> HitAsync(string key, TimeSpan window, CancellationToken ct)
    {
        var windowMs = Math.Max(1, (long)window.TotalMilliseconds);
        var current = time.GetUtcNow().ToUnixTimeMilliseconds() / windowMs;
        try
        {
            return (long)await redis.RunAsync(db => db.ScriptEvaluateAsync(HitScript,
                [redis.Key($"limit:{key}:{current}")], [windowMs + 1000]));
        }
        catch (ServiceUnavailableException)
        {
            var now = Environment.TickCount64;
            var last = Interlocked.Read(ref lastWarning);
            if (now - last > 60_000 && Interlocked.CompareExchange(ref lastWarning, now, last) == last)
            {
                log.LogWarning("Request limits are counted per instance while Redis is out of reach");
            }
            return await fallback.HitAsync(key, window, ct);
        }
    }
}
