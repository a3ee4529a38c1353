using System.Numerics;

namespace Rondavo.Platform;

/// <summary>A named path of waypoints in world units. A tween along it starts from the object's
/// current position and goes through the waypoints in order.</summary>
public sealed class ScenePath
{
    private readonly Vector2[] _points;

    // Distance from the first waypoint to each waypoint, summed in order (the last one is the length).
    private readonly float[] _distances;
    private readonly float[] _lengths;

    public ScenePath(string name, IReadOnlyList<Vector2> waypoints)
    {
        if (waypoints.Count < 2)
        {
            throw new ArgumentException($"Path '{name}' needs at least two waypoints.", nameof(waypoints));
        }
        Name = name;
        _points = [.. waypoints];
        _distances = new float[_points.Length];
        _lengths = new float[_points.Length];
        float total = 0;
        for (int i = 1; i < _points.Length; i++)
        {
            _lengths[i] = Vector2.Distance(_points[i - 1], _points[i]);
            total += _lengths[i];
            _distances[i] = total;
        }
        Waypoints = _points;
    }

    public string Name { get; }

    public IReadOnlyList<Vector2> Waypoints { get; }

    /// <summary>Length through the waypoints (from the first to the last).</summary>
    public float Length => _distances[^1];

    /// <summary>The point at <paramref name="distance"/> along the waypoints, and the direction there.
    /// Beyond the end it is the last point; a zero-length segment faces along +x.</summary>
    public (Vector2 Point, Vector2 Direction) Sample(float distance)
    {
        // The first segment whose end lies at or beyond the distance; the last segment takes the rest.
        int lo = 1, hi = _points.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (distance <= _distances[mid])
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }
        var a = _points[lo - 1];
        var b = _points[lo];
        float len = _lengths[lo];
        float along = distance - _distances[lo - 1];
        var dir = len > 0 ? (b - a) / len : Vector2.UnitX;
        return (a + dir * MathF.Min(along, len), dir);
    }
}
