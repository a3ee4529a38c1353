using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Rondavo.Server.Metrics;

/// <summary>
/// The server's own instruments, named after the OpenTelemetry conventions (dotted lower-case names, UCUM units,
/// no "total" suffix: the Prometheus exporter adds that). HTTP requests by route and status and their latency come
/// from ASP.NET Core's own meters, the PostgreSQL pool from Npgsql's. One instance per server, made by the host's
/// meter factory, so that several servers in one process (the tests) keep their counts apart.
/// </summary>
public sealed class ServerMetrics
{
    public const string MeterName = "Rondavo.Server";

    private readonly Counter<long> _refused;
    private readonly Histogram<double> _redisDuration;
    private readonly Histogram<long> _saveSize;
    private readonly Counter<long> _registrations;
    private readonly Counter<long> _lockouts;
    private readonly Counter<long> _signIns;
    private readonly Meter _meter;
    private Histogram<double>? _writerWait;
    private long _rankingSize = -1;
    private int _writerInUse;

    public ServerMetrics(IMeterFactory factory)
    {
        _meter = factory.Create(MeterName);
        _refused = _meter.CreateCounter<long>("rondavo.server.requests.refused", "{request}",
            "Requests refused before their work was done: by the request limits (rate_limited), for want of a free "
            + "database connection or the write lock (busy), or with the database or Redis out of reach (unavailable).");
        _redisDuration = _meter.CreateHistogram("db.client.operation.duration", "s",
            "Redis round trips (db.system.name redis); a failed one carries error.type.",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5] });
        _saveSize = _meter.CreateHistogram<long>("rondavo.cloud_save.size", "By", "Size of each cloud save stored.",
            advice: new InstrumentAdvice<long> { HistogramBucketBoundaries = [1024, 2048, 4096, 8192, 16384, 32768, 65536] });
        _registrations = _meter.CreateCounter<long>("rondavo.registrations", "{registration}",
            "New leaderboard players (kind player) and phone numbers registered for a cloud save (kind account).");
        _lockouts = _meter.CreateCounter<long>("rondavo.password.lockouts", "{lockout}",
            "Locks set on an account's password checks: from one address (scope address) or from all others (scope account).");
        _signIns = _meter.CreateCounter<long>("rondavo.console.sign_ins", "{sign_in}",
            "Operator console sign-ins by outcome: success, failure (wrong password) or refused (too many failures).");
        _meter.CreateObservableGauge("rondavo.ranking.size", () => RankingMeasurements(), "{player}",
            "Players in the live ranking (shared by every instance with Redis).");
    }

    /// <summary>Where the refusal came from, for <see cref="Refused"/>.</summary>
    public enum Refusal
    {
        RateLimited,
        Busy,
        Unavailable,
    }

    public void Refused(Refusal why, string? route)
    {
        var reason = why switch
        {
            Refusal.RateLimited => "rate_limited",
            Refusal.Busy => "busy",
            _ => "unavailable",
        };
        _refused.Add(1, new KeyValuePair<string, object?>("rondavo.refusal.reason", reason),
            new KeyValuePair<string, object?>("http.route", route ?? ""));
    }

    /// <summary>One Redis round trip that took <paramref name="started"/> (a <see cref="Stopwatch"/> timestamp) until now.</summary>
    public void RedisCall(long started, Exception? failure)
    {
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        if (failure is null)
        {
            _redisDuration.Record(seconds, new KeyValuePair<string, object?>("db.system.name", "redis"));
        }
        else
        {
            _redisDuration.Record(seconds, new KeyValuePair<string, object?>("db.system.name", "redis"),
                new KeyValuePair<string, object?>("error.type", failure.GetType().Name));
        }
    }

    public void CloudSaveStored(int bytes) => _saveSize.Record(bytes);

    public void PlayerRegistered() => _registrations.Add(1, new KeyValuePair<string, object?>("rondavo.registration.kind", "player"));

    public void AccountRegistered() => _registrations.Add(1, new KeyValuePair<string, object?>("rondavo.registration.kind", "account"));

    public void PasswordLocked(bool wholeAccount) =>
        _lockouts.Add(1, new KeyValuePair<string, object?>("rondavo.lockout.scope", wholeAccount ? "account" : "address"));

    public void ConsoleSignIn(string outcome) => _signIns.Add(1, new KeyValuePair<string, object?>("rondavo.sign_in.outcome", outcome));

    /// <summary>SQLite's writer was taken after waiting <paramref name="waited"/>.</summary>
    public void WriterTaken(TimeSpan waited)
    {
        Interlocked.Increment(ref _writerInUse);
        _writerWait?.Record(waited.TotalSeconds, new KeyValuePair<string, object?>("db.client.connection.pool.name", "sqlite-writer"));
    }

    public void WriterReleased() => Interlocked.Decrement(ref _writerInUse);

    /// <summary>The ranking's size as last counted (by <see cref="RankingSizeSampler"/>); negative: not yet.</summary>
    public long RankingSize
    {
        get => Interlocked.Read(ref _rankingSize);
        set => Interlocked.Exchange(ref _rankingSize, value);
    }

    /// <summary>For SQLite, whose one writer connection is the pool that matters (PostgreSQL's pool is measured by
    /// Npgsql under the same names).</summary>
    public void UseSqliteWriter()
    {
        if (_writerWait is not null)
        {
            return;
        }
        _writerWait = _meter.CreateHistogram("db.client.connection.wait_time", "s",
            "SQLite: how long a write waited for the one writer connection.",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0001, 0.0005, 0.001, 0.005, 0.01, 0.05, 0.1, 0.5, 1, 2] });
        _meter.CreateObservableUpDownCounter("db.client.connection.count", () => WriterConnections(),
            "{connection}", "SQLite: the writer connection, used or idle.");
    }

    private IEnumerable<Measurement<long>> WriterConnections()
    {
        var used = Math.Clamp(Volatile.Read(ref _writerInUse), 0, 1);
        yield return new Measurement<long>(used, new KeyValuePair<string, object?>("db.client.connection.state", "used"),
            new KeyValuePair<string, object?>("db.client.connection.pool.name", "sqlite-writer"));
        yield return new Measurement<long>(1 - used, new KeyValuePair<string, object?>("db.client.connection.state", "idle"),
            new KeyValuePair<string, object?>("db.client.connection.pool.name", "sqlite-writer"));
    }

    private IEnumerable<Measurement<long>> RankingMeasurements()
    {
        var size = RankingSize;
        if (size >= 0)
        {
            yield return new Measurement<long>(size);
        }
    }
}
