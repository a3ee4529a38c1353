namespace Rondavo.Core;

/// <summary>A gift box standing in the lot, as saved.</summary>
public sealed class BoxObject
{
    /// <summary>Level of the car inside the box (car index + 1).</summary>
    public int carLevel { get; set; }

    public int parkingIndex { get; set; }
}
