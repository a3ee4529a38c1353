using System.Text;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Hosting;

namespace Rondavo.Server.Tests.Support;

/// <summary>The real server on a random loopback port with a database of its own, and an HTTP client for it.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private TestServer(TestDatabase database, RondavoServerHost host)
    {
        Database = database;
        Host = host;
        Http = new HttpClient { BaseAddress = new Uri(host.BaseUrl) };
    }

    public TestDatabase Database { get; }

    public RondavoServerHost Host { get; }

    public HttpClient Http { get; }

    /// <param name="settings">Server settings by configuration key. The leaderboard is rebuilt after every
    /// change unless a test says otherwise, so ranks are exact at once.</param>
    public static async Task<TestServer> StartAsync(Engine engine = Engine.Sqlite, IReadOnlyDictionary<string, string?>? settings = null)
    {
        var database = await TestDatabase.CreateAsync(engine);
        var all = new Dictionary<string, string?> { ["Leaderboard:RefreshSpacing"] = "0" };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            all[key] = value;
        }
        var host = await RondavoServerHost.StartAsync(new ServerHostOptions
        {
            SqlitePath = database.SqlitePath,
            PostgresConnectionString = database.PostgresConnectionString,
            Settings = all,
        });
        return new TestServer(database, host);
    }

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
            response.Content.Headers.ContentType?.ToString());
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
        await Database.DisposeAsync();
    }
}
