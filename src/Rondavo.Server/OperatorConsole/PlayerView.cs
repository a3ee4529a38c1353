using Rondavo.Server.Domain;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>
/// Everything the player's page shows: the leaderboard row with its rank and its moderation, the latest cloud save and
/// its account with the saves kept before it, the devices, the codes entered by and for them, the gift codes redeemed
/// from their devices' addresses, and the comments they sent.
/// </summary>
public sealed record PlayerView(
    PlayerKey Key,
    RankedPlayer? Row,
    ConsolePlayerRecord? Player,
    ReviewRecord? Review,
    ConsoleAccountRecord? Account,
    SaveSummary? Save,
    IReadOnlyList<ConsoleAccountRecord> OtherAccounts,
    IReadOnlyList<ConsoleDeviceRecord> Devices,
    IReadOnlyList<ConsoleDeviceRecord> Invited,
    IReadOnlyList<EnteredCode> Entered,
    IReadOnlyList<GiftRedemptionView> Gifts,
    IReadOnlyDictionary<long, string> FriendNames,
    IReadOnlyList<HistoryRecord> History,
    IReadOnlyList<CommentRecord> Comments)
{
    public string Name => Player?.Name ?? Save?.Name ?? "";

    /// <summary>A row that no save names yet, or a save that names no row: the same person may stand on the other side
    /// under the same name until the first upload after they joined the leaderboard links them.</summary>
    public bool Unlinked => (Player is null) != (Save is null) && Name.Length > 0;

    /// <summary>The leaderboard name of a friend in the invitation history, if they have one.</summary>
    public string? FriendName(long? playerId) => playerId is long id && FriendNames.TryGetValue(id, out var name) ? name : null;
}
