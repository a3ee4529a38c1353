using Rondavo.Server.Domain;

namespace Rondavo.Server.Storage;

/// <summary>Wrong password tries kept in the database, shared by the instances that share it. Records past their
/// keeping time are swept out now and then (tries from many addresses and for unknown numbers leave a record each).</summary>
public sealed class DatabaseAttemptStore(IGameStore store, TimeProvider time) : IAttemptStore
{
    private static readonly TimeSpan SweepEvery = TimeSpan.FromHours(1);
    private long _nextSweepMs;

    public async Task<T> ChangeAsync<T>(string key, Func<AttemptRecord?, (AttemptRecord? Next, T Result)> change, TimeSpan keep,
        CancellationToken ct)
    {
        var result = await store.ChangeAttemptsAsync(key, change, ct);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var due = Interlocked.Read(ref _nextSweepMs);
        if (now >= due && Interlocked.CompareExchange(ref _nextSweepMs, now + (long)SweepEvery.TotalMilliseconds, due) == due)
        {
            await store.SweepAttemptsAsync(now - (long)keep.TotalMilliseconds, now, CancellationToken.None);
        }
        return result;
    }
}
