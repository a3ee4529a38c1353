using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Rondavo.Server.Domain;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.ServerBench;

/// <summary>
/// An attacker guessing one account's password as fast as the server lets them, replayed on a simulated clock
/// through the server's own limits with their default settings: the per-address limit of password and
/// gift-code requests (its fixed windows counted here as the server counts them, since the server's limiter keeps
/// real time) and the locks of <see cref="PasswordAttempts"/> (per account
/// and address, and the account-wide one that every address but the owner's meets). Counted: guesses that reached a
/// password comparison.
/// </summary>
public static class GuessSimulation
{
    // Far faster than one client's round trips: the limits, not the attacker, must be what stops the guessing.
    private const int AttemptsPerSecond = 100;

    public static IEnumerable<string> Run()
    {
        foreach (var addresses in new[] { 1, 100 })
        {
            foreach (var perAccount in new[] { false, true })
            {
                var (hour, day) = Simulate(addresses, perAccount);
                var what = $"{addresses} address{(addresses == 1 ? "" : "es")}, {(perAccount ? "locks per account and address, account-wide lock for other addresses, per-address limit (now)" : "per-address limit only")}";
                yield return string.Create(CultureInfo.InvariantCulture, $"| {what} | {hour:N0} | {day:N0} |");
            }
        }
    }

    private static (int Hour, int Day) Simulate(int addresses, bool perAccount)
    {
        var time = new ManualTime();
        var limits = new RateLimitSettings();
        var window = TimeSpan.FromSeconds(limits.WindowSeconds);
        var windows = new Dictionary<string, (long Window, int Count)>();
        var attempts = new PasswordAttempts(new MemoryAttempts(), new PasswordCheckSettings(), time, NullLogger<PasswordAttempts>.Instance);
        int compared = 0, inFirstHour = 0;
        var step = TimeSpan.FromSeconds(1.0 / AttemptsPerSecond);
        var steps = 86_400 * AttemptsPerSecond;
        for (var i = 0; i < steps; i++)
        {
            if (i == 3600 * AttemptsPerSecond)
            {
                inFirstHour = compared;
            }
            time.Now += step;
            var address = "203.0.113." + (i % addresses).ToString(CultureInfo.InvariantCulture);
            var current = time.Now.ToUnixTimeMilliseconds() / (long)window.TotalMilliseconds;
            var (seen, count) = windows.GetValueOrDefault(address);
            count = seen == current ? count + 1 : 1;
            windows[address] = (current, count);
            if (count > limits.SensitivePermitLimit)
            {
                continue;
            }
            if (!perAccount)
            {
                compared++;
                continue;
            }
            attempts.CheckAsync(new PasswordTry("phone:09120000000", address, Owner: false), () =>
            {
                compared++;
                return false;
            }, CancellationToken.None).GetAwaiter().GetResult();
        }
        return (inFirstHour, compared);
    }

    private sealed class ManualTime : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 12, 22, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    private sealed class MemoryAttempts : IAttemptStore
    {
        private readonly Dictionary<string, AttemptRecord> _records = [];

        public Task<T> ChangeAsync<T>(string key, Func<AttemptRecord?, (AttemptRecord? Next, T Result)> change, TimeSpan keep, CancellationToken ct)
        {
            var (next, result) = change(_records.GetValueOrDefault(key));
            if (next is null)
            {
                _records.Remove(key);
            }
            else
            {
                _records[key] = next;
            }
            return Task.FromResult(result);
        }
    }
}
