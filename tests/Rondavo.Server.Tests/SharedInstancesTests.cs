using System.Globalization;
using System.Net;
using Npgsql;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;
using static Rondavo.Server.Tests.Support.GameReplies;

namespace Rondavo.Server.Tests;

/// <summary>Several server instances behind one load balancer, on one PostgreSQL database and one Redis.</summary>
public sealed class SharedInstancesTests
{
    public enum Setup
    {
        SqliteOneInstance,
        PostgresOneInstance,
        PostgresRedisTwoInstances,
    }

    public static TheoryData<Setup> Setups()
    {
        var data = new TheoryData<Setup> { Setup.SqliteOneInstance };
        // The two-instance setup uses both servers, so Redis counts only where PostgreSQL is there
        // too.
        if (Engines.HasPostgres)
        {
            data.Add(Setup.PostgresOneInstance);
            if (Engines.HasRedis)
            {
                data.Add(Setup.PostgresRedisTwoInstances);
            }
        }
        return data;
    }

    /// <summary>
    /// Order is the place in the sequence of registrations and settles ties, so the tests assume
    /// nothing about how ids are handed out.
    /// </summary>
    private sealed record Player(int Id, int Order, string Name, double Coin);

    /// <summary>The order by definition: more coins first, ties to the earlier registration.</summary>
    private static List<Player> Expected(IEnumerable<Player> players) =>
        players.OrderByDescending(p => p.Coin).ThenBy(p => p.Order).ToList();

    /// <summary>
    /// The new id is the first member of the first row of the reply; later requests name the player
    /// by it.
    /// </summary>
    private static async Task<int> RegisterAsync(TestServer server, string name, double coin)
    {
        var reply = await server.PostAsync(ServerPaths.InsertUser, ("username", name), ("coin", Coin(coin)));
        Assert.True(reply.Ok, reply.Text);
        return DecodeUserReply(reply.Text)[0].Member(0).GetInt32();
    }

    /// <summary>
    /// The name is sent along with the coins, so the record passed in must hold the name the player
    /// is to have afterwards.
    /// </summary>
    private static async Task UpdateAsync(TestServer server, Player p)
    {
        var reply = await server.PostAsync(ServerPaths.UpdateUser, ("id", p.Id.ToString(CultureInfo.InvariantCulture)),
            ("username", p.Name), ("coin", Coin(p.Coin)));
        Assert.True(reply.Ok, reply.Text);
    }

    /// <summary>
    /// Element 0 of the reply holds the player's own rank and coins, and the leading rows follow in
    /// order, so rank 3 is found at index 3. The whole list is compared, so all the players have to
    /// fit in one reply; the tests here use 12 at most. Both arguments must be up to date, with me
    /// equal to its entry in everyone.
    /// </summary>
    private static async Task AssertRankedAsync(TestServer server, Player me, IReadOnlyCollection<Player> everyone)
    {
        var reply = await server.PostAsync(ServerPaths.RankUser, ("id", me.Id.ToString(CultureInfo.InvariantCulture)));
        Assert.True(reply.Ok, reply.Text);
        var board = DecodeUserReply(reply.Text);
        var expected = Expected(everyone);
        var rank = expected.FindIndex(p => p.Id == me.Id) + 1;
        Assert.Equal((rank, me.Coin), (board[0].GetProperty("rank").GetInt32(), board[0].GetProperty("coin").GetDouble()));
        Assert.Equal(expected.Select(p => (p.Name, p.Coin)), board.Skip(1).Select(r => (r.Member(1).GetString()!, r.Member(2).GetDouble())));
        // The game draws row "rank" as the player's own: it is theirs, with the coins just sent.
        Assert.Equal((me.Name, me.Coin), (board[rank].Member(1).GetString(), board[rank].Member(2).GetDouble()));
    }

    /// <summary>
    /// Writes at most 15 significant digits, with a point whatever the machine's culture: 1e18 +
    /// 3000 becomes 1E+18 and loses the 3000.
    /// </summary>
    private static string Coin(double coin) => coin.ToString("G15", CultureInfo.InvariantCulture);

