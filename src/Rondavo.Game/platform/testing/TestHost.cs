using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Online;

namespace Rondavo.Platform.Testing;

/// <summary>
/// Runs the game scene on fakes and plays it with a player's verbs: tap, press and drag, lift, let time pass,
/// pause, resume, go away, quit and start again with the same stores. Taps go through the same hit tests as
/// the mouse does in the window, so a hidden, covered or disabled control cannot be pressed. Each
/// <see cref="Step"/> is one frame of the window's own order (<see cref="GameHost.RunFrame"/>), with the
/// player's input taken between frames; when the game asks for a restart of its scene (a cloud restore), the
/// next frame builds a fresh scene on the same stores, as the window does.
/// </summary>
public sealed class TestHost : GameHost, IDisposable
{
    private readonly TestHostOptions _options;
    private readonly TestFrame _frame;
    private Vector2 _pointer;
    private bool _pressed;
    private GameServices? _services;
    private readonly RuleSteps _background;

    private TestHost(TestHostOptions options)
    {
        _options = options;
        PrefsDisk = options.Prefs ?? new MemoryPrefPersistence();
        PlainDisk = options.PlainPrefs ?? new MemoryPrefPersistence();
        Clock = new ManualClock(options.Start);
        Random = options.Random ?? new SeededRandom(options.Seed);
        Screen = new FakeScreenCapture(() => Game?.Scene.FrameCount ?? 0);
        _background = new RuleSteps(options.FrameSeconds);
        _frame = new TestFrame(this);
        if (options.DeviceId != null)
        {
            Device.UniqueIdentifier = options.DeviceId;
        }
        Game = Boot();
    }

    public IPrefPersistence PrefsDisk { get; }
    public IPrefPersistence PlainDisk { get; }
    public ManualClock Clock { get; }
    public IRandom Random { get; }
    public AppLog Log { get; } = new();
    public FakeHttp Http { get; } = new();
    public FakeAdNetwork Ads { get; } = new();
    public FakeAnalytics Analytics { get; } = new();
    public RecordingAudio Audio { get; } = new();
    public FakeNotifications Notifications { get; } = new();
    public FakeClipboard Clipboard { get; } = new();
    public FakeShareSheet Share { get; } = new();
    public FakeUrlLauncher Urls { get; } = new();
    public FakeDeviceInfo Device { get; } = new();
    public FakeScreenCapture Screen { get; }

    public GameScene Game { get; private set; }

    /// <summary>The game scene (at a start through the splash, the splash is the host's
    /// <see cref="GameHost.CurrentScene"/> until it hands over).</summary>
    public Scene Scene => Game.Scene;

    public Controller Controller => Game.Controller;

    public GameServices Services => Scene.Services;

    public PrefStore Prefs => Services.Prefs;

    public PlainPrefs PlainPrefs => Services.PlainPrefs;

    public bool IsPaused { get; private set; }

    public bool IsRunning { get; private set; }

    /// <summary>How many times the game restarted its own scene (<see cref="IAppLifecycle.RestartGame"/>).</summary>
    public int GameRestarts => Restarts;

    public double FrameSeconds => _options.FrameSeconds;

    /// <summary>Unfocused but visible (<see cref="Unfocus"/>): each frame is drawn
    /// <see cref="TestHostOptions.BackgroundFrameSeconds"/> apart, and the rules step through it as in front.</summary>
    public bool IsUnfocused { get; private set; }

    /// <summary>How long the next <see cref="Step"/> lasts: a frame in front, or a background frame.</summary>
    public double CurrentFrameSeconds => IsUnfocused ? _options.BackgroundFrameSeconds : FrameSeconds;

    /// <summary>Builds the game on an empty (or given) store and runs its first frame.</summary>
    public static TestHost Start(TestHostOptions? options = null) => new(options ?? new TestHostOptions());

    private GameScene Boot() => Boot(null)!;

