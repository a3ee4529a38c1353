using Rondavo.Server.Settings;
using StackExchange.Redis;

namespace Rondavo.Server.Storage.Redis;

/// <summary>The server's one connection to Redis (StackExchange.Redis multiplexes every request over it) and the
/// prefix of its keys. It reconnects by itself; <see cref="Restored"/> tells when it did.</summary>
public sealed class RedisConnection : IAsyncDisposable
{
    private readonly ConnectionMultiplexer multiplexer;
    private readonly string prefix;

    private RedisConnection(ConnectionMultiplexer multiplexer, string prefix)
    {
        this.multiplexer = multiplexer;
        this.prefix = prefix;
        multiplexer.ConnectionRestored += (_, e) =>
        {
            if (e.ConnectionType == ConnectionType.Interactive)
            {
                Restored?.Invoke();
            }
        };
    }

    /// <summary>Raised after the connection came back; Redis may have restarted meanwhile.</summary>
    public event Action? Restored;

    public IDatabase Database => multiplexer.GetDatabase();

    public static async Task<RedisConnection> ConnectAsync(RedisSettings settings)
    {
        var options = ConfigurationOptions.Parse(settings.Connection!);
        // The server starts while Redis is away and serves what does not need it; the rest is answered 503
        // until the connection is back.
        options.AbortOnConnectFail = false;
        return new RedisConnection(await ConnectionMultiplexer.ConnectAsync(options), settings.Prefix);
    }

    public RedisKey Key(string name) => prefix + name;

    /// <summary>The identity of the Redis process: it changes whenever Redis restarts. (Asked through a script,
    /// since the client sends INFO only in admin mode, which the server has no other need for.)</summary>
    public async Task<string> RunIdAsync() =>
        (string?)await Database.ScriptEvaluateAsync("return string.match(redis.call('INFO', 'server'), 'run_id:(%w+)')")
        ?? throw new InvalidOperationException("Redis did not tell its run_id.");

    /// <summary>A failure that means Redis cannot be reached now (rather than a fault in a request).</summary>
    public static bool IsUnavailable(Exception e) => e is RedisConnectionException or RedisTimeoutException;

    public async ValueTask DisposeAsync() => await multiplexer.DisposeAsync();
}
