using System.Globalization;
using Rondavo.Server.Domain;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>Finds players by what the operator knows of them and gathers a player's page.</summary>
public sealed class PlayerDirectory(IGameStore game, IConsoleStore store, ISupportStore support, GameLeaderboard leaderboard)
{
    public const int MaxHits = 50;
    private const int MaxGifts = 100;
    private const int MaxComments = 50;

    /// <summary>The query as a leaderboard id, a phone number, a device identifier or an invitation code, all that
    /// apply; when it is none of them, as a part of a name (on the leaderboard and in cloud saves). Each player once, by
    /// leaderboard id when their save names one.</summary>
    public async Task<IReadOnlyList<SearchHit>> SearchAsync(string rawQuery, CancellationToken ct)
    {
        var query = InputText.Clean(rawQuery, Inputs.MaxDeviceIdLength);
        var hits = new List<SearchHit>();
        if (query.Length == 0)
        {
            return hits;
        }
        var digits = InputText.AsciiDigits(query);
        if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            && id > 0 && await game.FindPlayerAsync(id, ct) is { } byId)
        {
            hits.Add(new SearchHit(byId.Id, null, byId.Name, byId.Coin, SearchMatch.Id));
        }
        if (Inputs.TryPhone(query, out var phone) && await game.FindAccountByPhoneAsync(phone, ct) is { } byPhone)
        {
            hits.Add(await HitOfAccountAsync(byPhone.Id, SearchMatch.Phone, ct));
        }
        if (Inputs.TryDeviceId(query, out var deviceId) && await game.FindDeviceAsync(deviceId, ct) is { AccountId: long deviceAccount })
        {
            hits.Add(await HitOfAccountAsync(deviceAccount, SearchMatch.Device, ct));
        }
        // The game shows its code with a 0 in front.
        var code = digits.StartsWith("098", StringComparison.Ordinal) ? digits[1..] : digits;
        if (Inputs.TryInviteCode(code, out code) && await game.FindDeviceByInviteCodeAsync(code, ct) is { AccountId: long codeAccount })
        {
            hits.Add(await HitOfAccountAsync(codeAccount, SearchMatch.InviteCode, ct));
        }
        if (hits.Count > 0)
        {
            // Found by what names one player: the same text inside names is not what was looked for.
            return hits.DistinctBy(h => h.Key).ToList();
        }
        var byName = await store.FindPlayersByNameAsync(query, MaxHits, ct);
        hits.AddRange(byName.OrderByDescending(p => p.Coin).Select(p => new SearchHit(p.Id, null, p.Name, p.Coin, SearchMatch.Name)));
        hits.AddRange(await AccountHitsAsync(await support.FindAccountsByNameAsync(query, MaxHits, ct), SearchMatch.SaveName, ct));
        return hits.DistinctBy(h => h.Key).Take(MaxHits).ToList();
    }

    /// <summary>Accounts found by their save as hits: by the leaderboard row their save names, where it exists.</summary>
    private async Task<IEnumerable<SearchHit>> AccountHitsAsync(IReadOnlyList<ListedAccount> accounts, SearchMatch match, CancellationToken ct)
    {
        var rows = (await support.ListedPlayersAsync(accounts.Select(a => a.PlayerId).OfType<long>().Distinct().ToList(), bySeq: false, ct))
            .ToDictionary(r => (long)r.Id);
        return accounts.OrderByDescending(a => a.CoinTotal).Select(a => a.PlayerId is long p && rows.TryGetValue(p, out var row)
            ? new SearchHit(row.Id, a.Id, row.Name, row.Coin, match)
            : new SearchHit(null, a.Id, a.Name ?? "", a.CoinTotal, match));
    }

    /// <summary>The page of a player on the leaderboard (with every account whose save names the id); null for an id
    /// the server does not know.</summary>
    public async Task<PlayerView?> PlayerAsync(int playerId, CancellationToken ct)
    {
        var player = await support.ConsolePlayerAsync(playerId, ct);
        var accounts = await store.AccountsOfPlayerAsync(playerId, ct);
        if (player is null && accounts.Count == 0)
        {
            return null;
        }
        return await ViewAsync(PlayerKey.Of(playerId), player, accounts, ct);
    }

    /// <summary>The page of a cloud save account that no leaderboard row is linked to (one whose save names no id, or an
    /// id the server does not know); null for an unknown id. Linked is the player's id instead when the account
    /// belongs to a leaderboard row, whose page is the player's.</summary>
    public async Task<(PlayerView? View, int? Linked)> AccountAsync(long accountId, CancellationToken ct)
    {
        if (await store.FindConsoleAccountAsync(accountId, ct) is not { } account)
        {
            return (null, null);
        }
        if (account.PlayerId is long id and > 0 and <= int.MaxValue && await support.ConsolePlayerAsync((int)id, ct) is not null)
        {
            return (null, (int)id);
        }
        return (await ViewAsync(PlayerKey.OfAccount(accountId), null, [account], ct), null);
    }

    private async Task<PlayerView> ViewAsync(
        PlayerKey key, ConsolePlayerRecord? player, IReadOnlyList<ConsoleAccountRecord> accounts, CancellationToken ct)
    {
        var row = player is not null ? await leaderboard.FindAsync(player.Id, ct) : null;
        var review = player is { HeldForReview: true } ? await support.ReviewOfAsync(player.Id, ct) : null;
        var latest = accounts.FirstOrDefault(a => a.SaveJson is not null) ?? (accounts.Count > 0 ? accounts[0] : null);
        var devices = await store.DevicesOfAccountsAsync(accounts.Select(a => a.Id).ToList(), ct);
        var codes = devices.Select(d => d.InviteCode).OfType<string>().Distinct().ToList();
        var invited = await store.DevicesThatEnteredAsync(codes, ct);
        var entered = new List<EnteredCode>();
        foreach (var d in devices.Where(d => d.UsedCode is not null))
        {
            var owner = await game.FindDeviceByInviteCodeAsync(d.UsedCode!, ct);
            var ownerAccount = owner?.AccountId is long a ? await store.FindConsoleAccountAsync(a, ct) : null;
            entered.Add(new EnteredCode(d.UsedCode!, d.UsedMs, ownerAccount?.PlayerId, ownerAccount?.Id));
        }
        var friendIds = invited.Select(d => d.PlayerId).Concat(entered.Select(e => e.OwnerPlayerId)).OfType<long>().Distinct().ToList();
        var friendNames = (await store.PlayersByIdAsync(friendIds, ct)).ToDictionary(p => (long)p.Id, p => p.Name);
        var addresses = devices.Select(d => d.LastAddress).OfType<string>().Distinct().ToList();
        var redemptions = await store.RedemptionsFromAsync(addresses, MaxGifts, ct);
        var gems = redemptions.Count == 0 ? new Dictionary<string, int>()
            : (await game.ListGiftCodesAsync(ct)).ToDictionary(g => g.Code, g => g.Amount);
        var history = latest is null ? [] : await support.HistoryAsync(latest.Id, 1000, ct);
        var comments = await support.CommentsOfDevicesAsync(devices.Select(d => d.DeviceId).ToList(), MaxComments, ct);
        var save = latest?.SaveJson is { } json ? SaveSummary.Read(json) : null;
        return new PlayerView(
            key, row, player, review, latest, save, accounts.Where(a => a != latest).ToList(), devices, invited, entered,
            redemptions.Select(r => new GiftRedemptionView(r, gems.TryGetValue(r.Code, out var g) ? g : null)).ToList(),
            friendNames, history, comments);
    }

    private async Task<SearchHit> HitOfAccountAsync(long accountId, SearchMatch match, CancellationToken ct)
    {
        var account = await store.FindConsoleAccountAsync(accountId, ct);
        var player = account?.PlayerId is long pid && pid <= int.MaxValue ? await game.FindPlayerAsync((int)pid, ct) : null;
        if (player is not null)
        {
            return new SearchHit(player.Id, accountId, player.Name, player.Coin, match);
        }
        var save = account?.SaveJson is { } json ? SaveSummary.Read(json) : null;
        return new SearchHit(null, accountId, save?.Name ?? "", save?.CoinTotal, match);
    }
}