    /// <summary>Builds the services and the game scene and runs its first frame; with <paramref name="quitAt"/>
    /// the app is closed at that stage of its start instead (null is returned when that was the splash).</summary>
    private GameScene? Boot(StartStage? quitAt)
    {
        var services = NewServices();
        var content = _options.Content ?? GameContent.Default;
        if (quitAt == StartStage.Splash)
        {
            Show(SplashSceneBuilder.Build(services, content));
            RunFrame(FrameSeconds, _frame);
            Quit();
            return null;
        }
        if (_options.Splash)
        {
            RunSplash(services, content);
        }
        else
        {
            ShowGame(services, content, splashCover: false);
        }
        if (quitAt == StartStage.SceneBuilt)
        {
            // After the splash, the game scene is built as the next frame would build it, and not stepped.
            SwitchIfAsked();
            Quit();
            return Game;
        }
        // After the splash, this frame switches to the game scene; it is the game scene's first.
        Step();
        if (quitAt == StartStage.CarsLeaving)
        {
            Wait(0.75);
        }
        if (quitAt != null)
        {
            Quit();
        }
        return Game;
    }

    /// <summary>Fresh services on the same stores and fakes: the app starts (again).</summary>
    private GameServices NewServices()
    {
        _services = new GameServices
        {
            Prefs = new PrefStore(PrefsDisk, Log),
            PlainPrefs = new PlainPrefs(PlainDisk, Log),
            Clock = Clock,
            Random = Random,
            Log = Log,
            Http = _options.Http ?? Http,
            Ads = Ads,
            Analytics = Analytics,
            Audio = Audio,
            Notifications = Notifications,
            Clipboard = Clipboard,
            Share = Share,
            Urls = Urls,
            Device = Device,
            Screen = Screen,
            App = this,
            Settings = _options.Settings ?? new GameSettings(),
        };
        IsRunning = true;
        IsPaused = false;
        return _services;
    }

    private Scene ShowGame(GameServices services, GameContent content, bool splashCover)
    {
        Game = GameSceneBuilder.Build(services, content, splashCover);
        Show(Game.Scene);
        return Game.Scene;
    }

    /// <summary>Plays the splash scene until it asks for the game scene (which the next frame builds, under
    /// the splash's cover).</summary>
    private void RunSplash(GameServices services, GameContent content)
    {
        ForgetAsked();
        Show(SplashSceneBuilder.Build(services, content));
        for (double waited = 0; SceneAsked == null; waited += FrameSeconds)
        {
            if (waited > 10)
            {
                throw new InvalidOperationException("The splash never asked for the game scene.");
            }
            RunFrame(FrameSeconds, _frame);
        }
        if (SceneAsked != GameScene.Name)
        {
            throw new InvalidOperationException($"The splash asked for the scene '{SceneAsked}'.");
        }
    }

    /// <summary>A restart the game asked for begins again on fresh services, from the splash when the host
    /// starts so.</summary>
    protected override Scene FirstScene()
    {
        var services = NewServices();
        var content = _options.Content ?? GameContent.Default;
        if (_options.Splash)
        {
            Show(SplashSceneBuilder.Build(services, content));
            return CurrentScene;
        }
        return ShowGame(services, content, splashCover: false);
    }

    protected override Func<Scene>? SceneNamed(string name) =>
        name == GameScene.Name ? () => ShowGame(_services!, _options.Content ?? GameContent.Default, splashCover: true) : null;

    /// <summary>The game's own restart: a finger held on the old scene is gone with it.</summary>
    protected override void OnRestart() => _pressed = false;

    // Time.

    /// <summary>One frame of the game.</summary>
    public void Step()
    {
        if (!IsRunning || IsPaused)
        {
            return;
        }
        // Unfocused, the window's background frame: the rules take their foreground steps, one after another,
        // and the frame is drawn once after them.
        RunFrame(CurrentFrameSeconds, _frame);
    }

    /// <summary>The test host's places in the frame: its clock moves on with each of the rules' steps, the fake
    /// web answers after them, and the stores measure their delay in the scene's real time.</summary>
    private sealed class TestFrame(TestHost host) : FrameHooks
    {
        public override bool InBackground => host.IsUnfocused;

