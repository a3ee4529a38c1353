using System.Numerics;

namespace Rondavo.Platform;

/// <summary>
/// A switchable touch area of a world object. Down, drag and up go to the area that was pressed;
/// <see cref="OnTap"/> fires when the finger is lifted over the area it went down on.
/// </summary>
public sealed class TouchArea(SceneObject owner)
{
    public SceneObject Owner { get; } = owner;

    public bool Enabled { get; set; } = true;

    /// <summary>Size of the area in world units; zero uses the owner's size.</summary>
    public Vector2 Size { get; set; }

    public Action<Vector2>? OnDown { get; set; }

    public Action<Vector2>? OnDrag { get; set; }

    public Action<Vector2>? OnUp { get; set; }

    public Action? OnTap { get; set; }

    public bool CanTouch => Enabled && Owner.ActiveInHierarchy && !Owner.IsDestroyed;

    /// <summary>The pointer rests on the area and a press there would reach it.</summary>
    public bool Hovered => Owner.Scene.Hover.Area == this && CanTouch;

    public bool Contains(Vector2 worldPoint)
    {
        var size = Size == Vector2.Zero ? Owner.Size : Size;
        var scale = Owner.WorldScale;
        var centre = Owner.Position;
        return MathF.Abs(worldPoint.X - centre.X) <= size.X * scale.X * 0.5f
            && MathF.Abs(worldPoint.Y - centre.Y) <= size.Y * scale.Y * 0.5f;
    }
}
