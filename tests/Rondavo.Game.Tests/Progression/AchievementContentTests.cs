/*
 * Checks the shipped achievement table against the rest of the game data, and checks that a
 * damaged table is refused with an exact message. The first two tests read GameContent.Default:
 * rewards must rise within a family, and targets must be reachable by their counters. The last one
 * loads the content through a reader that Edit has altered in one place, so each case breaks a
 * single rule.
 */
using System.Text.Json.Nodes;
using Rondavo.Content;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Progression;

public class AchievementContentTests
{
    /// <summary>Achievements that read the same counter kind, from the easiest to the hardest.</summary>
    public static TheoryData<string, int[]> Families => new()
    {
        { "cars of one level parked at once, by level", [1, 2, 3, 6, 7, 19, 28, 29] },
        { "leaderboard rank", [4, 5] },
        { "shop purchases", [8, 14, 26] },
        { "wheel spins", [9, 22] },
        { "player level", [11, 12, 13, 17] },
        { "boxes placed", [15, 27] },
        { "merges", [20, 21] },
        { "offline income", [23, 24, 25] },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void HarderAchievementsOfOneKindPayMore(string kind, int[] ids)
    {
        var all = GameContent.Default.Achivments;
        for (int i = 1; i < ids.Length; i++)
        {
            // Ids count from 1 and the list from 0. This lookup holds only while the table is in
            // id order, which TheShippedDefinitionsFitTheirCounters checks. Equal rewards fail
            // too.
            var easier = all[ids[i - 1] - 1];
            var harder = all[ids[i] - 1];
            Assert.True(harder.rewardGem > easier.rewardGem, $"{kind}: {harder.id} pays no more than {easier.id}");
        }
    }

    [Fact]
    public void TheShippedDefinitionsFitTheirCounters()
    {
        var all = GameContent.Default.Achivments;
        // Compares in order, so it proves both that there are 29 entries and that entry i has id i
        // + 1.
        Assert.Equal(Enumerable.Range(1, 29), all.Select(a => a.id));
        Assert.Equal(29, all.Select(a => a.title).Distinct().Count());
        // Flags hold 0 or 1; the census never counts more cars than the largest lot holds.
        foreach (int flag in new[] { 4, 5, 23, 24, 25 })
        {
            Assert.Equal(1, all[flag - 1].max);
        }
        // The census targets may not exceed the largest Tedad among the layouts, or they could not
        // be met in any lot.
        int mostPlaces = GameContent.Default.Layouts.Max(l => l.Tedad);
        foreach (int census in new[] { 1, 2, 3, 6, 7, 19, 28, 29 })
        {
            Assert.InRange(all[census - 1].max, 1, mostPlaces);
        }
        // Level targets can be reached with the level table.
        foreach (int level in new[] { 11, 12, 13, 17 })
        {
            Assert.InRange(all[level - 1].max, 2, GameContent.Default.LevelsInfo.Count);
        }
    }

    /// <summary>
    /// Returns a reader for GameContent.Load with the edit applied to the list 'achivments' of that
    /// one file.
    /// </summary>
    private static Func<string, string> Edit(Action<JsonArray> edit) => ContentEdit.List("achievements.json", "achivments", edit);

    /// <summary>
    /// Messages give the position from 0 and the achievement number from 1, so a[4] is reported as
    /// entry 4 (achievement 5). Removing index 28 takes the last of the 29, and a title of one
    /// space counts as empty.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Broken => new()
    {
        { "one missing", Edit(a => a.RemoveAt(28)), "Game data 'achievements', file: 'achivments' must list exactly 29 achievements" },
        { "numbered out of place", Edit(a => a[4]!["id"] = 7), "Game data 'achievements', entry 4 (achievement 5): has id 7, expected 5" },
        { "a target of 0", Edit(a => a[0]!["max"] = 0), "Game data 'achievements', entry 0 (achievement 1): 'max' must be above 0" },
        { "no reward", Edit(a => a[9]!["rewardGem"] = 0), "Game data 'achievements', entry 9 (achievement 10): 'rewardGem' must be above 0" },
        { "an empty title", Edit(a => a[2]!["title"] = " "), "Game data 'achievements', entry 2 (achievement 3): 'title' is not a text" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenTableFailsNamingTheEntry(string why, Func<string, string> read, string message)
    {
        var e = Assert.Throws<ContentException>(() => GameContent.Load(read));
        // The whole message is compared, so rewording it in the loader means changing these rows
        // as well.
        Assert.True(message == e.Message, $"{why}: {e.Message}");
    }
}
