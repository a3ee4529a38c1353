using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>The overview's totals, counted at most every <see cref="KeepFor"/> by an instance: a count of every player
/// and every save reads a million index entries or rows (a good part of a second on PostgreSQL at a million), and
/// totals of a million need not be right to the second.</summary>
public sealed class OverviewTotals(IConsoleStore store, TimeProvider time) : IDisposable
{
    public static readonly TimeSpan KeepFor = TimeSpan.FromSeconds(15);

    private readonly SemaphoreSlim _counting = new(1, 1);
    private (long SinceMs, DateTimeOffset At, ActivityCounts Counts)? _kept;

    public async Task<ActivityCounts> CountAsync(long sinceMs, CancellationToken ct)
    {
        if (Fresh(sinceMs) is { } counts)
        {
            return counts;
        }
        await _counting.WaitAsync(ct);
        try
        {
            // Counted once for every request that waited meanwhile.
            if (Fresh(sinceMs) is { } meanwhile)
            {
                return meanwhile;
            }
            var counted = await store.CountActivityAsync(sinceMs, ct);
            _kept = (sinceMs, time.GetUtcNow(), counted);
            return counted;
        }
        finally
        {
            _counting.Release();
        }
    }

    private ActivityCounts? Fresh(long sinceMs) =>
        _kept is { } k && k.SinceMs == sinceMs && time.GetUtcNow() - k.At < KeepFor && time.GetUtcNow() >= k.At ? k.Counts : null;

    public void Dispose() => _counting.Dispose();
}
