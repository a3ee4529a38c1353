/*
 * Walks the canvas tree depth first and turns each object into drawing calls on context.List, with
 * the picture, label and control drawers doing the actual shapes. Each object's matrix and alpha
 * combine with its parent's and pass down to its children, so a parent's motion or fade carries
 * its whole subtree. Calls play back in the order they are added, so the order of steps decides
 * what covers what. Before Draw, context.Begin must have set the scene and letterbox, and the
 * canvas clip must already be on context.Clips, because its Viewport counts only clips above the
 * first.
 */
using System.Numerics;
using Raylib_cs;
using Rondavo.Platform;
using static Rondavo.Desktop.Rendering.DrawColours;

namespace Rondavo.Desktop.Rendering;

/// <summary>Draws the canvas over the world in hierarchy order: each object with its look, its picture (pressed
/// darker, disabled grey, hovered lighter on a soft plate), its animator's effect, its control or text; scroll
/// views clipped to their viewport with their bar; the keyboard focus's ring.</summary>
internal sealed class CanvasDrawer(
    DrawContext context, EffectTable effects, LookRegistry looks, PictureDrawer pictures, LabelDrawer labels, ControlDrawer controls, ObjectListRecorder recorder)
{
    /// <summary>
    /// Set at the start of each Draw, so the recursion can compare every object with it; null
    /// matches none.
    /// </summary>
    private SceneObject? _focus;

    public void Draw(Scene scene)
    {
        _focus = scene.KeyboardFocus;
        Scene.LayOut(scene.Canvas);
        // Index loops: a foreach over the read-only child lists would allocate an enumerator per object per frame.
        var top = scene.Canvas.Children;
        recorder.BeginCanvas();
        for (int i = 0; i < top.Count; i++)
        {
            var child = top[i];
            recorder.TopObject(child, scene.Canvas.Size);
            DrawObject(child, Affine2.Identity, 1f);
        }
    }

    private void DrawObject(SceneObject o, Affine2 parent, float alpha)
    {
        // Returning here leaves out the whole subtree, not just this object.
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        var box = context.Box;
        var local = o.LocalMatrix;
        var effect = EffectSample.Identity;
        if (o.Animator is { } animator)
        {
            effect = EffectTable.Sample(effects.Resolve(animator.State), animator.Age);
            if (!effect.IsIdentity)
            {
                // Added on the inner side of the object's matrix, so the effect moves, turns and
                // scales about the object's own origin.
                local = local.Then(Affine2.FromTrs(effect.Offset, effect.Rotation, new Vector2(effect.Scale)));
                alpha *= effect.Alpha;
            }
        }
        var look = looks.Find(o.Look);
        if (look?.Breath is { } breath)
        {
            var (breathScale, breathAlpha) = breath(context.Scene.RealTime);
            local = local.Then(Affine2.FromTrs(Vector2.Zero, 0, new Vector2(breathScale)));
            alpha *= breathAlpha;
        }
        var button = o.Button;
        // A press that can no longer click gets neither the shrink nor the darker picture.
        bool pressed = button is { Pressed: true } && button.CanClick;
        // Hovered reads false for a button that cannot be pressed, so a disabled one never lights up.
        bool hovered = !pressed && button is { Hovered: true };
        if (pressed)
        {
            local = local.Then(Affine2.FromTrs(Vector2.Zero, 0, new Vector2(0.94f)));
        }
        else if (hovered)
        {
            local = local.Then(Affine2.FromTrs(Vector2.Zero, 0, new Vector2(ControlMarks.HoverGrowth)));
        }
        // Children receive this matrix, so the 0.94 press shrink also shrinks a button's label and
        // icons.
        var m = parent.Then(local);
        // At 0.004 an alpha byte is about 1 of 255. The return comes before any clip is pushed, so
        // the clip stack stays balanced.
        if (alpha <= 0.004f)
        {
            return;
        }
        var centre = box.CanvasToScreen(m.Apply(Vector2.Zero));
        var scale = m.Scale;
        // Canvas units to screen pixels: a width of 100 under a 0.94 press and a letterbox scale
        // of 2 gives 188.
        var size = o.Size * scale * box.Scale;
        // Only the picture and its glow take this angle; plates, text, controls and clips stay
        // upright.
        float rotation = -m.RotationDegrees;

        // May be null, hence the checks below. The viewport passed is the enclosing one, as this
        // object's own clip is pushed later.
        var drawn = recorder.Canvas(o, Rect(centre, size), context.Clips.Viewport);
        if (hovered)
        {
            ControlMarks.HoverPlate(context.List, centre, size, box.Scale, alpha);
        }
        look?.Under?.Invoke(o, centre, size, alpha);
        if (drawn != null && o.Look == Widgets.LookCard && o.Image == null && !LookRegistry.HasTitle(o))
        {
            drawn.Look = DrawnObject.PlainCardLook;
        }
        bool disabled = button != null && !button.Interactable;
        if (o.Image is { Sprite: { } sprite } image)
        {
            var colour = Multiply(image.Color, o.Tint, alpha);
            // State colours apply only when the button targets this object or names no target.
            var target = button?.TargetGraphic ?? o;
            if (target == o && disabled)
            {
                sprite = TextureBank.GreyKey(sprite);
            }
            else if (target == o && pressed)
            {
                colour = Darker(colour, 0.82f);
            }
            else if (target == o && hovered)
            {
                colour = Lighter(colour, ControlMarks.HoverLight);
            }
            pictures.Draw(sprite, centre, size, rotation, false, colour, image.FillAmount, image.FillMethod);
            if (drawn != null)
            {
                drawn.Sprite = sprite;
            }
        }
        if (effect.Glow > 0)
        {
            // Takes the image's own sprite again, so a disabled object glows with its normal
            // picture, not the grey one.
            if (o.Image is { Sprite: { } glowSprite })
            {
                pictures.Glow(glowSprite, centre, size, rotation, effect.Glow * alpha);
            }
            else
            {
                pictures.Flash(centre, size, effect.Glow * alpha);
            }
        }
        // Zero already draws a burst; only a negative value means none.
        if (effect.Burst >= 0)
        {
            pictures.Burst(centre, MathF.Max(size.X, size.Y), effect.Burst);
        }
        look?.Over?.Invoke(o, centre, size, alpha);
        if (o.Slider is { } slider)
        {
            controls.DrawSlider(slider, centre, size, alpha);
        }
        // An input wins over the label: its object's Text only lends font size and colour inside
        // DrawInput.
        if (o.Input is { } input)
        {
            var inputText = controls.DrawInput(o, input, centre, size, scale.Y * box.Scale, alpha);
            if (drawn != null)
            {
                drawn.Text = input.Text.Length == 0 ? input.Placeholder : input.Text;
                drawn.TextRect = inputText;
            }
        }
        else if (o.Text is { } label && label.Value.Length > 0)
        {
            var textRect = labels.Draw(label, centre, size, scale.Y * box.Scale, disabled ? alpha * 0.6f : alpha);
            if (drawn != null)
            {
                drawn.Text = label.Value;
                drawn.TextRect = textRect;
            }
        }

        bool clip = o.Scroll != null;
        if (clip)
        {
            // Pushed after the object's own picture and text, so it cuts only the children. The
            // stack narrows it to the enclosing clip.
            context.Clips.Push(new Rectangle(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y));
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawObject(children[i], m, alpha);
        }
        if (clip)
        {
            // Popped before the bar is drawn, so the bar lies over the children and the enclosing
            // clip is back in force.
            context.Clips.Pop();
            controls.DrawScrollBar(o.Scroll!, centre, size, alpha);
        }
        // Comes after the children and the pop, so neither covers or cuts the ring, though a later
        // sibling still can.
        if (o == _focus)
        {
            ControlMarks.FocusRing(context.List, centre, size, box.Scale, (float)context.Scene.RealTime);
        }
    }
}
