using System.Collections.Concurrent;

namespace Rondavo.Server.OperatorConsole;

/// <summary>Attempt counts of this server instance.</summary>
public sealed class MemoryAttemptCounter(TimeProvider time) : IAttemptCounter
{
    // Past this many keys the ended windows are swept out, so addresses that tried once do not pile up.
    private const int SweepAbove = 10_000;

    private readonly ConcurrentDictionary<string, AttemptCount> _counts = new();

    public ValueTask<AttemptCount> AddAsync(string key, TimeSpan window, CancellationToken ct)
    {
        var now = time.GetUtcNow();
        if (_counts.Count > SweepAbove)
        {
            foreach (var (k, c) in _counts)
            {
                if (c.WindowEnds <= now)
                {
                    _counts.TryRemove(k, out _);
                }
            }
        }
        var count = _counts.AddOrUpdate(key, _ => new AttemptCount(1, now + window),
            (_, c) => c.WindowEnds <= now ? new AttemptCount(1, now + window) : c with { Count = c.Count + 1 });
        return ValueTask.FromResult(count);
    }

    public ValueTask ResetAsync(string key, CancellationToken ct)
    {
        _counts.TryRemove(key, out _);
        return ValueTask.CompletedTask;
    }
}
