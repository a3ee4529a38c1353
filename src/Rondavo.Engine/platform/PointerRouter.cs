using System.Numerics;

namespace Rondavo.Platform;

/// <summary>
/// The scene's pointer: what a press reaches (the canvas's controls first, then the world's touch areas), the
/// press held until it lifts (a button, a dragged touch area, a scrolled list, a slider), the wheel, and the
/// hover of a mouse resting between presses. Points are canvas pixels (origin at the centre, y up).
/// </summary>
internal sealed class PointerRouter(Scene scene, FocusNavigator focus)
{
    private PointerCapture? _capture;
    private Vector2? _hoverPoint;

    /// <summary>The topmost canvas object under the point that takes presses, or null.</summary>
    public SceneObject? HitTestCanvas(Vector2 point)
    {
        CanvasHits.LayOut(scene.Canvas);
        return CanvasHits.HitCanvas(scene.Canvas, point);
    }

    /// <summary>What a press at this canvas point reaches: a canvas control, or a world touch area.</summary>
    public PointerTarget Reach(Vector2 point)
    {
        CanvasHits.LayOut(scene.Canvas);
        return ReachLaidOut(point);
    }

    /// <summary><see cref="Reach"/> on a canvas already laid out.</summary>
    public PointerTarget ReachLaidOut(Vector2 point)
    {
        var hit = CanvasHits.HitCanvas(scene.Canvas, point);
        if (hit != null)
        {
            if (hit.Button != null && hit.Button.CanClick)
            {
                return new PointerTarget(hit, null);
            }
            if (hit.Input != null || hit.Slider is { Interactable: true } || CanvasHits.FindScroll(hit) != null || CanvasHits.BlocksWorld(hit))
            {
                return new PointerTarget(hit, null);
            }
        }
        var area = HitTestWorld(scene.Camera.CanvasToWorld(point));
        return area != null ? new PointerTarget(null, area) : new PointerTarget(hit, null);
    }

    public void Down(Vector2 point)
    {
        _capture = null;
        // A press ends keyboard navigation: the focus ring goes until the next Tab.
        focus.Clear();
        var target = Reach(point);
        if (target.Area is { } area)
        {
            _capture = new PointerCapture { Area = area, Last = point };
            area.OnDown?.Invoke(scene.Camera.CanvasToWorld(point));
            return;
        }
        var hit = target.Canvas;
        if (hit == null)
        {
            return;
        }
        if (hit.Button != null && hit.Button.CanClick)
        {
            hit.Button.Pressed = true;
            _capture = new PointerCapture { Button = hit.Button, Last = point };
            return;
        }
        if (hit.Input != null)
        {
            if (!hit.Input.ReadOnly)
            {
                hit.Input.Focus();
            }
            return;
        }
        if (hit.Slider is { Interactable: true })
        {
            _capture = new PointerCapture { Slider = hit.Slider, Last = point };
            SlideTo(hit.Slider, point);
            return;
        }
        var scroll = CanvasHits.FindScroll(hit);
        if (scroll != null)
        {
            _capture = new PointerCapture { Scroll = scroll, Last = point };
        }
    }

    public void Move(Vector2 point)
    {
        if (_capture == null)
        {
            return;
        }
        var delta = point - _capture.Last;
        _capture.Last = point;
        if (_capture.Area is { } area)
        {
            if (area.CanTouch)
            {
                area.OnDrag?.Invoke(scene.Camera.CanvasToWorld(point));
            }
        }
        else if (_capture.Scroll is { } scroll)
        {
            scroll.ScrollBy(-delta.Y);
        }
        else if (_capture.Slider is { } slider)
        {
            SlideTo(slider, point);
        }
    }

    public void Up(Vector2 point)
    {
        var capture = _capture;
        _capture = null;
        if (capture == null)
        {
            return;
        }
        if (capture.Button is { } button)
        {
            button.Pressed = false;
            if (HitTestCanvas(point) == button.Owner)
            {
                button.Click();
            }
            return;
        }
        if (capture.Area is { } area && area.CanTouch)
        {
            var world = scene.Camera.CanvasToWorld(point);
            area.OnUp?.Invoke(world);
            if (area.CanTouch && area.Contains(world))
            {
                area.OnTap?.Invoke();
            }
        }
    }

    /// <summary>Mouse wheel over a scroll view; positive scrolls down the list.</summary>
    public void Wheel(Vector2 point, float pixels)
    {
        var hit = HitTestCanvas(point);
        var scroll = hit == null ? null : CanvasHits.FindScroll(hit);
        scroll?.ScrollBy(pixels);
    }

    /// <summary>The touch area a press on this world point reaches: the highest draw order wins, then the
    /// later object.</summary>
    public TouchArea? HitTestWorld(Vector2 world)
    {
        TouchArea? best = null;
        int bestOrder = int.MinValue;
        HitWorld(scene.World, world, ref best, ref bestOrder);
        return best;
    }

    // No closure: the hover asks this every frame.
    private static void HitWorld(SceneObject o, Vector2 world, ref TouchArea? best, ref int bestOrder)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        if (o.Touch is { } t && t.CanTouch && o.DrawOrder >= bestOrder && t.Contains(world))
        {
            best = t;
            bestOrder = o.DrawOrder;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            HitWorld(children[i], world, ref best, ref bestOrder);
        }
    }

    // Hover: a mouse rests somewhere between presses; a finger does not.

    /// <summary>Where the pointer rests (canvas pixels), or null when it is outside the game or there is none.</summary>
    public Vector2? HoverPoint => _hoverPoint;

    /// <summary>What a press at the resting pointer would reach now. While something is held, only the held
    /// button answers, as long as the pointer stays on it.</summary>
    public PointerTarget Hover { get; private set; }

    /// <summary>The pointer's look at its resting place.</summary>
    public PointerCursor Cursor { get; private set; }

    /// <summary>The pointer rests at <paramref name="point"/> (null: it left the game).</summary>
    public void Rest(Vector2? point)
    {
        _hoverPoint = point;
        RefreshHover();
    }

    /// <summary>Measures the hover again where the pointer rests (the scene may have changed under it).</summary>
    public void RefreshHover()
    {
        if (_hoverPoint is not { } point || scene.IsUnloaded)
        {
            Hover = default;
            Cursor = PointerCursor.Arrow;
            return;
        }
        if (_capture != null)
        {
            var held = _capture.Button;
            Hover = held != null && HitTestCanvas(point) == held.Owner ? new PointerTarget(held.Owner, null) : default;
            Cursor = held != null || _capture.Area != null ? PointerCursor.Hand : PointerCursor.Arrow;
            return;
        }
        var target = Reach(point);
        Hover = target;
        Cursor = target.Area != null || target.Canvas?.Button is { CanClick: true } ? PointerCursor.Hand
            : target.Canvas?.Input is { ReadOnly: false } ? PointerCursor.Text
            : PointerCursor.Arrow;
    }

    private static void SlideTo(Slider slider, Vector2 point)
    {
        var o = slider.Owner;
        var local = o.WorldMatrix.Inverse().Apply(point);
        float t = o.Size.X > 0 ? Math.Clamp(local.X / o.Size.X + 0.5f, 0f, 1f) : 0f;
        slider.Value = slider.MinValue + t * (slider.MaxValue - slider.MinValue);
    }

    private sealed class PointerCapture
    {
        public Button? Button { get; init; }
        public TouchArea? Area { get; init; }
        public ScrollView? Scroll { get; init; }
        public Slider? Slider { get; init; }
        public Vector2 Last { get; set; }
    }
}
