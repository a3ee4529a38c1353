namespace Rondavo.Content;

/// <summary>The per-car tables of the scene, indexed by car index 0..69 (or by level − 1 where noted).</summary>
public sealed class CarTables
{
    public const int Count = 70;

    public required string[] carName { get; init; }
    public required string[] activeCar { get; init; }
    public required string[] inActiveCar { get; init; }
    public required string[] inActiveCarWithNumber { get; init; }

    /// <summary>The shop's earning figure as a decimal text; divided by <see cref="speed"/> it is the car's
    /// true earning per second.</summary>
    public required string[] earning { get; init; }

    /// <summary>Divisor of <see cref="earning"/> in the shop.</summary>
    public required float[] speed { get; init; }

    public required float[] basePrice { get; init; }
    public required int[] increaseRate { get; init; }
    public required float[] baseGemPrice { get; init; }

    /// <summary>Indexed by highest unlocked level − 1: the highest level sold in the shop.</summary>
    public required int[] lastSalableLevel { get; init; }

    /// <summary>Indexed by highest unlocked level − 1: the level the main buy button sells.</summary>
    public required int[] lastSalableCoreLevel { get; init; }

    public required int[] openLevel { get; init; }

    /// <summary>Indexed by highest unlocked level − 1: how many levels below the best car a free box lies.</summary>
    public required RangeLevel[] taxiDefferenceLvl { get; init; }
}
