namespace Rondavo.Server.Storage;

/// <summary>A cloud save account as the console sees it: no password hash. <paramref name="PlayerId"/> is the
/// leaderboard id its save holds; <paramref name="BlockedReason"/> why an operator refuses its uploads (null: they are
/// taken).</summary>
public sealed record ConsoleAccountRecord(
    long Id, string? Phone, string? SaveJson, long? SavedMs, long? PlayerId, long CreatedMs, string? BlockedReason = null);
