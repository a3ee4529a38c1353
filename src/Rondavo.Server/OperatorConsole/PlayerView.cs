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
    IReadOnlyList<GiftRedemptionView> Gifts)
{
    public string Name => Row?.Player.Name ?? Save?.Name ?? "";
}
