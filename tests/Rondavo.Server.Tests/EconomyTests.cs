using System.Globalization;
using Rondavo.Content;
using Rondavo.Core;
using Microsoft.Extensions.DependencyInjection;
using CloudBounds = Rondavo.Online.CloudBounds;
using Rondavo.Platform.Testing;
using Rondavo.Server.Domain.Economy;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Storage;
using Rondavo.Server.Tests.Support;
using Rondavo.Players.Simulated;
using static Rondavo.Server.Tests.Support.GameReplies;

namespace Rondavo.Server.Tests;

/// <summary>The server's copy of the game's economy against the game's own tables and rules, and the tamper protection
/// built on it against honest play and a cheat.</summary>
public sealed class EconomyTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly EconomyLimits Server = EconomyLimits.Default;

    [Fact]
    public void TheServersEconomyIsTheGamesOwn()
    {
        var game = GameContent.Default;
        Assert.Equal(game.Templates.Count, Server.Cars.Count);
        for (var i = 0; i < game.Templates.Count; i++)
        {
            var (mine, theirs) = (Server.Cars[i], game.Templates[i]);
            Assert.True(mine.Level == theirs.level && mine.Earnings == theirs.earnings && (float)mine.Speed == theirs.speed,
                $"car {i + 1}: the server has {mine}, the game {theirs}");
            Assert.Equal(game.Cars.carName[i], mine.Name);
        }
        // The run slots at each level: the road's first ones and every level bonus's extra lines up to that level.
        for (var level = 1; level <= game.LevelsInfo.Count + 5; level++)
        {
            var slots = ScreenLayout.FirstRunSlots + game.LevelsInfo.Take(Math.Max(0, level - 1)).Sum(l => l.linePlus);
            Assert.True(Server.RunSlots(level) == slots, $"level {level}: the server has {Server.RunSlots(level)} run slots, the game {slots}");
        }
        Assert.Equal(ScreenLayout.MaxRunSlots, Server.HighestSlots);
        Assert.Equal(GameContent.LapLength, (float)Server.LapLength);
        Assert.Equal(game.Layouts.Min(l => l.Tedad) - CloudBounds.From(game).FewestPlaces, Server.PlacesBeyondStored);

        // The greatest factors as the game computes them, with every boost in force and the top of every ladder.
        using var host = TestHost.Start();
        host.Prefs.Set(PrefKeys.CarsSpeedTycoon, game.Tycoon.CarSpeedTycoonBoosts.values.Max());
        host.Prefs.Set(PrefKeys.IncomeLine, game.Shop.upIncome.Max());
        foreach (var boost in new[] { ActionNames.SpeedX2, ActionNames.Speed2xFor150s, ActionNames.Earning5xFor1m, ActionNames.Earning5xFor1mSpecial })
        {
            Manager.SetActionTime(boost, Manager.GetCurrentTime() + 600);
        }
        Assert.Equal(host.Controller.SpeedRatio(false), (float)Server.SpeedFactor);
        Assert.Equal(host.Controller.EarningRatio(), (float)Server.EarningFactor);
        // The road shows two lamps more than its save counts, as a new game's four show for num_of_slot 2.
        Assert.Equal(host.Prefs.Get(PrefKeys.NumTotalSlot, 0) - host.Prefs.Get(PrefKeys.NumOfSlot, 2), Server.LampsBeyondStored);
    }

    [Fact]
    public void AmountsAreShownAsTheGameShowsThem()
    {
        var random = new Random(5);
        var amounts = new List<double> { 0, 7, 999, 999.994, 1000, 1234.5, 999_999, 1_000_000, 1_250_000, 2.5e9, 1e15, 1e114, 3.3e116, 1e117 };
        amounts.AddRange(Enumerable.Range(0, 200).Select(_ => Math.Pow(10, random.NextDouble() * 117)));
        Assert.All(amounts, a => Assert.Equal(Manager.ChangeNumber(a), GameAmount.Text(a)));
    }

    /// <summary>
    /// The economy simulator's typical player (who buys, merges and spends gems on the biggest coin packs: the fastest
    /// it has) plays three weeks; the server is sent each of its coin totals as the game would send them (an update at
    /// every sample, a save whenever the level or best car changed, the save a step behind), on its own clock. None of it
    /// is held for review. A cheat that adds 1e12 coins in a minute at level 17 is held at once, out of what the
    /// leaderboard shows others, and the cheat is told a rank all the same.
    /// </summary>
    [Fact]
    public async Task HonestPlayOfTheFastestSimulatedPlayerIsNeverHeldAndACheatedJumpIs()
    {
        var schedule = new PlaySchedule { Days = 21 };
        PacingLog log;
        using (var sim = new Simulation(Rondavo.Players.Simulated.PlayerProfile.Typical, schedule, seed: 1))
        {
            log = sim.Run();
        }
        Assert.True(log.BestCarLevel >= 60, $"the simulated player reached car level {log.BestCarLevel} only");

        var clock = new TestClock(new DateTimeOffset(2027, 1, 1, 8, 0, 0, TimeSpan.Zero));
        var start = clock.Now;
        // The game uploads at every new car or level; the simulated player makes them faster than a device may.
        await using var server = await TestConsole.StartAsync(Engine.Sqlite, clock, ("RateLimit:Enabled", "false"));
        var samples = log.Samples;
        var id = await RegisterAsync(server, "شبیه‌ساز", samples[0].CoinTotal);
        (int Level, int Car) saved = (0, 0);
        var previous = samples[0];
        foreach (var s in samples.Skip(1))
        {
            clock.Now = start + TimeSpan.FromSeconds(s.Calendar);
            if ((previous.PlayerLevel, previous.CarLevel) != saved)
            {
                saved = (previous.PlayerLevel, previous.CarLevel);
                await SaveAsync(server, "sim-device", id, saved.Level, saved.Car, previous.CoinTotal);
            }
            var reply = await server.PostAsync(ServerPaths.UpdateUser, ("id", Text(id)), ("username", "شبیه‌ساز"), ("coin", Text(s.CoinTotal)));
            Assert.Equal(id, DecodeUserReply(reply.Text)[0].Member(0).GetInt32());
            previous = s;
        }
        // How near honest play came to the limit, for the record.
        var check = new TamperCheck(Server);
        var worst = samples.Zip(samples.Skip(1)).Max(p => (p.Second.CoinTotal - p.First.CoinTotal) / check.Allowed(
            new PlayerUpdateState(1, 1, p.First.CoinTotal, (long)(p.First.Calendar * 1000), 0, null, p.First.PlayerLevel, p.First.CarLevel),
            (long)(p.Second.Calendar * 1000)));
        output.WriteLine($"honest play: the largest rise between two updates was {worst:P2} of what was allowed");
        Assert.True(worst < 1, $"honest play rose by {worst:P0} of what is allowed");
        var store = server.Host.Services.GetRequiredService<ISupportStore>();
        Assert.Empty(await store.ReviewsAsync(10, CancellationToken.None));
        Assert.Equal(1, RankOf(await server.PostAsync(ServerPaths.RankUser, ("id", Text(id)))));

        // A cheat: level 17, best car 12, a few million coins; a minute later a trillion more.
        var cheat = await RegisterAsync(server, "Cheater", 4_000_000);
        await SaveAsync(server, "cheat-device", cheat, 17, 12, 4_000_000);
        clock.Advance(TimeSpan.FromMinutes(10));
        await server.PostAsync(ServerPaths.UpdateUser, ("id", Text(cheat)), ("username", "Cheater"), ("coin", "4500000"));
        Assert.Empty(await store.ReviewsAsync(10, CancellationToken.None));
        clock.Advance(TimeSpan.FromMinutes(1));
        await server.PostAsync(ServerPaths.UpdateUser, ("id", Text(cheat)), ("username", "Cheater"), ("coin", Text(4_500_000 + 1e12)));
        var held = Assert.Single(await store.ReviewsAsync(10, CancellationToken.None));
        Assert.Equal((cheat, 4_500_000, 4_500_000 + 1e12), (held.Review.PlayerId, held.Review.FromCoin, held.Review.ToCoin));
        var board = DecodeUserReply((await server.PostAsync(ServerPaths.RankUser, ("id", Text(id)))).Text);
        Assert.DoesNotContain(board.Skip(1), row => row.Member(1).GetString() == "Cheater");
        // The cheat still gets a leaderboard, with the place its coins would take.
        var seen = DecodeUserReply((await server.PostAsync(ServerPaths.RankUser, ("id", Text(cheat)))).Text);
        Assert.Equal(2, seen[0].GetProperty("rank").GetInt32());
        Assert.DoesNotContain(seen.Skip(1), row => row.Member(1).GetString() == "Cheater");
    }

    private static string Text(double v) => v.ToString("G15", CultureInfo.InvariantCulture);

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static int RankOf(Reply reply) => DecodeUserReply(reply.Text)[0].GetProperty("rank").GetInt32();

    private static async Task<int> RegisterAsync(TestServer server, string name, double coin) =>
        DecodeUserReply((await server.PostAsync(ServerPaths.InsertUser, ("username", name), ("coin", Text(coin)))).Text)[0].Member(0).GetInt32();

    private static async Task SaveAsync(TestServer server, string device, int id, int level, int car, double coinTotal)
    {
        var reply = await server.StorageAsync("setData", ("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", device),
            ("gameData", GameSave.Build(level: level, unlockedCar: car, userId: id, coin: coinTotal / 3, carsInLot: 10)));
        Assert.Equal("1", reply.Text);
    }
}
