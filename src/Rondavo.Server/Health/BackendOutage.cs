namespace Rondavo.Server.Health;

/// <summary>
/// Whether one backing service (the database, Redis) is out of reach, since when, and how many requests were
/// refused for it meanwhile. An outage is logged when it is noticed and when it ends (with that count), never
/// once per request.
/// </summary>
public sealed class BackendOutage
{
    private readonly Lock gate = new();
    private readonly TimeProvider time;
    private volatile bool down;
    private long epoch;
    private long sinceMs;
    private long refused;
    private string reason = "";

    internal BackendOutage(string name, TimeProvider time)
    {
        Name = name;
        this.time = time;
    }

    /// <summary>"PostgreSQL", "SQLite" or "Redis".</summary>
    public string Name { get; }

    public bool IsDown => down;

    /// <summary>When the current outage was noticed; null while the service is reachable.</summary>
    public DateTimeOffset? Since
    {
        get
        {
            lock (gate)
            {
                return down ? DateTimeOffset.FromUnixTimeMilliseconds(sinceMs) : null;
            }
        }
    }

    /// <summary>Requests refused during the current (or the last) outage.</summary>
    public long Refused => Interlocked.Read(ref refused);

    /// <summary>Why the current outage began (the first failure's message), empty while up.</summary>
    public string Reason
    {
        get
        {
            lock (gate)
            {
                return down ? reason : "";
            }
        }
    }

    /// <summary>Raised once when an outage is noticed.</summary>
    public event Action? WentDown;

    /// <summary>Raised once when the service answers again, with the moment the outage was noticed.</summary>
    public event Action<DateTimeOffset>? CameBack;

    internal ILogger Log { get; set; } = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>A failure to reach or keep the service. True when it began an outage.</summary>
    public bool Failed(string why)
    {
        if (down)
        {
            return false;
        }
        lock (gate)
        {
            if (down)
            {
                return false;
            }
            epoch++;
            sinceMs = time.GetUtcNow().ToUnixTimeMilliseconds();
            // The first line says what happened; a server's error may go on with details.
            reason = why.Split('\n', 2)[0].Trim();
            if (reason.Length > 120)
            {
                reason = reason[..120] + "…";
            }
            Interlocked.Exchange(ref refused, 0);
            down = true;
        }
        Log.LogWarning("{Service} is out of reach ({Reason}); what needs it is answered 503 until it is back", Name, Reason);
        WentDown?.Invoke();
        return true;
    }

    /// <summary>Taken as a call to the service begins, for <see cref="Succeeded"/>: which outage was on then (0: none).</summary>
    public long Begin() => down ? Interlocked.Read(ref epoch) : 0;

    /// <summary>A call that began at <paramref name="begun"/> (<see cref="Begin"/>) was answered. It ends the outage
    /// only if it began during it: calls still under way from before an outage may finish after its first failures,
    /// and must not end it at once.</summary>
    public void Succeeded(long begun)
    {
        if (!down || begun == 0)
        {
            return;
        }
        long since;
        lock (gate)
        {
            if (!down || begun != epoch)
            {
                return;
            }
            since = sinceMs;
            down = false;
        }
        var seconds = (time.GetUtcNow().ToUnixTimeMilliseconds() - since) / 1000.0;
        Log.LogWarning("{Service} is back after {Seconds:0.0} s; {Refused} requests were answered 503 meanwhile", Name, seconds, Refused);
        CameBack?.Invoke(DateTimeOffset.FromUnixTimeMilliseconds(since));
    }

    /// <summary>One request answered 503 because of this outage.</summary>
    public void CountRefused() => Interlocked.Increment(ref refused);
}