        public override RuleSteps RuleSteps => host._background;

        public override void BeforeStep(double seconds, double lag) => host.Clock.Advance(seconds);

        public override void HandOverReplies() => host.Http.Pump();

        public override double StoreClock(Scene scene) => scene.RealTime;
    }

    /// <summary>Lets <paramref name="seconds"/> of play pass, frame by frame.</summary>
    public void Wait(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / CurrentFrameSeconds - 1e-9);
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> pass.</summary>
    public bool WaitUntil(Func<bool> condition, double maxSeconds)
    {
        double waited = 0;
        while (!condition())
        {
            if (waited >= maxSeconds)
            {
                return false;
            }
            Step();
            waited += CurrentFrameSeconds;
        }
        return true;
    }

    // Pointer.

    /// <summary>Taps a button, an input field or a world object; throws when the player could not reach it.</summary>
    public void Tap(SceneObject target)
    {
        if (!TryTap(target, out string why))
        {
            throw new InvalidOperationException($"Cannot tap '{target.Name}': {why}");
        }
    }

    public bool TryTap(SceneObject target) => TryTap(target, out _);

    public bool TryTap(SceneObject target, out string why)
    {
        GameContext.Enter(Scene);
        // Lists lay their items out when drawn; do it first so the point is where the item is shown.
        Scene.LayOut(Scene.Canvas);
        var point = CanvasPoint(target);
        var reached = Scene.Reach(point);
        if (target.Space == Space.Ui)
        {
            if (reached.Canvas != target)
            {
                why = reached.Canvas != null ? $"'{reached.Canvas.Name}' is on top of it"
                    : reached.Area != null ? $"the press reaches '{reached.Area.Owner.Name}' in the world"
                    : "nothing there takes the press (hidden or outside)";
                return false;
            }
            if (target.Button != null && !target.Button.CanClick)
            {
                why = "the button is not interactable";
                return false;
            }
        }
        else if (reached.Area?.Owner != target)
        {
            why = reached.Canvas != null ? $"the canvas object '{reached.Canvas.Name}' covers it"
                : reached.Area != null ? $"'{reached.Area.Owner.Name}' is on top of it"
                : "no touch area takes it (frozen or hidden)";
            return false;
        }
        Scene.PointerDown(point);
        Scene.PointerUp(point);
        why = "";
        return true;
    }

    /// <summary>Puts the finger down on a world object (a car) without lifting it.</summary>
    public void Press(SceneObject target)
    {
        GameContext.Enter(Scene);
        Scene.LayOut(Scene.Canvas);
        _pointer = CanvasPoint(target);
        _pressed = true;
        Scene.PointerDown(_pointer);
    }

    /// <summary>Moves the held finger to a world point, in a few steps as a hand would.</summary>
    public void DragTo(Vector2 worldPoint)
    {
        GameContext.Enter(Scene);
        if (!_pressed)
        {
            throw new InvalidOperationException("DragTo needs a finger pressed first.");
        }
        var target = Scene.Camera.WorldToCanvas(worldPoint);
        var from = _pointer;
        const int steps = 4;
        for (int i = 1; i <= steps; i++)
        {
            _pointer = Vector2.Lerp(from, target, i / (float)steps);
            Scene.PointerMove(_pointer);
        }
    }

    public void Lift()
    {
        GameContext.Enter(Scene);
        _pressed = false;
        Scene.PointerUp(_pointer);
    }

    /// <summary>Presses a world object, drags it to a world point and lifts the finger there.</summary>
    public void Drag(SceneObject target, Vector2 worldPoint)
    {
        Press(target);
        DragTo(worldPoint);
        Lift();
    }

    /// <summary>Types text into an input field (after tapping it).</summary>
    public void Type(SceneObject field, string text)
    {
        Tap(field);
        var input = field.Input ?? throw new InvalidOperationException($"'{field.Name}' is not an input field.");
        foreach (char c in text)
        {
            input.Type(c);
        }
    }

