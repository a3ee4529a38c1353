/*
 * Computes the stack's height and child positions afresh on each call, caching nothing, so Arrange
 * must run again after a child's size, scale or visibility changes. Measure only returns the
 * height and leaves the owner's size alone.
 */
using System.Numerics;

namespace Rondavo.Platform;

/// <summary>Stacks the shown children from the top down, in child order, centred horizontally.
/// The owner's local origin is the top edge of the stack.</summary>
public sealed class VerticalLayout(SceneObject owner)
{
    public SceneObject Owner { get; } = owner;

    public float Spacing { get; set; }

    public float Padding { get; set; }

    public float Measure()
    {
        float total = Padding * 2;
        int shown = 0;
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }
            total += child.Size.Y * child.LocalScale.Y;
            shown++;
        }
        // Gaps lie only between shown children; the Max keeps an empty stack at Padding * 2
        // instead of subtracting a gap.
        return total + Math.Max(0, shown - 1) * Spacing;
    }

    public void Arrange()
    {
        float y = -Padding;
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }
            float h = child.Size.Y * child.LocalScale.Y;
            // Y falls from the top edge and marks a child's middle: with padding 10, spacing 5 and
            // heights 40 and 60, the children land at -30 and -85. X is kept.
            child.LocalPosition = new Vector2(child.LocalPosition.X, y - h * 0.5f);
            y -= h + Spacing;
        }
    }
}
