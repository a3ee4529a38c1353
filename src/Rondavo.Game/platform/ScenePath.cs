using System.Numerics;

namespace Rondavo.Platform;

/// <summary>A named path of waypoints in world units. A tween along it starts from the object's
/// current position and goes through the waypoints in order.</summary>
public sealed class ScenePath
{
    public ScenePath(string name, IReadOnlyList<Vector2> waypoints)
    {
        if (waypoints.Count < 2)
        {
            throw new ArgumentException($"Path '{name}' needs at least two waypoints.", nameof(waypoints));
        }
        Name = name;
        Waypoints = waypoints;
    }

    public string Name { get; }

    public IReadOnlyList<Vector2> Waypoints { get; }

    /// <summary>Length through the waypoints (from the first to the last).</summary>
    public float Length
    {
        get
        {
            float total = 0;
            for (int i = 1; i < Waypoints.Count; i++)
            {
                total += Vector2.Distance(Waypoints[i - 1], Waypoints[i]);
            }
            return total;
        }
    }

    /// <summary>The point at <paramref name="distance"/> along the waypoints, and the direction there.</summary>
    public (Vector2 Point, Vector2 Direction) Sample(float distance)
    {
        for (int i = 1; i < Waypoints.Count; i++)
        {
            var a = Waypoints[i - 1];
            var b = Waypoints[i];
            float len = Vector2.Distance(a, b);
            if (distance <= len || i == Waypoints.Count - 1)
            {
                var dir = len > 0 ? (b - a) / len : Vector2.UnitX;
                return (a + dir * MathF.Min(distance, len), dir);
            }
            distance -= len;
        }
        return (Waypoints[^1], Vector2.UnitX);
    }
}
