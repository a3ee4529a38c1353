/*
 * Answers who matches a query and what is known of one player. A search tries the same text as
 * several kinds of key in a fixed order and collects the hits, resolving an account to its
 * leaderboard player where it can. A page starts from a leaderboard id or a cloud save account,
 * and both ways end in ViewAsync, which goes from accounts to their devices and from those to
 * invitation codes and gift redemptions. Nothing is kept between calls.
 */
using Rondavo.Server.Domain;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>Finds players by what the operator knows of them and gathers a player's page.</summary>
public sealed class PlayerDirectory(IGameStore game, IConsoleStore store, GameLeaderboard leaderboard)
{
    /// <summary>
    /// Bounds both the name lookup and the merged list, so exact matches take places from name
    /// matches.
    /// </summary>
    private const int MaxHits = 50;
    private const int MaxGifts = 100;

    /// <summary>The query as a leaderboard id, a phone number, a device identifier, an invitation code and a part
    /// of a name, all that apply; each player once.</summary>
    public async Task<IReadOnlyList<SearchHit>> SearchAsync(string rawQuery, CancellationToken ct)
    {
        var query = InputText.Clean(rawQuery, Inputs.MaxDeviceIdLength);
        var hits = new List<SearchHit>();
        // Stops before the lookups, so the name search never runs with an empty text.
        if (query.Length == 0)
        {
            return hits;
        }
        var digits = InputText.AsciiDigits(query);
        // NumberStyles.None takes digits alone: a sign, a separator or a number above int.MaxValue
        // fails the parse, and the query is then not tried as an id.
        if (int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
            && id > 0 && await game.FindPlayerAsync(id, ct) is { } byId)
        {
            hits.Add(new SearchHit(byId.Id, null, byId.Name, byId.Coin, SearchMatch.Id));
        }
        if (Inputs.TryPhone(query, out var phone) && await game.FindAccountByPhoneAsync(phone, ct) is { } byPhone)
        {
            hits.Add(await HitOfAccountAsync(byPhone.Id, SearchMatch.Phone, ct));
        }
        // The pattern also asks for a non-null AccountId, so a device without an account gives no
        // hit.
        if (Inputs.TryDeviceId(query, out var deviceId) && await game.FindDeviceAsync(deviceId, ct) is { AccountId: long deviceAccount })
        {
            hits.Add(await HitOfAccountAsync(deviceAccount, SearchMatch.Device, ct));
        }
        // The game shows its code with a 0 in front.
        var code = digits.StartsWith("098", StringComparison.Ordinal) ? digits[1..] : digits;
        // With digits 0981234 the code tried is 981234; digits with another beginning are tried as
        // they are.
        if (Inputs.TryInviteCode(code, out code) && await game.FindDeviceByInviteCodeAsync(code, ct) is { AccountId: long codeAccount })
        {
            hits.Add(await HitOfAccountAsync(codeAccount, SearchMatch.InviteCode, ct));
        }
        foreach (var p in await store.FindPlayersByNameAsync(query, MaxHits, ct))
        {
            hits.Add(new SearchHit(p.Id, null, p.Name, p.Coin, SearchMatch.Name));
        }
        // The key is the player id, or the account id when there is none. The first hit of a key
        // stays, so player 7 found by id and again by name keeps the Id match, and the cut drops
        // name hits first.
        return hits.DistinctBy(h => (h.PlayerId, h.PlayerId is null ? h.AccountId : null)).Take(MaxHits).ToList();
    }

    /// <summary>The page of a player on the leaderboard; null for an unknown id.</summary>
    public async Task<PlayerView?> PlayerAsync(int playerId, CancellationToken ct)
    {
        var row = await leaderboard.FindAsync(playerId, ct);
        var accounts = await store.AccountsOfPlayerAsync(playerId, ct);
        // A player missing from the leaderboard still has a page when the store knows an account
        // for the id.
        return row is null && accounts.Count == 0 ? null : await ViewAsync(row, accounts, ct);
    }

    /// <summary>The page of one cloud save account (one whose save names no leaderboard id, or an older one); null
    /// for an unknown id.</summary>
    public async Task<PlayerView?> AccountAsync(long accountId, CancellationToken ct)
    {
        if (await store.FindConsoleAccountAsync(accountId, ct) is not { } account)
        {
            return null;
        }
        // Leaderboard ids are int. A larger id would wrap in the cast and could name another
        // player, so it counts as having no row.
        var row = account.PlayerId is long id and <= int.MaxValue ? await leaderboard.FindAsync((int)id, ct) : null;
        return await ViewAsync(row, [account], ct);
    }

    private async Task<PlayerView> ViewAsync(RankedPlayer? row, IReadOnlyList<ConsoleAccountRecord> accounts, CancellationToken ct)
    {
        // Relies on the store's order: the first account with a save wins, then the first account,
        // and null when there are none.
        var latest = accounts.FirstOrDefault(a => a.SaveJson is not null) ?? accounts.FirstOrDefault();
        var devices = await store.DevicesOfAccountsAsync(accounts.Select(a => a.Id).ToList(), ct);
        var codes = devices.Select(d => d.InviteCode).OfType<string>().Distinct().ToList();
        var invited = await store.DevicesThatEnteredAsync(codes, ct);
        var entered = new List<EnteredCode>();
        // Goes from code to device to account to player. The entry is kept when a step finds
        // nothing, with its owner left null.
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
        // The gift codes are loaded only when there are redemptions to price; a redeemed code
        // missing from that list gets a null amount.
        var gems = redemptions.Count == 0 ? new Dictionary<string, int>()
            : (await game.ListGiftCodesAsync(ct)).ToDictionary(g => g.Code, g => g.Amount);
        return new PlayerView(
            row, latest, latest?.SaveJson is { } json ? SaveSummary.Read(json) : null,
            accounts.Where(a => a != latest).ToList(), devices, invited, entered,
            redemptions.Select(r => new GiftRedemptionView(r, gems.TryGetValue(r.Code, out var g) ? g : null)).ToList(),
            friendNames);
    }

    /// <summary>
    /// Prefers the leaderboard's name and coins. Without a player there, the hit carries the
    /// account id alone and takes both from the save, with an empty name if that has none.
    /// </summary>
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
