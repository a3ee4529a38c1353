using System.Text.Json.Serialization;

namespace Rondavo.Shop;

/// <summary>A car paid for in the shop that the lot has not received yet, with what was paid for it.</summary>
public sealed class OwedCar
{
    /// <summary>The car the player is owed: the one bought, or the better one once chosen.</summary>
    public int carIndex { get; set; }

    public double coin { get; set; }

    public double gem { get; set; }

    /// <summary>Its box stands in the lot, and the next lot save holds it.</summary>
    [JsonIgnore]
    public bool placed { get; set; }
}
