/*
 * Builds the level array from JSON and refuses a table whose bonuses outgrow the lot or the road.
 * Load walks the entries in order and carries running totals of parking places and run slots
 * across them. It needs the lot layouts beforehand, because the largest of them caps the places.
 */
using System.Text.Json;

namespace Rondavo.Content;

/// <summary>Reads and checks levels.json: the level table with its requirements and bonuses.</summary>
internal static class LevelTableLoader
{
    private const string Table = "levels";

    /// <summary>Levels 1 to 52 come from the table; from 53 on the requirement lives in the store.</summary>
    public const int TableLevels = 52;

    public static Levels[] Load(string json, IReadOnlyList<ParkingPosManage> layouts)
    {
        var root = GameContent.Parse(Table, json);
        var list = GameContent.Member(Table, "file", root, "levelsInfo");
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() < TableLevels)
        {
            throw new ContentException(Table, "file", $"'levelsInfo' must list at least {TableLevels} levels");
        }
        var levels = new List<Levels>();
        // Both totals begin with what a new game has, 6 places and 4 run slots, and then grow by
        // each entry's bonus.
        int places = LayoutLoader.FirstPlaceCount;
        int slots = ScreenLayout.FirstRunSlots;
        int mostPlaces = layouts.Max(l => l.Tedad);
        foreach (var item in list.EnumerateArray())
        {
            int k = levels.Count;
            string entry = $"entry {k} (level {k + 1})";
            int level = GameContent.Int(Table, entry, item, "level");
            // Entry 0 must be level 1, entry 1 level 2, so a missing, repeated or swapped level
            // fails here instead of shifting the levels behind it.
            if (level != k + 1)
            {
                throw new ContentException(Table, entry, $"has level {level}, expected {k + 1}");
            }
            int maxXp = GameContent.Int(Table, entry, item, "maxXp");
            if (maxXp <= 0)
            {
                throw new ContentException(Table, entry, "'maxXp' must be above 0");
            }
            int parkingPlus = NotNegative(entry, item, "parkingPlus");
            int linePlus = NotNegative(entry, item, "linePlus");
            int gem = NotNegative(entry, item, "gem");
            string coin = GameContent.Text(Table, entry, item, "coin");
            // The parsed number is dropped: the record keeps the text, and CoinAmount parses it
            // again by the same rule.
            if (!Levels.TryParseCoin(coin, out _))
            {
                throw new ContentException(Table, entry, $"'coin' must be a decimal text of 0 or more (got \"{coin}\")");
            }
            places += parkingPlus;
            slots += linePlus;
            if (places > mostPlaces)
            {
                throw new ContentException(Table, entry, $"grants places beyond the largest lot layout ({places} of {mostPlaces})");
            }
            // From 4 slots, linePlus may add up to 8 over the whole table; the entry that takes
            // the total past 12 is the one reported.
            if (slots > ScreenLayout.MaxRunSlots)
            {
                throw new ContentException(Table, entry, $"grants run slots beyond what the road shows ({slots} of {ScreenLayout.MaxRunSlots})");
            }
            levels.Add(new Levels(level, maxXp, parkingPlus, linePlus, gem, coin));
        }
        return [.. levels];
    }

    private static int NotNegative(string entry, JsonElement item, string name)
    {
        int v = GameContent.Int(Table, entry, item, name);
        return v >= 0 ? v : throw new ContentException(Table, entry, $"'{name}' is negative");
    }
}
