using System.Reflection;
using System.Text.Json;

namespace Rondavo.Server.Domain.Economy;

/// <summary>
/// The game's economy as far as the server needs it: how fast a player can earn (to tell a cheated coin total from an
/// honest one), and how the game shows a save (its places and lamps, its cars' names). Read from economy.json, a copy
/// of the game's own tables; the server shares no code with the game, and a test keeps the two the same.
/// </summary>
public sealed class EconomyLimits
{
    private readonly EconomyCar[] _cars;
    private readonly (int FromLevel, int Slots)[] _runSlots;

    private EconomyLimits(EconomyCar[] cars, (int, int)[] runSlots, double lapLength, double speedFactor, double earningFactor,
        double allowanceHours, double margin, int placesBeyondStored, int lampsBeyondStored)
    {
        _cars = cars;
        _runSlots = runSlots;
        LapLength = lapLength;
        SpeedFactor = speedFactor;
        EarningFactor = earningFactor;
        AllowanceHours = allowanceHours;
        Margin = margin;
        PlacesBeyondStored = placesBeyondStored;
        LampsBeyondStored = lampsBeyondStored;
    }

    public static EconomyLimits Default { get; } = Load();

    public IReadOnlyList<EconomyCar> Cars => _cars;

    /// <summary>Player levels and the run slots the game has from each on.</summary>
    public IReadOnlyList<(int FromLevel, int Slots)> RunSlotSteps => _runSlots;

    public double LapLength { get; }

    /// <summary>The greatest factor of a lap's speed with every boost in force.</summary>
    public double SpeedFactor { get; }

    /// <summary>The greatest factor of a lap's pay with every boost and upgrade in force.</summary>
    public double EarningFactor { get; }

    /// <summary>Hours of the greatest income a row may gain on top of the time since its last update.</summary>
    public double AllowanceHours { get; }

    public double Margin { get; }

    /// <summary>The lot has this many places more than its save's num_of_places says.</summary>
    public int PlacesBeyondStored { get; }

    /// <summary>The road has this many lamps (run slots) more than its save's num_of_slot says.</summary>
    public int LampsBeyondStored { get; }

    public int HighestCar => _cars.Length;

    public int HighestSlots => _runSlots[^1].Slots;

    /// <summary>The car of a level (1 to 70), or null for another level.</summary>
    public EconomyCar? Car(int level) => level >= 1 && level <= _cars.Length ? _cars[level - 1] : null;

    /// <summary>The run slots of a player level (the level bonuses grant them one at a time).</summary>
    public int RunSlots(int level)
    {
        var slots = _runSlots[0].Slots;
        foreach (var (from, n) in _runSlots)
        {
            if (level >= from)
            {
                slots = n;
            }
        }
        return slots;
    }

    /// <summary>The most coins a second a player of <paramref name="level"/> with <paramref name="car"/> as best car can
    /// earn: every run slot holding that car at the greatest speed and pay. Unknown ones count as the table's top.</summary>
    public double MostPerSecond(int? level, int? car)
    {
        var slots = level is int l ? RunSlots(l) : HighestSlots;
        var c = Car(Math.Clamp(car ?? _cars.Length, 1, _cars.Length))!;
        return slots * c.Earnings * c.Speed * SpeedFactor * EarningFactor / LapLength;
    }

    public static EconomyLimits Load()
    {
        using var stream = typeof(EconomyLimits).Assembly.GetManifestResourceStream("Rondavo.Server.Domain.Economy.economy.json")
            ?? throw new InvalidOperationException("economy.json is not embedded in the server.");
        return Parse(stream);
    }

    /// <summary>Reads and checks the table: 70 cars in level order with positive pay and speed, run slots rising from
    /// level 1, positive factors.</summary>
    public static EconomyLimits Parse(Stream json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var list = root.GetProperty("cars").EnumerateArray().Select(c => new EconomyCar(
            c.GetProperty("level").GetInt32(), c.GetProperty("name").GetString() ?? "",
            c.GetProperty("earnings").GetDouble(), c.GetProperty("speed").GetDouble())).ToArray();
        for (var i = 0; i < list.Length; i++)
        {
            if (list[i].Level != i + 1 || list[i].Earnings <= 0 || list[i].Speed <= 0)
            {
                throw new InvalidDataException($"economy.json: car {i + 1} is out of order or has no pay or speed.");
            }
        }
        if (list.Length != 70)
        {
            throw new InvalidDataException($"economy.json: 70 cars are expected, it has {list.Length}.");
        }
        var slots = root.GetProperty("runSlots").EnumerateArray()
            .Select(s => (s.GetProperty("fromLevel").GetInt32(), s.GetProperty("slots").GetInt32())).ToArray();
        if (slots.Length == 0 || slots[0].Item1 != 1 || slots.Zip(slots.Skip(1)).Any(p => p.Second.Item1 <= p.First.Item1 || p.Second.Item2 <= p.First.Item2))
        {
            throw new InvalidDataException("economy.json: runSlots must begin at level 1 and rise with the level.");
        }
        double Positive(string name) => root.GetProperty(name).GetDouble() is var v and > 0
            ? v : throw new InvalidDataException($"economy.json: {name} must be above 0.");
        return new EconomyLimits(list, slots, Positive("lapLength"), Positive("speedFactor"), Positive("earningFactor"),
            root.GetProperty("allowanceHours").GetDouble(), Positive("margin"), root.GetProperty("placesBeyondStored").GetInt32(),
            root.GetProperty("lampsBeyondStored").GetInt32());
    }
}
