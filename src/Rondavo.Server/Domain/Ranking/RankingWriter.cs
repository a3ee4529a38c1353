using System.Collections.Concurrent;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain.Ranking;

/// <summary>
/// Puts player writes into the live ranking once the database has committed them, so that the ranking never holds
/// coins the database rolled back, and no database connection is held while the ranking (Redis) is written.
/// <para>
/// Two writes of one player may reach the ranking in the other order than they committed. So when another write of
/// the same player was under way on this instance meanwhile (<see cref="Begin"/>), the player's row is read again
/// after the ranking write, and while it differs from what was written, the row's value is written: whoever wrote
/// last reads last, and the database has the last word. Writes of one player through two instances at the same
/// moment that cross on their way are put right by the next <see cref="RankingCheck"/>, which compares the players
/// written lately.
/// </para>
/// <para>
/// A write that cannot reach the ranking (Redis out of reach, or the database gone before the read-back) waits in a
/// queue and is tried again every second until it is in; a queue that outgrows <see cref="MostQueued"/> is given
/// up for a rebuild of the whole ranking from the database.
/// </para>
/// </summary>
public sealed class RankingWriter : IAsyncDisposable
{
    /// <summary>Past this many players waiting, rebuilding the ranking is cheaper than keeping track.</summary>
    public const int MostQueued = 100_000;

    // Writes that pass each other more often than this are left to the next check.
    private const int MostRounds = 8;

    private readonly IRanking _ranking;
    private readonly IGameStore _store;
    private readonly ILogger<RankingWriter> _log;
    // Each entry carries the number of its latest queuing, so that a retry that read the database before a newer
    // write was queued does not take that one out.
    private readonly ConcurrentDictionary<long, long> _queued = new();
    private long _queuings;
    private int _retryRunning;
    private int _announced;
    private int _doneSinceAnnounced;
    private readonly ConcurrentDictionary<int, Flight> _flights = new();
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _retrying;
    private volatile bool _rebuildDue;

    public RankingWriter(IRanking ranking, IGameStore store, ILogger<RankingWriter> log)
    {
        _ranking = ranking;
        _store = store;
        _log = log;
        _retrying = Task.Run(() => RetryEverySecondAsync(_stopping.Token));
    }

    /// <summary>Players whose ranking write waits to be tried again.</summary>
    public int Queued => _queued.Count;

    /// <summary>Marks a write of the player as under way, from before its database write until its ranking write is
    /// done (dispose the mark then); writes of one player that overlap are read back.</summary>
    public Flight Begin(int playerId)
    {
        while (true)
        {
            var flight = _flights.GetOrAdd(playerId, id => new Flight(this, id));
            lock (flight)
            {
                if (flight.Active < 0)
                {
                    // Ended and taken out meanwhile: a fresh one.
                    continue;
                }
                flight.Active++;
                flight.Crossed |= flight.Active > 1;
                return flight;
            }
        }
    }

    /// <summary>Puts a committed write in the ranking; queued when the ranking or the database cannot be reached now.
    /// <paramref name="flight"/>: its mark from <see cref="Begin"/> (none for a new player, whom no other write can
    /// reach yet).</summary>
    public async Task RecordAsync(PlayerRecord committed, Flight? flight)
    {
        try
        {
            if (!committed.Ranked)
            {
                // Out of the ranking (an operator's, or held for review): a write of it must not bring it back.
                await _ranking.RemoveAsync(committed.Seq, CancellationToken.None);
                return;
            }
            await _ranking.RecordAsync(committed.Seq, committed.Coin, CancellationToken.None);
            if (flight is { Crossed: true })
            {
                await SyncAsync(committed.Seq, committed.Coin);
            }
        }
        catch (ServiceUnavailableException)
        {
            Queue(committed.Seq);
        }
    }

    /// <summary>Puts the database's value of a player in the ranking (or takes out a player the database does not
    /// hold, or holds out of the ranking). Throws <see cref="ServiceUnavailableException"/> when it could not.</summary>
    public async Task RepairAsync(long seq)
    {
        if (await _store.FindPlayerBySeqAsync(seq, CancellationToken.None) is { Ranked: true } truth)
        {
            await SyncAsync(seq, truth.Coin);
        }
        else
        {
            await _ranking.RemoveAsync(seq, CancellationToken.None);
        }
    }

