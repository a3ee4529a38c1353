using Rondavo.Server.Health;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain.Ranking;

/// <summary>
/// Compares the ranking with the database now and then and puts right what differs: the players written lately
/// (a write whose commit the server could not confirm, or whose ranking write was lost with an instance that
/// stopped, is among them) and a sample of all the others. It also runs at once when the database or Redis comes
/// back after an outage, over the players written since the outage began.
/// </summary>
public sealed class RankingCheck : BackgroundService
{
    // Before the interval: instances' clocks differ a little, and a write may take a while to commit.
    private static readonly TimeSpan Margin = TimeSpan.FromSeconds(10);

    private readonly IRanking _ranking;
    private readonly IGameStore _store;
    private readonly RankingWriter _writer;
    private readonly LeaderboardSettings _settings;
    private readonly TimeProvider _time;
    private readonly ILogger<RankingCheck> _log;
    private readonly SemaphoreSlim _running = new(1, 1);
    private readonly Lock _gate = new();
    private DateTimeOffset? _requestedSince;
    private TaskCompletionSource _requested = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public RankingCheck(IRanking ranking, IGameStore store, RankingWriter writer, LeaderboardSettings settings, Outages outages,
        TimeProvider time, ILogger<RankingCheck> log)
    {
        _ranking = ranking;
        _store = store;
        _writer = writer;
        _settings = settings;
        _time = time;
        _log = log;
        outages.Database.CameBack += Request;
        outages.Redis.CameBack += Request;
    }

    /// <summary>Asks for a check over the players written since <paramref name="since"/> as soon as possible.</summary>
    public void Request(DateTimeOffset since)
    {
        since -= Margin;
        lock (_gate)
        {
            _requestedSince = _requestedSince is { } earlier && earlier < since ? earlier : since;
            _requested.TrySetResult();
        }
    }

    /// <summary>Checks the players written since <paramref name="since"/> (as many as the setting allows, the latest
    /// first) and a sample of the rest; returns how many differed and were put right.</summary>
    public async Task<int> CheckAsync(DateTimeOffset since, CancellationToken ct)
    {
        await _running.WaitAsync(ct);
        try
        {
            var recent = await _store.RecentlyWrittenPlayersAsync(since.ToUnixTimeMilliseconds(),
                _settings.CheckRecentPlayers, ct);
            var sample = await _store.SamplePlayersAsync(Random.Shared.NextDouble(), _settings.CheckSamplePlayers, ct);
            var players = recent.Concat(sample).DistinctBy(p => p.Seq).ToList();
            if (players.Count == 0)
            {
                return 0;
            }
            var held = await _ranking.ScoresAsync(players.Select(p => p.Seq).ToList(), ct);
            if (held is null)
            {
                // Being rebuilt from the database: nothing to compare with yet.
                return 0;
            }
            // A row out of the ranking must be missing from it.
            var suspects = players.Where((p, i) => !Nullable.Equals(held[i], p.Ranked ? p.Coin : null)).Select(p => p.Seq).ToList();
            if (suspects.Count == 0)
            {
                return 0;
            }
            // A write between the two reads above looks like a difference (its ranking write comes a moment after its
            // commit); only what still differs when both are read again a moment later is put right.
            await Task.Delay(TimeSpan.FromMilliseconds(500), ct);
            var differed = 0;
            foreach (var seq in suspects)
            {
                differed += await _writer.RepairIfDifferentAsync(seq) ? 1 : 0;
            }
            if (differed > 0)
            {
                _log.LogWarning("Ranking check: {Differed} of {Checked} players differed from the database and were put right",
                    differed, players.Count);
            }
            return differed;
        }
        finally
        {
            _running.Release();
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var every = TimeSpan.FromSeconds(_settings.CheckSeconds);
        if (every <= TimeSpan.Zero)
        {
            return;
        }
        // The first check covers the time before this start: an instance that stopped may have left writes behind.
        var since = _time.GetUtcNow() - TimeSpan.FromMinutes(10);
        var wait = TimeSpan.FromSeconds(Math.Min(5, _settings.CheckSeconds));
        while (!stoppingToken.IsCancellationRequested)
        {
            Task signal;
            lock (_gate)
            {
                signal = _requested.Task;
            }
            try
            {
                await Task.WhenAny(signal, Task.Delay(wait, stoppingToken));
            }
            catch (OperationCanceledException)
            {
                return;
            }
            stoppingToken.ThrowIfCancellationRequested();
            lock (_gate)
            {
                if (_requestedSince is { } asked && asked < since)
                {
                    since = asked;
                }
                _requestedSince = null;
                if (_requested.Task.IsCompleted)
                {
                    _requested = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                }
            }
            var started = _time.GetUtcNow();
            try
            {
                await _writer.RetryNowAsync();
                await CheckAsync(since, stoppingToken);
                since = started - Margin;
            }
            catch (ServiceUnavailableException)
            {
                // Tried again at the next turn, over the same players and those written since.
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                _log.LogError(e, "The ranking check failed");
            }
            wait = every;
        }
    }

    public override void Dispose()
    {
        _running.Dispose();
        base.Dispose();
    }
}
