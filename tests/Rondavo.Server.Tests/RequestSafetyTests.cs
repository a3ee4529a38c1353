using System.Net;
using Microsoft.Data.Sqlite;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;

namespace Rondavo.Server.Tests;

public sealed class RequestSafetyTests
{
    [Fact]
    public async Task Oversized_bodies_are_refused_with_413()
    {
        await using var server = await TestServer.StartAsync();
        var save = "phone=&pass=&deviceUniqueIdentifier=d&gameData=" + new string('a', 70 * 1024);
        var reply = await server.PostRawAsync(ServerPaths.Storage + "?f=setData", save);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.Status);
        Assert.StartsWith("text/plain", reply.ContentType);
        Assert.Equal("payload too large", reply.Text);

        // A real 8 KB save fits.
        var ok = await server.StorageAsync("setData", ("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", "d"), ("gameData", GameSave.Build()));
        Assert.Equal("1", ok.Text);
        Assert.InRange(GameSave.Build().Length, 7 * 1024, 10 * 1024);
    }

    [Fact]
    public async Task Requests_that_are_not_game_forms_get_plain_errors()
    {
        await using var server = await TestServer.StartAsync();
        var json = await server.PostRawAsync(ServerPaths.InsertUser, "{\"username\":\"a\"}", "application/json");
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, json.Status);
        var unknown = await server.PostAsync("/zentrova/Rondavo/admin.php");
        Assert.Equal((HttpStatusCode.NotFound, "not found"), (unknown.Status, unknown.Text));
        var wrongMethod = await server.GetAsync(ServerPaths.InsertUser);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, wrongMethod.Status);
        var manyFields = await server.PostRawAsync(ServerPaths.InsertUser, string.Join("&", Enumerable.Range(0, 100).Select(i => $"f{i}=1")));
        Assert.Equal(HttpStatusCode.BadRequest, manyFields.Status);
        foreach (var reply in new[] { json, unknown, wrongMethod, manyFields })
        {
            Assert.StartsWith("text/plain", reply.ContentType);
        }
    }

    [Fact]
    public async Task A_failure_inside_the_server_is_a_bare_500()
    {
        await using var server = await TestServer.StartAsync();
        await using (var c = new SqliteConnection("Data Source=" + server.Database.SqlitePath + ";Pooling=False"))
        {
            await c.OpenAsync();
            await using var drop = c.CreateCommand();
            drop.CommandText = "DROP TABLE players";
            await drop.ExecuteNonQueryAsync();
        }
        var reply = await server.PostAsync(ServerPaths.InsertUser, ("username", "a"), ("coin", "1"));
        Assert.Equal(HttpStatusCode.InternalServerError, reply.Status);
        Assert.Equal("server error", reply.Text);
    }

    [Fact]
    public async Task Each_client_address_is_held_to_its_request_limits()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["RateLimit:PermitLimit"] = "5",
            ["RateLimit:SensitivePermitLimit"] = "2",
            ["TrustedProxies:0"] = "127.0.0.1",
        });
        Task<Reply> Time(string client) =>
            server.SendAsync(new HttpRequestMessage(HttpMethod.Get, ServerPaths.Time) { Headers = { { "X-Forwarded-For", client } } });
        Task<Reply> Gift(string client) => server.PostRawAsync(ServerPaths.Gift, "email=1", forwardedFor: client);

        for (var i = 0; i < 5; i++)
        {
            Assert.True((await Time("198.51.100.1")).Ok);
        }
        var refused = await Time("198.51.100.1");
        Assert.Equal((HttpStatusCode.TooManyRequests, "too many requests"), (refused.Status, refused.Text));
        Assert.True((await Time("198.51.100.2")).Ok);

        // Guessing gift codes (or passwords) meets the smaller limit first.
        Assert.True((await Gift("198.51.100.3")).Ok);
        Assert.True((await Gift("198.51.100.3")).Ok);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Gift("198.51.100.3")).Status);
        Assert.True((await Time("198.51.100.3")).Ok);
    }

    [Fact]
    public async Task Stopping_the_host_releases_the_database()
    {
        var server = await TestServer.StartAsync();
        var path = server.Database.SqlitePath!;
        Assert.StartsWith("http://127.0.0.1:", server.Host.BaseUrl);
        Assert.False(server.Host.BaseUrl.EndsWith('/'));
        await server.Host.StopAsync();
        File.Move(path, path + ".moved");
        await server.DisposeAsync();
    }
}
