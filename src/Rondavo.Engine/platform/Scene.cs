using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Rondavo.Platform;

/// <summary>
/// A running scene: two trees (the world and the canvas), the time, the loop and the pointer.
/// The host calls <see cref="Tick"/> once a frame; inside it come, in order: starts of new behaviours,
/// the fixed steps (<see cref="FixedStep"/> s each, with the trigger checks), the frame updates, the timed
/// sequences and the tweens.
/// </summary>
public sealed class Scene
{
    public const double FixedStep = 0.02;

    /// <summary>Longest game time one frame may advance; a longer stall (a paused app) is cut to this.</summary>
    public const double MaxFrameDelta = 1.0 / 3.0;

    private static readonly ConcurrentDictionary<Type, (bool Update, bool Fixed)> Overrides = new();

    private readonly List<Behaviour?> _updates = [];
    private readonly List<Behaviour?> _fixedUpdates = [];
    private readonly List<Behaviour> _pendingStarts = [];
    private readonly List<TriggerArea> _triggers = [];
    private readonly List<TriggerBody> _bodies = [];
    private readonly List<(Vector2 Min, Vector2 Max)> _triggerBounds = [];
    private readonly List<bool> _triggerUsable = [];
    private double _fixedAccumulator;
    private PointerCapture? _capture;
    private Vector2? _hoverPoint;
    private SceneObject? _focus;

    public Scene(string name, GameServices services, SpriteCatalog? sprites = null)
    {
        Name = name;
        Services = services;
        Sprites = sprites ?? new SpriteCatalog();
        Sequencer = new Sequencer(this);
        Tweens = new TweenSystem(this);
        World = new SceneObject(this, "World", Space.World);
        Canvas = new SceneObject(this, "Canvas", Space.Ui) { Size = Camera2D.CanvasSize };
    }

    public string Name { get; }

    public GameServices Services { get; }

    public SpriteCatalog Sprites { get; }

    public Camera2D Camera { get; } = new();

    public SceneObject World { get; }

    public SceneObject Canvas { get; }

    public Sequencer Sequencer { get; }

    public TweenSystem Tweens { get; }

    /// <summary>Game seconds since the scene started; stands still while the app is paused.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the scene started, including the time the app was paused.</summary>
    public double RealTime { get; private set; }

    public double DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool IsUnloaded { get; private set; }

    /// <summary>The scene asks the device not to dim or sleep while it runs.</summary>
    public bool KeepScreenAwake { get; set; }

    /// <summary>Tells every behaviour of an active object that the app is paused or resumed.</summary>
    public void NotifyPause(bool paused)
    {
        GameContext.Enter(this);
        foreach (var b in AllActive())
        {
            try
            {
                b.OnApplicationPause(paused);
            }
            catch (Exception e)
            {
                Services.Log.Exception(e, $"pause of {b.GetType().Name}");
            }
        }
    }

    /// <summary>Tells every behaviour of an active object that the app is closing.</summary>
    public void NotifyQuit()
    {
        GameContext.Enter(this);
        foreach (var b in AllActive())
        {
            try
            {
                b.OnApplicationQuit();
            }
            catch (Exception e)
            {
                Services.Log.Exception(e, $"quit of {b.GetType().Name}");
            }
        }
    }

    private List<Behaviour> AllActive()
    {
        var list = new List<Behaviour>();
        void Walk(SceneObject o)
        {
            if (!o.ActiveInHierarchy)
            {
                return;
            }
            list.AddRange(o.Behaviours);
            foreach (var c in o.Children)
            {
                Walk(c);
            }
        }
        Walk(World);
        Walk(Canvas);
        return list;
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null, Space space = Space.World)
    {
        var root = parent ?? (space == Space.World ? World : Canvas);
        return root.CreateChild(name);
    }

    public SceneObject CreateUi(string name, SceneObject? parent = null) => CreateObject(name, parent ?? Canvas, Space.Ui);

    // Loop.

