using System.Numerics;
using Rondavo.Content;

namespace Rondavo.Road;

/// <summary>
/// The shape of the road: a rounded rectangle around <see cref="ScreenLayout.RoadCentre"/>, scaled so that
/// one lap is exactly <see cref="GameContent.LapLength"/> long (the shown earning rate divides by that length,
/// so the coins paid match it). A lap starts and ends at the middle of the left side, where the run-slot
/// column stands, and runs counter-clockwise: down the left side first, back down onto the start at the end.
/// </summary>
public sealed class RoadLayout
{
    /// <summary>Points per quarter circle of a corner.</summary>
    public const int CornerSegments = 8;

    /// <summary>How far before the end of the lap the finish line lies: past the run-slot column, so a car
    /// that has just started does not touch it, and close enough to the end that the lap pays near its end.</summary>
    public const float FinishBeforeEnd = 1.45f;

    public static readonly Vector2 FinishLineSize = new(0.6f, 0.12f);

    private static readonly Lazy<RoadLayout> DefaultLayout = new(() =>
        new RoadLayout(ScreenLayout.RoadCentre, ScreenLayout.RoadWidth, ScreenLayout.RoadHeight, ScreenLayout.RoadCornerRadius, GameContent.LapLength));

    public RoadLayout(Vector2 centre, float width, float height, float cornerRadius, float lapLength)
    {
        if (width <= 2 * cornerRadius || height <= 2 * cornerRadius || cornerRadius < 0 || lapLength <= 0)
        {
            throw new ArgumentException("The road needs a positive lap and straights longer than its corners.");
        }
        // The shape's own lap length (of the drawn polygon, not the ideal curve), then scale it to the lap.
        double unit = PolygonLength(Outline(Vector2.Zero, width, height, cornerRadius));
        float scale = (float)(lapLength / unit);
        Centre = centre;
        Width = width * scale;
        Height = height * scale;
        CornerRadius = cornerRadius * scale;
        Waypoints = Outline(centre, Width, Height, CornerRadius);
        Start = Waypoints[0];
        LapLength = lapLength;
        FinishLinePosition = Start + new Vector2(0f, FinishBeforeEnd);
        FinishDistance = lapLength - FinishBeforeEnd;
    }

    public static RoadLayout Default => DefaultLayout.Value;

    public Vector2 Centre { get; }

    public float Width { get; }

    public float Height { get; }

    public float CornerRadius { get; }

    public float LapLength { get; }

    /// <summary>The start and end of every lap (where the run-slot manager stands).</summary>
    public Vector2 Start { get; }

    /// <summary>The lap path "Road": from <see cref="Start"/> once around and back to it.</summary>
    public IReadOnlyList<Vector2> Waypoints { get; }

    public Vector2 FinishLinePosition { get; }

    /// <summary>Distance along a lap at which a car reaches the finish line.</summary>
    public float FinishDistance { get; }

    private static Vector2[] Outline(Vector2 c, float w, float h, float r)
    {
        float hw = w * 0.5f, hh = h * 0.5f;
        var points = new List<Vector2>
        {
            new(c.X - hw, c.Y),
            new(c.X - hw, c.Y - hh + r),
        };
        Arc(points, new Vector2(c.X - hw + r, c.Y - hh + r), r, 180f);
        points.Add(new Vector2(c.X + hw - r, c.Y - hh));
        Arc(points, new Vector2(c.X + hw - r, c.Y - hh + r), r, 270f);
        points.Add(new Vector2(c.X + hw, c.Y + hh - r));
        Arc(points, new Vector2(c.X + hw - r, c.Y + hh - r), r, 0f);
        points.Add(new Vector2(c.X - hw + r, c.Y + hh));
        Arc(points, new Vector2(c.X - hw + r, c.Y + hh - r), r, 90f);
        points.Add(new Vector2(c.X - hw, c.Y));
        return [.. points];
    }

    /// <summary>A quarter circle counter-clockwise from <paramref name="fromDegrees"/>; its first point is the
    /// end of the straight before it, already in the list.</summary>
    private static void Arc(List<Vector2> points, Vector2 centre, float r, float fromDegrees)
    {
        for (int k = 1; k <= CornerSegments; k++)
        {
            double a = (fromDegrees + 90.0 * k / CornerSegments) * Math.PI / 180.0;
            points.Add(centre + new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a))));
        }
    }

    private static double PolygonLength(IReadOnlyList<Vector2> points)
    {
        double total = 0;
        for (int i = 1; i < points.Count; i++)
        {
            total += Vector2.Distance(points[i - 1], points[i]);
        }
        return total;
    }
}
