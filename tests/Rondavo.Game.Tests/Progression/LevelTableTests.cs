/*
 * Pins the shipped level table and the checks that GameContent.Load makes on it. One test loads
 * the real content and compares its totals with the limits of the lot and the road; the other
 * gives Load a reader with one edit per case and expects a ContentException with the exact
 * message. Entries count from 0 and levels from 1, so entry 4 is level 5.
 */
using System.Text.Json.Nodes;
using Rondavo.Content;

namespace Rondavo.Tests.Progression;

public class LevelTableTests
{
    [Fact]
    public void TheShippedTableCoversTheTableLevelsAndStaysWithinTheLotAndTheRoad()
    {
        var content = GameContent.Load();
        var table = content.LevelsInfo;
        Assert.True(table.Count >= 52);
        Assert.Equal(Enumerable.Range(1, table.Count), table.Select(e => e.level));
        // A new lot has 6 places, so the grants of the table must add up to exactly 10.
        Assert.Equal(16, 6 + table.Sum(e => e.parkingPlus));
        Assert.Equal(ScreenLayout.MaxRunSlots, ScreenLayout.FirstRunSlots + table.Sum(e => e.linePlus));
        Assert.All(table, e => Assert.True(e.maxXp > 0 && e.CoinAmount >= 0));
        // The last table level needs a little less than the first stored requirement, 118000.
        Assert.InRange(table[51].maxXp, 90000, 118000);
    }

    private static Func<string, string> With(Action<JsonArray> edit) => LevelPlay.EditLevels(edit);

    /// <summary>
    /// Grants are checked as a running total, so the entry named is the one where the total passes
    /// the limit: an extra place at entry 0 makes 17 only at entry 46. The "too short" case needs a
    /// table of exactly 52 entries, since removing one must leave fewer than 52.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> BrokenTables => new()
    {
        { "too short", With(l => l.RemoveAt(51)), "Game data 'levels', file: 'levelsInfo' must list at least 52 levels" },
        { "a level out of place", With(l => l[4]!["level"] = 7), "Game data 'levels', entry 4 (level 5): has level 7, expected 5" },
        { "no requirement", With(l => l[9]!["maxXp"] = 0), "Game data 'levels', entry 9 (level 10): 'maxXp' must be above 0" },
        { "coins that are not a number", With(l => l[3]!["coin"] = "many"), "Game data 'levels', entry 3 (level 4): 'coin' must be a decimal text of 0 or more (got \"many\")" },
        { "negative gems", With(l => l[0]!["gem"] = -1), "Game data 'levels', entry 0 (level 1): 'gem' is negative" },
        { "more places than the lot lays out", With(l => l[0]!["parkingPlus"] = 1), "Game data 'levels', entry 46 (level 47): grants places beyond the largest lot layout (17 of 16)" },
        { "more slots than the road shows", With(l => l[50]!["linePlus"] = 1), "Game data 'levels', entry 50 (level 51): grants run slots beyond what the road shows (13 of 12)" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void ABrokenTableFailsWithTheTableAndEntryNamed(string why, Func<string, string> read, string message)
    {
        var e = Assert.Throws<ContentException>(() => GameContent.Load(read));
        Assert.True(message == e.Message, $"{why}: {e.Message}");
    }
}
