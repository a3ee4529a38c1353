using Rondavo.Server.Settings;

namespace Rondavo.Server.Web;

/// <summary>Cloud uploads per device identifier: the game uploads at each start, new car level and level-up,
/// which is a few a minute at the busiest; anything far beyond is a broken or hostile client.</summary>
public sealed class UploadLimits(IWindowCounter counter, RateLimitSettings settings)
{
    public async ValueTask<bool> AllowAsync(string deviceId, CancellationToken ct) =>
        !settings.Enabled
        || await counter.HitAsync("upload:" + deviceId, TimeSpan.FromSeconds(Math.Max(1, settings.WindowSeconds)), ct)
            <= settings.UploadsPerDevice;
}
