namespace Rondavo.Server.Health;

/// <summary>
/// Whether one backing service (the database, Redis) is out of reach, since when, and how many requests were
/// refused for it meanwhile. An outage is logged when it is noticed and when it ends (with that count), never
/// once per request.
/// </summary>
public sealed class BackendOutage
{
    private readonly Lock _gate = new();
    private readonly TimeProvider _time;
    private volatile bool _down;
    private long _epoch;
    private long _sinceMs;
    private long _refused;
    private string _reason = "";

    internal BackendOutage(string name, TimeProvider time)
    {
        Name = name;
        _time = time;
    }

    /// <summary>"PostgreSQL", "SQLite" or "Redis".</summary>
    public string Name { get; }

    public bool IsDown => _down;

    /// <summary>When the current outage was noticed; null while the service is reachable.</summary>
    public DateTimeOffset? Since
    {
        get
        {
            lock (_gate)
            {
                return _down ? DateTimeOffset.FromUnixTimeMilliseconds(_sinceMs) : null;
            }
        }
    }

    /// <summary>Requests refused during the current (or the last) outage.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    /// <summary>Why the current outage began (the first failure's message), empty while up.</summary>
    public string Reason
    {
        get
        {
            lock (_gate)
            {
                return _down ? _reason : "";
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
        if (_down)
        {
            return false;
        }
        lock (_gate)
        {
            if (_down)
            {
                return false;
            }
            _epoch++;
            _sinceMs = _time.GetUtcNow().ToUnixTimeMilliseconds();
            // The first line says what happened; a server's error may go on with details.
            _reason = why.Split('\n', 2)[0].Trim();
            if (_reason.Length > 120)
            {
                _reason = _reason[..120] + "…";
            }
            Interlocked.Exchange(ref _refused, 0);
            _down = true;
        }
        Log.LogWarning("{Service} is out of reach ({Reason}); what needs it is answered 503 until it is back", Name, Reason);
        WentDown?.Invoke();
        return true;
    }

    /// <summary>Taken as a call to the service begins, for <see cref="Succeeded"/>: which outage was on then (0: none).</summary>
    public long Begin() => _down ? Interlocked.Read(ref _epoch) : 0;

    /// <summary>A call that began at <paramref name="begun"/> (<see cref="Begin"/>) was answered. It ends the outage
    /// only if it began during it: calls still under way from before an outage may finish after its first failures,
    /// and must not end it at once.</summary>
    public void Succeeded(long begun)
    {
        if (!_down || begun == 0)
        {
            return;
        }
        long since;
        lock (_gate)
        {
            if (!_down || begun != _epoch)
            {
                return;
            }
            since = _sinceMs;
            _down = false;
        }
        var seconds = (_time.GetUtcNow().ToUnixTimeMilliseconds() - since) / 1000.0;
        Log.LogWarning("{Service} is back after {Seconds:0.0} s; {Refused} requests were answered 503 meanwhile", Name, seconds, Refused);
        CameBack?.Invoke(DateTimeOffset.FromUnixTimeMilliseconds(since));
    }

    /// <summary>One request answered 503 because of this outage.</summary>
    public void CountRefused() => Interlocked.Increment(ref _refused);
}