    /// <summary>Puts the database's value of a player in the ranking if the ranking holds another (or the player when
    /// it holds none); false when they agree, or while the ranking is being rebuilt.</summary>
    public async Task<bool> RepairIfDifferentAsync(long seq)
    {
        var truth = await _store.FindPlayerBySeqAsync(seq, CancellationToken.None) is { Ranked: true } ranked ? ranked : null;
        if (await _ranking.ScoresAsync([seq], CancellationToken.None) is not [var held] || Nullable.Equals(held, truth?.Coin))
        {
            return false;
        }
        if (truth is null)
        {
            await _ranking.RemoveAsync(seq, CancellationToken.None);
        }
        else
        {
            await SyncAsync(seq, truth.Coin);
        }
        return true;
    }

    /// <summary>Tries every queued write now (after Redis or the database came back).</summary>
    public Task RetryNowAsync() => RetryQueuedAsync();

    /// <summary>A player's writes under way on this instance.</summary>
    public sealed class Flight(RankingWriter writer, int playerId) : IDisposable
    {
        internal int Active;

        internal bool Crossed;

        public void Dispose()
        {
            lock (this)
            {
                if (--Active == 0)
                {
                    Active = -1;
                    writer._flights.TryRemove(KeyValuePair.Create(playerId, this));
                }
            }
        }
    }

    private async Task SyncAsync(long seq, double coin)
    {
        for (var round = 0; round < MostRounds; round++)
        {
            await _ranking.RecordAsync(seq, coin, CancellationToken.None);
            var truth = await _store.FindPlayerBySeqAsync(seq, CancellationToken.None);
            if (truth is not { Ranked: true })
            {
                await _ranking.RemoveAsync(seq, CancellationToken.None);
                return;
            }
            if (truth.Coin.Equals(coin))
            {
                return;
            }
            coin = truth.Coin;
        }
    }

    private void Queue(long seq)
    {
        if (_rebuildDue)
        {
            return;
        }
        if (_queued.Count >= MostQueued)
        {
            _rebuildDue = true;
            _queued.Clear();
            _log.LogWarning("More than {Count} ranking writes wait for Redis; the ranking is rebuilt from the database once it is back", MostQueued);
            return;
        }
        _queued[seq] = Interlocked.Increment(ref _queuings);
        if (Interlocked.Exchange(ref _announced, 1) == 0)
        {
            _log.LogWarning("Ranking writes wait for Redis (or the database) and are tried again every second");
        }
    }

    private async Task RetryEverySecondAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
        try
        {
            while (await timer.WaitForNextTickAsync(ct))
            {
                await RetryQueuedAsync();
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task RetryQueuedAsync()
    {
        if (Interlocked.Exchange(ref _retryRunning, 1) == 1)
        {
            return;
        }
        try
        {
            if (_rebuildDue)
            {
                await _ranking.InvalidateAsync(CancellationToken.None);
                _rebuildDue = false;
                _log.LogInformation("The ranking is rebuilt from the database after the writes that waited for it");
                return;
            }
            if (_queued.IsEmpty)
            {
                return;
            }
            // A few at a time: after a long outage thousands wait, while new writes come in as well.
            await Parallel.ForEachAsync(_queued.ToArray(), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (entry, _) =>
            {
                await RepairAsync(entry.Key);
                _queued.TryRemove(entry);
                Interlocked.Increment(ref _doneSinceAnnounced);
            });
            if (_queued.IsEmpty && Interlocked.Exchange(ref _announced, 0) == 1)
            {
                _log.LogInformation("The ranking writes that waited are in place ({Count} players)", Interlocked.Exchange(ref _doneSinceAnnounced, 0));
            }
        }
        catch (ServiceUnavailableException)
        {
            // Still out of reach: the next second tries again.
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _log.LogError(e, "Putting waiting ranking writes in place failed");
        }
        finally
        {
            Volatile.Write(ref _retryRunning, 0);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        await _retrying;
        _stopping.Dispose();
    }
}
