/*
 * Checks from outside how the server refuses what it should not serve: oversized or malformed
 * requests, too many of them, stalled or surplus connections, and work it cannot do while its
 * database or Redis fails. Each test starts a server of its own with small limits where it needs
 * them, then checks status, text and retry time. Clients at different addresses are played through
 * X-Forwarded-For, with the local address set as a trusted proxy. Some tests open the server's
 * SQLite file beside it to break, lock or read it, and the connection tests write to raw sockets.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;

namespace Rondavo.Server.Tests;

public sealed class RequestSafetyTests
{
    [Fact]
    public async Task OversizedBodiesAreRefusedWith413()
    {
        await using var server = await TestServer.StartAsync();
        // The save alone is 71,680 bytes, more than the 65,535 that the stalled body test declares
        // as a body still accepted.
        var save = "phone=&pass=&deviceUniqueIdentifier=d&gameData=" + new string('a', 70 * 1024);
        var reply = await server.PostRawAsync(ServerPaths.Storage + "?f=setData", save);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.Status);
        Assert.StartsWith("text/plain", reply.ContentType);
        Assert.Equal("payload too large", reply.Text);

        // A real 8 KB save fits.
        var ok = await server.StorageAsync("setData", ("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", "d"), ("gameData", GameSave.Build()));
        Assert.Equal("1", ok.Text);
        // Keeps the sample honest: were the built save to shrink to a few bytes, the acceptance
        // above would say nothing about saves of real size.
        Assert.InRange(GameSave.Build().Length, 7 * 1024, 10 * 1024);
    }

    [Fact]
    public async Task RequestsThatAreNotGameFormsGetPlainErrors()
    {
        await using var server = await TestServer.StartAsync();
        var json = await server.PostRawAsync(ServerPaths.InsertUser, "{\"username\":\"a\"}", "application/json");
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, json.Status);
        var unknown = await server.PostAsync("/zentrova/Rondavo/admin.php");
        Assert.Equal((HttpStatusCode.NotFound, "not found"), (unknown.Status, unknown.Text));
        var wrongMethod = await server.GetAsync(ServerPaths.InsertUser);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, wrongMethod.Status);
        // A hundred fields come to only 589 characters, so it is their number that is refused and
        // not the size of the body.
        var manyFields = await server.PostRawAsync(ServerPaths.InsertUser, string.Join("&", Enumerable.Range(0, 100).Select(i => $"f{i}=1")));
        Assert.Equal(HttpStatusCode.BadRequest, manyFields.Status);
        foreach (var reply in new[] { json, unknown, wrongMethod, manyFields })
        {
            Assert.StartsWith("text/plain", reply.ContentType);
        }
    }

    [Fact]
    public async Task AFailureInsideTheServerIsABare500()
    {
        await using var server = await TestServer.StartAsync();
        // Drops the table under the running server, so that its next insert fails with a database
        // error it has no special answer for. Without pooling, this connection's file handle is
        // closed with it.
        await using (var c = new SqliteConnection("Data Source=" + server.Database.SqlitePath + ";Pooling=False"))
        {
            await c.OpenAsync();
            await using var drop = c.CreateCommand();
            drop.CommandText = "DROP TABLE players";
            await drop.ExecuteNonQueryAsync();
        }
        var reply = await server.PostAsync(ServerPaths.InsertUser, ("username", "a"), ("coin", "1"));
        Assert.Equal(HttpStatusCode.InternalServerError, reply.Status);
        // The reply has to be exactly this text, so nothing of the database error reaches the
        // client.
        Assert.Equal("server error", reply.Text);
    }

    [Fact]
    public async Task EachClientAddressIsHeldToItsRequestLimitsAndEachDeviceToItsUploads()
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
        // Phone and password stay empty, so these uploads check no password and leave the
        // address's sensitive limit alone. The save is escaped because characters such as + and =
        // have a meaning of their own in a form.
        var save = "phone=&pass=&gameData=" + Uri.EscapeDataString(GameSave.Build());
        Task<Reply> Upload(string device, string client) =>
            server.PostRawAsync(ServerPaths.Storage + "?f=setData", save + "&deviceUniqueIdentifier=" + device, forwardedFor: client);

        // Cheap reads are not counted: every player behind a shared address asks for the time at each start.
        for (var i = 0; i < 12; i++)
        {
            // Twelve requests are more than twice the limit of 5, and the same address still has
            // its full five for the ranking below.
            Assert.True((await Time("198.51.100.1")).Ok);
        }
        for (var i = 0; i < 5; i++)
        {
            // No player is registered, so the answer is 404, yet each such request uses up one of
            // the five.
            Assert.Equal(HttpStatusCode.NotFound, (await Rank("198.51.100.1")).Status);
        }
        var refused = await Rank("198.51.100.1");
        Assert.Equal((HttpStatusCode.TooManyRequests, "too many requests"), (refused.Status, refused.Text));
        Assert.Equal(60, refused.RetryAfterSeconds);
        Assert.Equal(HttpStatusCode.NotFound, (await Rank("198.51.100.2")).Status);

        // Guessing gift codes (or passwords) meets the smaller limit first.
        Assert.True((await Gift("198.51.100.3")).Ok);
        Assert.True((await Gift("198.51.100.3")).Ok);
        // The third try is refused at the limit of 2, while the general limit of 5 still has room.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Gift("198.51.100.3")).Status);
        Assert.True((await Time("198.51.100.3")).Ok);

        // Uploads count per device, whatever address they come from; another device behind the same address saves.
        for (var i = 0; i < 3; i++)
        {
            // A new address each time keeps every address count at one, so that only the device's
            // count of 3 can refuse the fourth upload.
            Assert.Equal("1", (await Upload("busy-device", $"203.0.113.{i}")).Text);
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Upload("busy-device", "203.0.113.9")).Status);
        // Comes from an address that has already uploaded for the busy device, which shows that
        // the refusal did not stick to the address.
        Assert.Equal("1", (await Upload("other-device", "203.0.113.0")).Text);
    }

    [Fact]
    public async Task TheLimitOfPasswordAndGiftCodeTriesHoldsForEverySpellingOfThePath()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["RateLimit:SensitivePermitLimit"] = "3",
            ["TrustedProxies:0"] = "127.0.0.1",
        });
        // Each group sends four requests against a limit of 3, mixing trailing slashes and letter
        // case. If any spelling had a count of its own, or none, the fourth would get through.
        foreach (var (paths, body) in new[]
        {
            (new[] { "/zentrova/Rondavo/gift.php/", "/ZENTROVA/Rondavo/GIFT.PHP", ServerPaths.Gift, "/zentrova/Rondavo/Gift.php/" }, "email=12345"),
            (new[] { "/zentrova/Rondavo/storage.php/?f=loadDataRetrive", "/zentrova/rondavo/Storage.PHP?f=loadDataRetrive",
                ServerPaths.Storage + "?f=loadDataRetrive", "/zentrova/Rondavo/storage.php/?f=loadDataRetrive" }, "phone=09120000000&pass=guess"),
        })
        {
            // The length of the first path serves as the last part of the address: 27 for the gift
            // paths and 48 for the storage paths. The groups thus start with separate counts.
            var address = "198.51.100." + paths[0].Length;
            var statuses = new List<HttpStatusCode>();
            foreach (var path in paths)
            {
                statuses.Add((await server.PostRawAsync(path, body, forwardedFor: address)).Status);
            }
            // A wrong gift code or password is still answered with 200, so the 429 can only come
            // from the limit.
            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
        }
        // Cheap reads stay cheap, whatever the spelling.
        for (var i = 0; i < 5; i++)
        {
            // Five reads are more than the sensitive limit of 3, so a time request wrongly counted
            // as sensitive would fail here.
            Assert.True((await server.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/zentrova/time.php/")
            {
                Headers = { { "X-Forwarded-For", "198.51.100.1" } },
            })).Ok);
        }
    }

    [Fact]
    public async Task EveryUploadThatChecksAPasswordCountsAgainstTheAddresssLimitOfPasswordTries()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["RateLimit:SensitivePermitLimit"] = "3",
            ["TrustedProxies:0"] = "127.0.0.1",
        });
        Task<Reply> Upload(string device, string address, string phone = "09125550077", string pass = "mine-1") =>
            server.PostRawAsync(ServerPaths.Storage + "?f=setData", $"phone={phone}&pass={pass}&deviceUniqueIdentifier={device}&gameData="
                + Uri.EscapeDataString(GameSave.Build()), forwardedFor: address);
        // Creates the account and is the first of the three password tries allowed. The uploads
        // from new-1 and new-2 are the second and third, and new-3 is the fourth and refused.
        Assert.Equal("1", (await server.PostRawAsync(ServerPaths.Storage + "?f=updateInfo",
            "phone=09125550077&pass=mine-1&gender=0&age=0&province=0&deviceUniqueIdentifier=owner", forwardedFor: "203.0.113.1")).Text);
        // Its own phone and password, from a new device each time: each is a password check, so the address's
        // limit holds it, whatever the device (the registration counted once already).
        Assert.Equal("1", (await Upload("new-1", "203.0.113.1")).Text);
        Assert.Equal("1", (await Upload("new-2", "203.0.113.1")).Text);
        var refused = await Upload("new-3", "203.0.113.1");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.Equal(60, refused.RetryAfterSeconds);
        // Uploads that check nothing are not held back: a device on the account, and one that names no account.
        for (var i = 0; i < 5; i++)
        {
            // The earlier upload put new-1 on the account, so it no longer needs its password
            // checked. These ten uploads pass although the address has spent its tries.
            Assert.Equal("1", (await Upload("new-1", "203.0.113.1")).Text);
            Assert.Equal("1", (await Upload("plain-" + i, "203.0.113.1", phone: "", pass: "")).Text);
        }
    }

    [Fact]
    public async Task ADatabaseLockedByAnotherProcessIsA503WithinSeconds()
    {
        await using var server = await TestServer.StartAsync();
        await using var other = new SqliteConnection("Data Source=" + server.Database.SqlitePath + ";Pooling=False");
        await other.OpenAsync();
        await using (var hold = other.CreateCommand())
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once instead of at the first write. The
            // transaction stays open on this connection, so the server cannot write until the
            // rollback below.
            hold.CommandText = "BEGIN IMMEDIATE";
            await hold.ExecuteNonQueryAsync();
        }
        var watch = Stopwatch.StartNew();
        // Neither request is awaited before both are sent, so they are waiting at the same time
        // and the time measured covers the two together.
        var first = server.StorageAsync("setData", ("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", "d"), ("gameData", GameSave.Build()));
        // A write queued behind it inside the server waits no longer than its own time either.
        var second = server.PostAsync(ServerPaths.InsertUser, ("username", "a"), ("coin", "1"));
        foreach (var reply in await Task.WhenAll(first, second))
        {
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "server busy", 1), (reply.Status, reply.Text, reply.RetryAfterSeconds));
        }
        // The game gives up on a request after 20 s.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"{watch.Elapsed.TotalSeconds:0.0} s");
        await using (var release = other.CreateCommand())
        {
            release.CommandText = "ROLLBACK";
            await release.ExecuteNonQueryAsync();
        }
        // The same registration goes through once the lock is gone, so the failed writes have not
        // left the server stuck.
        Assert.True((await server.PostAsync(ServerPaths.InsertUser, ("username", "a"), ("coin", "1"))).Ok);
    }

    /// <summary>Sends the headers and part of a body by hand, then nothing more; true when the server closed the
    /// connection within <paramref name="seconds"/>.</summary>
    private static async Task<bool> ClosedWhenStalledAsync(TestServer server, int sent, int declared, double seconds)
    {
        using var client = new TcpClient();
        var uri = new Uri(server.Host.BaseUrl);
        await client.ConnectAsync(uri.Host, uri.Port);
        var stream = client.GetStream();
        // Declares a longer body than it sends, which leaves the server waiting for the rest. The
        // empty line ends the headers, so all that follows counts as body.
        var head = $"POST {ServerPaths.Storage}?f=setData HTTP/1.1\r\nHost: {uri.Authority}\r\n" +
            $"Content-Type: application/x-www-form-urlencoded\r\nContent-Length: {declared}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head + new string('a', sent)));
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            var buffer = new byte[4096];
            // Reads and drops whatever the server may still send, such as an error reply. A read
            // of 0 bytes means the server has closed its side.
            while (await stream.ReadAsync(buffer, timeout.Token) > 0)
            {
            }
            return true;
        }
        catch (IOException)
        {
            // A reset connection is closed as well, only less politely than with an end of stream.
            return true;
        }
        catch (OperationCanceledException)
        {
            // The time ran out with the connection still open.
            return false;
        }
    }

    [Fact]
    public async Task ABodyThatStopsComingEndsItsConnectionWithinSeconds()
    {
        await using var server = await TestServer.StartAsync();
        // Nearly all of the largest body at once, then nothing: the web server's own average rate would wait
        // minutes for the rest.
        Assert.True(await ClosedWhenStalledAsync(server, 65_530, 65_535, seconds: 8));
        // The opposite case: only 10 of 11,000 bytes have come, so the deadline must hold for a
        // body that has barely begun too.
        Assert.True(await ClosedWhenStalledAsync(server, 10, 11_000, seconds: 8));
        // A whole body is served as ever.
        Assert.Equal("1", (await server.StorageAsync("setData", ("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", "d"),
            ("gameData", GameSave.Build()))).Text);
    }

    [Theory]
    [InlineData("", 2)]
    [InlineData("127.0.0.1", 3)]
    public async Task ConnectionsPastTheLimitsAreClosedAsTheyCome(string trustedProxy, int served)
    {
        // Per address 2 and 3 in all; a trusted proxy's address is held to the second only.
        var settings = new Dictionary<string, string?>
        {
            ["Limits:MaxConnectionsPerAddress"] = "2",
            ["Limits:MaxConnections"] = "3",
        };
        if (trustedProxy.Length > 0)
        {
            settings["TrustedProxies:0"] = trustedProxy;
        }
        await using var server = await TestServer.StartAsync(settings: settings);
        var uri = new Uri(server.Host.BaseUrl);
        // Keeps every connection open until all five have been tried. Closing each after its
        // answer would free its place, and the limits would never be reached.
        var open = new List<TcpClient>();
        try
        {
            var answered = 0;
            for (var i = 0; i < 5; i++)
            {
                var client = new TcpClient();
                open.Add(client);
                // Bounds the wait for an answer only. When it runs out, the exception is not among
                // those caught below, so a connection left hanging fails the test instead of
                // passing as refused.
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                try
                {
                    // A connection closed at once may be reset before its connect is seen to complete.
                    await client.ConnectAsync(uri.Host, uri.Port);
                    var stream = client.GetStream();
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {ServerPaths.Time} HTTP/1.1\r\nHost: {uri.Authority}\r\n\r\n"));
                    var buffer = new byte[1024];
                    var read = await stream.ReadAsync(buffer, timeout.Token);
                    // A connection closed without a reply gives a read of 0 and is not counted,
                    // just like one that ends in an exception.
                    if (read > 0 && Encoding.ASCII.GetString(buffer, 0, read).StartsWith("HTTP/1.1 200", StringComparison.Ordinal))
                    {
                        answered++;
                    }
                }
                catch (Exception e) when (e is IOException or SocketException)
                {
                    // Closed: refused.
                }
            }
            Assert.Equal(served, answered);
        }
        finally
        {
            foreach (var client in open)
            {
                client.Dispose();
            }
        }
        // Closed ones free their places.
        await Task.Delay(200);
        // If the closed connections still held their places, the limit reached above, per address
        // or in all, would refuse this request too.
        Assert.True((await server.GetAsync(ServerPaths.Time)).Ok);
    }

    [Fact]
    public async Task CheapReadsAreCountedWhenTheSettingSaysSo()
    {
        // Time requests normally pass uncounted. With this setting they share the general limit,
        // so the fourth is refused at a limit of 3.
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
    public async Task WithRedisOutOfReachOnlyTheLeaderboardIsRefusedAndWritesWaitForTheRanking()
    {
        // Nothing listens on port 1.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Redis:Connection"] = "127.0.0.1:1,connectTimeout=200",
        });
        // An answer at all shows that the server starts without Redis; the short connect timeout
        // keeps failed attempts brief.
        Assert.True((await server.GetAsync(ServerPaths.Time)).Ok);
        Assert.Equal("1", (await server.StorageAsync("setData", ("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", "d"),
            ("gameData", GameSave.Build()))).Text);
        // A registration is stored (the game keeps its id) and waits to be ranked until Redis is back.
        var register = await server.PostAsync(ServerPaths.InsertUser, ("username", "a"), ("coin", "1"));
        Assert.True(register.Ok, register.Text);
        var id = GameReplies.DecodeUserReply(register.Text)[0].Member(0).GetInt32();
        var board = await server.PostAsync(ServerPaths.RankUser, ("id", id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The id is that of a stored player, so the refusal comes from the missing ranking and not
        // from an unknown player.
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "server unavailable", 5), (board.Status, board.Text, board.RetryAfterSeconds));
        // Reads the row count from the database file itself, because the leaderboard cannot
        // confirm the registration while Redis is away.
        await using var c = new SqliteConnection("Data Source=" + server.Database.SqlitePath + ";Pooling=False");
        await c.OpenAsync();
        await using var count = c.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM players";
        Assert.Equal(1L, await count.ExecuteScalarAsync());
    }

    [Fact]
    public async Task StoppingTheHostReleasesTheDatabase()
    {
        // Not declared with await using, because the test stops the host itself and disposes of
        // the server only after moving the file.
        var server = await TestServer.StartAsync();
        var path = server.Database.SqlitePath!;
        Assert.StartsWith("http://127.0.0.1:", server.Host.BaseUrl);
        // The request paths begin with a slash, so a base address ending in one would double it.
        Assert.False(server.Host.BaseUrl.EndsWith('/'));
        await server.Host.StopAsync();
        // On Windows a file that is still open cannot be moved, so the move fails there if the
        // stopped host kept a database connection.
        File.Move(path, path + ".moved");
        // Disposing also has to cope with a host already stopped and a database file no longer in
        // its place.
        await server.DisposeAsync();
    }
}
