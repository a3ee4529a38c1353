namespace Rondavo.Server.Storage;

/// <summary>A device known by its unique identifier: the account holding its save, its own invitation
/// code and the friend's code it entered.</summary>
public sealed record DeviceRecord(string DeviceId, long? AccountId, string? InviteCode, string? UsedCode);
