namespace Rondavo.Server.Web;

/// <summary>Counts hits of a key in fixed windows of time (aligned to the clock, so that instances sharing the
/// counts agree on the windows).</summary>
public interface IWindowCounter
{
    /// <summary>Counts one hit and returns the hits of the current window so far, this one included.</summary>
    ValueTask<long> HitAsync(string key, TimeSpan window, CancellationToken ct);
}
