namespace Rondavo.Content;

/// <summary>The wheel of fortune's scene data: what each sector of the picture shows, the stop angle of each
/// prize and the easing curves a spin picks from.</summary>
public sealed class WheelContent
{
    public const int Prizes = 5;

    /// <summary>The prize shown by each sector, sector 0 at the top and the others clockwise.</summary>
    public required IReadOnlyList<int> Sectors { get; init; }

    /// <summary>Stop angle in degrees of each prize (<c>maxRotaiton</c>), by prize number.</summary>
    public required IReadOnlyList<float> MaxRotaiton { get; init; }

    public required IReadOnlyList<EasingCurve> AnimationCurves { get; init; }

    public float SectorAngle => 360f / Sectors.Count;
}
