using System.Numerics;
using Rondavo.Content;

namespace Rondavo.Road;

/// <summary>
/// The one geometry of the road, from which both its picture and its lap path are made: a rounded-rectangle
/// lane inside the road picture's box, a shoulder wide. The lap path "Road" is the lane's centre line; its
/// corner radius is the one that makes a lap exactly <see cref="GameContent.LapLength"/> long (the shown
/// earning rate divides by that length, so the coins paid match it). A lap starts on the left side, a little
/// above its lower corner, where the run-slot column stands, and runs counter-clockwise: down the left side
/// first, back down onto the start at the end, past the finish line on the left side's straight.
/// </summary>
public sealed class RoadLayout
{
    /// <summary>Points per quarter circle of a corner: enough that a car turning along them looks smooth.</summary>
    public const int CornerSegments = 12;

    /// <summary>How far before the end of the lap the finish line lies: past the run-slot column, so a car
    /// that has just started does not touch it, and close enough to the end that the lap pays near its end.</summary>
    public const float FinishBeforeEnd = 1.45f;

    /// <summary>Thickness of the finish line along the lane.</summary>
    public const float FinishLineThickness = 0.12f;

    private static readonly Lazy<RoadLayout> DefaultLayout = new(() => new RoadLayout(
        ScreenLayout.RoadPictureCentre, ScreenLayout.RoadPictureSize, ScreenLayout.RoadShoulder, ScreenLayout.RoadLaneWidth,
        ScreenLayout.RoadStartAboveCorner, GameContent.LapLength));

    /// <param name="pictureCentre">Centre of the road picture, in world units.</param>
    /// <param name="pictureSize">Size of the road picture (the lane's outer edge lies a shoulder inside it).</param>
    /// <param name="shoulder">Width of the strip outside the lane.</param>
    /// <param name="laneWidth">Width of the asphalt lane.</param>
    /// <param name="startAboveCorner">How far above the end of the lower left corner a lap starts.</param>
    /// <param name="lapLength">Length of one lap along the lane's centre line.</param>
    public RoadLayout(Vector2 pictureCentre, Vector2 pictureSize, float shoulder, float laneWidth, float startAboveCorner, float lapLength)
    {
        if (shoulder < 0 || laneWidth <= 0 || lapLength <= 0 || startAboveCorner < 0)
        {
            throw new ArgumentException("The road needs a lane, a lap and a start above its corner.");
        }
        Centre = pictureCentre;
        PictureSize = pictureSize;
        Shoulder = shoulder;
        LaneWidth = laneWidth;
        Width = pictureSize.X - 2 * shoulder - laneWidth;
        Height = pictureSize.Y - 2 * shoulder - laneWidth;
        float least = laneWidth * 0.5f;
        float most = MathF.Min(Width, Height) * 0.5f;
        if (Width <= 0 || Height <= 0 || LapOf(least) < lapLength || LapOf(most) > lapLength)
        {
            throw new ArgumentException($"A road of {pictureSize.X} x {pictureSize.Y} with a lane of {laneWidth} cannot make a lap of {lapLength}: no corner fits.");
        }
        // The lap shrinks as the corners grow: find the radius of the lap's length.
        for (int i = 0; i < 60; i++)
        {
            float mid = (least + most) * 0.5f;
            if (LapOf(mid) > lapLength)
            {
                least = mid;
            }
            else
            {
                most = mid;
            }
        }
        CornerRadius = (least + most) * 0.5f;
        float straight = Height - 2 * CornerRadius;
        if (startAboveCorner + FinishBeforeEnd + FinishLineThickness > straight)
        {
            throw new ArgumentException($"The left side's straight ({straight}) is too short for the start and the finish line.");
        }
        Start = new Vector2(Centre.X - Width * 0.5f, Centre.Y - Height * 0.5f + CornerRadius + startAboveCorner);
        Waypoints = Outline(Centre, Width, Height, CornerRadius, Start);
        // The polygon's own length, which the radius was chosen for.
        LapLength = (float)PolygonLength(Waypoints);
        FinishLinePosition = Start + new Vector2(0f, FinishBeforeEnd);
        FinishDistance = lapLength - FinishBeforeEnd;
    }

    public static RoadLayout Default => DefaultLayout.Value;

    /// <summary>Centre of the road picture and of its lane.</summary>
    public Vector2 Centre { get; }

    /// <summary>Size of the road picture.</summary>
    public Vector2 PictureSize { get; }

    /// <summary>Width of the strip between the picture's edge and the lane.</summary>
    public float Shoulder { get; }

    public float LaneWidth { get; }

    /// <summary>Width of the lane's centre line (the lap path's rounded rectangle).</summary>
    public float Width { get; }

    /// <summary>Height of the lane's centre line.</summary>
    public float Height { get; }

    /// <summary>Corner radius of the lane's centre line.</summary>
    public float CornerRadius { get; }

    public float LapLength { get; }

    /// <summary>The start and end of every lap (where the run-slot manager stands).</summary>
    public Vector2 Start { get; }

    /// <summary>The lap path "Road": from <see cref="Start"/> once around and back to it.</summary>
    public IReadOnlyList<Vector2> Waypoints { get; }

    public Vector2 FinishLinePosition { get; }

    /// <summary>The finish line lies across the lane.</summary>
    public Vector2 FinishLineSize => new(LaneWidth, FinishLineThickness);

    /// <summary>Distance along a lap at which a car reaches the finish line.</summary>
    public float FinishDistance { get; }

    /// <summary>How far <paramref name="point"/> lies from the lane's centre line (0 on it): a point lies on the
    /// lane while this is at most half the lane's width.</summary>
    public float DistanceFromCentreLine(Vector2 point) => MathF.Abs(RoundedBoxDistance(point - Centre, Width * 0.5f, Height * 0.5f, CornerRadius));

    /// <summary>Signed distance from a rounded box centred on the origin (negative inside).</summary>
    public static float RoundedBoxDistance(Vector2 p, float halfWidth, float halfHeight, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X) - halfWidth + radius, MathF.Abs(p.Y) - halfHeight + radius);
        var outside = Vector2.Max(q, Vector2.Zero);
        return outside.Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private float LapOf(float radius) => (float)PolygonLength(Outline(Vector2.Zero, Width, Height, radius, new Vector2(-Width * 0.5f, 0)));

    private static Vector2[] Outline(Vector2 c, float w, float h, float r, Vector2 start)
    {
        float hw = w * 0.5f, hh = h * 0.5f;
        var points = new List<Vector2>
        {
            start,
            new(c.X - hw, c.Y - hh + r),
        };
        Arc(points, new Vector2(c.X - hw + r, c.Y - hh + r), r, 180f);
        points.Add(new Vector2(c.X + hw - r, c.Y - hh));
        Arc(points, new Vector2(c.X + hw - r, c.Y - hh + r), r, 270f);
        points.Add(new Vector2(c.X + hw, c.Y + hh - r));
        Arc(points, new Vector2(c.X + hw - r, c.Y + hh - r), r, 0f);
        points.Add(new Vector2(c.X - hw + r, c.Y + hh));
        Arc(points, new Vector2(c.X - hw + r, c.Y + hh - r), r, 90f);
        points.Add(start);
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
