/*
 * Turns a cloud save's JSON into the few values the console shows. Read parses the save and walks
 * it with Member, whose empty result for a missing member passes through further lookups and ends
 * as null. The cars sit in the save as a string of JSON, which ReadLot parses separately, so a
 * broken lot costs only the cars and boxes, while a broken save gives Unreadable.
 */
using System.Text.Json;

namespace Rondavo.Server.OperatorConsole;

/// <summary>
/// What the console shows of a cloud save: wallet, level, cars. Read leniently: a member that is missing
/// or of another kind shows as unknown instead of failing the page.
/// </summary>
public sealed record SaveSummary(
    int? Level, int? Xp, int? MaxXp, double? Coin, double? Gem, double? Token, double? CoinTotal,
    string? Name, int? UserId, string? InviteCode, int? Places, int? RunSlots, int? HighestCar,
    IReadOnlyList<CarCount> Cars, int Driving, int Boxes)
{
    /// <summary>
    /// Counts only cars whose level could be read, as ReadLot leaves out the others.
    /// </summary>
    public int CarCountInLot => Cars.Sum(c => c.Count);

    public static SaveSummary Read(string json)
    {
        try
        {
            // Elements are valid only until the document is disposed, so the values are copied out
            // inside this block. Nesting deeper than 32 throws a JsonException and ends as
            // Unreadable.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 32 });
            var game = Member(doc.RootElement, "GameData");
            var info = Member(game, "UserInfoData");
            var cars = Member(game, "CarsData");
            var (lot, driving, boxes) = ReadLot(Member(cars, "saved_list_cars") is { ValueKind: JsonValueKind.String } text
                ? text.GetString()! : null);
            return new SaveSummary(
                Int(info, "Level"), Int(info, "Xp"), Int(info, "maxXp"), Number(info, "coin"), Number(info, "gem"),
                Number(info, "token"), Number(info, "coinTotal"), Text(info, "username"), Int(info, "userid"),
                Text(info, "inviteCode"), Int(info, "num_of_places"), Int(info, "num_of_slot"), Int(cars, "unlocked_car"),
                lot, driving, boxes);
        }
        catch (JsonException)
        {
            return Unreadable;
        }
    }

    /// <summary>
    /// Holds the same values as a readable save with none of the known members, so callers cannot
    /// tell the two apart.
    /// </summary>
    private static readonly SaveSummary Unreadable =
        new(null, null, null, null, null, null, null, null, null, null, null, null, null, [], 0, 0);

    /// <summary>The lot save: cars by level (highest first), how many were on the road, and the gift boxes.</summary>
    private static (IReadOnlyList<CarCount>, int, int) ReadLot(string? lotJson)
    {
        if (lotJson is null)
        {
            return ([], 0, 0);
        }
        try
        {
            using var lot = JsonDocument.Parse(lotJson, new JsonDocumentOptions { MaxDepth = 8 });
            var levels = new List<int>();
            var driving = 0;
            if (Member(lot.RootElement, "listCars") is { ValueKind: JsonValueKind.Array } list)
            {
                foreach (var car in list.EnumerateArray())
                {
                    // A car without a whole-number level is skipped entirely, even if it was
                    // driving, which keeps Driving from exceeding the number of cars.
                    if (Int(car, "level") is int level)
                    {
                        levels.Add(level);
                        driving += Member(car, "driving") is { ValueKind: JsonValueKind.True } ? 1 : 0;
                    }
                }
            }
            var boxes = Member(lot.RootElement, "listBoxes") is { ValueKind: JsonValueKind.Array } b ? b.GetArrayLength() : 0;
            // Levels 3, 5, 3 become one car of level 5, then two of level 3.
            var counts = levels.GroupBy(l => l).OrderByDescending(g => g.Key).Select(g => new CarCount(g.Key, g.Count())).ToList();
            return (counts, driving, boxes);
        }
        catch (JsonException)
        {
            return ([], 0, 0);
        }
    }

    /// <summary>
    /// The kind is checked first because TryGetProperty throws on anything but an object. The
    /// default element has kind Undefined, so it fails this check and the helpers' checks too.
    /// </summary>
    private static JsonElement Member(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var m) ? m : default;

    /// <summary>
    /// Gives null for 2.5 or a number outside the int range, as well as for a missing member.
    /// </summary>
    private static int? Int(JsonElement e, string name) =>
        Member(e, name) is { ValueKind: JsonValueKind.Number } m && m.TryGetInt32(out var v) ? v : null;

    private static double? Number(JsonElement e, string name) =>
        Member(e, name) is { ValueKind: JsonValueKind.Number } m && m.TryGetDouble(out var v) ? v : null;

    private static string? Text(JsonElement e, string name) =>
        Member(e, name) is { ValueKind: JsonValueKind.String } m ? m.GetString() : null;
}
