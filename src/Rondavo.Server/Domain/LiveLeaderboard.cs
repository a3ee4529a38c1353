using Rondavo.Server.Domain.Ranking;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>The leaderboard read from the live ranking; names come from the database, which the ranking does not hold.</summary>
public sealed class LiveLeaderboard(IGameStore store, IRanking ranking, LeaderboardSettings settings) : ILeaderboard
{
    public async Task<Leaderboard?> ForPlayerAsync(int id, CancellationToken ct)
    {
        var me = await store.FindPlayerAsync(id, ct);
        if (me is null)
        {
            return null;
        }
        var view = await ranking.ViewAsync(me.Seq, me.Coin, Math.Max(0, settings.Rows), ct);
        var rows = await WithNamesAsync(view.Top, ct);
        return new Leaderboard(me with { Coin = view.Coin }, view.Rank, rows.Select(r => r.Player).ToList());
    }

    public async Task<IReadOnlyList<RankedPlayer>> RowsAsync(int fromRank, int count, CancellationToken ct) =>
        await WithNamesAsync(await ranking.RangeAsync(fromRank, count, ct), ct);

    public async Task<RankedPlayer?> PlaceOfAsync(int id, CancellationToken ct)
    {
        if (await store.FindPlayerAsync(id, ct) is not { } player)
        {
            return null;
        }
        return await ranking.FindAsync(player.Seq, ct) is { } place
            ? new RankedPlayer(place.Rank, player with { Coin = place.Coin })
            : null;
    }

    public Task<long> CountAsync(CancellationToken ct) => ranking.CountAsync(ct);

    private async Task<IReadOnlyList<RankedPlayer>> WithNamesAsync(IReadOnlyList<RankedEntry> entries, CancellationToken ct)
    {
        var players = (await store.FindPlayersBySeqAsync(entries.Select(e => e.Seq).ToList(), ct)).ToDictionary(p => p.Seq);
        // A player whose registration is still being committed is ranked before their row can be read.
        return entries.Select(e => new RankedPlayer(e.Rank, players.TryGetValue(e.Seq, out var p)
            ? p with { Coin = e.Coin }
            : new PlayerRecord(e.Seq, 0, PlayerService.DefaultName, e.Coin))).ToList();
    }
}
