using Rondavo.Server.Settings;

namespace Rondavo.Server.OperatorConsole;

/// <summary>
/// Limits password tries at the console: a few per client address in each window, and a larger number from
/// all addresses together, since the console has one password for everyone. Every try counts before the
/// password is checked (so tries sent at once cannot slip past the count); a right one clears its address.
/// </summary>
public sealed class SignInLimiter(IAttemptCounter counter, ConsoleSettings settings)
{
    private const string AllKey = "console-sign-in";

    /// <summary>Null when the try may go ahead, otherwise when the operator may try again.</summary>
    public async Task<DateTimeOffset?> TryAsync(string address, CancellationToken ct)
    {
        var window = TimeSpan.FromMinutes(settings.SignInWindowMinutes);
        var mine = await counter.AddAsync(AddressKey(address), window, ct);
        var all = await counter.AddAsync(AllKey, window, ct);
        if (mine.Count > settings.SignInAttempts)
        {
            return mine.WindowEnds;
        }
        return all.Count > settings.SignInAttemptsOverall ? all.WindowEnds : null;
    }

    public ValueTask SucceededAsync(string address, CancellationToken ct) => counter.ResetAsync(AddressKey(address), ct);

    private static string AddressKey(string address) => AllKey + ":" + address;
}
