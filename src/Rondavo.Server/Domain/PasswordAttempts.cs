using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>
/// Holds back password guessing per account, wherever the guesses come from: every check is counted before the
/// password is compared (so that a burst of parallel guesses gets no more than the free tries), a right password
/// clears the count, and past the free tries each wrong one locks the key's checks for twice as long as the last
/// (see <see cref="PasswordCheckSettings"/>). The counts live in an <see cref="IAttemptStore"/> that all server
/// instances share. Keys name what is guarded, e.g. "phone:09121234567".
/// </summary>
public sealed class PasswordAttempts(IAttemptStore store, PasswordCheckSettings settings, TimeProvider time, ILogger<PasswordAttempts> log)
{
    // A record outlives its longest lock, whatever the settings say about forgetting.
    private TimeSpan Keep => TimeSpan.FromSeconds(Math.Max(Math.Max(1, settings.ForgetSeconds), settings.MaxLockSeconds));

    /// <summary>Counts a check of <paramref name="key"/> and runs <paramref name="verify"/> unless the key is locked.</summary>
    public async Task<PasswordCheck> CheckAsync(string key, Func<bool> verify, CancellationToken ct)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var counted = await store.ChangeAsync(key, current => Begin(current, now), Keep, ct);
        if (counted is null)
        {
            return PasswordCheck.Locked;
        }
        if (verify())
        {
            await store.ChangeAsync(key, _ => ((AttemptRecord?)null, 0), Keep, CancellationToken.None);
            return PasswordCheck.Right;
        }
        if (counted.LockedUntilMs > now)
        {
            log.LogWarning("Password checks of {Key} refused for {Seconds} s after {Failures} wrong tries",
                Masked(key), (counted.LockedUntilMs - now) / 1000, counted.Failures);
        }
        return PasswordCheck.Wrong;
    }

    /// <summary>Whether checks of the key are refused now (without counting one).</summary>
    public async Task<bool> IsLockedAsync(string key, CancellationToken ct)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        return await store.ChangeAsync(key, current => (current, current is { } r && now < r.LockedUntilMs), Keep, ct);
    }

    /// <summary>
    /// The record after one more check, counted as wrong until it proves right; null (and no change) while
    /// locked. The lock that this try sets takes effect only if it is wrong, since a right one clears the record.
    /// </summary>
    internal (AttemptRecord? Next, AttemptRecord? Counted) Begin(AttemptRecord? current, long nowMs)
    {
        if (current is not null && nowMs - current.LastFailureMs >= (long)Keep.TotalMilliseconds)
        {
            current = null;
        }
        if (current is not null && nowMs < current.LockedUntilMs)
        {
            return (current, null);
        }
        var failures = (current?.Failures ?? 0) + 1;
        var lockedUntil = failures >= Math.Max(1, settings.FreeTries) ? nowMs + (long)(LockTime(failures).TotalMilliseconds) : 0;
        var next = new AttemptRecord(failures, lockedUntil, nowMs);
        return (next, next);
    }

    /// <summary>The lock after the given number of wrong tries: the base time at the last free try, doubled for
    /// each one after it, up to the maximum.</summary>
    public TimeSpan LockTime(int failures)
    {
        var doublings = Math.Clamp(failures - Math.Max(1, settings.FreeTries), 0, 40);
        var seconds = Math.Min(Math.Max(1, settings.MaxLockSeconds), Math.Max(1, settings.LockSeconds) * Math.Pow(2, doublings));
        return TimeSpan.FromSeconds(seconds);
    }

    /// <summary>The key with all but its last four digits hidden, for the log.</summary>
    private static string Masked(string key)
    {
        var digits = key.Count(char.IsAsciiDigit);
        var seen = 0;
        return new string(key.Select(c => char.IsAsciiDigit(c) && ++seen <= digits - 4 ? '*' : c).ToArray());
    }
}
