using System.Text.Json.Nodes;
using Rondavo.Content;
using Rondavo.Simulate.Play;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Balance;

/// <summary>
/// The first minutes of a new game, played by the economy simulator's player through the real game: a change
/// of the game's data that slows the start down beyond these bounds fails here before it ships.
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
        var log = PlayFirstSession(PlayerProfile.Typical, seed);
        Assert.Empty(EarlyProblems(log));
    }

    [Fact]
    public void ATableThatSlowsTheStartIsCaught()
    {
        // Every car thirty times dearer: the player still plays, but the start drags.
        var dear = ShopExtensions.ContentWithCars(cars =>
        {
            foreach (var car in cars)
            {
                car!["basePrice"] = car["basePrice"]!.GetValue<double>() * 30;
            }
        });
        var log = PlayFirstSession(PlayerProfile.Typical, 1, dear);
        Assert.True(EarlyProblems(log).Count > 0, string.Join(", ", log.CarLevelAt.Select((m, i) => m is { } x ? $"{i}:{x.Active:0}" : "").Where(s => s.Length > 0)));
    }

    [Fact]
    public void APlayerWhoNeverBuysStillGetsNewCarsFromBoxesAndMerges()
    {
        var log = PlayFirstSession(PlayerProfile.NoBuying, 1);
        // The tutorial makes level 3; the free boxes and merges must go on from there.
        Assert.True(log.BestCarLevel >= 5, $"only car level {log.BestCarLevel} after {SessionMinutes} minutes without buying");
    }

    private static PacingLog PlayFirstSession(PlayerProfile profile, int seed, GameContent? content = null)
    {
        using var sim = new Simulation(profile, new PlaySchedule(), seed, content: content);
        sim.PlayFor(SessionMinutes * 60);
        return sim.Log;
    }

    /// <summary>The bounds of the first session: a merge within 30 s, car level 8 within 10 minutes and 10 within
    /// 15, and never more than 5 minutes without a new car level.</summary>
    private static List<string> EarlyProblems(PacingLog log)
    {
        var problems = new List<string>();
        if (!(log.FirstMergeAt <= 30))
        {
            problems.Add($"first merge after {log.FirstMergeAt:0.0} s");
        }
        foreach (var (level, minutes) in new[] { (8, 10.0), (10, SessionMinutes) })
        {
            if (log.CarLevelAt[level] is not { } m || m.Active > minutes * 60)
            {
                problems.Add($"car level {level} not within {minutes} minutes (best {log.BestCarLevel})");
            }
        }
        var times = log.CarLevelAt.Skip(1).OfType<Milestone>().Select(m => m.Active)
            .Where(t => t <= SessionMinutes * 60).Append(SessionMinutes * 60).Order().ToList();
        double longest = times.Zip(times.Skip(1), (a, b) => b - a).DefaultIfEmpty(SessionMinutes * 60).Max();
        if (longest > 5 * 60)
        {
            problems.Add($"{longest / 60:0.0} minutes without a new car level");
        }
        return problems;
    }
}
