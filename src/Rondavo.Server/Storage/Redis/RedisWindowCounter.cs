using Rondavo.Server.Web;

namespace Rondavo.Server.Storage.Redis;

/// <summary>Window counts shared by every server instance: one Redis key per key and window, expiring with it.
/// While Redis is out of reach the instance counts on its own rather than letting everything through.</summary>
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
            return (long)await redis.Database.ScriptEvaluateAsync(HitScript,
                [redis.Key($"limit:{key}:{current}")], [windowMs + 1000]);
        }
        catch (Exception e) when (RedisConnection.IsUnavailable(e))
        {
            var now = Environment.TickCount64;
            var last = Interlocked.Read(ref lastWarning);
            if (now - last > 60_000 && Interlocked.CompareExchange(ref lastWarning, now, last) == last)
            {
                log.LogWarning("Redis is out of reach: request limits are counted per instance meanwhile");
            }
            return await fallback.HitAsync(key, window, ct);
        }
    }
}