    private static async Task<(TestServer A, TestServer B)> StartAsync(Setup setup, Dictionary<string, string?>? settings = null)
    {
        var a = await TestServer.StartAsync(setup == Setup.SqliteOneInstance ? Engine.Sqlite : Engine.Postgres, settings,
            withRedis: setup == Setup.PostgresRedisTwoInstances);
        return (a, setup == Setup.PostgresRedisTwoInstances ? await a.StartTwinAsync() : a);
    }

    private static async Task StopAsync(TestServer a, TestServer b)
    {
        // With one instance both names stand for the same server, which must be disposed once. A
        // twin is stopped first, because it works on the database and Redis that came with a.
        if (!ReferenceEquals(a, b))
        {
            await b.DisposeAsync();
        }
        await a.DisposeAsync();
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public async Task EveryUpdateIsRankedExactlyInTheNextRequestOnAnyInstance(Setup setup)
    {
        var (a, b) = await StartAsync(setup);
        try
        {
            var random = new Random(17);
            var players = new List<Player>();
            for (var i = 0; i < 12; i++)
            {
                // Few coin values, so that ties (to the earlier registration) come up often.
                var coin = random.Next(5) * 1000.0;
                var through = i % 2 == 0 ? a : b;
                players.Add(new Player(await RegisterAsync(through, "p" + i, coin), i, "p" + i, coin));
            }
            for (var step = 0; step < 40; step++)
            {
                var k = random.Next(players.Count);
                // The game sends 15 significant digits.
                var coin = step % 7 == 0 ? players[k].Coin : double.Parse(Coin(random.Next(8) * 1000.0 + random.Next(2) * 1e18), CultureInfo.InvariantCulture);
                // Now and then a new name too, which the leading rows must show at once.
                var moved = players[k] with { Coin = coin, Name = step % 3 == 0 ? $"p{k}.{step}" : players[k].Name };
                players[k] = moved;
                var (writer, reader) = step % 2 == 0 ? (a, b) : (b, a);
                await UpdateAsync(writer, moved);
                await AssertRankedAsync(reader, moved, players);
            }
        }
        finally
        {
            await StopAsync(a, b);
        }
    }

    [Needs(postgres: true, redis: true)]
    public async Task TheRankingIsRebuiltFromTheDatabaseWhenRedisLostIt()
    {
        var (a, b) = await StartAsync(Setup.PostgresRedisTwoInstances);
        try
        {
            var players = new List<Player>();
            for (var i = 0; i < 6; i++)
            {
                players.Add(new Player(await RegisterAsync(i % 2 == 0 ? a : b, "p" + i, i * 10), i, "p" + i, i * 10));
            }

            // Emptied, as by a restart without saved data: the next request waits for the rebuild and is exact.
            await a.Redis.EmptyAsync();
            await AssertRankedAsync(b, players[2], players);
            players[0] = players[0] with { Coin = 25 };
            await UpdateAsync(a, players[0]);
            await AssertRankedAsync(b, players[0], players);

            // Restarted with older data from disk: the set and its marker are from another Redis process.
            var db = a.Redis.Database;
            await db.SortedSetAddAsync(a.Redis.Prefix + "ranking", "9223372036854775806", 1e30);
            await db.StringSetAsync(a.Redis.Prefix + "ranking:ready", "another-redis-process");
            await using var c = await a.StartTwinAsync();
            await AssertRankedAsync(c, players[5], players);
            await AssertRankedAsync(a, players[0], players);

            // Rows put in behind the database's back (a restored backup, say) go with the operator's rebuild.
            await db.SortedSetAddAsync(a.Redis.Prefix + "ranking", "9223372036854775806", 1e30);
            var (exit, output, _) = await OperatorShell.RunAsync(a, "ranking", "rebuild");
            Assert.Equal((0, "Ranking rebuilt from the database: 6 players."), (exit, output.Trim()));
            await AssertRankedAsync(b, players[1], players);
        }
        finally
        {
            await StopAsync(a, b);
        }
    }

    [Needs(postgres: true)]
    public async Task WithoutRedisEachInstanceRanksItsOwnWritesAtOnceAndTheOthersAfterItsReload()
    {
        var a = await TestServer.StartAsync(Engine.Postgres, new Dictionary<string, string?> { ["Leaderboard:ReloadSeconds"] = "1" });
        await using var _a = a;
        await using var b = await a.StartTwinAsync();
        var players = new List<Player>();
        for (var i = 0; i < 4; i++)
        {
            players.Add(new Player(await RegisterAsync(a, "p" + i, i * 10), i, "p" + i, i * 10));
        }
        players[0] = players[0] with { Coin = 100 };
        await UpdateAsync(b, players[0]);
        var own = DecodeUserReply((await b.PostAsync(ServerPaths.RankUser, ("id", players[0].Id.ToString(CultureInfo.InvariantCulture)))).Text);
        Assert.Equal((1, 100.0), (own[0].GetProperty("rank").GetInt32(), own[0].GetProperty("coin").GetDouble()));
        // Written on a: b has it after its next reload, with its own write kept.
        await Task.Delay(TimeSpan.FromSeconds(2.5));
        await AssertRankedAsync(b, players[3], players);
        await AssertRankedAsync(a, players[0], players);
    }

    [Needs(postgres: true)]
    public Task GuessingAPasswordFromManyAddressesAndBothInstancesNeverLocksOutItsOwner() => GuessingAsync(redis: false);

    [Needs(postgres: true, redis: true)]
    public Task GuessingThroughInstancesSharingRedisNeverLocksOutItsOwner() => GuessingAsync(redis: true);

    private static async Task GuessingAsync(bool redis)
    {
        var a = await TestServer.StartAsync(Engine.Postgres, new Dictionary<string, string?>
        {
            ["TrustedProxies:0"] = "127.0.0.1",
            ["PasswordChecks:FreeTries"] = "5",
            ["PasswordChecks:AccountFreeTries"] = "3",
            ["PasswordChecks:LockSeconds"] = "3",
        }, withRedis: redis);
        await using var _a = a;
        await using var b = await a.StartTwinAsync();
        const string phone = "09125550000", pass = "right-one", home = "198.51.100.1";
        Task<Reply> Post(TestServer server, string operation, string address, params (string, string)[] fields) =>
            server.PostRawAsync(ServerPaths.Storage + "?f=" + operation,
                string.Join('&', fields.Select(f => f.Item1 + "=" + Uri.EscapeDataString(f.Item2))), forwardedFor: address);
        Task<Reply> Recover(TestServer server, string address, string password) =>
            Post(server, "loadDataRetrive", address, ("phone", phone), ("pass", password));
        Task<Reply> Register(TestServer server, string address, string device) =>
            Post(server, "updateInfo", address, ("phone", phone), ("pass", pass), ("gender", "0"), ("age", "0"), ("province", "0"),
                ("deviceUniqueIdentifier", device));
        static void AssertRecovered(Reply reply) => Assert.True(reply.Ok && reply.Text.StartsWith('{'), reply.Text);

        Assert.Equal("1", (await Register(a, home, "owner")).Text);
        Assert.Equal("1", (await Post(a, "setData", home, ("phone", phone), ("pass", pass),
            ("deviceUniqueIdentifier", "owner"), ("gameData", GameSave.Build(level: 21)))).Text);

        // Wrong guesses, each from an address of its own, through either instance: three are checked.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("4", (await Recover(i % 2 == 0 ? a : b, $"203.0.113.{i}", "guess" + i)).Text);
        }
        // Then the account's checks are held back for every other address, the right password too, and the reply
        // says so ("5": too many tries, try again later); so is a save that would move a device onto the account.
        Assert.Equal("5", (await Recover(b, "203.0.113.100", "guess-more")).Text);
        Assert.Equal("5", (await Recover(a, "203.0.113.101", pass)).Text);
        Assert.Equal("2", (await Post(b, "setData", "203.0.113.102", ("phone", phone), ("pass", pass),
            ("deviceUniqueIdentifier", "thief"), ("gameData", GameSave.Build()))).Text);
        // A number no account has answers alike once guessed at as often, so locks tell nothing about which exist.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("4", (await Post(b, "loadDataRetrive", $"203.0.113.{i}", ("phone", "09125550001"), ("pass", "x1234"))).Text);
        }
        Assert.Equal("5", (await Post(a, "loadDataRetrive", "203.0.113.9", ("phone", "09125550001"), ("pass", "x1234"))).Text);

