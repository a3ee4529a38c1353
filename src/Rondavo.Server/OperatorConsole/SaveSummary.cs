using System.Text.Json;
using Rondavo.Server.Domain.Economy;

namespace Rondavo.Server.OperatorConsole;

/// <summary>
/// What the console shows of a cloud save, as the player sees it in the game: wallet, level, the lot's places (two
/// more than the save's num_of_places) with what stands on each, the road's lamps (two more than num_of_slot), the
/// upgrades. Read leniently: a member that is missing or of another kind shows as unknown instead of failing the page.
/// </summary>
public sealed record SaveSummary(
    int? Level, int? Xp, int? MaxXp, double? Coin, double? Gem, double? Token, double? CoinTotal,
    string? Name, int? UserId, string? InviteCode, int? Places, int? Lamps, int? HighestCar,
    IReadOnlyList<CarCount> Cars, int Driving, int Boxes, IReadOnlyList<LotPlace> Lot, double? IncomeFactor, double? Discount,
    int? AchievementsClaimed)
{
    public int CarCountInLot => Cars.Sum(c => c.Count);

    public static SaveSummary Read(string json)
    {
        var economy = EconomyLimits.Default;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 32 });
            var game = Member(doc.RootElement, "GameData");
            var info = Member(game, "UserInfoData");
            var cars = Member(game, "CarsData");
            var places = Int(info, "num_of_places") is int p and >= 0 ? p + economy.PlacesBeyondStored : (int?)null;
            var lamps = Int(info, "num_of_slot") is int s and >= 0 ? s + economy.LampsBeyondStored : (int?)null;
            var lot = ReadLot(Member(cars, "saved_list_cars") is { ValueKind: JsonValueKind.String } text ? text.GetString()! : null, places);
            var achievements = Member(game, "AchivmentData") is { ValueKind: JsonValueKind.Object } a
                ? a.EnumerateObject().Count(m => m.Name.StartsWith("mainAchivGet", StringComparison.Ordinal)
                    && m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetInt32(out var got) && got == 1)
                : (int?)null;
            return new SaveSummary(
                Int(info, "Level"), Int(info, "Xp"), Int(info, "maxXp"), Number(info, "coin"), Number(info, "gem"),
                Number(info, "token"), Number(info, "coinTotal"), Text(info, "username"), Int(info, "userid"),
                Text(info, "inviteCode"), places, lamps, Int(cars, "unlocked_car"),
                lot.Counts, lot.Driving, lot.Boxes, lot.Places, Number(game, "incomeLine"), Number(game, "offCar"), achievements);
        }
        catch (JsonException)
        {
            return Unreadable;
        }
    }

    private static readonly SaveSummary Unreadable =
        new(null, null, null, null, null, null, null, null, null, null, null, null, null, [], 0, 0, [], null, null, null);

    private sealed record LotRead(IReadOnlyList<CarCount> Counts, int Driving, int Boxes, IReadOnlyList<LotPlace> Places);

    /// <summary>The lot save: cars by level (highest first), how many were on the road, the gift boxes, and every place.</summary>
    private static LotRead ReadLot(string? lotJson, int? placeCount)
    {
        var standing = new SortedDictionary<int, LotPlace>();
        var levels = new List<int>();
        var driving = 0;
        var boxes = 0;
        if (lotJson is not null)
        {
            try
            {
                using var lot = JsonDocument.Parse(lotJson, new JsonDocumentOptions { MaxDepth = 8 });
                if (Member(lot.RootElement, "listCars") is { ValueKind: JsonValueKind.Array } list)
                {
                    foreach (var car in list.EnumerateArray())
                    {
                        if (Int(car, "level") is int level)
                        {
                            var onRoad = Member(car, "driving") is { ValueKind: JsonValueKind.True };
                            levels.Add(level);
                            driving += onRoad ? 1 : 0;
                            if (Int(car, "parkingIndex") is int at and >= 0 and < 1000)
                            {
                                standing.TryAdd(at, new LotPlace(at, level, onRoad, false));
                            }
                        }
                    }
                }
                if (Member(lot.RootElement, "listBoxes") is { ValueKind: JsonValueKind.Array } b)
                {
                    foreach (var box in b.EnumerateArray())
                    {
                        boxes++;
                        if (Int(box, "parkingIndex") is int at and >= 0 and < 1000)
                        {
                            standing.TryAdd(at, new LotPlace(at, Int(box, "carLevel"), false, true));
                        }
                    }
                }
            }
            catch (JsonException)
            {
                // An unreadable lot shows as an empty one.
            }
        }
        var count = Math.Max(placeCount ?? 0, standing.Count == 0 ? 0 : standing.Keys.Max() + 1);
        var places = Enumerable.Range(0, count).Select(i => standing.GetValueOrDefault(i) ?? new LotPlace(i, null, false, false)).ToList();
        var counts = levels.GroupBy(l => l).OrderByDescending(g => g.Key).Select(g => new CarCount(g.Key, g.Count())).ToList();
        return new LotRead(counts, driving, boxes, places);
    }

    private static JsonElement Member(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var m) ? m : default;

    private static int? Int(JsonElement e, string name) =>
        Member(e, name) is { ValueKind: JsonValueKind.Number } m && m.TryGetInt32(out var v) ? v : null;

    private static double? Number(JsonElement e, string name) =>
        Member(e, name) is { ValueKind: JsonValueKind.Number } m && m.TryGetDouble(out var v) ? v : null;

    private static string? Text(JsonElement e, string name) =>
        Member(e, name) is { ValueKind: JsonValueKind.String } m ? m.GetString() : null;
}

/// <summary>A place of the lot and what stands on it: a car of a level (on the road or parked), a gift box with the
/// level of the car inside, or nothing.</summary>
public sealed record LotPlace(int Index, int? Level, bool Driving, bool Box);
