using Rondavo.Server.Settings;

namespace Rondavo.Server.Web;

/// <summary>
/// The smaller per-address limit of requests that try a password or a gift code. It is counted where the try is
/// made (the gift-code endpoint, every password check and every new password), whatever path or operation carried
/// it: a cloud upload from a new device that names an account's phone and password counts like a recovery.
/// </summary>
public sealed class SensitiveLimits(IWindowCounter counter, RateLimitSettings settings)
{
    public TimeSpan Window => TimeSpan.FromSeconds(Math.Max(1, settings.WindowSeconds));

    /// <summary>Counts one try from the address; false when it is past the limit.</summary>
    public async ValueTask<bool> AllowAsync(string address, CancellationToken ct) =>
        !settings.Enabled || await counter.HitAsync("sensitive:" + address, Window, ct) <= settings.SensitivePermitLimit;
}
