namespace Rondavo.Server.Web;

/// <summary>
/// The smaller per-address limit of requests that try a password or a gift code. It is counted where the try is
/// made (the gift-code endpoint, every password check and every new password), whatever path or operation carried
/// it: a cloud upload from a new device that names an account's phone and password counts like a recovery.
/// </summary>
public sealed class SensitiveLimits(RequestLimiters limiters)
{
    public TimeSpan Window => limiters.Window;

    /// <summary>Counts one try from the address; false when it is past the limit.</summary>
    public ValueTask<bool> AllowAsync(string address, CancellationToken ct) =>
        limiters.Enabled ? limiters.AllowAsync(RequestLimiters.Sensitive, address, ct) : ValueTask.FromResult(true);
}
