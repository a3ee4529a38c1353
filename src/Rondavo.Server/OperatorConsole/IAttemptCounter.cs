namespace Rondavo.Server.OperatorConsole;

/// <summary>Counts attempts per key in fixed windows; the sign-in limit stands on it, so that a counter
/// shared by every server instance can take the place of the in-memory one.</summary>
public interface IAttemptCounter
{
    /// <summary>Counts one attempt and gives the count in the key's current window, this one included.</summary>
    ValueTask<AttemptCount> AddAsync(string key, TimeSpan window, CancellationToken ct);

    ValueTask ResetAsync(string key, CancellationToken ct);
}
