namespace Rondavo.Core;

/// <summary>A car standing in the lot, as saved.</summary>
public sealed class CarObject
{
    /// <summary>Car level 1..70 (car index + 1).</summary>
    public int level { get; set; }

    /// <summary>The car was out on the road when saved.</summary>
    public bool driving { get; set; }

    public int parkingIndex { get; set; }
}
