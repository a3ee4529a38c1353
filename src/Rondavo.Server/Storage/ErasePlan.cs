namespace Rondavo.Server.Storage;

/// <summary>What an erasure takes away: the leaderboard row, the accounts with their saves and history, the devices
/// (those that took part in an invitation are kept without anything of the person), their comments, the password
/// tries of the accounts' phones, and the player's names in the audit log (<paramref name="Subjects"/>).</summary>
public sealed record ErasePlan(
    int? PlayerId, IReadOnlyList<long> AccountIds, IReadOnlyList<string> DeviceIds, IReadOnlyList<string> AttemptKeys,
    IReadOnlyList<string> Subjects);
