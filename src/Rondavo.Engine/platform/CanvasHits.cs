using System.Numerics;

namespace Rondavo.Platform;

/// <summary>
/// Where things are on the canvas, shared by the pointer and the keyboard focus: layouts arranged, the
/// topmost object under a point that takes presses, and the scroll views and world-blocking panels around an
/// object. Points are canvas pixels (origin at the centre, y up).
/// </summary>
internal static class CanvasHits
{
    /// <summary>Arranges layouts and scroll views under <paramref name="root"/> (before drawing or hit tests).</summary>
    public static void LayOut(SceneObject root)
    {
        if (!root.ActiveSelf)
        {
            return;
        }
        if (root.Scroll != null)
        {
            root.Scroll.Apply();
        }
        else
        {
            root.Layout?.Arrange();
        }
        // An index loop: this runs for every canvas object every frame, and must not allocate.
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            LayOut(children[i]);
        }
    }

    /// <summary>The topmost object under the point, below <paramref name="o"/>, that takes presses, or null.</summary>
    public static SceneObject? HitCanvas(SceneObject o, Vector2 point)
    {
        if (!o.ActiveSelf || o.IsDestroyed || o.PassesInput)
        {
            return null;
        }
        if (o.Scroll != null && !ContainsCanvas(o, point))
        {
            // Items scrolled out of the viewport take no presses.
            return null;
        }
        for (int i = o.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitCanvas(o.Children[i], point);
            if (hit != null)
            {
                return hit;
            }
        }
        bool takes = o.Button != null || o.Input != null || o.Slider != null || o.Scroll != null || o.BlocksInput;
        return takes && o.Parent != null && ContainsCanvas(o, point) ? o : null;
    }

    public static bool ContainsCanvas(SceneObject o, Vector2 point)
    {
        var m = o.WorldMatrix;
        var local = m.Inverse().Apply(point);
        return MathF.Abs(local.X) <= o.Size.X * 0.5f && MathF.Abs(local.Y) <= o.Size.Y * 0.5f;
    }

    /// <summary>A press on anything inside a world-blocking panel (a modal card, say) stays on the canvas.</summary>
    public static bool BlocksWorld(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.BlocksWorldInput)
            {
                return true;
            }
        }
        return false;
    }

    public static ScrollView? FindScroll(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.Scroll != null)
            {
                return p.Scroll;
            }
        }
        return null;
    }

    public static void Visit(SceneObject o, Action<SceneObject> action)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        action(o);
        foreach (var c in o.Children)
        {
            Visit(c, action);
        }
    }
}
