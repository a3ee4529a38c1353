namespace Rondavo.Server.Web;

/// <summary>Cloud uploads per device identifier: the game uploads at each start, new car level and level-up,
/// which is a few a minute at the busiest; anything far beyond is a broken or hostile client.</summary>
public sealed class UploadLimits(RequestLimiters limiters)
{
    public ValueTask<bool> AllowAsync(string deviceId, CancellationToken ct) =>
        limiters.Enabled ? limiters.AllowAsync(RequestLimiters.Upload, deviceId, ct) : ValueTask.FromResult(true);
}
