namespace Rondavo.Server.Storage;

/// <summary>A device as the console shows it: its account and that account's leaderboard id, its invitation
/// code with the friends who entered it and the rewards claimed, the friend's code it entered and when,
/// where it was last seen, and why an operator refuses its uploads (null: they are taken).</summary>
public sealed record ConsoleDeviceRecord(
    string DeviceId, long? AccountId, long? PlayerId, string? InviteCode, int Invited, int Acknowledged,
    string? UsedCode, long? UsedMs, string? LastAddress, long? SeenMs, long CreatedMs, string? BlockedReason = null);
