using Rondavo.Server.Domain.Ranking;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>The leaderboard read from the live ranking; names come from the database, which the ranking does not
/// hold. A rename goes through the ranking too (as a write of the player's coins), so it moves the version of the
/// leading rows like any change of their coins.</summary>
public sealed class LiveLeaderboard(IGameStore store, IRanking ranking, LeaderboardSettings settings) : ILeaderboard
{
    // The leading rows with their names, kept while the ranking says they have not changed: most leaderboard
    // requests then cost the player's own place alone.
    private TopRows? _top;

    public async Task<Leaderboard?> ForPlayerAsync(int id, CancellationToken ct)
    {
        var me = await store.FindPlayerAsync(id, ct);
        if (me is null)
        {
            return null;
        }
        var rowCount = settings.Rows;
        var known = Volatile.Read(ref _top);
        if (!me.Ranked)
        {
            // Kept out of the ranking: the player is told the place their coins would take, and the others never see them.
            var rows = await RowsAsync(1, rowCount, ct);
            return new Leaderboard(me, await ranking.PlaceForAsync(me.Coin, ct), rows.Select(r => r.Player).ToList());
        }
        var view = await ranking.ViewAsync(me.Seq, me.Coin, rowCount, known?.Version, ct);
        if (view.Top is not null)
        {
            var rows = await WithNamesAsync(view.Top, ct);
            known = new TopRows(view.TopVersion, rows.Select(r => r.Player).ToList());
            if (rows.All(r => r.Player.Id != 0))
            {
                Volatile.Write(ref _top, known);
            }
        }
        return new Leaderboard(me with { Coin = view.Coin }, view.Rank, known!.Players);
    }

    public async Task<IReadOnlyList<RankedPlayer>> RowsAsync(int fromRank, int count, CancellationToken ct) =>
        await WithNamesAsync(await ranking.RangeAsync(fromRank, count, ct), ct);

    public async Task<RankedPlayer?> PlaceOfAsync(int id, CancellationToken ct)
    {
        if (await store.FindPlayerAsync(id, ct) is not { Ranked: true } player)
        {
            return null;
        }
        return await ranking.FindAsync(player.Seq, ct) is { } place
            ? new RankedPlayer(place.Rank, player with { Coin = place.Coin })
            : null;
    }

    public Task<long> CountAsync(CancellationToken ct) => ranking.CountAsync(ct);

    private sealed record TopRows(string Version, IReadOnlyList<PlayerRecord> Players);

    private async Task<IReadOnlyList<RankedPlayer>> WithNamesAsync(IReadOnlyList<RankedEntry> entries, CancellationToken ct)
    {
        var players = (await store.FindPlayersBySeqAsync(entries.Select(e => e.Seq).ToList(), ct)).ToDictionary(p => p.Seq);
        // A player whose registration is still being committed is ranked before their row can be read (such rows
        // are not kept: id 0).
        return entries.Select(e => new RankedPlayer(e.Rank, players.TryGetValue(e.Seq, out var p)
            ? p with { Coin = e.Coin }
            : new PlayerRecord(e.Seq, 0, PlayerService.DefaultName, e.Coin))).ToList();
    }
}
