namespace Rondavo.Server.Health;

/// <summary>
/// Logs a kind of refusal that can come in floods (every database connection in use, bodies sent too slowly):
/// the first one at once, then at most one line per interval with how many came meanwhile.
/// </summary>
public sealed class RefusalLog(ILogger log, string what, TimeSpan? interval = null)
{
    private readonly long _intervalMs = (long)(interval ?? TimeSpan.FromSeconds(10)).TotalMilliseconds;
    private long _lastLoggedMs = long.MinValue / 2;
    private long _unlogged;

    public void Count()
    {
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref _lastLoggedMs);
        if (now - last < _intervalMs || Interlocked.CompareExchange(ref _lastLoggedMs, now, last) != last)
        {
            Interlocked.Increment(ref _unlogged);
            return;
        }
        var more = Interlocked.Exchange(ref _unlogged, 0);
        if (more == 0)
        {
            log.LogWarning("Refused: {What}", what);
        }
        else
        {
            log.LogWarning("Refused: {What} ({Count} times since the last such line)", what, more + 1);
        }
    }
}
