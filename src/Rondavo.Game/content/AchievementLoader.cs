/*
 * Turns the JSON text into an array of achievement definitions, throwing a ContentException at the
 * first rule an entry breaks. Load checks the list's length, then walks it once, reading fields
 * through GameContent's helpers. Since ids must follow position, a returned array holds the
 * achievement with id n at index n - 1.
 */
using System.Text.Json;
using Rondavo.Progression;

namespace Rondavo.Content;

/// <summary>Reads and checks achievements.json: one definition per counter, numbered by position.</summary>
internal static class AchievementLoader
{
    private const string Table = "achievements";

    /// <summary>The number of achievement counters the game keeps.</summary>
    public const int Count = 29;

    public static Achivment[] Load(string json)
    {
        var root = GameContent.Parse(Table, json);
        var list = GameContent.Member(Table, "file", root, "achivments");
        // The kind is tested first because GetArrayLength throws on anything but an array. The
        // exact length lets the loop fill every slot of result without overrunning it.
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != Count)
        {
            throw new ContentException(Table, "file", $"'achivments' must list exactly {Count} achievements");
        }
        var result = new Achivment[Count];
        int k = 0;
        foreach (var item in list.EnumerateArray())
        {
            string entry = $"entry {k} (achievement {k + 1})";
            int id = GameContent.Int(Table, entry, item, "id");
            // The third entry (k = 2) must carry id 3, so gaps, duplicates and swapped entries are
            // refused.
            if (id != k + 1)
            {
                throw new ContentException(Table, entry, $"has id {id}, expected {k + 1}");
            }
            string title = GameContent.Text(Table, entry, item, "title");
            int reward = GameContent.Int(Table, entry, item, "rewardGem");
            if (reward <= 0)
            {
                throw new ContentException(Table, entry, "'rewardGem' must be above 0");
            }
            int max = GameContent.Int(Table, entry, item, "max");
            if (max <= 0)
            {
                // A target of 0 would be complete before the player did anything.
                throw new ContentException(Table, entry, "'max' must be above 0");
            }
            result[k] = new Achivment(id, title, reward, max);
            k++;
        }
        return result;
    }
}
