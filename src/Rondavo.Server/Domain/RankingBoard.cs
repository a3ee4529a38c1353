using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>
/// Keeps the ranking snapshot fresh without letting its rebuild dominate: after a change, a leaderboard
/// request starts a rebuild once the previous one is <see cref="LeaderboardSettings.RefreshSpacing"/> times
/// its own duration old, so rebuilding stays a small share of one core however many players there are.
/// The rebuild runs beside the requests, which are served the previous snapshot meanwhile; only the very
/// first snapshot is waited for. Changes made by other server instances on a shared database show within
/// MaxStaleSeconds. With a spacing of 0 every request after a change waits for an exact rebuild.
/// </summary>
public sealed class RankingBoard(IGameStore store, LeaderboardSettings settings, TimeProvider time, ILogger<RankingBoard> log)
    : IDisposable
{
    private readonly SemaphoreSlim rebuilding = new(1, 1);
    private readonly CancellationTokenSource stopping = new();
    private RankingSnapshot? current;
    private long version;

    /// <summary>The last rebuild started beside the requests (for tests to wait on).</summary>
    internal Task BackgroundRebuild { get; private set; } = Task.CompletedTask;

    /// <summary>Called after every change of a player's coins or name.</summary>
    public void MarkChanged() => Interlocked.Increment(ref version);

    public async Task<RankingSnapshot> CurrentAsync(CancellationToken ct)
    {
        var snapshot = Volatile.Read(ref current);
        if (snapshot is not null && !IsDue(snapshot))
        {
            return snapshot;
        }
        if (snapshot is not null && settings.RefreshSpacing > 0)
        {
            StartBackgroundRebuild();
            return snapshot;
        }
        await rebuilding.WaitAsync(ct);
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

    public void Dispose()
    {
        stopping.Cancel();
        stopping.Dispose();
    }

    private void StartBackgroundRebuild()
    {
        if (!rebuilding.Wait(0))
        {
            return;
        }
        BackgroundRebuild = Task.Run(async () =>
        {
            try
            {
                Volatile.Write(ref current, await BuildAsync(stopping.Token));
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The previous snapshot stays in use; the next request tries again.
                log.LogError(e, "Rebuilding the ranking failed");
            }
            finally
            {
                rebuilding.Release();
            }
        });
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
