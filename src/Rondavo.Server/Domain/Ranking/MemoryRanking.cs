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
    private long topVersion;

    public async Task StartAsync(CancellationToken ct)
    {
        var rows = await store.LoadRankingAsync(ct);
        var loaded = RankIndex.FromSorted(rows.Seqs, rows.Coins);
        lock (gate)
        {
            index = loaded;
            topVersion++;
        }
    }

    public Task<bool> RecordAsync(long seq, double coin, CancellationToken ct)
    {
        lock (gate)
        {
            return Task.FromResult(Change(seq, () => index.Set(seq, coin)));
        }
    }

    public Task TopChangedAsync(CancellationToken ct)
    {
        lock (gate)
        {
            topVersion++;
        }
        return Task.CompletedTask;
    }

    public Task RemoveAsync(long seq, CancellationToken ct)
    {
        lock (gate)
        {
            Change(seq, () => index.Remove(seq));
        }
        return Task.CompletedTask;
    }

    public Task<RankingView> ViewAsync(long seq, double storedCoin, int rows, string? knownTopVersion, CancellationToken ct)
    {
        lock (gate)
        {
            if (index.CoinOf(seq) is null)
            {
                // Written by another process on the same database (an import, say): the database's value is the truth.
                Change(seq, () => index.Set(seq, storedCoin));
            }
            var version = topVersion.ToString(System.Globalization.CultureInfo.InvariantCulture);
            List<RankedEntry>? top = null;
            if (version != knownTopVersion || rows > IRanking.TrackedTop)
            {
                top = new List<RankedEntry>(Math.Max(0, rows));
                index.CopyRange(1, rows, top);
            }
            return Task.FromResult(new RankingView(index.RankOf(seq), index.CoinOf(seq)!.Value, version, top));
        }
    }

    /// <summary>Makes a change and moves the version of the leading places if it was or is among them.</summary>
    private bool Change(long seq, Action change)
    {
        var before = index.RankOf(seq);
        change();
        var after = index.RankOf(seq);
        if (before is > 0 and <= IRanking.TrackedTop || after is > 0 and <= IRanking.TrackedTop)
        {
            topVersion++;
            return true;
        }
        return false;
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