    public void Tick(double realDelta)
    {
        if (IsUnloaded)
        {
            return;
        }
        GameContext.Enter(this);
        double dt = Math.Clamp(realDelta, 0.0, MaxFrameDelta);
        FrameCount++;
        RealTime += Math.Max(0.0, realDelta);
        Time += dt;
        DeltaTime = dt;
        RunStarts();
        _fixedAccumulator += dt;
        while (_fixedAccumulator >= FixedStep - 1e-9)
        {
            _fixedAccumulator -= FixedStep;
            RunList(_fixedUpdates, fixedStep: true);
            StepTriggers();
        }
        RunList(_updates, fixedStep: false);
        Sequencer.Tick(endOfFrame: false);
        Tweens.Tick(dt);
        // The frame may have opened a panel or moved a car under a resting pointer.
        if (_hoverPoint != null)
        {
            RefreshHover();
        }
    }

    /// <summary>Runs what waits for the end of the frame (after the window has drawn it).</summary>
    public void EndFrame() => Sequencer.Tick(endOfFrame: true);

    /// <summary>Time passed while the app was paused: real time moves on, game time does not.</summary>
    public void AddPausedTime(double seconds) => RealTime += Math.Max(0.0, seconds);

    /// <summary>Ends the scene: every object is destroyed and nothing runs any more.</summary>
    public void Unload()
    {
        if (IsUnloaded)
        {
            return;
        }
        foreach (var child in World.Children.ToArray())
        {
            child.Destroy();
        }
        foreach (var child in Canvas.Children.ToArray())
        {
            child.Destroy();
        }
        IsUnloaded = true;
        GameContext.Leave(this);
    }

    internal void Register(Behaviour behaviour)
    {
        var (update, fixedUpdate) = Overrides.GetOrAdd(behaviour.GetType(), static t => (
            t.GetMethod(nameof(Behaviour.Update), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(Behaviour),
            t.GetMethod(nameof(Behaviour.FixedUpdate), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(Behaviour)));
        if (update)
        {
            _updates.Add(behaviour);
        }
        if (fixedUpdate)
        {
            _fixedUpdates.Add(behaviour);
        }
    }

    internal void Unregister(Behaviour behaviour)
    {
        int i = _updates.IndexOf(behaviour);
        if (i >= 0)
        {
            _updates[i] = null;
        }
        i = _fixedUpdates.IndexOf(behaviour);
        if (i >= 0)
        {
            _fixedUpdates[i] = null;
        }
    }

    internal void QueueStart(Behaviour behaviour)
    {
        if (!behaviour.Started)
        {
            _pendingStarts.Add(behaviour);
        }
    }

    /// <summary>Runs the starts of behaviours added since the last frame, in the order they were added.</summary>
    public void RunStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            var batch = _pendingStarts.ToArray();
            _pendingStarts.Clear();
            foreach (var b in batch)
            {
                try
                {
                    b.RunStart();
                }
                catch (Exception e)
                {
                    Services.Log.Exception(e, $"start of {b.GetType().Name}");
                }
            }
        }
    }

