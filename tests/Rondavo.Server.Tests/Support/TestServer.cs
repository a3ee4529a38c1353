using System.Text;
using Microsoft.Extensions.Logging;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Hosting;

namespace Rondavo.Server.Tests.Support;

/// <summary>The real server on a random loopback port with a database of its own, and an HTTP client for it.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly IReadOnlyDictionary<string, string?> _settings;
    private readonly TestRedis? _redis;
    private readonly bool _ownsBacking;
    private readonly ILoggerProvider? _log;
    private readonly TimeProvider? _time;

    private TestServer(TestDatabase database, TestRedis? redis, RondavoServerHost host,
        IReadOnlyDictionary<string, string?> settings, bool ownsBacking, ILoggerProvider? log, TimeProvider? time = null)
    {
        _time = time;
        Database = database;
        _redis = redis;
        Host = host;
        _settings = settings;
        _ownsBacking = ownsBacking;
        _log = log;
        Http = new HttpClient { BaseAddress = new Uri(host.BaseUrl) };
    }

    public TestDatabase Database { get; }

    /// <summary>The Redis prefix this server uses, when it was started with Redis.</summary>
    public TestRedis Redis => _redis ?? throw new InvalidOperationException("This server runs without Redis.");

    public bool HasRedis => _redis is not null;

    public RondavoServerHost Host { get; }

    public HttpClient Http { get; }

    /// <param name="engine">SQLite or PostgreSQL.</param>
    /// <param name="settings">Server settings by configuration key.</param>
    /// <param name="withRedis">Shares the ranking, password tries and limits through a Redis prefix of its own.</param>
    /// <param name="postgres">A PostgreSQL cluster of the test's own to use instead of the shared one.</param>
    /// <param name="redisAddress">A Redis of the test's own to use instead of the shared one (with <paramref name="withRedis"/>).</param>
    /// <param name="log">Where the server's log goes (else where RONDAVO_TEST_LOG says).</param>
    /// <param name="time">The server's clock, when the test moves it.</param>
    public static async Task<TestServer> StartAsync(
        Engine engine = Engine.Sqlite, IReadOnlyDictionary<string, string?>? settings = null, bool withRedis = false,
        string? postgres = null, string? redisAddress = null, ILoggerProvider? log = null, TimeProvider? time = null)
    {
        var database = await TestDatabase.CreateAsync(engine, postgres);
        var redis = withRedis ? await TestRedis.CreateAsync(redisAddress) : null;
        var all = new Dictionary<string, string?>(settings ?? new Dictionary<string, string?>());
        // A test server stops at once unless the test looks at the drain.
        all.TryAdd("Shutdown:DrainSeconds", "0");
        if (FileLog.Path is not null)
        {
            all.TryAdd("Logging:LogLevel:Default", "Debug");
        }
        if (engine == Engine.Postgres)
        {
            // Other test runs share the test cluster's 100 connections.
            all.TryAdd("Storage:MaxPoolSize", "4");
        }
        foreach (var (key, value) in redis?.Settings ?? [])
        {
            all[key] = value;
        }
        return new TestServer(database, redis, await StartHostAsync(database, all, log, time), all, ownsBacking: true, log, time);
    }

    /// <summary>A second instance on this one's database and Redis, as another machine behind a load balancer.</summary>
    public async Task<TestServer> StartTwinAsync() =>
        new(Database, _redis, await StartHostAsync(Database, _settings, _log, _time), _settings, ownsBacking: false, _log, _time);

    private static Task<RondavoServerHost> StartHostAsync(
        TestDatabase database, IReadOnlyDictionary<string, string?> settings, ILoggerProvider? log, TimeProvider? time) =>
        RondavoServerHost.StartAsync(new ServerHostOptions
        {
            SqlitePath = database.SqlitePath,
            PostgresConnectionString = database.PostgresConnectionString,
            Settings = settings,
            // The server as it runs for real: health checks, metrics, the request's log scopes.
            Operations = true,
            Logging = log ?? FileLog.FromEnvironment(),
            Time = time,
        });

    public Task<Reply> PostAsync(string path, params (string Name, string Value)[] fields) =>
        SendAsync(new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))),
        });

    public Task<Reply> StorageAsync(string operation, params (string Name, string Value)[] fields) =>
        PostAsync(ServerPaths.Storage + "?f=" + operation, fields);

    /// <summary>A form body written by hand, for bodies the form encoder would not make.</summary>
    public Task<Reply> PostRawAsync(string path, string body, string contentType = "application/x-www-form-urlencoded",
        string? forwardedFor = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, contentType) };
        if (forwardedFor is not null)
        {
            request.Headers.Add("X-Forwarded-For", forwardedFor);
        }
        return SendAsync(request);
    }

    public Task<Reply> GetAsync(string path) => SendAsync(new HttpRequestMessage(HttpMethod.Get, path));

    public async Task<Reply> SendAsync(HttpRequestMessage request)
    {
        using var response = await Http.SendAsync(request);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(),
            response.Content.Headers.ContentType?.ToString(),
            response.Headers.RetryAfter?.Delta is { } delta ? (int)delta.TotalSeconds : null);
    }

    /// <summary>The SQLite database and its write-ahead log, as they lie on disk.</summary>
    public byte[] DatabaseBytes()
    {
        using var all = new MemoryStream();
        foreach (var path in new[] { "", "-wal", "-shm" }.Select(suffix => Database.SqlitePath + suffix).Where(File.Exists))
        {
            // The server still has the files open.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            file.CopyTo(all);
        }
        return all.ToArray();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        if (_ownsBacking)
        {
            await Database.DisposeAsync();
            if (_redis is not null)
            {
                await _redis.DisposeAsync();
            }
        }
    }
}
