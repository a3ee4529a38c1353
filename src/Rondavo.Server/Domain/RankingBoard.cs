using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>
/// Keeps the ranking snapshot fresh without letting its rebuild dominate: after a change, the next
/// leaderboard request rebuilds it once the previous rebuild is <see cref="LeaderboardSettings.RefreshSpacing"/>
/// times its own duration old, so rebuilding stays a small share of one core however many players there are.
/// Changes made by other server instances on a shared database show within MaxStaleSeconds.
/// While one request rebuilds, the others are served the previous snapshot.
/// </summary>
public sealed class RankingBoard(IGameStore store, LeaderboardSettings settings, TimeProvider time)
{
    private readonly SemaphoreSlim rebuilding = new(1, 1);
    private RankingSnapshot? current;
    private long version;

    /// <summary>Called after every change of a player's coins or name.</summary>
    public void MarkChanged() => Interlocked.Increment(ref version);

    public async Task<RankingSnapshot> CurrentAsync(CancellationToken ct)
    {
        var snapshot = Volatile.Read(ref current);
        if (snapshot is not null && !IsDue(snapshot))
        {
            return snapshot;
        }
        if (snapshot is null)
        {
            await rebuilding.WaitAsync(ct);
        }
        else if (!await rebuilding.WaitAsync(0, ct))
        {
            return snapshot;
        }
        try
        {
            snapshot = Volatile.Read(ref current);
            if (snapshot is null || IsDue(snapshot))
            {
                snapshot = await BuildAsync(ct);
                Volatile.Write(ref current, snapshot);
            }
            return snapshot;
        }
        finally
        {
            rebuilding.Release();
        }
    }

    private bool IsDue(RankingSnapshot snapshot)
    {
        var age = time.GetElapsedTime(snapshot.BuiltAt);
        if (age < snapshot.BuildTime * settings.RefreshSpacing)
        {
            return false;
        }
        return snapshot.Version != Volatile.Read(ref version) || age >= TimeSpan.FromSeconds(settings.MaxStaleSeconds);
    }

    private async Task<RankingSnapshot> BuildAsync(CancellationToken ct)
    {
        // Read the change count first: a change that lands during the load makes the next request rebuild.
        var seenVersion = Volatile.Read(ref version);
        var started = time.GetTimestamp();
        var rows = await store.LoadRankingAsync(ct);
        var top = await store.TopPlayersAsync(settings.Rows, ct);
        return new RankingSnapshot(rows, top, seenVersion, started, time.GetElapsedTime(started));
    }
}
