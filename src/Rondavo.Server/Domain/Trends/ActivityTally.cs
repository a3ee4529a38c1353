using System.IO.Hashing;
using System.Text;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain.Trends;

/// <summary>
/// Counts the daily figures as the game's requests come: registrations, saves and redemptions, and who was active.
/// The counts gather in memory and go to the database every few seconds in one write (and as the server stops), so
/// the game's requests never wait for them; a write that fails is tried again with the next one.
/// <para>
/// Who was active: a player is counted once a day however they were seen: by their cloud save account ("a:" and the
/// account, for a save), or by their leaderboard id ("p:", for a registration or an update; counted as the account
/// its latest save names it by, when there is one, so that a player who saved and opened the leaderboard counts
/// once). A time request carries nothing but the client's address, so those are counted apart, as distinct
/// addresses (kept as a hash, and only for two days).
/// </para>
/// </summary>
public sealed class ActivityTally(ISupportStore store, TrendDays days, ServerClock clock, ILogger<ActivityTally> log) : BackgroundService
{
    /// <summary>How often the counts are written.</summary>
    public static readonly TimeSpan FlushEvery = TimeSpan.FromSeconds(10);

    // While the database is away the counts wait; past this many the ones of the active are let go.
    private const int MostWaiting = 2_000_000;

    private readonly Lock _gate = new();
    private readonly SemaphoreSlim _flushing = new(1, 1);
    private Dictionary<(int Day, string Figure), long> _counts = [];
    private List<(int Day, string Who)> _seenWaiting = [];
    // Who was written already today, as 64-bit hashes: one write each, however often they come back.
    private HashSet<ulong> _seenToday = [];
    private int _today;
    private bool _droppedTold;

    public void Count(string figure, long n = 1)
    {
        var day = days.DayOf(clock.NowMs);
        lock (_gate)
        {
            _counts[(day, figure)] = _counts.GetValueOrDefault((day, figure)) + n;
        }
    }

    /// <summary>A player seen in a save (by the account it went to).</summary>
    public void SawAccount(long accountId) => Saw("a:" + accountId);

    /// <summary>A player seen on the leaderboard (by their id).</summary>
    public void SawPlayer(int playerId) => Saw("p:" + playerId);

    /// <summary>A time request from <paramref name="address"/>.</summary>
    public void AskedTime(string address) =>
        Saw("t:" + Convert.ToHexStringLower(XxHash64.Hash(Encoding.UTF8.GetBytes(address))));

    private void Saw(string who)
    {
        var day = days.DayOf(clock.NowMs);
        var hash = XxHash64.HashToUInt64(Encoding.UTF8.GetBytes(who));
        lock (_gate)
        {
            if (day != _today)
            {
                _today = day;
                _seenToday = [];
            }
            if (!_seenToday.Add(hash))
            {
                return;
            }
            if (_seenWaiting.Count >= MostWaiting)
            {
                if (!_droppedTold)
                {
                    _droppedTold = true;
                    log.LogWarning("The daily active count waits for the database with {Count} players; further ones are not counted", MostWaiting);
                }
                return;
            }
            _seenWaiting.Add((day, who));
        }
    }

    /// <summary>Writes what was counted so far (the console does before it shows the figures).</summary>
    public async Task FlushAsync(CancellationToken ct)
    {
        await _flushing.WaitAsync(ct);
        Dictionary<(int, string), long> takenCounts;
        List<(int, string)> takenSeen;
        lock (_gate)
        {
            (takenCounts, _counts) = (_counts, []);
            (takenSeen, _seenWaiting) = (_seenWaiting, []);
        }
        try
        {
            if (takenCounts.Count > 0 || takenSeen.Count > 0)
            {
                // Raw sightings are needed for today and yesterday only (a write of yesterday's may still come).
                await store.AddTrendsAsync(takenCounts, takenSeen, TrendDays.Add(days.DayOf(clock.NowMs), -1), ct);
                _droppedTold = false;
            }
        }
        catch
        {
            lock (_gate)
            {
                foreach (var (key, n) in takenCounts)
                {
                    _counts[key] = _counts.GetValueOrDefault(key) + n;
                }
                takenSeen.AddRange(_seenWaiting);
                _seenWaiting = takenSeen;
            }
            throw;
        }
        finally
        {
            _flushing.Release();
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(FlushEvery);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                await FlushQuietlyAsync(stoppingToken);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        await base.StopAsync(cancellationToken);
        await FlushQuietlyAsync(cancellationToken);
    }

    private async Task FlushQuietlyAsync(CancellationToken ct)
    {
        try
        {
            await FlushAsync(ct);
        }
        catch (ServiceUnavailableException)
        {
            // The outage is told once on its own; the counts wait for the next turn.
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogWarning(e, "Writing the daily figures failed; they are tried again");
        }
    }

    public override void Dispose()
    {
        _flushing.Dispose();
        base.Dispose();
    }
}
