using Rondavo.Server.OperatorConsole;
using StackExchange.Redis;

namespace Rondavo.Server.Storage.Redis;

/// <summary>Console sign-in attempts counted in Redis, so that every instance sees the same counts; one key per
/// counted key, expiring with its window. While Redis is out of reach the instance counts on its own.</summary>
public sealed class RedisAttemptCounter(RedisConnection redis, MemoryAttemptCounter fallback, TimeProvider time) : IAttemptCounter
{
    // Returns the count and the milliseconds left of the window.
    private const string AddScript = """
        local n = redis.call('INCR', KEYS[1])
        if n == 1 then redis.call('PEXPIRE', KEYS[1], ARGV[1]) end
        local left = redis.call('PTTL', KEYS[1])
        if left < 0 then
          redis.call('PEXPIRE', KEYS[1], ARGV[1])
          left = tonumber(ARGV[1])
        end
        return {n, left}
        """;

    public async ValueTask<AttemptCount> AddAsync(string key, TimeSpan window, CancellationToken ct)
    {
        try
        {
            var r = (RedisResult[])(await redis.RunAsync(db => db.ScriptEvaluateAsync(AddScript,
                [redis.Key("console:" + key)], [(long)window.TotalMilliseconds])))!;
            return new AttemptCount((int)(long)r[0], time.GetUtcNow() + TimeSpan.FromMilliseconds((long)r[1]));
        }
        catch (ServiceUnavailableException)
        {
            return await fallback.AddAsync(key, window, ct);
        }
    }

    public async ValueTask ResetAsync(string key, CancellationToken ct)
    {
        await fallback.ResetAsync(key, ct);
        try
        {
            await redis.RunAsync(db => db.KeyDeleteAsync(redis.Key("console:" + key)));
        }
        catch (ServiceUnavailableException)
        {
            // The key expires with its window.
        }
    }
}
