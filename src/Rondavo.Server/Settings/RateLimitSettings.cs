namespace Rondavo.Server.Settings;

/// <summary>
/// Requests allowed in each window. Many players can share one public address (a mobile carrier's NAT), so
/// the per-address limits only stop floods; guessing a password is held back per account instead
/// (<see cref="PasswordCheckSettings"/>), and automatic cloud uploads per device.
/// </summary>
public sealed class RateLimitSettings
{
    public bool Enabled { get; set; } = true;

    /// <summary>Requests per window per client address (cheap reads aside, see <see cref="LimitCheapReads"/>).</summary>
    public int PermitLimit { get; set; } = 6000;

    /// <summary>Of those, requests that try a password or gift code (updateInfo, loadDataRetrive, gift.php).</summary>
    public int SensitivePermitLimit { get; set; } = 60;

    /// <summary>Cloud uploads (setData) per window per device identifier.</summary>
    public int UploadsPerDevice { get; set; } = 10;

    /// <summary>Whether Time.php and getinfo.php count against <see cref="PermitLimit"/>; they cost next to
    /// nothing, and every player behind a shared address asks for them at each start.</summary>
    public bool LimitCheapReads { get; set; }

    public int WindowSeconds { get; set; } = 60;
}
