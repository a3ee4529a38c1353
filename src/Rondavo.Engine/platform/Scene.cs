using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Rondavo.Platform;

/// <summary>
/// A running scene: two trees (the world and the canvas), the time and the loop.
/// The host calls <see cref="Tick"/> once a frame; inside it come, in order: starts of new behaviours,
/// the fixed steps (<see cref="FixedStep"/> s each, with the trigger checks of <see cref="TriggerSystem"/>),
/// the frame updates, the timed sequences and the tweens. The pointer (<see cref="PointerRouter"/>) and the
/// keyboard focus (<see cref="FocusNavigator"/>) are the scene's parts; the scene hands their calls on.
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
    private readonly TriggerSystem _triggers;
    private double _fixedAccumulator;

    public Scene(string name, GameServices services, SpriteCatalog? sprites = null)
    {
        Name = name;
        Services = services;
        Sprites = sprites ?? new SpriteCatalog();
        Sequencer = new Sequencer(this);
        Tweens = new TweenSystem(this);
        _triggers = new TriggerSystem(this);
        Focus = new FocusNavigator(this);
        Pointer = new PointerRouter(this, Focus);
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
            _triggers.Step();
        }
        RunList(_updates, fixedStep: false);
        Sequencer.Tick(endOfFrame: false);
        Tweens.Tick(dt);
        // The frame may have opened a panel or moved a car under a resting pointer.
        if (Pointer.HoverPoint != null)
        {
            Pointer.RefreshHover();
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

    internal void AddTrigger(TriggerArea area) => _triggers.AddTrigger(area);

    internal void AddBody(TriggerBody body) => _triggers.AddBody(body);

    // Pointer (the scene's PointerRouter). Points are canvas pixels (origin at the centre, y up).

    internal PointerRouter Pointer { get; }

    /// <summary>The topmost canvas object under the point that takes presses, or null.</summary>
    public SceneObject? HitTestCanvas(Vector2 point) => Pointer.HitTestCanvas(point);

    /// <summary>What a press at this canvas point reaches: a canvas control, or a world touch area.</summary>
    public PointerTarget Reach(Vector2 point) => Pointer.Reach(point);

    public void PointerDown(Vector2 point) => Pointer.Down(point);

    public void PointerMove(Vector2 point) => Pointer.Move(point);

    public void PointerUp(Vector2 point) => Pointer.Up(point);

    /// <summary>Mouse wheel over a scroll view; positive scrolls down the list.</summary>
    public void Wheel(Vector2 point, float pixels) => Pointer.Wheel(point, pixels);

    /// <summary>The touch area a press on this world point reaches: the highest draw order wins, then the
    /// later object.</summary>
    public TouchArea? HitTestWorld(Vector2 world) => Pointer.HitTestWorld(world);

    /// <summary>Where the pointer rests (canvas pixels), or null when it is outside the game or there is none.</summary>
    public Vector2? HoverPoint => Pointer.HoverPoint;

    /// <summary>What a press at the resting pointer would reach now. While something is held, only the held
    /// button answers, as long as the pointer stays on it.</summary>
    public PointerTarget Hover => Pointer.Hover;

    /// <summary>The pointer's look at its resting place.</summary>
    public PointerCursor Cursor => Pointer.Cursor;

    /// <summary>The pointer rests at <paramref name="point"/> (null: it left the game).</summary>
    public void PointerHover(Vector2? point) => Pointer.Rest(point);

    /// <summary>Measures the hover again where the pointer rests (the scene may have changed under it).</summary>
    public void RefreshHover() => Pointer.RefreshHover();

    // Keyboard focus (the scene's FocusNavigator): the control that Enter and Space press, moved by Tab.

    internal FocusNavigator Focus { get; }

    /// <summary>The focused control, or null; one that was hidden, covered or disabled since has lost it.</summary>
    public SceneObject? KeyboardFocus => Focus.KeyboardFocus;

    /// <summary>Gives the focus to <paramref name="target"/>; a text field takes the typing with it.</summary>
    public void SetKeyboardFocus(SceneObject? target) => Focus.SetKeyboardFocus(target);

    /// <summary>Moves the focus to the next control in reading order (the previous one backwards), round
    /// the end; returns it, or null when nothing on screen takes the focus.</summary>
    public SceneObject? MoveFocus(bool backwards) => Focus.MoveFocus(backwards);

    /// <summary>Every control the player could press or type into now, in the order the game reads (rows from
    /// the top, each from the right); with a panel open, only the topmost panel's own controls.</summary>
    public List<SceneObject> FocusOrder() => Focus.FocusOrder();

    public IEnumerable<TextInput> Inputs() => Focus.Inputs();

    public TextInput? FocusedInput() => Focus.FocusedInput();

    // Layout.

    /// <summary>Arranges layouts and scroll views under <paramref name="root"/> (before drawing or hit tests).</summary>
    public static void LayOut(SceneObject root) => CanvasHits.LayOut(root);

    public static bool ContainsCanvas(SceneObject o, Vector2 point) => CanvasHits.ContainsCanvas(o, point);
}
