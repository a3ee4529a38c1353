using System.Collections.Concurrent;

namespace Rondavo.Server.Web;

/// <summary>Window counts of one server instance. Counts of past windows are dropped as the windows pass, so a
/// flood of new addresses or device identifiers cannot grow the table without end.</summary>
public sealed class MemoryWindowCounter(TimeProvider time) : IWindowCounter
{
    private readonly ConcurrentDictionary<(string Key, long Window), StrongBox<long>> counts = new();
    private long swept;

    public ValueTask<long> HitAsync(string key, TimeSpan window, CancellationToken ct)
    {
        var windowMs = Math.Max(1, (long)window.TotalMilliseconds);
        var current = time.GetUtcNow().ToUnixTimeMilliseconds() / windowMs;
        Sweep(current * windowMs, windowMs);
        var box = counts.GetOrAdd((key, current), _ => new StrongBox<long>());
        return ValueTask.FromResult(Interlocked.Increment(ref box.Value));
    }

    private void Sweep(long windowStartMs, long windowMs)
    {
        var last = Volatile.Read(ref swept);
        if (windowStartMs <= last || Interlocked.CompareExchange(ref swept, windowStartMs, last) != last)
        {
            return;
        }
        foreach (var entry in counts.Keys)
        {
            if ((entry.Window + 1) * windowMs <= windowStartMs)
            {
                counts.TryRemove(entry, out _);
            }
        }
    }

    private sealed class StrongBox<T>
    {
        public T Value = default!;
    }
}
