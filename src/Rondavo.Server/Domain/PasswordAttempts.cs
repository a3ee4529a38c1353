using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>
/// Holds back password guessing, wherever the guesses come from, without locking the owner out:
/// <list type="bullet">
/// <item>Per account and client address: past <see cref="PasswordCheckSettings.FreeTries"/> wrong tries from one
/// address, each further one locks that address's checks of the account for twice as long as the last.</item>
/// <item>Per account, for every other address together: past the smaller
/// <see cref="PasswordCheckSettings.AccountFreeTries"/>, the account's checks are locked in the same way for every
/// address but the owner's. The owner's side (a device on the account, an address its devices were last seen at, or
/// an address that gave the right password lately) neither spends nor meets this budget, so tries from elsewhere
/// never lock the owner out.</item>
/// </list>
/// Every check is counted before the password is compared (so that a burst of parallel guesses gets no more than the
/// free tries), and a right one takes its own count back: it clears its address's record and makes that address
/// trusted for <see cref="PasswordCheckSettings.ForgetSeconds"/>. The counts live in an <see cref="IAttemptStore"/> that
/// all server instances share.
/// </summary>
public sealed class PasswordAttempts(IAttemptStore store, PasswordCheckSettings settings, TimeProvider time, ILogger<PasswordAttempts> log,
    Metrics.ServerMetrics? metrics = null)
{
    // A record outlives its longest lock, whatever the settings say about forgetting.
    private TimeSpan Keep => TimeSpan.FromSeconds(Math.Max(settings.ForgetSeconds, settings.MaxLockSeconds));

    private int PairFree => settings.FreeTries;

    private int AccountFree => settings.AccountFreeTries;

    /// <summary>Counts a check and runs <paramref name="verify"/> unless the address or the account is locked for it.</summary>
    public async Task<PasswordCheck> CheckAsync(PasswordTry attempt, Func<bool> verify, CancellationToken ct)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var pairKey = attempt.Account + "@" + attempt.Address;
        var pair = await store.ChangeAsync(pairKey, current => Begin(current, now, PairFree), Keep, ct);
        if (pair.Counted is null)
        {
            return PasswordCheck.Locked;
        }
        var owner = attempt.Owner || pair.Trusted;
        AttemptRecord? account = null;
        if (!owner)
        {
            var counted = await store.ChangeAsync(attempt.Account, current => Begin(current, now, AccountFree), Keep, ct);
            if (counted.Counted is null)
            {
                await store.ChangeAsync(pairKey, current => (TakeBack(current, now, PairFree), 0), Keep, CancellationToken.None);
                return PasswordCheck.Locked;
            }
            account = counted.Counted;
        }
        if (verify())
        {
            var trusted = new AttemptRecord(0, 0, now, now + (long)TimeSpan.FromSeconds(settings.ForgetSeconds).TotalMilliseconds);
            await store.ChangeAsync(pairKey, _ => (trusted, 0), Keep, CancellationToken.None);
            if (!owner)
            {
                await store.ChangeAsync(attempt.Account, current => (TakeBack(current, now, AccountFree), 0), Keep, CancellationToken.None);
            }
            return PasswordCheck.Right;
        }
        if (pair.Counted.LockedUntilMs > now)
        {
            metrics?.PasswordLocked(wholeAccount: false);
            log.LogWarning("Password checks of {Account} from {Address} refused for {Seconds} s after {Failures} wrong tries from there",
                Masked(attempt.Account), attempt.Address, (pair.Counted.LockedUntilMs - now) / 1000, pair.Counted.Failures);
        }
        if (account is not null && account.LockedUntilMs > now)
        {
            metrics?.PasswordLocked(wholeAccount: true);
            log.LogWarning("Password checks of {Account} refused for {Seconds} s to all but its own devices and addresses after {Failures} wrong tries from elsewhere",
                Masked(attempt.Account), (account.LockedUntilMs - now) / 1000, account.Failures);
        }
        return PasswordCheck.Wrong;
    }

    /// <summary>
    /// The record after one more check, counted as wrong until it proves right; no record counted (and no change)
    /// while locked. The lock that this try sets takes effect only if it is wrong, since a right one takes it back.
    /// Also whether the key is trusted (a right password came from it lately).
    /// </summary>
    internal (AttemptRecord? Next, (AttemptRecord? Counted, bool Trusted) Result) Begin(AttemptRecord? current, long nowMs, int freeTries)
    {
        if (current is not null && nowMs - current.LastFailureMs >= (long)Keep.TotalMilliseconds && current.TrustedUntilMs <= nowMs)
        {
            current = null;
        }
        var trusted = current is not null && current.TrustedUntilMs > nowMs;
        if (current is not null && nowMs < current.LockedUntilMs)
        {
            return (current, (null, trusted));
        }
        var failures = (current?.Failures ?? 0) + 1;
        var lockedUntil = failures >= freeTries ? nowMs + (long)LockTime(failures, freeTries).TotalMilliseconds : 0;
        var next = new AttemptRecord(failures, lockedUntil, nowMs, current?.TrustedUntilMs ?? 0);
        return (next, (next, trusted));
    }

    /// <summary>Takes back one try counted at <paramref name="countedMs"/> (it proved right, or was refused by the
    /// other lock). A try is counted only while no lock holds, so the lock it set goes with it, unless another try was
    /// counted since, whose lock stays.</summary>
    internal static AttemptRecord? TakeBack(AttemptRecord? current, long countedMs, int freeTries)
    {
        if (current is null)
        {
            return null;
        }
        var failures = Math.Max(0, current.Failures - 1);
        if (failures == 0 && current.TrustedUntilMs <= countedMs)
        {
            return null;
        }
        var untouched = current.LastFailureMs == countedMs;
        return current with { Failures = failures, LockedUntilMs = !untouched && failures >= freeTries ? current.LockedUntilMs : 0 };
    }

    /// <summary>The lock after the given number of wrong tries: the base time at the last free try, doubled for
    /// each one after it, up to the maximum.</summary>
    public TimeSpan LockTime(int failures, int freeTries)
    {
        var doublings = Math.Clamp(failures - freeTries, 0, 40);
        var seconds = Math.Min(settings.MaxLockSeconds, settings.LockSeconds * Math.Pow(2, doublings));
        return TimeSpan.FromSeconds(seconds);
    }

    /// <summary>The lock of one address's tries after the given number of wrong ones from it.</summary>
    public TimeSpan LockTime(int failures) => LockTime(failures, PairFree);

    /// <summary>The key with all but its last four digits hidden, for the log.</summary>
    private static string Masked(string key)
    {
        var digits = key.Count(char.IsAsciiDigit);
        var seen = 0;
        return new string(key.Select(c => char.IsAsciiDigit(c) && ++seen <= digits - 4 ? '*' : c).ToArray());
    }
}
