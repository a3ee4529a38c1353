using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain.Ranking;

/// <summary>
/// The ranking of a single server instance: every player's coins in an in-memory <see cref="RankIndex"/>,
/// loaded from the database at start and changed by every write this instance makes. Instances that share a
/// database share one exact ranking through Redis (<see cref="Storage.Redis.RedisRanking"/>); without it, a
/// reload every <paramref name="reloadEvery"/> brings in what the other instances wrote.
/// </summary>
public sealed class MemoryRanking(IGameStore store, TimeSpan reloadEvery, ILogger<MemoryRanking> log) : IRanking, IAsyncDisposable
{
    private readonly Lock _gate = new();
    private readonly CancellationTokenSource _stopping = new();
    private RankIndex _index = new();
    private long _topVersion;
    private Task _reloading = Task.CompletedTask;

    // Writes made while a reload reads the database, applied again on top of what it read.
    private List<(long Seq, double? Coin)>? _sinceReload;

    public async Task StartAsync(CancellationToken ct)
    {
        await ReloadAsync(ct);
        if (reloadEvery > TimeSpan.Zero)
        {
            // The reloads live as long as this instance, not as long as the start: they stop with its own token.
            _reloading = Task.Run(() => ReloadEveryAsync(_stopping.Token), _stopping.Token);
        }
    }

    /// <summary>Reads every player's coins afresh and puts them in place of the index at once.</summary>
    public async Task ReloadAsync(CancellationToken ct)
    {
        lock (_gate)
        {
            _sinceReload = [];
        }
        try
        {
            var rows = await store.LoadRankingAsync(ct);
            var loaded = RankIndex.FromSorted(rows.Seqs, rows.Coins);
            lock (_gate)
            {
                foreach (var (seq, coin) in _sinceReload!)
                {
                    if (coin is double c)
                    {
                        loaded.Set(seq, c);
                    }
                    else
                    {
                        loaded.Remove(seq);
                    }
                }
                _index = loaded;
                _topVersion++;
            }
        }
        finally
        {
            lock (_gate)
            {
                _sinceReload = null;
            }
        }
    }

    private async Task ReloadEveryAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(reloadEvery);
        while (await timer.WaitForNextTickAsync(ct))
        {
            try
            {
                await ReloadAsync(ct);
            }
            catch (ServiceUnavailableException)
            {
                // The database's outage is told once on its own; the next tick tries again.
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The index stays as it is; the next tick tries again.
                log.LogWarning(e, "Reloading the ranking from the database failed");
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        try
        {
            await _reloading;
        }
        catch (OperationCanceledException)
        {
        }
        _stopping.Dispose();
    }

    public Task<bool> RecordAsync(long seq, double coin, CancellationToken ct)
    {
        lock (_gate)
        {
            return Task.FromResult(Change(seq, () => _index.Set(seq, coin)));
        }
    }

    public Task InvalidateAsync(CancellationToken ct) => ReloadAsync(ct);

    public Task<IReadOnlyList<double?>?> ScoresAsync(IReadOnlyList<long> seqs, CancellationToken ct)
    {
        lock (_gate)
        {
            return Task.FromResult<IReadOnlyList<double?>?>(seqs.Select(seq => _index.CoinOf(seq)).ToList());
        }
    }

    public Task RemoveAsync(long seq, CancellationToken ct)
    {
        lock (_gate)
        {
            Change(seq, () => _index.Remove(seq));
        }
        return Task.CompletedTask;
    }

    public Task<RankingView> ViewAsync(long seq, double storedCoin, int rows, string? knownTopVersion, CancellationToken ct)
    {
        lock (_gate)
        {
            if (_index.CoinOf(seq) is null)
            {
                // Written by another process on the same database (an import, say): the database's value is the truth.
                Change(seq, () => _index.Set(seq, storedCoin));
            }
            var version = _topVersion.ToString(System.Globalization.CultureInfo.InvariantCulture);
            List<RankedEntry>? top = null;
            if (version != knownTopVersion || rows > IRanking.TrackedTop)
            {
                top = new List<RankedEntry>(rows);
                _index.CopyRange(1, rows, top);
            }
            return Task.FromResult(new RankingView(_index.RankOf(seq), _index.CoinOf(seq)!.Value, version, top));
        }
    }

    /// <summary>Makes a change and moves the version of the leading places if it was or is among them.</summary>
    private bool Change(long seq, Action change)
    {
        var before = _index.RankOf(seq);
        change();
        var after = _index.RankOf(seq);
        _sinceReload?.Add((seq, _index.CoinOf(seq)));
        if (before is > 0 and <= IRanking.TrackedTop || after is > 0 and <= IRanking.TrackedTop)
        {
            _topVersion++;
            return true;
        }
        return false;
    }

    public Task<IReadOnlyList<RankedEntry>> RangeAsync(int fromRank, int count, CancellationToken ct)
    {
        var range = new List<RankedEntry>(Math.Clamp(count, 0, 1000));
        lock (_gate)
        {
            _index.CopyRange(fromRank, count, range);
        }
        return Task.FromResult<IReadOnlyList<RankedEntry>>(range);
    }

    public Task<int> PlaceForAsync(double coin, CancellationToken ct)
    {
        lock (_gate)
        {
            return Task.FromResult(_index.CountAbove(coin) + 1);
        }
    }

    public Task<RankedEntry?> FindAsync(long seq, CancellationToken ct)
    {
        lock (_gate)
        {
            return Task.FromResult(_index.CoinOf(seq) is { } coin ? new RankedEntry(_index.RankOf(seq), seq, coin) : (RankedEntry?)null);
        }
    }

    public Task<long> CountAsync(CancellationToken ct)
    {
        lock (_gate)
        {
            return Task.FromResult((long)_index.Count);
        }
    }
}
