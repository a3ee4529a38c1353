using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain.Ranking;

/// <summary>
/// The ranking of a single server instance: every player's coins in an in-memory <see cref="RankIndex"/>,
/// loaded from the database at start and changed by every write this instance makes. Instances that share a
/// database share the ranking through Redis instead (<see cref="Storage.Redis.RedisRanking"/>).
/// </summary>
public sealed class MemoryRanking(IGameStore store) : IRanking
{
    private readonly Lock gate = new();
    private RankIndex index = new();

    public async Task StartAsync(CancellationToken ct)
    {
        var rows = await store.LoadRankingAsync(ct);
        var loaded = RankIndex.FromSorted(rows.Seqs, rows.Coins);
        lock (gate)
        {
            index = loaded;
        }
    }

    public Task RecordAsync(long seq, double coin, CancellationToken ct)
    {
        lock (gate)
        {
            index.Set(seq, coin);
        }
        return Task.CompletedTask;
    }

    public Task RemoveAsync(long seq, CancellationToken ct)
    {
        lock (gate)
        {
            index.Remove(seq);
        }
        return Task.CompletedTask;
    }

    public Task<RankingView> ViewAsync(long seq, double storedCoin, int rows, CancellationToken ct)
    {
        var top = new List<RankedEntry>(Math.Max(0, rows));
        lock (gate)
        {
            if (index.CoinOf(seq) is null)
            {
                // Written by another process on the same database (an import, say): the database's value is the truth.
                index.Set(seq, storedCoin);
            }
            index.CopyRange(1, rows, top);
            return Task.FromResult(new RankingView(index.RankOf(seq), index.CoinOf(seq)!.Value, top));
        }
    }

    public Task<IReadOnlyList<RankedEntry>> RangeAsync(int fromRank, int count, CancellationToken ct)
    {
        var range = new List<RankedEntry>(Math.Clamp(count, 0, 1000));
        lock (gate)
        {
            index.CopyRange(fromRank, count, range);
        }
        return Task.FromResult<IReadOnlyList<RankedEntry>>(range);
    }

    public Task<RankedEntry?> FindAsync(long seq, CancellationToken ct)
    {
        lock (gate)
        {
            return Task.FromResult(index.CoinOf(seq) is { } coin ? new RankedEntry(index.RankOf(seq), seq, coin) : (RankedEntry?)null);
        }
    }

    public Task<long> CountAsync(CancellationToken ct)
    {
        lock (gate)
        {
            return Task.FromResult((long)index.Count);
        }
    }
}
