namespace Rondavo.Server.Storage;

/// <summary>A gift code set by the operator. <paramref name="ExpiresMs"/> is the first instant (Unix ms, UTC)
/// at which the code no longer works, or null for no expiry.</summary>
public sealed record GiftCodeRecord(
    string Code, int Category, int Amount, string Reason, int MaxUses, int Used, long? ExpiresMs, long CreatedMs);
