/*
 * Takes PostgreSQL or Redis away from a running server and checks what its clients see and what
 * the ranking holds afterwards. One test stops the database in the middle of a commit, then spoils
 * the Redis ranking by hand and waits for the server to correct it. The other freezes and then
 * stops Redis on the same server, and requires that requests without a ranking stay quick and that
 * the ranking recovers. The helpers read PostgreSQL and Redis directly, past the server, and poll
 * for what happens in its background.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Npgsql;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Storage.Redis;
using Rondavo.Server.Tests.Support;
using static Rondavo.Server.Tests.Support.GameReplies;

namespace Rondavo.Server.Tests;

/// <summary>The shared ranking when PostgreSQL or Redis goes away, on servers of the test's own that it stops.</summary>
public sealed class RankingOutageTests
{
    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static async Task<int> RegisterAsync(TestServer server, string name, double coin)
    {
        var reply = await server.PostAsync(ServerPaths.InsertUser, ("username", name), ("coin", coin.ToString(CultureInfo.InvariantCulture)));
        Assert.True(reply.Ok, reply.Text);
        return DecodeUserReply(reply.Text)[0].Member(0).GetInt32();
    }

    /// <summary>
    /// The Redis ranking is keyed by seq, while the server's replies carry the id, so tests look
    /// the seq up in the database before they can read or change a player's entry.
    /// </summary>
    private static async Task<long> SeqAsync(TestServer server, int id)
    {
        await using var c = new NpgsqlConnection(server.Database.PostgresConnectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT seq FROM players WHERE id = @id", c);
        cmd.Parameters.AddWithValue("id", id);
        return (long)(await cmd.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// Gives null when the player has no entry, which keeps a missing member apart from one ranked
    /// with 0 coins.
    /// </summary>
    private static async Task<double?> RankedCoinAsync(TestServer server, long seq) =>
        await server.Redis.Database.SortedSetScoreAsync(server.Redis.Prefix + "ranking", RedisRanking.Member(seq));

    /// <summary>
    /// Asks again every 100 ms until the condition holds. The last call after the time is up gives
    /// the condition one more chance if it came true during the final delay. An exception from the
    /// condition is not caught and fails the test at once.
    /// </summary>
    private static async Task<bool> EventuallyAsync(Func<Task<bool>> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (await condition())
            {
                return true;
            }
            await Task.Delay(100);
        }
        return await condition();
    }

    [Needs(postgres: true, redis: true)]
    public async Task CoinsTheDatabaseRolledBackNeverReachTheRankingAndTheCheckPutsRightWhatDiffers()
    {
        await using var pg = await ThrowawayPostgres.StartAsync();
        // With a check every second, the correction awaited at the end of the test fits well
        // within its 10 seconds.
        await using var server = await TestServer.StartAsync(Engine.Postgres,
            new Dictionary<string, string?> { ["Leaderboard:CheckSeconds"] = "1" }, withRedis: true, postgres: pg.ConnectionString);
        var id = await RegisterAsync(server, "p", 10);
        var seq = await SeqAsync(server, id);
        // Once the ranking is built (a new Redis prefix starts empty), it holds the player.
        Assert.True((await server.PostAsync(ServerPaths.RankUser, ("id", Id(id)))).Ok);
        Assert.Equal(10, await RankedCoinAsync(server, seq));

        // A commit that takes its time (a deferred check), during which the database goes down: the update is lost.
        await using (var c = new NpgsqlConnection(server.Database.PostgresConnectionString))
        {
            await c.OpenAsync();
            // A deferred constraint trigger runs at commit rather than at the UPDATE, so the sleep
            // falls inside the commit itself. Only a coin value of 666 sleeps; other updates of
            // the table commit without delay.
            await using var slow = new NpgsqlCommand("""
                CREATE FUNCTION slow_commit() RETURNS trigger LANGUAGE plpgsql AS $$
                BEGIN IF NEW.coin = 666 THEN PERFORM pg_sleep(5); END IF; RETURN NULL; END $$;
                CREATE CONSTRAINT TRIGGER slow_commit AFTER UPDATE ON players DEFERRABLE INITIALLY DEFERRED
                FOR EACH ROW EXECUTE FUNCTION slow_commit();
                """, c);
            await slow.ExecuteNonQueryAsync();
        }
        // Not awaited here: the request has to be still under way when the database is stopped.
        var lost = server.PostAsync(ServerPaths.UpdateUser, ("id", Id(id)), ("username", "p"), ("coin", "666"));
        await using (var watch = new NpgsqlConnection(pg.ConnectionString))
        {
            await watch.OpenAsync();
            // Waits until a session is really inside pg_sleep. Stopping the database earlier could
            // hit the request before its commit began, and the test would then prove nothing about
            // the ranking.
            Assert.True(await EventuallyAsync(async () =>
            {
                await using var sleeping = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE wait_event = 'PgSleep'", watch);
                return (long)(await sleeping.ExecuteScalarAsync())! > 0;
            }, 10));
        }
        // An immediate stop does not wait for open transactions, so the sleeping commit never
        // completes and the row keeps its 10 coins after the restart.
        await pg.StopServerAsync("immediate");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await lost).Status);
        await pg.StartServerAsync();
        var board = DecodeUserReply((await server.PostAsync(ServerPaths.RankUser, ("id", Id(id)))).Text);
        Assert.Equal(10, board[0].GetProperty("coin").GetDouble());
        // Finding 666 here would mean the ranking had taken coins before the database had
        // committed them.
        Assert.Equal(10, await RankedCoinAsync(server, seq));

        // A ranking that differs from the database however it came to (a lost write, a hand in Redis) is put right.
        var other = await SeqAsync(server, await RegisterAsync(server, "q", 20));
        // Makes both kinds of difference behind the server's back: a score far too high for the
        // first player and a missing entry for the second. The check has to bring back 10 and 20.
        await server.Redis.Database.SortedSetAddAsync(server.Redis.Prefix + "ranking", RedisRanking.Member(seq), 1e30);
        await server.Redis.Database.SortedSetRemoveAsync(server.Redis.Prefix + "ranking", RedisRanking.Member(other));
        Assert.True(await EventuallyAsync(async () => await RankedCoinAsync(server, seq) == 10 && await RankedCoinAsync(server, other) == 20, 10));
    }

    /// <summary>Requests that need no ranking, each with the time it took.</summary>
    private static async Task<List<(string What, Reply Reply, TimeSpan Took)>> UnrankedRequestsAsync(TestServer server, string device)
    {
        // Held as functions so that each request starts only when the loop calls it. Started here,
        // they would run side by side and their times would overlap.
        var requests = new (string, Func<Task<Reply>>)[]
        {
            ("comment", () => server.PostAsync(ServerPaths.InsertComment, ("comment", "hi"))),
            ("gift code", () => server.PostAsync(ServerPaths.Gift, ("email", "123"))),
            ("save", () => server.StorageAsync("setData", ("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", device),
                ("gameData", GameSave.Build()))),
            ("account check", () => server.StorageAsync("checkAccount", ("deviceUniqueIdentifier", device))),
            ("time", () => server.GetAsync(ServerPaths.Time)),
        };
        var results = new List<(string, Reply, TimeSpan)>();
        foreach (var (what, request) in requests)
        {
            var watch = Stopwatch.StartNew();
            // Tuple elements are evaluated from left to right, so the elapsed time is read after
            // the reply has arrived.
            results.Add((what, await request(), watch.Elapsed));
        }
        return results;
    }

    [Needs(postgres: true, redis: true)]
    public async Task ARedisOutageStallsNothingButTheRankingAndTheRankingCatchesUpWhenItIsBack()
    {
        await using var redis = await ThrowawayRedis.StartAsync();
        // A small pool, as every instance has: updates must not hold its connections while Redis keeps them waiting.
        await using var server = await TestServer.StartAsync(Engine.Postgres, new Dictionary<string, string?>
        {
            ["Storage:MaxPoolSize"] = "2",
            ["Redis:RetrySeconds"] = "1",
        }, withRedis: true, redisAddress: redis.Connection);
        var id = await RegisterAsync(server, "p", 10);
        await RegisterAsync(server, "q", 20);
        // Asking for a rank before the outage makes sure that the ranking works with Redis up, so
        // that the refusal below is down to the outage.
        Assert.True((await server.PostAsync(ServerPaths.RankUser, ("id", Id(id)))).Ok);

        foreach (var outage in new[] { "frozen", "stopped" })
        {
            if (outage == "frozen")
            {
                redis.Freeze();
            }
            else
            {
                await redis.StopServerAsync();
            }
            // The first request to meet the outage may wait for one timeout; after that, none waits for Redis.
            await server.PostAsync(ServerPaths.InsertComment, ("comment", "first"));
            // ToList sends all four updates now; left lazy, the Select would send none until
            // awaited. Four are twice the pool of 2, so if updates kept their connections while
            // waiting for Redis, the requests timed below would find none free and overrun their 2
            // seconds.
            var updates = Enumerable.Range(0, 4).Select(i =>
                server.PostAsync(ServerPaths.UpdateUser, ("id", Id(id)), ("username", "p"), ("coin", (100 + i).ToString(CultureInfo.InvariantCulture)))).ToList();
            foreach (var (what, reply, took) in await UnrankedRequestsAsync(server, "device-" + outage))
            {
                Assert.True(reply.Ok, $"{outage}: {what}: {reply.Status} {reply.Text}");
                Assert.True(took < TimeSpan.FromSeconds(2), $"{outage}: {what} took {took.TotalSeconds:0.0} s");
            }
            foreach (var update in updates)
            {
                Assert.True((await update).Ok);
            }
            // The four updates above may finish in any order, so one more, sent after them, fixes
            // the final value at 500.
            var final = await server.PostAsync(ServerPaths.UpdateUser, ("id", Id(id)), ("username", "p"), ("coin", "500"));
            Assert.True(final.Ok, final.Text);
            var board = await server.PostAsync(ServerPaths.RankUser, ("id", Id(id)));
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "server unavailable"), (board.Status, board.Text));

            if (outage == "frozen")
            {
                redis.Resume();
            }
            else
            {
                // Back empty, as a Redis without saved data restarts: the ranking is rebuilt from the database.
                await redis.StartServerAsync();
            }
            // Reconnecting and catching up happen in the background, so the test polls. Rank 1
            // with 500 coins, ahead of the other player's 20, shows that the update made during
            // the outage was ranked.
            Assert.True(await EventuallyAsync(async () =>
            {
                var reply = await server.PostAsync(ServerPaths.RankUser, ("id", Id(id)));
                return reply.Ok && DecodeUserReply(reply.Text) is var rows
                    && rows[0].GetProperty("rank").GetInt32() == 1 && rows[0].GetProperty("coin").GetDouble() == 500;
            }, 15), outage);
        }
    }
}
