namespace Rondavo.Server.Storage;

/// <summary>A device as the console shows it: its account and that account's leaderboard id, its invitation
/// code with the friends who entered it and the rewards claimed, the friend's code it entered and when,
/// and where it was last seen.</summary>
public sealed record ConsoleDeviceRecord(
    string DeviceId, long? AccountId, long? PlayerId, string? InviteCode, int Invited, int Acknowledged,
    string? UsedCode, long? UsedMs, string? LastAddress, long? SeenMs, long CreatedMs);
