using Rondavo.Server.Domain;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>
/// Everything the player's page shows: the leaderboard row, the latest cloud save and its account, the
/// devices, the codes entered by and for them, and the gift codes redeemed from their devices' addresses.
/// </summary>
public sealed record PlayerView(
    RankedPlayer? Row,
    ConsoleAccountRecord? Account,
    SaveSummary? Save,
    IReadOnlyList<ConsoleAccountRecord> OtherAccounts,
    IReadOnlyList<ConsoleDeviceRecord> Devices,
    IReadOnlyList<ConsoleDeviceRecord> Invited,
    IReadOnlyList<EnteredCode> Entered,
    IReadOnlyList<GiftRedemptionView> Gifts,
    IReadOnlyDictionary<long, string> FriendNames)
{
    public string Name => Row?.Player.Name ?? Save?.Name ?? "";

    /// <summary>The leaderboard name of a friend in the invitation history, if they have one.</summary>
    public string? FriendName(long? playerId) => playerId is long id && FriendNames.TryGetValue(id, out var name) ? name : null;
}
