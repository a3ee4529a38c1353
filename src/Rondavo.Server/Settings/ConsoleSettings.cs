namespace Rondavo.Server.Settings;

/// <summary>The operator console under /console: off until a password hash is set.</summary>
public sealed class ConsoleSettings
{
    /// <summary>The salted hash that "console password" prints; empty keeps the console off.</summary>
    public string PasswordHash { get; set; } = "";

    /// <summary>Networks besides loopback that may reach the console, as addresses or CIDR ranges
    /// ("192.168.1.0/24"); none by default.</summary>
    public string[] AllowedNetworks { get; set; } = [];

    /// <summary>A sign-in lasts this long; then the operator signs in again.</summary>
    public int SessionMinutes { get; set; } = 60;

    /// <summary>Failed sign-ins one client address may make in each window before it must wait.</summary>
    public int SignInAttempts { get; set; } = 5;

    /// <summary>Failed sign-ins from all addresses together in each window before the console stops trying
    /// passwords until the window ends.</summary>
    public int SignInAttemptsOverall { get; set; } = 50;

    public int SignInWindowMinutes { get; set; } = 15;

    /// <summary>Comments and audit entries per page.</summary>
    public int PageSize { get; set; } = 25;

    /// <summary>Rows shown above and below a player in the leaderboard's neighbourhood.</summary>
    public int NeighbourRows { get; set; } = 5;

    /// <summary>The zone of the console's dates (shown in the Persian calendar) and of the days the daily figures are
    /// counted by: an IANA id; empty means the machine's own zone.</summary>
    public string TimeZone { get; set; } = "Asia/Tehran";
}
