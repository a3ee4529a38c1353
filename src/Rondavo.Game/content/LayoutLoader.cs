/*
 * Turns JSON text into an array of lot layouts, stopping at the first broken rule with a
 * ContentException that names the place. Load checks each entry by itself, then against those
 * already accepted, and last looks for gaps in the set. LevelTableLoader.Load takes such layouts
 * and uses the largest Tedad as its limit on places.
 */
using System.Text.Json;

namespace Rondavo.Content;

/// <summary>Reads and checks layouts.json: one layout per place count, with no gap from 6 places up.</summary>
internal static class LayoutLoader
{
    private const string Table = "layouts";

    /// <summary>The lot always has at least this many places (4 ordinary and 2 more).</summary>
    public const int FirstPlaceCount = 6;

    public static ParkingPosManage[] Load(string json)
    {
        var root = GameContent.Parse(Table, json);
        var list = GameContent.Member(Table, "file", root, "parkPosManage");
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            throw new ContentException(Table, "file", "'parkPosManage' must be a non-empty list");
        }
        var layouts = new List<ParkingPosManage>();
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            string entry = $"entry {i}";
            int tedad = GameContent.Int(Table, entry, item, "Tedad");
            var rows = GameContent.Member(Table, entry, item, "RowColumns");
            if (rows.ValueKind != JsonValueKind.Array)
            {
                throw new ContentException(Table, entry, "'RowColumns' must be a list");
            }
            // A number that is no int, such as 2.5, becomes -1, so the next check refuses it along
            // with real negatives. For Tedad 7, rows [4, 3] pass and [4, 2] fail.
            var counts = rows.EnumerateArray().Select(r => r.TryGetInt32(out int c) ? c : -1).ToArray();
            if (counts.Any(c => c < 0) || counts.Sum() != tedad)
            {
                throw new ContentException(Table, $"entry {i} (Tedad {tedad})", "'RowColumns' must be whole numbers that add up to Tedad");
            }
            if (layouts.Any(l => l.Tedad == tedad))
            {
                throw new ContentException(Table, $"entry {i} (Tedad {tedad})", "repeats a place count");
            }
            layouts.Add(new ParkingPosManage(tedad, counts));
            i++;
        }
        int most = layouts.Max(l => l.Tedad);
        // Entries may come in any order, so gaps are sought by count: 6, 8, 7 passes, while 6, 8
        // stops at 7.
        for (int n = FirstPlaceCount; n <= most; n++)
        {
            if (!layouts.Any(l => l.Tedad == n))
            {
                throw new ContentException(Table, $"place count {n}", "has no layout");
            }
        }
        return [.. layouts];
    }
}
