namespace Rondavo.Players.Simulated;

/// <summary>How a simulated player plays: how quickly the hand moves and what the player is willing to do.</summary>
public sealed record PlayerProfile
{
    /// <summary>A player who buys, merges, drives, claims, upgrades and spends gems where they pay off.</summary>
    public static readonly PlayerProfile Typical = new() { Name = "typical" };

    /// <summary>The same player once they stop buying cars: only free boxes and merges bring new cars.</summary>
    public static readonly PlayerProfile NoBuying = new() { Name = "no-buy", BuysCars = false };

    public string Name { get; init; } = "typical";

    /// <summary>Seconds between two actions of the hand (drawn around this mean).</summary>
    public double ActionSeconds { get; init; } = 1.0;

    /// <summary>Seconds to read a text of the tutorial before its button is pressed.</summary>
    public double ReadSeconds { get; init; } = 2.0;

    /// <summary>Seconds the player looks at the screen when there is nothing to do.</summary>
    public double IdleSeconds { get; init; } = 1.0;

    /// <summary>Buys cars with the buy button and in the shop (after the tutorial's two).</summary>
    public bool BuysCars { get; init; } = true;

    /// <summary>Exchanges coins for tokens and buys the shop's upgrades.</summary>
    public bool BuysUpgrades { get; init; } = true;

    /// <summary>Spends gems: tripled offline earnings, the upgrade offer, coin packs.</summary>
    public bool SpendsGems { get; init; } = true;

    /// <summary>Gems kept for tripling the next offline earnings.</summary>
    public int GemReserve { get; init; } = 15;

    /// <summary>An upgrade is bought when it pays for itself within this much play.</summary>
    public double UpgradePaybackSeconds { get; init; } = 1800;
}
