using System.Globalization;
using System.Net;
using Microsoft.Extensions.Logging;
using Npgsql;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;
using static Rondavo.Server.Tests.Support.GameReplies;

namespace Rondavo.Server.Tests;

/// <summary>PostgreSQL going away under a running server, on a cluster of the test's own that it stops and starts.</summary>
public sealed class DatabaseOutageTests
{
    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>What the game sends, one request of each kind that needs the database.</summary>
    private static IEnumerable<Func<Task<Reply>>> GameRequests(TestServer server, int id) =>
    [
        () => server.PostAsync(ServerPaths.RankUser, ("id", Id(id))),
        () => server.PostAsync(ServerPaths.UpdateUser, ("id", Id(id)), ("username", "p"), ("coin", "20")),
        () => server.PostAsync(ServerPaths.InsertUser, ("username", "q"), ("coin", "1")),
        () => server.StorageAsync("setData", ("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", "d1"), ("gameData", GameSave.Build())),
        () => server.StorageAsync("checkAccount", ("deviceUniqueIdentifier", "d1")),
        () => server.PostAsync(ServerPaths.InsertComment, ("comment", "hi")),
    ];

    private static void AssertUnavailable(Reply reply) =>
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "server unavailable", 5), (reply.Status, reply.Text, reply.RetryAfterSeconds));

    /// <summary>Holds the players table locked, so that the server's next write to it waits inside PostgreSQL.</summary>
    private static async Task<NpgsqlConnection> LockPlayersAsync(TestServer server)
    {
        var blocker = new NpgsqlConnection(server.Database.PostgresConnectionString);
        await blocker.OpenAsync();
        await using var begin = new NpgsqlCommand("BEGIN; LOCK TABLE players IN ACCESS EXCLUSIVE MODE", blocker);
        await begin.ExecuteNonQueryAsync();
        return blocker;
    }

    private static async Task WaitForLockWaitersAsync(ThrowawayPostgres pg)
    {
        await using var c = new NpgsqlConnection(pg.ConnectionString);
        await c.OpenAsync();
        for (var i = 0; i < 100; i++)
        {
            await using var count = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE wait_event_type = 'Lock'", c);
            if ((long)(await count.ExecuteScalarAsync())! > 0)
            {
                return;
            }
            await Task.Delay(20);
        }
        throw new TimeoutException("the server's write never waited on the lock");
    }

    [Needs(postgres: true)]
    public async Task LosingOrFailingToReachTheDatabaseIs503LoggedOncePerOutageAndNotReadyWhileItLasts()
    {
        await using var pg = await ThrowawayPostgres.StartAsync();
        var log = new CapturedLog();
        await using var server = await TestServer.StartAsync(Engine.Postgres, postgres: pg.ConnectionString, log: log);
        var register = await server.PostAsync(ServerPaths.InsertUser, ("username", "p"), ("coin", "10"));
        var id = DecodeUserReply(register.Text)[0].Member(0).GetInt32();
        Assert.Equal((HttpStatusCode.OK, "ready"), ((await server.GetAsync(ReadinessEndpoints.Path)).Status, (await server.GetAsync(ReadinessEndpoints.Path)).Text));

        // Kept: a connection the server holds is ended by the administrator (57P01) while it waits on a lock.
        await using (var blocker = await LockPlayersAsync(server))
        {
            var held = server.PostAsync(ServerPaths.UpdateUser, ("id", Id(id)), ("username", "p"), ("coin", "11"));
            await WaitForLockWaitersAsync(pg);
            await using (var admin = new NpgsqlConnection(pg.ConnectionString))
            {
                await admin.OpenAsync();
                await using var end = new NpgsqlCommand(
                    "SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE wait_event_type = 'Lock'", admin);
                await end.ExecuteNonQueryAsync();
            }
            AssertUnavailable(await held);
        }
        Assert.True((await server.PostAsync(ServerPaths.RankUser, ("id", Id(id)))).Ok);

        // Reached: the server is stopped (its sessions end with 57P01, then every connection is refused).
        await pg.StopServerAsync("fast");
        var refused = 0;
        for (var round = 0; round < 5; round++)
        {
            foreach (var request in GameRequests(server, id))
            {
                AssertUnavailable(await request());
                refused++;
            }
        }
        var ready = await server.GetAsync(ReadinessEndpoints.Path);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "database out of reach"), (ready.Status, ready.Text));
        // What needs no database is served meanwhile.
        Assert.True((await server.GetAsync(ServerPaths.Time)).Ok);

        // Back: ready again by itself (a load balancer sends nothing to an instance that is not ready), then served.
        await pg.StartServerAsync();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while ((await server.GetAsync(ReadinessEndpoints.Path)).Status != HttpStatusCode.OK)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "not ready again");
            await Task.Delay(100);
        }
        foreach (var request in GameRequests(server, id))
        {
            var reply = await request();
            Assert.True(reply.Ok, reply.Text);
        }

        // Crashed: the server goes away in the middle of a request, whose stream breaks.
        await using (var blocker = await LockPlayersAsync(server))
        {
            var held = server.PostAsync(ServerPaths.UpdateUser, ("id", Id(id)), ("username", "p"), ("coin", "12"));
            await WaitForLockWaitersAsync(pg);
            await pg.StopServerAsync("immediate");
            AssertUnavailable(await held);
        }
        await pg.StartServerAsync();
        var reply2 = await server.PostAsync(ServerPaths.RankUser, ("id", Id(id)));
        Assert.True(reply2.Ok, reply2.Text);

        // Two lines an outage, the second with the count of requests refused meanwhile; no stack traces, no errors.
        var lines = log.Lines.Where(l => l.Level >= LogLevel.Warning).ToList();
        Assert.DoesNotContain(lines, l => l.Level >= LogLevel.Error || l.Exception is not null);
        var outageLines = lines.Where(l => l.Message.StartsWith("PostgreSQL is ", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        Assert.Equal(6, outageLines.Count);
        Assert.Equal(3, outageLines.Count(m => m.StartsWith("PostgreSQL is out of reach", StringComparison.Ordinal)));
        Assert.Contains(outageLines, m => m.StartsWith("PostgreSQL is back", StringComparison.Ordinal) && m.EndsWith($"; {refused} requests were answered 503 meanwhile", StringComparison.Ordinal));
        Assert.True(lines.Count <= 8, string.Join("\n", lines.Select(l => l.Message)));
    }
}