    private void RunList(List<Behaviour?> list, bool fixedStep)
    {
        int count = list.Count;
        bool holes = false;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b == null)
            {
                holes = true;
                continue;
            }
            if (!b.Started || !b.IsActive)
            {
                continue;
            }
            try
            {
                if (fixedStep)
                {
                    b.FixedUpdate();
                }
                else
                {
                    b.Update();
                }
            }
            catch (Exception e)
            {
                Services.Log.Exception(e, $"{(fixedStep ? "fixed step" : "frame")} of {b.GetType().Name}");
            }
        }
        if (holes)
        {
            list.RemoveAll(static b => b == null);
        }
    }

    // Triggers.

    internal void AddTrigger(TriggerArea area) => _triggers.Add(area);

    internal void AddBody(TriggerBody body) => _bodies.Add(body);

    private void StepTriggers()
    {
        if (_bodies.Count == 0)
        {
            return;
        }
        _bodies.RemoveAll(static b => b.Owner.IsDestroyed);
        _triggers.RemoveAll(static t => t.Owner.IsDestroyed);
        // Each area is measured once per step, not once per body; areas added meanwhile count from the next.
        int areas = _triggers.Count;
        _triggerBounds.Clear();
        for (int k = 0; k < areas; k++)
        {
            _triggerBounds.Add(_triggers[k].Bounds());
        }
        bool usableKnown = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.Owner.ActiveInHierarchy)
            {
                body.LastPosition = null;
                continue;
            }
            var now = body.Owner.Position;
            var before = body.LastPosition ?? now;
            body.LastPosition = now;
            for (int k = 0; k < areas; k++)
            {
                if (!usableKnown)
                {
                    RefreshUsable(areas);
                    usableKnown = true;
                }
                var area = _triggers[k];
                if (!_triggerUsable[k])
                {
                    body.SetInside(area, false);
                    continue;
                }
                var (min, max) = _triggerBounds[k];
                bool touched = TriggerArea.Touches(min, max, before, now);
                if (touched && !body.IsInside(area))
                {
                    // A callback may switch areas on or off: read them again before the next test.
                    usableKnown = false;
                    foreach (var b in body.Owner.Behaviours.ToArray())
                    {
                        try
                        {
                            b.OnTriggerEnter(area.Owner);
                        }
                        catch (Exception e)
                        {
                            Services.Log.Exception(e, $"trigger of {b.GetType().Name}");
                        }
                    }
                }
                body.SetInside(area, touched && TriggerArea.Touches(min, max, now, now));
            }
        }
    }

    /// <summary>Whether each area is switched on; read once per step rather than once per body.</summary>
    private void RefreshUsable(int areas)
    {
        _triggerUsable.Clear();
        for (int k = 0; k < areas; k++)
        {
            _triggerUsable.Add(_triggers[k].Enabled && _triggers[k].Owner.ActiveInHierarchy);
        }
    }

    // Pointer. Points are canvas pixels (origin at the centre, y up).

    /// <summary>The topmost canvas object under the point that takes presses, or null.</summary>
    public SceneObject? HitTestCanvas(Vector2 point)
    {
        LayOut(Canvas);
        return HitCanvas(Canvas, point);
    }

    /// <summary>What a press at this canvas point reaches: a canvas control, or a world touch area.</summary>
    public PointerTarget Reach(Vector2 point)
    {
        LayOut(Canvas);
        return ReachLaidOut(point);
    }

    private PointerTarget ReachLaidOut(Vector2 point)
    {
        var hit = HitCanvas(Canvas, point);
        if (hit != null)
        {
            if (hit.Button != null && hit.Button.CanClick)
            {
                return new PointerTarget(hit, null);
            }
            if (hit.Input != null || hit.Slider is { Interactable: true } || FindScroll(hit) != null || BlocksWorld(hit))
            {
                return new PointerTarget(hit, null);
            }
        }
        var area = HitTestWorld(Camera.CanvasToWorld(point));
        return area != null ? new PointerTarget(null, area) : new PointerTarget(hit, null);
    }

    public void PointerDown(Vector2 point)
    {
        _capture = null;
        // A press ends keyboard navigation: the focus ring goes until the next Tab.
        _focus = null;
        var target = Reach(point);
        if (target.Area is { } area)
        {
            _capture = new PointerCapture { Area = area, Last = point };
            area.OnDown?.Invoke(Camera.CanvasToWorld(point));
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
        var scroll = FindScroll(hit);
        if (scroll != null)
        {
            _capture = new PointerCapture { Scroll = scroll, Last = point };
        }
    }

    public void PointerMove(Vector2 point)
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
                area.OnDrag?.Invoke(Camera.CanvasToWorld(point));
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

    public void PointerUp(Vector2 point)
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
            var world = Camera.CanvasToWorld(point);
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
        var scroll = hit == null ? null : FindScroll(hit);
        scroll?.ScrollBy(pixels);
    }

    /// <summary>The touch area a press on this world point reaches: the highest draw order wins, then the
    /// later object.</summary>
    public TouchArea? HitTestWorld(Vector2 world)
    {
        TouchArea? best = null;
        int bestOrder = int.MinValue;
        HitWorld(World, world, ref best, ref bestOrder);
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
    public void PointerHover(Vector2? point)
    {
        _hoverPoint = point;
        RefreshHover();
    }

    /// <summary>Measures the hover again where the pointer rests (the scene may have changed under it).</summary>
    public void RefreshHover()
    {
        if (_hoverPoint is not { } point || IsUnloaded)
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

    // Keyboard focus: the control that Enter and Space press, moved by Tab.

    /// <summary>The focused control, or null; one that was hidden, covered or disabled since has lost it.</summary>
    public SceneObject? KeyboardFocus
    {
        get
        {
            if (_focus == null)
            {
                return null;
            }
            LayOut(Canvas);
            return IsFocusable(_focus) ? _focus : null;
        }
    }

    /// <summary>Gives the focus to <paramref name="target"/>; a text field takes the typing with it.</summary>
    public void SetKeyboardFocus(SceneObject? target)
    {
        var typing = FocusedInput();
        if (typing != null && typing.Owner != target)
        {
            typing.Blur();
        }
        _focus = target;
        if (target != null)
        {
            ScrollIntoView(target);
        }
        if (target?.Input is { ReadOnly: false } input)
        {
            input.Focus();
        }
    }

    /// <summary>Moves the focus to the next control in reading order (the previous one backwards), round
    /// the end; returns it, or null when nothing on screen takes the focus.</summary>
    public SceneObject? MoveFocus(bool backwards)
    {
        var order = FocusOrder();
        if (order.Count == 0)
        {
            SetKeyboardFocus(null);
            return null;
        }
        var current = KeyboardFocus ?? FocusedInput()?.Owner;
        int at = current == null ? -1 : order.IndexOf(current);
        int next = at < 0 ? (backwards ? order.Count - 1 : 0) : (at + (backwards ? order.Count - 1 : 1)) % order.Count;
        SetKeyboardFocus(order[next]);
        return order[next];
    }

    /// <summary>Every control the player could press or type into now (what a press at its centre reaches),
    /// in the order the game reads: rows from the top, each row from the right. With a panel open, only the
    /// topmost panel's own controls: what floats over every panel (the log console's toggle) is not the
    /// panel's.</summary>
    public List<SceneObject> FocusOrder()
    {
        LayOut(Canvas);
        var found = new List<SceneObject>();
        CollectFocusable(Panels.Topmost(this) ?? Canvas, found);
        return ReadingOrder(found);
    }

    private void CollectFocusable(SceneObject o, List<SceneObject> found)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        if (o != Canvas && IsFocusable(o))
        {
            found.Add(o);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectFocusable(children[i], found);
        }
    }

    private bool IsFocusable(SceneObject o)
    {
        bool takes = o.Button is { CanClick: true } || (o.Input is { ReadOnly: false } && o.ActiveInHierarchy);
        return takes && (ReachLaidOut(o.Position).Canvas == o || ScrolledAway(o));
    }

    /// <summary>A control of a list that lies outside the list's viewport, in a list a press can reach: the
    /// focus scrolls it into view.</summary>
    private bool ScrolledAway(SceneObject o)
    {
        var scroll = o.Parent == null ? null : FindScroll(o.Parent);
        if (scroll == null || ContainsCanvas(scroll.Owner, o.Position))
        {
            return false;
        }
        var reached = ReachLaidOut(scroll.Owner.Position).Canvas;
        for (var p = reached; p != null; p = p.Parent)
        {
            if (p == scroll.Owner)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Scrolls the list holding <paramref name="o"/> just far enough to show it whole.</summary>
    private static void ScrollIntoView(SceneObject o)
    {
        var scroll = o.Parent == null ? null : FindScroll(o.Parent);
        if (scroll == null)
        {
            return;
        }
        var view = scroll.Owner;
        float viewTop = view.Position.Y + view.Size.Y * view.WorldScale.Y * 0.5f;
        float viewBottom = view.Position.Y - view.Size.Y * view.WorldScale.Y * 0.5f;
        float half = o.Size.Y * o.WorldScale.Y * 0.5f;
        float top = o.Position.Y + half, bottom = o.Position.Y - half;
        // Positive pixels scroll down the list (the content moves up).
        if (bottom < viewBottom)
        {
            scroll.ScrollBy(MathF.Min(viewBottom - bottom, viewTop - top));
        }
        else if (top > viewTop)
        {
            scroll.ScrollBy(-(top - viewTop));
        }
        LayOut(view);
    }

    /// <summary>Rows from the top, each from the right (<see cref="Rows"/>); the controls of a list go together
    /// where the list stands, in their own reading order, however far they are scrolled.</summary>
    internal static List<SceneObject> ReadingOrder(List<SceneObject> items)
    {
        var lists = new Dictionary<ScrollView, List<SceneObject>>();
        var units = new List<SceneObject>(items.Count);
        foreach (var item in items)
        {
            var scroll = item.Parent == null ? null : FindScroll(item.Parent);
            if (scroll == null)
            {
                units.Add(item);
            }
            else if (lists.TryGetValue(scroll, out var members))
            {
                members.Add(item);
            }
            else
            {
                lists[scroll] = [item];
                units.Add(scroll.Owner);
            }
        }
        var ordered = new List<SceneObject>(items.Count);
        foreach (var unit in Rows(units))
        {
            if (unit.Scroll is { } scroll && lists.TryGetValue(scroll, out var members) && !items.Contains(unit))
            {
                ordered.AddRange(Rows(members));
            }
            else
            {
                ordered.Add(unit);
            }
        }
        return ordered;
    }

    /// <summary>Rows from the top (centres closer than half the first one's height share a row), each row
    /// from the right, since the game reads right to left; ties keep hierarchy order.</summary>
    private static List<SceneObject> Rows(List<SceneObject> items)
    {
        var byHeight = new List<(SceneObject O, int Index)>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            byHeight.Add((items[i], i));
        }
        byHeight.Sort((a, b) => a.O.Position.Y != b.O.Position.Y ? b.O.Position.Y.CompareTo(a.O.Position.Y) : a.Index.CompareTo(b.Index));
        var ordered = new List<SceneObject>(items.Count);
        int start = 0;
        while (start < byHeight.Count)
        {
            var first = byHeight[start].O;
            float tolerance = MathF.Max(1f, first.Size.Y * first.WorldScale.Y * 0.5f);
            int end = start + 1;
            while (end < byHeight.Count && first.Position.Y - byHeight[end].O.Position.Y < tolerance)
            {
                end++;
            }
            var row = byHeight.GetRange(start, end - start);
            row.Sort((a, b) => a.O.Position.X != b.O.Position.X ? b.O.Position.X.CompareTo(a.O.Position.X) : a.Index.CompareTo(b.Index));
            foreach (var (o, _) in row)
            {
                ordered.Add(o);
            }
            start = end;
        }
        return ordered;
    }

    public IEnumerable<TextInput> Inputs()
    {
        var list = new List<TextInput>();
        Visit(Canvas, o =>
        {
            if (o.Input != null)
            {
                list.Add(o.Input);
            }
        });
        return list;
    }

    public TextInput? FocusedInput()
    {
        foreach (var i in Inputs())
        {
            if (i.Focused && i.Owner.ActiveInHierarchy)
            {
                return i;
            }
        }
        return null;
    }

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

    private static void Visit(SceneObject o, Action<SceneObject> action)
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

    private static SceneObject? HitCanvas(SceneObject o, Vector2 point)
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
    private static bool BlocksWorld(SceneObject o)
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

    private static ScrollView? FindScroll(SceneObject o)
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
