using StackExchange.Redis;

namespace Rondavo.Server.Tests.Support;

/// <summary>A key prefix of its own in the test Redis named by RONDAVO_TEST_REDIS, so that tests running at the
/// same time never see each other's keys; its keys are deleted at the end.</summary>
public sealed class TestRedis : IAsyncDisposable
{
    public const string Variable = "RONDAVO_TEST_REDIS";

    private readonly ConnectionMultiplexer _connection;

    private TestRedis(ConnectionMultiplexer connection, string prefix, string address)
    {
        _connection = connection;
        Prefix = prefix;
        Connection = address;
    }

    public static string? Configured { get; } =
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } cs ? cs : null;

    public string Connection { get; }

    public string Prefix { get; }

    public IDatabase Database => _connection.GetDatabase();

    /// <param name="address">A Redis of the test's own (<see cref="ThrowawayRedis"/>) instead of the shared one.</param>
    public static async Task<TestRedis> CreateAsync(string? address = null)
    {
        var to = address ?? Configured ?? throw new InvalidOperationException($"{Variable} is not set");
        // A Redis of the test's own may be stopped on purpose: the test's own connection must not give up on it.
        var options = ConfigurationOptions.Parse(to);
        options.AbortOnConnectFail = false;
        return new(await ConnectionMultiplexer.ConnectAsync(options), "t_" + Guid.NewGuid().ToString("N") + ":", to);
    }

    /// <summary>Settings that point a server at this prefix.</summary>
    public IEnumerable<KeyValuePair<string, string?>> Settings =>
    [
        new("Redis:Connection", Connection),
        new("Redis:Prefix", Prefix),
    ];

    /// <summary>Deletes every key of this prefix, as a Redis restart without saved data would.</summary>
    public async Task EmptyAsync()
    {
        foreach (var endpoint in _connection.GetEndPoints())
        {
            var server = _connection.GetServer(endpoint);
            await foreach (var key in server.KeysAsync(pattern: Prefix + "*"))
            {
                await Database.KeyDeleteAsync(key);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_connection.IsConnected)
        {
            await EmptyAsync();
        }
        await _connection.DisposeAsync();
    }
}
