using StackExchange.Redis;

namespace Rondavo.Server.Tests.Support;

/// <summary>A key prefix of its own in the test Redis named by RONDAVO_TEST_REDIS, so that tests running at the
/// same time never see each other's keys; its keys are deleted at the end.</summary>
public sealed class TestRedis : IAsyncDisposable
{
    public const string Variable = "RONDAVO_TEST_REDIS";

    private readonly ConnectionMultiplexer connection;

    private TestRedis(ConnectionMultiplexer connection, string prefix)
    {
        this.connection = connection;
        Prefix = prefix;
    }

    public static string? Configured { get; } =
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } cs ? cs : null;

    public string Connection => Configured!;

    public string Prefix { get; }

    public IDatabase Database => connection.GetDatabase();

    public static async Task<TestRedis> CreateAsync() =>
        new(await ConnectionMultiplexer.ConnectAsync(Configured ?? throw new InvalidOperationException($"{Variable} is not set")),
            "t_" + Guid.NewGuid().ToString("N") + ":");

    /// <summary>Settings that point a server at this prefix.</summary>
    public IEnumerable<KeyValuePair<string, string?>> Settings =>
    [
        new("Redis:Connection", Connection),
        new("Redis:Prefix", Prefix),
    ];

    /// <summary>Deletes every key of this prefix, as a Redis restart without saved data would.</summary>
    public async Task EmptyAsync()
    {
        foreach (var endpoint in connection.GetEndPoints())
        {
            var server = connection.GetServer(endpoint);
            await foreach (var key in server.KeysAsync(pattern: Prefix + "*"))
            {
                await Database.KeyDeleteAsync(key);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await EmptyAsync();
        await connection.DisposeAsync();
    }
}
