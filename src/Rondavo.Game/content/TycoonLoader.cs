/*
 * Turns the tycoon JSON text into a TycoonBoosts, or throws a ContentException that names the
 * faulty entry. Load parses the root and calls Ladder once for each of the three lists; the
 * multiplier flag selects which value range applies. The first bad step stops the load, so no
 * partly filled result is returned.
 */
using System.Text.Json;

namespace Rondavo.Content;

/// <summary>Reads and checks tycoon.json: three ladders of 20 steps whose required levels and values rise.</summary>
internal static class TycoonLoader
{
    private const string Table = "tycoon";

    public static TycoonBoosts Load(string json)
    {
        var root = GameContent.Parse(Table, json);
        return new TycoonBoosts
        {
            CarSpeedTycoonBoosts = Ladder(root, "speed", multiplier: true),
            EarningOfflineTycoonBoosts = Ladder(root, "offline", multiplier: true),
            ExchangeDeclineTycoonBoosts = Ladder(root, "exchange", multiplier: false),
        };
    }

    private static TycoonLadder Ladder(JsonElement root, string name, bool multiplier)
    {
        var list = GameContent.Member(Table, "file", root, name);
        // The kind is tested first because GetArrayLength throws on anything that is not an array.
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != TycoonLadder.Steps)
        {
            throw new ContentException(Table, name, $"must list exactly {TycoonLadder.Steps} steps");
        }
        var levels = new int[TycoonLadder.Steps];
        var values = new float[TycoonLadder.Steps];
        int s = 0;
        foreach (var step in list.EnumerateArray())
        {
            string entry = $"{name} step {s}";
            levels[s] = GameContent.Int(Table, entry, step, "level");
            if (levels[s] is < 1 or > CarTables.Count)
            {
                throw new ContentException(Table, entry, "'level' must be a car level 1..70");
            }
            // Narrowed to float before the checks, so they judge the stored number: 1.00000001
            // becomes 1 and is refused as a multiplier.
            values[s] = (float)GameContent.Double(Table, entry, step, "value");
            bool inRange = multiplier ? values[s] > 1f : values[s] is > 0f and < 1f;
            if (!inRange)
            {
                throw new ContentException(Table, entry, multiplier ? "'value' must be a multiplier above 1" : "'value' must be a fraction between 0 and 1");
            }
            // Levels may repeat but values must strictly rise: levels 5, 5 with values 1.2, 1.3
            // pass, while 1.2, 1.2 fail. The first step has nothing to compare with.
            if (s > 0 && (levels[s] < levels[s - 1] || values[s] <= values[s - 1]))
            {
                // A later step must never ask for less or give less than the one before it.
                throw new ContentException(Table, entry, "must ask for at least the level and give more than the step before");
            }
            s++;
        }
        return new TycoonLadder(levels, values);
    }
}