        // The owner is not locked out: from the address the account's device saved from, and from that device.
        AssertRecovered(await Recover(b, home, pass));
        Assert.Equal("0", (await Register(a, "192.0.2.77", "owner")).Text);

        // Once the lock has run out, the right password works from anywhere, and that address stays trusted while
        // further guesses lock the others out again.
        await Task.Delay(TimeSpan.FromSeconds(3.5));
        AssertRecovered(await Recover(b, "203.0.113.7", pass));
        Assert.Equal("4", (await Recover(a, "203.0.113.103", "guess-again")).Text);
        Assert.Equal("5", (await Recover(a, "203.0.113.104", pass)).Text);
        AssertRecovered(await Recover(a, "203.0.113.7", pass));
        Assert.Equal("1", (await Post(b, "setData", "203.0.113.7", ("phone", phone), ("pass", pass),
            ("deviceUniqueIdentifier", "recovered-phone"), ("gameData", GameSave.Build()))).Text);
    }

    [Needs(postgres: true, redis: true)]
    public async Task PerAddressLimitsAreSharedByTheInstancesThroughRedis()
    {
        var a = await TestServer.StartAsync(Engine.Postgres, new Dictionary<string, string?>
        {
            ["TrustedProxies:0"] = "127.0.0.1",
            ["RateLimit:PermitLimit"] = "4",
        }, withRedis: true);
        await using var _a = a;
        await using var b = await a.StartTwinAsync();
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++)
        {
            statuses.Add((await (i % 2 == 0 ? a : b).PostRawAsync(ServerPaths.RankUser, "id=1", forwardedFor: "198.51.100.9")).Status);
        }
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.NotFound, 4), HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests],
            statuses);
        Assert.Equal(HttpStatusCode.NotFound, (await b.PostRawAsync(ServerPaths.RankUser, "id=1", forwardedFor: "198.51.100.10")).Status);
    }

    [Needs(postgres: true)]
    public async Task ARequestThatFindsEveryConnectionInUseWaitsBrieflyThenGets503()
    {
        await using var server = await TestServer.StartAsync(Engine.Postgres, new Dictionary<string, string?>
        {
            ["Storage:MaxPoolSize"] = "1",
            ["Storage:PoolWaitSeconds"] = "1",
        });
        var id = await RegisterAsync(server, "held", 1);

        // The pool's one connection is held by an update that waits on a lock the test holds.
        await using var blocker = new NpgsqlConnection(server.Database.PostgresConnectionString);
        await blocker.OpenAsync();
        await using var tx = await blocker.BeginTransactionAsync();
        await using (var lockTable = new NpgsqlCommand("LOCK TABLE players IN ACCESS EXCLUSIVE MODE", blocker, tx))
        {
            await lockTable.ExecuteNonQueryAsync();
        }
        var held = server.PostAsync(ServerPaths.UpdateUser, ("id", id.ToString(CultureInfo.InvariantCulture)), ("username", "held"), ("coin", "5"));
        await Task.Delay(300);

        var busy = await server.PostAsync(ServerPaths.RankUser, ("id", id.ToString(CultureInfo.InvariantCulture)));
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "server busy", 1), (busy.Status, busy.Text, busy.RetryAfterSeconds));

        await tx.RollbackAsync();
        Assert.True((await held).Ok);
        var after = await server.PostAsync(ServerPaths.RankUser, ("id", id.ToString(CultureInfo.InvariantCulture)));
        Assert.Equal(5, DecodeUserReply(after.Text)[0].GetProperty("coin").GetDouble());
    }
}
