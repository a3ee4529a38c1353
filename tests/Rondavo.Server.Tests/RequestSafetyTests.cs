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
    public async Task Each_client_address_is_held_to_its_request_limits_and_each_device_to_its_uploads()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["RateLimit:PermitLimit"] = "5",
            ["RateLimit:SensitivePermitLimit"] = "2",
            ["RateLimit:UploadsPerDevice"] = "3",
            ["TrustedProxies:0"] = "127.0.0.1",
        });
        Task<Reply> Time(string client) =>
            server.SendAsync(new HttpRequestMessage(HttpMethod.Get, ServerPaths.Time) { Headers = { { "X-Forwarded-For", client } } });
        Task<Reply> Rank(string client) => server.PostRawAsync(ServerPaths.RankUser, "id=1", forwardedFor: client);
        Task<Reply> Gift(string client) => server.PostRawAsync(ServerPaths.Gift, "email=1", forwardedFor: client);
        var save = "phone=&pass=&gameData=" + Uri.EscapeDataString(GameSave.Build());
        Task<Reply> Upload(string device, string client) =>
            server.PostRawAsync(ServerPaths.Storage + "?f=setData", save + "&deviceUniqueIdentifier=" + device, forwardedFor: client);

        // Cheap reads are not counted: every player behind a shared address asks for the time at each start.
        for (var i = 0; i < 12; i++)
        {
            Assert.True((await Time("198.51.100.1")).Ok);
        }
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(HttpStatusCode.NotFound, (await Rank("198.51.100.1")).Status);
        }
        var refused = await Rank("198.51.100.1");
        Assert.Equal((HttpStatusCode.TooManyRequests, "too many requests"), (refused.Status, refused.Text));
        Assert.Equal(60, refused.RetryAfterSeconds);
        Assert.Equal(HttpStatusCode.NotFound, (await Rank("198.51.100.2")).Status);

        // Guessing gift codes (or passwords) meets the smaller limit first.
        Assert.True((await Gift("198.51.100.3")).Ok);
        Assert.True((await Gift("198.51.100.3")).Ok);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Gift("198.51.100.3")).Status);
        Assert.True((await Time("198.51.100.3")).Ok);

        // Uploads count per device, whatever address they come from; another device behind the same address saves.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("1", (await Upload("busy-device", $"203.0.113.{i}")).Text);
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Upload("busy-device", "203.0.113.9")).Status);
        Assert.Equal("1", (await Upload("other-device", "203.0.113.0")).Text);
    }

    [Fact]
    public async Task Cheap_reads_are_counted_when_the_setting_says_so()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["RateLimit:PermitLimit"] = "3",
            ["RateLimit:LimitCheapReads"] = "true",
        });
        var replies = new List<HttpStatusCode>();
        for (var i = 0; i < 4; i++)
        {
            replies.Add((await server.GetAsync(ServerPaths.Time)).Status);
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], replies);
    }

    [Fact]
    public async Task With_Redis_out_of_reach_only_the_leaderboard_is_refused_and_writes_wait_for_the_ranking()
    {
        // Nothing listens on port 1.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Redis:Connection"] = "127.0.0.1:1,connectTimeout=200",
        });
        Assert.True((await server.GetAsync(ServerPaths.Time)).Ok);
        Assert.Equal("1", (await server.StorageAsync("setData", ("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", "d"),
            ("gameData", GameSave.Build()))).Text);
        // A registration is stored (the game keeps its id) and waits to be ranked until Redis is back.
        var register = await server.PostAsync(ServerPaths.InsertUser, ("username", "a"), ("coin", "1"));
        Assert.True(register.Ok, register.Text);
        var id = GameReplies.DecodeUserReply(register.Text)[0].Member(0).GetInt32();
        var board = await server.PostAsync(ServerPaths.RankUser, ("id", id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "server unavailable", 5), (board.Status, board.Text, board.RetryAfterSeconds));
        await using var c = new SqliteConnection("Data Source=" + server.Database.SqlitePath + ";Pooling=False");
        await c.OpenAsync();
        await using var count = c.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM players";
        Assert.Equal(1L, await count.ExecuteScalarAsync());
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
