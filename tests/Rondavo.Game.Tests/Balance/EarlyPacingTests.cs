using System.Text.Json.Nodes;
using Rondavo.Content;
using Rondavo.Players.Simulated;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Balance;

/// <summary>
/// The first two sessions of a new game, played by the economy simulator's player through the real game: the
/// first start, with the tutorial (the free boxes begin only at the next start of the game scene, so the rest
/// of it is buying and laps), and an evening session after the app was closed. A change of the game's data that
/// slows the start down beyond these bounds fails here before it ships.
/// </summary>
public class EarlyPacingTests
{
    private const double SessionMinutes = 15;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ANewGameMergesAtOnceAndReachesANewCarLevelEveryFewMinutes(int seed)
    {
        var log = PlayFirstSessions(PlayerProfile.Typical, seed);
        Assert.Empty(EarlyProblems(log));
    }

    [Fact]
    public void ATableThatSlowsTheStartIsCaught()
    {
        // Every car five times dearer: the player still plays, but the start drags.
        var dear = ShopExtensions.ContentWithCars(cars =>
        {
            foreach (var car in cars)
            {
                car!["basePrice"] = car["basePrice"]!.GetValue<double>() * 5;
            }
        });
        var log = PlayFirstSessions(PlayerProfile.Typical, 1, dear);
        Assert.True(EarlyProblems(log).Count > 0, string.Join(", ", log.CarLevelAt.Select((m, i) => m is { } x ? $"{i}:{x.Active:0}" : "").Where(s => s.Length > 0)));
    }

    [Fact]
    public void APlayerWhoNeverBuysStillGetsNewCarsFromBoxesAndMerges()
    {
        var log = PlayFirstSessions(PlayerProfile.NoBuying, 1);
        // The tutorial makes level 3; from the next start the free boxes and merges must go on from there.
        Assert.True(log.BestCarLevel >= 5, $"only car level {log.BestCarLevel} after two sessions without buying");
    }

    /// <summary>The first start, then the app closed until the evening and started again.</summary>
    private static PacingLog PlayFirstSessions(PlayerProfile profile, int seed, GameContent? content = null)
    {
        var schedule = new PlaySchedule { Days = 1, SessionsPerDay = 2, SessionMinutes = SessionMinutes, CloseChance = 1 };
        using var sim = new Simulation(profile, schedule, seed, content: content);
        var log = sim.Run();
        Assert.Equal(2, log.Sessions);
        return log;
    }

    /// <summary>The bounds: a merge within 30 s; in the first session car level 6 within 6 minutes and 7 within
    /// 14, and never more than 8 minutes without a new car level; in the second, with the free boxes and the
    /// boxes for the time away, car level 12 within 5 minutes of its start and 15 within 12, and never more than
    /// 5 minutes without a new car level.</summary>
    private static List<string> EarlyProblems(PacingLog log)
    {
        var problems = new List<string>();
        if (!(log.FirstMergeAt <= 30))
        {
            problems.Add($"first merge after {log.FirstMergeAt:0.0} s");
        }
        const double second = SessionMinutes * 60;
        foreach (var (level, minutes) in new[] { (6, 6.0), (7, 14.0), (12, SessionMinutes + 5), (15, SessionMinutes + 12) })
        {
            if (log.CarLevelAt[level] is not { } m || m.Active > minutes * 60)
            {
                problems.Add($"car level {level} not within {minutes} minutes of play (best {log.BestCarLevel})");
            }
        }
        foreach (var (from, to, most) in new[] { (0.0, second, 8.0), (second, 2 * second, 5.0) })
        {
            var times = log.CarLevelAt.Skip(1).OfType<Milestone>().Select(m => m.Active)
                .Where(t => t > from && t <= to).Append(from).Append(to).Order().ToList();
            double longest = times.Zip(times.Skip(1), (a, b) => b - a).Max();
            if (longest > most * 60)
            {
                problems.Add($"{longest / 60:0.0} minutes without a new car level in the session from minute {from / 60:0}");
            }
        }
        return problems;
    }
}
