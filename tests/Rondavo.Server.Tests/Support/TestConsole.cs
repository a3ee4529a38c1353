using Rondavo.Server.Domain;

namespace Rondavo.Server.Tests.Support;

/// <summary>A test server with the operator console on, and the console's one password.</summary>
public static class TestConsole
{
    public const string Password = "taxi-rank-2027";

    public static readonly string PasswordHash = PasswordHasher.Hash(Password);

    /// <summary>The console on, and X-Forwarded-For trusted from loopback so that a test can come from any address.</summary>
    public static Task<TestServer> StartAsync(Engine engine = Engine.Sqlite, params (string Key, string? Value)[] more) =>
        StartAsync(engine, withRedis: false, more);

    /// <summary>The same, sharing what instances share through a Redis prefix of its own when <paramref name="withRedis"/>.</summary>
    public static Task<TestServer> StartAsync(Engine engine, bool withRedis, params (string Key, string? Value)[] more) =>
        StartAsync(engine, withRedis, null, more);

    /// <summary>The same on a clock the test moves.</summary>
    public static Task<TestServer> StartAsync(Engine engine, TimeProvider time, params (string Key, string? Value)[] more) =>
        StartAsync(engine, false, time, more);

    private static Task<TestServer> StartAsync(Engine engine, bool withRedis, TimeProvider? time, (string Key, string? Value)[] more)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Console:PasswordHash"] = PasswordHash,
            ["TrustedProxies:0"] = "127.0.0.1",
        };
        foreach (var (key, value) in more)
        {
            settings[key] = value;
        }
        return TestServer.StartAsync(engine, settings, withRedis, time: time);
    }
}
