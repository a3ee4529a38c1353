namespace Rondavo.Server.Settings;

/// <summary>Requests allowed per client address in each window. Password and gift-code requests
/// also count against the smaller sensitive limit.</summary>
public sealed class RateLimitSettings
{
    public bool Enabled { get; set; } = true;

    public int PermitLimit { get; set; } = 600;

    public int SensitivePermitLimit { get; set; } = 60;

    public int WindowSeconds { get; set; } = 60;
}
