/*
 * Flattens the scene tree into one list per call and paints it from the lowest draw order up. Draw
 * empties the list, Collect walks the tree depth first and adds an item wherever there is
 * something to show, the list is sorted, and DrawItem turns each item's world matrix into screen
 * pixels for the picture and label drawers. The list and the sequence counter are reused between
 * calls, so Draw must not be entered again while it runs.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Rondavo.Platform;
using static Rondavo.Desktop.Rendering.DrawColours;

namespace Rondavo.Desktop.Rendering;

/// <summary>Draws the world's sprites (the road, the lot and what stands on them) sorted by draw order and seen
/// through the camera, with their animators' effects and the resting pointer's light.</summary>
internal sealed class WorldDrawer(DrawContext context, EffectTable effects, PictureDrawer pictures, LabelDrawer labels, ObjectListRecorder recorder)
{
    private readonly List<Item> _items = new(512);
    private readonly Comparison<Item> _compare = new ItemOrder().Compare;
    private int _sequence;

    private struct Item
    {
        public SceneObject Obj;
        public Affine2 Matrix;
        public float Alpha;
        public EffectSample Effect;
        public int Order;
        public int Sequence;
    }

    private sealed class ItemOrder : IComparer<Item>
    {
        /// <summary>
        /// The span sort is not stable, so equal draw orders are settled by sequence: a parent,
        /// numbered before its children, is painted under them. Orders 5, 5, 3 with sequences 0, 1,
        /// 2 are drawn as 2, 0, 1.
        /// </summary>
        public int Compare(Item a, Item b) =>
            a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
    }

    public void Draw(SceneObject world)
    {
        _items.Clear();
        _sequence = 0;
        Collect(world, Affine2.Identity, 1f, EffectSample.Identity);
        // The span looks straight into the list's storage, so nothing may add to the list until
        // the loop below ends.
        var items = CollectionsMarshal.AsSpan(_items);
        items.Sort(_compare);
        foreach (ref var item in items)
        {
            DrawItem(ref item);
        }
    }

    private void Collect(SceneObject o, Affine2 parent, float alpha, EffectSample inherited)
    {
        // Leaving here drops the whole subtree, not just this object.
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        var local = o.LocalMatrix;
        var effect = inherited;
        if (o.Animator is { } animator)
        {
            var own = EffectTable.Sample(effects.Resolve(animator.State), animator.Age);
            if (!own.IsIdentity)
            {
                // The effect goes inside the object's own matrix, so it turns and scales about the
                // object's origin and carries the children along. Its offset is in pixels: 50 at
                // 100 pixels per unit moves 0.5 world units.
                local = local.Then(Affine2.FromTrs(own.Offset / context.Scene.Camera.PixelsPerUnit, own.Rotation, new Vector2(own.Scale)));
                alpha *= own.Alpha;
                effect = own;
            }
        }
        // An object without a parent gets the identity: its own matrix and its effect's movement
        // are ignored, while its effect's alpha still counts.
        var m = o.Parent == null ? Affine2.Identity : parent.Then(local);
        if (o.Image != null || o.Text != null || effect.Glow > 0 || effect.Burst >= 0)
        {
            _items.Add(new Item { Obj = o, Matrix = m, Alpha = alpha, Effect = effect, Order = o.DrawOrder, Sequence = _sequence++ });
        }
        // Index loops: a foreach over the read-only child lists would allocate an enumerator per object per frame.
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // A child keeps its parent's burst or glow only through its own animator.
            Collect(children[i], m, alpha, EffectSample.Identity);
        }
    }

    private void DrawItem(ref Item item)
    {
        var o = item.Obj;
        var camera = context.Scene.Camera;
        var box = context.Box;
        float ppu = camera.PixelsPerUnit;
        var canvasCentre = camera.WorldToCanvas(item.Matrix.Apply(Vector2.Zero));
        var screenCentre = box.CanvasToScreen(canvasCentre);
        var scale = item.Matrix.Scale;
        float det = item.Matrix.M11 * item.Matrix.M22 - item.Matrix.M12 * item.Matrix.M21;
        var size = o.Size * scale * ppu * box.Scale;
        float rotation = -item.Matrix.RotationDegrees;
        // A negative determinant means a mirrored matrix. The angle is then taken from the negated
        // first row and the mirroring is left to the flip flag: M11 = -1, M22 = 1 gives rotation 0
        // plus flip, and M11 = 1, M22 = -1 gives a half turn plus flip.
        if (det < 0)
        {
            rotation = -MathF.Atan2(-item.Matrix.M12, -item.Matrix.M11) * (180f / MathF.PI);
        }
        var tint = Multiply(o.Tint, item.Alpha);
        // Recorded before the hover growth, so the recorded rectangle does not change size under
        // the pointer.
        var drawn = recorder.World(o, Rect(screenCentre, size));
        bool hovered = o.Touch is { Hovered: true };
        if (hovered)
        {
            size *= ControlMarks.HoverGrowth;
        }
        if (o.Image is { Sprite: { } sprite } image)
        {
            var colour = Multiply(image.Color, o.Tint, item.Alpha);
            if (hovered)
            {
                colour = Lighter(colour, ControlMarks.HoverLight);
            }
            pictures.Draw(sprite, screenCentre, size, rotation, det < 0, colour, image.FillAmount, image.FillMethod);
            if (drawn != null)
            {
                drawn.Sprite = sprite;
            }
            // An effect's glow replaces the hover glow; the two are not added.
            if (item.Effect.Glow > 0)
            {
                pictures.Glow(sprite, screenCentre, size, rotation, item.Effect.Glow * tint.A / 255f);
            }
            else if (hovered)
            {
                pictures.Glow(sprite, screenCentre, size, rotation, ControlMarks.HoverGlow * tint.A / 255f);
            }
        }
        else if (item.Effect.Glow > 0)
        {
            pictures.Flash(screenCentre, size, item.Effect.Glow * tint.A / 255f);
        }
        // Zero is already a burst; only negative values mean none.
        if (item.Effect.Burst >= 0)
        {
            pictures.Burst(screenCentre, MathF.Max(size.X, size.Y), item.Effect.Burst);
        }
        if (o.Text is { } label && label.Value.Length > 0)
        {
            float textScale = scale.Y * box.Scale;
            var drawnText = labels.Draw(label, screenCentre, size, MathF.Max(0.2f, textScale), item.Alpha);
            if (drawn != null)
            {
                drawn.Text = label.Value;
                drawn.TextRect = drawnText;
            }
        }
    }
}
