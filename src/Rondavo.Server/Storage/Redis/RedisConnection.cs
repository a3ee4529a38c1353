using Rondavo.Server.Health;
using Rondavo.Server.Settings;
using StackExchange.Redis;

namespace Rondavo.Server.Storage.Redis;

/// <summary>
/// The server's one connection to Redis (StackExchange.Redis multiplexes every request over it) and the prefix of
/// its keys. Every call goes through <see cref="RunAsync{T}"/>, a circuit: the first call that finds Redis out of
/// reach (refused, or no answer within the timeout) opens it, and from then on calls fail at once with a
/// <see cref="ServiceUnavailableException"/> instead of each waiting for the timeout, until a probe in the
/// background finds Redis answering again. It reconnects by itself; <see cref="Restored"/> tells when it did.
/// </summary>
public sealed class RedisConnection : IAsyncDisposable
{
    private readonly ConfigurationOptions _options;
    private readonly string _prefix;
    private readonly BackendOutage _outage;
    private readonly TimeSpan _retry;
    private readonly CancellationTokenSource _stopping = new();
    private ConnectionMultiplexer? _multiplexer;
    private int _probing;
    private Metrics.ServerMetrics? _metrics;

    /// <summary>The connection the settings describe, not made yet (<see cref="ConnectAsync()"/>); <paramref name="outage"/>
    /// is where the circuit's state is kept and told (a private one when null, for the operator commands).</summary>
    public RedisConnection(RedisSettings settings, BackendOutage? outage = null)
    {
        var text = settings.Connection!;
        _options = ConfigurationOptions.Parse(text);
        // The server starts while Redis is away and serves what does not need it; the rest is answered 503
        // until the connection is back.
        _options.AbortOnConnectFail = false;
        // While disconnected, a call fails at once rather than waiting in a queue for the connection.
        _options.BacklogPolicy = BacklogPolicy.FailFast;
        if (!Names(text, "connectTimeout"))
        {
            _options.ConnectTimeout = settings.TimeoutMilliseconds;
        }
        if (!Names(text, "syncTimeout"))
        {
            _options.SyncTimeout = settings.TimeoutMilliseconds;
        }
        if (!Names(text, "asyncTimeout"))
        {
            _options.AsyncTimeout = settings.TimeoutMilliseconds;
        }
        _prefix = settings.Prefix;
        _outage = outage ?? new Outages("").Redis;
        _retry = TimeSpan.FromSeconds(settings.RetrySeconds);
    }

    /// <summary>Raised after the connection came back; Redis may have restarted meanwhile.</summary>
    public event Action? Restored;

    /// <summary>Whether the circuit is open: Redis was found out of reach and has not answered since.</summary>
    public bool IsOut => _outage.IsDown;

    public BackendOutage Outage => _outage;

    /// <summary>Makes the connection and returns it.</summary>
    public static async Task<RedisConnection> ConnectAsync(RedisSettings settings, BackendOutage? outage = null)
    {
        var redis = new RedisConnection(settings, outage);
        await redis.ConnectAsync();
        return redis;
    }

    /// <summary>Connects (once): before this no call reaches Redis.</summary>
    public async Task ConnectAsync()
    {
        if (_multiplexer is not null)
        {
            return;
        }
        var connected = await ConnectionMultiplexer.ConnectAsync(_options);
        connected.ConnectionRestored += (_, e) =>
        {
            if (e.ConnectionType == ConnectionType.Interactive)
            {
                // Closes the circuit at once rather than at the next probe.
                _ = ProbeNowAsync();
                Restored?.Invoke();
            }
        };
        _multiplexer = connected;
    }

    /// <summary>The multiplexer, also for the framework's health check.</summary>
    internal ConnectionMultiplexer Multiplexer =>
        _multiplexer ?? throw new InvalidOperationException("Redis is asked before the server connected to it.");

    /// <summary>Where the round trips are measured.</summary>
    public void UseMetrics(Metrics.ServerMetrics serverMetrics) => _metrics = serverMetrics;

    public RedisKey Key(string name) => _prefix + name;

    /// <summary>Runs one call against Redis through the circuit.</summary>
    /// <exception cref="ServiceUnavailableException">Redis is out of reach (now, or since an earlier call found it so).</exception>
    public async Task<T> RunAsync<T>(Func<IDatabase, Task<T>> call)
    {
        if (_outage.IsDown)
        {
            throw new ServiceUnavailableException("Redis is out of reach.", null, _outage);
        }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            var result = await call(Multiplexer.GetDatabase());
            _metrics?.RedisCall(started, null);
            return result;
        }
        catch (Exception e) when (IsUnavailable(e))
        {
            _metrics?.RedisCall(started, e);
            if (_outage.Failed(e.Message))
            {
                StartProbing();
            }
            throw new ServiceUnavailableException("Redis is out of reach.", e, _outage);
        }
    }

    /// <summary>The identity of the Redis process: it changes whenever Redis restarts. (Asked through a script,
    /// since the client sends INFO only in admin mode, which the server has no other need for.)</summary>
    public async Task<string> RunIdAsync() =>
        (string?)await RunAsync(db => db.ScriptEvaluateAsync("return string.match(redis.call('INFO', 'server'), 'run_id:(%w+)')"))
        ?? throw new InvalidOperationException("Redis did not tell its run_id.");

    /// <summary>A failure that means Redis cannot be reached now (rather than a fault in a request): no connection,
    /// no answer in time, or a Redis that is still loading its data.</summary>
    public static bool IsUnavailable(Exception e) => e is RedisConnectionException or RedisTimeoutException
        || (e is RedisServerException s && s.Message.StartsWith("LOADING", StringComparison.Ordinal));

    private async Task ProbeNowAsync()
    {
        var begun = _outage.Begin();
        if (begun == 0)
        {
            return;
        }
        try
        {
            await Multiplexer.GetDatabase().PingAsync();
            _outage.Succeeded(begun);
        }
        catch (Exception e) when (IsUnavailable(e))
        {
            // The probe loop goes on.
        }
    }

    private void StartProbing()
    {
        if (Interlocked.Exchange(ref _probing, 1) == 1)
        {
            return;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                while (_outage.IsDown && !_stopping.IsCancellationRequested)
                {
                    await Task.Delay(_retry, _stopping.Token);
                    await ProbeNowAsync();
                }
            }
            catch (OperationCanceledException)
            {
            }
            finally
            {
                Volatile.Write(ref _probing, 0);
                // A failure noticed between the last probe and the reset above starts no probe of its own.
                if (_outage.IsDown && !_stopping.IsCancellationRequested)
                {
                    StartProbing();
                }
            }
        });
    }

    private static bool Names(string configuration, string option) =>
        configuration.Split(',').Any(part => part.Trim().StartsWith(option + "=", StringComparison.OrdinalIgnoreCase));

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        if (_multiplexer is not null)
        {
            await _multiplexer.DisposeAsync();
        }
        _stopping.Dispose();
    }
}
