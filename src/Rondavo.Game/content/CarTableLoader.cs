/*
 * Turns the car table's JSON into two results: column arrays for CarTables and one CarTemplate per
 * car, both indexed by car index. Load checks the length of the list, then reads each entry
 * through the GameContent readers and tests its ranges, with Positive and LevelNumber shared by
 * several columns. A bad value throws a ContentException naming the entry, so the caller gets
 * complete tables or none. A second pass compares two finished columns, and the sprite keys are
 * made from the index instead of being read from the file.
 */
using System.Text.Json;

namespace Rondavo.Content;

/// <summary>Reads and checks cars.json: the per-car tables and the car templates.</summary>
internal static class CarTableLoader
{
    private const string Table = "cars";

    public static (CarTables Tables, CarTemplate[] Templates) Load(string json)
    {
        var root = GameContent.Parse(Table, json);
        var list = GameContent.Member(Table, "file", root, "cars");
        // The arrays below are sized by CarTables.Count: a longer list would overrun them, and a
        // shorter one would leave default values at the end.
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != CarTables.Count)
        {
            throw new ContentException(Table, "file", $"must list exactly {CarTables.Count} cars");
        }
        int n = CarTables.Count;
        var names = new string[n];
        var earning = new string[n];
        var shopSpeed = new float[n];
        var basePrice = new float[n];
        var increaseRate = new int[n];
        var gemPrice = new float[n];
        var lastSalable = new int[n];
        var lastSalableCore = new int[n];
        var openLevel = new int[n];
        var difference = new RangeLevel[n];
        var templates = new CarTemplate[n];
        int i = 0;
        foreach (var car in list.EnumerateArray())
        {
            string entry = $"entry {i} (car index {i})";
            int level = GameContent.Int(Table, entry, car, "level");
            // The position in the file sets the car index, so levels must run 1, 2, 3 without gaps
            // or repeats: entry 4 must have level 5. A swapped or duplicated row stops here.
            if (level != i + 1)
            {
                throw new ContentException(Table, entry, $"has level {level}, expected {i + 1}");
            }
            names[i] = GameContent.Text(Table, entry, car, "name");
            basePrice[i] = Positive(entry, "basePrice", GameContent.Double(Table, entry, car, "basePrice"));
            increaseRate[i] = GameContent.Int(Table, entry, car, "increaseRate");
            if (increaseRate[i] < 0)
            {
                throw new ContentException(Table, entry, "'increaseRate' is negative");
            }
            gemPrice[i] = Positive(entry, "baseGemPrice", GameContent.Double(Table, entry, car, "baseGemPrice"));
            lastSalable[i] = LevelNumber(entry, "lastSalableLevel", GameContent.Int(Table, entry, car, "lastSalableLevel"));
            lastSalableCore[i] = LevelNumber(entry, "lastSalableCoreLevel", GameContent.Int(Table, entry, car, "lastSalableCoreLevel"));
            openLevel[i] = GameContent.Int(Table, entry, car, "openLevel");
            // 0 is accepted here, so this column cannot use LevelNumber, whose range starts at 1.
            if (openLevel[i] is < 0 or > CarTables.Count)
            {
                throw new ContentException(Table, entry, "'openLevel' must be 0 or a level 1..70");
            }
            var range = GameContent.Member(Table, entry, car, "taxiDifference");
            int min = GameContent.Int(Table, entry, range, "min");
            int max = GameContent.Int(Table, entry, range, "max");
            // Equal bounds are refused as well, so 0..1 passes while 1..1 throws.
            if (min >= max || min < 0)
            {
                throw new ContentException(Table, entry, $"'taxiDifference' needs 0 <= min < max (got {min}..{max})");
            }
            difference[i] = new RangeLevel(min, max);
            int xp = GameContent.Int(Table, entry, car, "xp");
            if (xp < 0)
            {
                throw new ContentException(Table, entry, "'xp' is negative");
            }
            double earnings = GameContent.Double(Table, entry, car, "earnings");
            // Earnings stay a double in the template, so they do not go through Positive, which
            // narrows to float.
            if (earnings <= 0)
            {
                throw new ContentException(Table, entry, "'earnings' must be above 0");
            }
            float speed = Positive(entry, "speed", GameContent.Double(Table, entry, car, "speed"));
            templates[i] = new CarTemplate(level, xp, earnings, speed);

            // The shop shows earning / speed; written as distance per second over the lap length it is the
            // car's true earning per second.
            earning[i] = GameContent.Invariant(earnings * speed);
            // The divisor is the same for every car, because the car's own speed is already
            // multiplied into the earning text; the template keeps that speed separately.
            shopSpeed[i] = GameContent.LapLength;
            i++;
        }
        for (int u = 0; u < n; u++)
        {
            // Equal levels pass; only a core level above the highest sold level is refused.
            if (lastSalableCore[u] > lastSalable[u])
            {
                throw new ContentException(Table, $"entry {u}", "'lastSalableCoreLevel' is above 'lastSalableLevel'");
            }
        }
        var tables = new CarTables
        {
            carName = names,
            activeCar = Enumerable.Range(0, n).Select(CarSprites.Active).ToArray(),
            inActiveCar = Enumerable.Range(0, n).Select(CarSprites.Inactive).ToArray(),
            inActiveCarWithNumber = Enumerable.Range(0, n).Select(CarSprites.InactiveWithNumber).ToArray(),
            earning = earning,
            speed = shopSpeed,
            basePrice = basePrice,
            increaseRate = increaseRate,
            baseGemPrice = gemPrice,
            lastSalableLevel = lastSalable,
            lastSalableCoreLevel = lastSalableCore,
            openLevel = openLevel,
            taxiDefferenceLvl = difference,
        };
        return (tables, templates);
    }

    /// <summary>
    /// Tests the double before narrowing it, because a value such as 1e39 would turn into infinity
    /// in the cast. The negated comparison also refuses NaN, for which every ordered comparison is
    /// false.
    /// </summary>
    private static float Positive(string entry, string name, double value)
    {
        if (!(value > 0) || value > float.MaxValue)
        {
            throw new ContentException(Table, entry, $"'{name}' must be above 0 and fit a float");
        }
        return (float)value;
    }

    /// <summary>
    /// Checks a level, not an index: 1 and 70 pass, 0 and 71 throw. The value comes back unchanged,
    /// so the call can wrap a read directly.
    /// </summary>
    private static int LevelNumber(string entry, string name, int value) =>
        value is >= 1 and <= CarTables.Count ? value : throw new ContentException(Table, entry, $"'{name}' must be a level 1..70");
}
