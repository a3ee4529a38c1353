using System.Numerics;

namespace Rondavo.Platform;

/// <summary>A rectangle in the world that reports bodies entering it (a finish line, for example).</summary>
public sealed class TriggerArea(SceneObject owner)
{
    public SceneObject Owner { get; } = owner;

    public bool Enabled { get; set; } = true;

    /// <summary>Does the segment from <paramref name="a"/> to <paramref name="b"/> touch the rectangle?
    /// Testing the whole segment keeps fast bodies from stepping over a thin line.</summary>
    public bool Touches(Vector2 a, Vector2 b)
    {
        var (min, max) = Bounds();
        return Touches(min, max, a, b);
    }

    /// <summary>The rectangle's corners in the world.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var m = Owner.WorldMatrix;
        var centre = new Vector2(m.Tx, m.Ty);
        var half = Owner.Size * m.Scale * 0.5f;
        return (centre - half, centre + half);
    }

    /// <summary>Does the segment from <paramref name="a"/> to <paramref name="b"/> touch the rectangle from
    /// <paramref name="min"/> to <paramref name="max"/>?</summary>
    public static bool Touches(Vector2 min, Vector2 max, Vector2 a, Vector2 b)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Clip(-d.X, a.X - min.X, ref t0, ref t1)
            && Clip(d.X, max.X - a.X, ref t0, ref t1)
            && Clip(-d.Y, a.Y - min.Y, ref t0, ref t1)
            && Clip(d.Y, max.Y - a.Y, ref t0, ref t1);
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0f)
        {
            return q >= 0f;
        }
        float r = q / p;
        if (p < 0f)
        {
            if (r > t1)
            {
                return false;
            }
            if (r > t0)
            {
                t0 = r;
            }
        }
        else
        {
            if (r < t0)
            {
                return false;
            }
            if (r < t1)
            {
                t1 = r;
            }
        }
        return true;
    }
}
