/*
 * Changes one stored record by reading it, letting the caller's function choose the next one, and
 * committing only if the key still holds what was read.
 */
using System.Globalization;
using Rondavo.Server.Domain;
using StackExchange.Redis;

namespace Rondavo.Server.Storage.Redis;

/// <summary>Wrong password tries kept in Redis, each record one key that expires by itself; changed with an
/// optimistic transaction that is tried again when another request changed the key meanwhile.</summary>
public sealed class RedisAttemptStore(RedisConnection redis) : IAttemptStore
{
    /// <summary>
    /// The function passed as change runs again after each lost race, so it must have no side
    /// effects; only the last run's result is returned.
    /// </summary>
    public async Task<T> ChangeAsync<T>(string key, Func<AttemptRecord?, (AttemptRecord? Next, T Result)> change,
        TimeSpan keep, CancellationToken ct)
    {
        var redisKey = redis.Key("attempts:" + key);
        for (var attempt = 0; ; attempt++)
        {
            ct.ThrowIfCancellationRequested();
            var stored = await redis.RunAsync(db => db.StringGetAsync(redisKey));
            var current = Parse(stored);
            var (next, result) = change(current);
            // Nothing is written here, so the key's remaining lifetime is not extended.
            if (next == current)
            {
                return result;
            }
            var committed = await redis.RunAsync(db =>
            {
                var tx = db.CreateTransaction();
                // Compares the raw text as read, so a three-part record matches too.
                tx.AddCondition(stored.IsNull ? Condition.KeyNotExists(redisKey) : Condition.StringEqual(redisKey, stored));
                // Queued commands complete only after ExecuteAsync, so awaiting them here would
                // hang. Each write restarts the full keep time.
                _ = next is null
                    ? tx.KeyDeleteAsync(redisKey)
                    : tx.StringSetAsync(redisKey, Format(next), keep);
                return tx.ExecuteAsync();
            });
            if (committed)
            {
                return result;
            }
            // Counted from 0, so the 101st lost commit throws.
            if (attempt >= 100)
            {
                throw new ServiceUnavailableException("The password check could not be counted.");
            }
        }
    }

    private static AttemptRecord? Parse(RedisValue stored)
    {
        if (stored.IsNull)
        {
            return null;
        }
        // Records kept before trust was recorded have three parts.
        var parts = ((string)stored!).Split(':');
        // "2:0:5000" gives 2, 0, 5000 and 0 for the absent fourth part.
        return new AttemptRecord(int.Parse(parts[0], CultureInfo.InvariantCulture),
            long.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture),
            parts.Length > 3 ? long.Parse(parts[3], CultureInfo.InvariantCulture) : 0);
    }

    /// <summary>
    /// The order must match Parse; an older record gains its fourth part when next written.
    /// </summary>
    private static string Format(AttemptRecord r) =>
        string.Create(CultureInfo.InvariantCulture, $"{r.Failures}:{r.LockedUntilMs}:{r.LastFailureMs}:{r.TrustedUntilMs}");
}