    /// <summary>Presses a key ("B", "Shift+Tab", "Escape"); true when the game took it.</summary>
    public bool Key(string chord)
    {
        GameContext.Enter(Scene);
        return Game.Keyboard.Press(KeyChord.Parse(chord));
    }

    /// <summary>Rests the mouse over a canvas or world object (null: the mouse leaves the game).</summary>
    public void Hover(SceneObject? target)
    {
        GameContext.Enter(Scene);
        Scene.LayOut(Scene.Canvas);
        Scene.PointerHover(target == null ? null : CanvasPoint(target));
    }

    /// <summary>Rests the mouse at a world point.</summary>
    public void HoverAt(Vector2 worldPoint)
    {
        GameContext.Enter(Scene);
        Scene.PointerHover(Scene.Camera.WorldToCanvas(worldPoint));
    }

    private Vector2 CanvasPoint(SceneObject target) =>
        target.Space == Space.Ui ? target.Position : Scene.Camera.WorldToCanvas(target.Position);

    // The app's life.

    /// <summary>The focus goes to another window; the game stays in view and runs on at the background frame rate.</summary>
    public void Unfocus()
    {
        IsUnfocused = true;
        _background.Reset();
    }

    /// <summary>The focus comes back: one frame a step again.</summary>
    public void Focus() => IsUnfocused = false;

    public void Pause()
    {
        if (!IsRunning || IsPaused)
        {
            return;
        }
        Scene.NotifyPause(true);
        IsPaused = true;
    }

    public void Resume()
    {
        if (!IsRunning || !IsPaused)
        {
            return;
        }
        IsPaused = false;
        Scene.NotifyPause(false);
    }

    /// <summary>Leaves the app in the background for a while: paused, the clock moves on, then resumed.</summary>
    public void Away(TimeSpan span)
    {
        Pause();
        Clock.Advance(span);
        Scene.AddPausedTime(span.TotalSeconds);
        Resume();
    }

    /// <summary>Closes the app as the window does: the scene is told, both stores are written, the scene ends.</summary>
    public override void Quit()
    {
        if (!IsRunning)
        {
            return;
        }
        base.Quit();
        IsRunning = false;
    }

    /// <summary>Closes the app if it runs, starts it again on the same stores and closes it (a window closed,
    /// SIGTERM) at <paramref name="stage"/> of that start, before the player could do anything. Restart to look
    /// at what it left.</summary>
    public void QuitDuringStart(StartStage stage, TimeSpan? away = null)
    {
        Quit();
        if (away is { } span)
        {
            Clock.Advance(span);
        }
        Boot(stage);
    }

    /// <summary>The app dies: nothing is told and unsaved changes are lost.</summary>
    public void Crash()
    {
        if (!IsRunning)
        {
            return;
        }
        Scene.Unload();
        IsRunning = false;
        ForgetAsked();
    }

    /// <summary>Starts the app again on the same stores (quitting first if it still runs).</summary>
    public void Restart(TimeSpan? away = null)
    {
        Quit();
        if (away is { } span)
        {
            Clock.Advance(span);
        }
        Boot();
    }

    /// <summary>Quits, changes the stores as they lie on "disk", and starts again: the way to begin a
    /// test from a saved state (a running game would overwrite the lot save when it quits).</summary>
    public void Restart(Action<PrefStore> editStore, Action<PlainPrefs>? editPlain = null)
    {
        Quit();
        var prefs = new PrefStore(PrefsDisk, Log);
        editStore(prefs);
        prefs.Save();
        if (editPlain != null)
        {
            var plain = new PlainPrefs(PlainDisk, Log);
            editPlain(plain);
            plain.Save();
        }
        Boot();
    }

    public void Dispose()
    {
        if (IsRunning)
        {
            Scene.Unload();
            IsRunning = false;
        }
    }

    // Lookups for tests.

    public SceneObject Ui(string name) => Game.Ui(name);

    public SceneObject World(string name) => Game.WorldObject(name);
}
