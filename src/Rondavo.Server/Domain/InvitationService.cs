using System.Globalization;
using System.Security.Cryptography;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>
/// Invitation codes and their rewards. Each device has one code for good; a device may enter one friend's code,
/// never its own, and each entry earns the code's owner one reward once the entering device has played (it has a
/// cloud save or a registered phone): an entry from a device that never played counts for nothing. Only the device
/// that owns a code (or another device on its account, such as one the progress was recovered onto) may read and
/// acknowledge its rewards.
/// </summary>
public sealed class InvitationService(IGameStore store, ServerClock clock)
{
    /// <summary>The device's code, issued on its first request.</summary>
    public Task<string> CodeForAsync(string deviceId, CancellationToken ct) =>
        store.GetOrIssueInviteCodeAsync(deviceId, NewCode, clock.NowMs, ct);

    public async Task<FriendCodeOutcome> EnterFriendCodeAsync(string deviceId, string code, CancellationToken ct)
    {
        var owner = await store.FindDeviceByInviteCodeAsync(code, ct);
        if (owner is null || owner.DeviceId == deviceId)
        {
            return FriendCodeOutcome.WrongCode;
        }
        return await store.SetFriendCodeAsync(deviceId, code, clock.NowMs, ct)
            ? FriendCodeOutcome.Accepted
            : FriendCodeOutcome.AlreadyEntered;
    }

    /// <summary>Rewards received and waiting; null for an unknown code or one that is not the device's. Each status
    /// request starts a new round of claims for <see cref="Acknowledge"/>.</summary>
    public async Task<InviteStatus?> StatusAsync(string code, string deviceId, CancellationToken ct) =>
        await OwnsAsync(code, deviceId, ct)
            ? await store.ChangeInviteLedgerAsync(code, ledger => (
                ledger with { Offered = ledger.Waiting, AckedSinceStatus = 0 },
                (InviteStatus?)new InviteStatus(ledger.Acknowledged, ledger.Waiting)), ct)
            : null;

    /// <summary>Records claimed rewards; false for an unknown code or one that is not the device's.</summary>
    public async Task<bool> AcknowledgeAsync(string code, string deviceId, int count, CancellationToken ct) =>
        await OwnsAsync(code, deviceId, ct)
        && await store.ChangeInviteLedgerAsync(code, ledger => (Acknowledge(ledger, count), true), ct);

    /// <summary>Whether the code is the device's own, or that of another device on the same account.</summary>
    private async Task<bool> OwnsAsync(string code, string deviceId, CancellationToken ct)
    {
        if (await store.FindDeviceByInviteCodeAsync(code, ct) is not { } owner)
        {
            return false;
        }
        if (owner.DeviceId == deviceId)
        {
            return true;
        }
        return owner.AccountId is long account && (await store.FindDeviceAsync(deviceId, ct))?.AccountId == account;
    }

    /// <summary>
    /// The game counts claims itself and sends the count until the server echoes it, so a lost echo makes it
    /// send the same count again; that copy must not be counted twice. The game asks for the status only
    /// once its count is echoed, so: the first acknowledgement after a status request counts; a later one
    /// counts only when its count differs from the previous one and still fits in what that status offered.
    /// Never more than is waiting is taken.
    /// </summary>
    public static InviteLedger Acknowledge(InviteLedger ledger, int count)
    {
        var isNew = ledger.AckedSinceStatus == 0
            || (count != ledger.LastAckCount && ledger.AckedSinceStatus + count <= ledger.Offered);
        if (!isNew)
        {
            return ledger;
        }
        return ledger with
        {
            Acknowledged = ledger.Acknowledged + Math.Min(count, ledger.Waiting),
            AckedSinceStatus = ledger.AckedSinceStatus + count,
            LastAckCount = count,
        };
    }

    // The game shows a code with a "0" before it and accepts a friend's code only as 11 characters starting
    // with "098", so every code is "98" and eight more digits.
    private static string NewCode() =>
        "98" + RandomNumberGenerator.GetInt32(0, 100_000_000).ToString("D8", CultureInfo.InvariantCulture);
}
