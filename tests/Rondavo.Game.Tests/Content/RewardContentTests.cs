/*
 * Checks that loading refuses a broken ads or wheel table and names the table and the entry at
 * fault. Edit makes a reader that changes one named table and passes the others through, and
 * GameContent.Load runs on it. The whole message is compared, so rewording an error in the loader
 * means changing the row here too.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Rondavo.Content;

namespace Rondavo.Tests.Content;

public class RewardContentTests
{
    private static Func<string, string> Edit(string file, Action<JsonObject> edit) => name =>
    {
        string text = GameContent.ReadResource(name);
        if (name != file)
        {
            return text;
        }
        // JsonNode.Parse rejects comments by default, so they are skipped here and are gone from
        // the text handed back.
        var doc = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        edit(doc);
        return doc.ToJsonString();
    };

    /// <summary>
    /// A row breaks one rule and leaves the rest of its table alone. Prize 5 is the first number
    /// past 0..4; the first curve falls from 0.9 to 0.7 and so turns back; the second ends at 0.9
    /// instead of 1.
    /// </summary>
    public static TheoryData<Func<string, string>, string> BrokenTables => new()
    {
        { Edit("ads.json", d => d["placements"]!["CarUp"] = "935CEA47-AFAB-4339-BEA7-42EB68808E5E"), "Game data 'ads', CarUp: is not a lowercase UUID text of 36 characters" },
        { Edit("ads.json", d => d["placements"]!.AsObject().Remove("fullMain")), "Game data 'ads', placements: has no 'fullMain'" },
        { Edit("wheel.json", d => d["maxRotaiton"]![2] = 135), "Game data 'wheel', maxRotaiton 2: does not stop on a sector showing that prize" },
        { Edit("wheel.json", d => d["maxRotaiton"]![1] = 50), "Game data 'wheel', maxRotaiton 1: does not stop on a sector showing that prize" },
        { Edit("wheel.json", d => d["sectors"]![0] = 5), "Game data 'wheel', sector 0: must be a prize number 0..4" },
        { Edit("wheel.json", d => d["animationCurves"]![0]!["keys"] = JsonNode.Parse("[[0,0,3],[0.5,0.9,0],[0.6,0.7,0],[1,1,0]]")), "Game data 'wheel', curve 'ease out': turns back or goes beyond 1" },
        { Edit("wheel.json", d => d["animationCurves"]![1]!["keys"] = JsonNode.Parse("[[0,0,0],[1,0.9,0]]")), "Game data 'wheel', curve 'long tail': must start at (0, 0) and end at (1, 1)" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void ABrokenTableFailsWithTheTableAndEntryNamed(Func<string, string> read, string message) =>
        Assert.Equal(message, Assert.Throws<ContentException>(() => GameContent.Load(read)).Message);
}
