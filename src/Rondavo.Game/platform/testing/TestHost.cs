using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Online;

namespace Rondavo.Platform.Testing;

/// <summary>
/// Runs the game scene on fakes and plays it with a player's verbs: tap, press and drag, lift, let time pass,
/// pause, resume, go away, quit and start again with the same stores. Taps go through the same hit tests as
/// the mouse does in the window, so a hidden, covered or disabled control cannot be pressed. When the game
/// asks for a restart of its scene (a cloud restore), the next <see cref="Step"/> builds a fresh scene on the
/// same stores, as the window does.
/// </summary>
public sealed class TestHost : IDisposable, IAppLifecycle
{
    private readonly TestHostOptions _options;
    private Vector2 _pointer;
    private bool _pressed;
    private bool _restartAsked;
    private string? _sceneAsked;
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

    public Scene Scene => Game.Scene;

    public Controller Controller => Game.Controller;

    public GameServices Services => Scene.Services;

    public PrefStore Prefs => Services.Prefs;

    public PlainPrefs PlainPrefs => Services.PlainPrefs;

    public bool IsPaused { get; private set; }

    public bool IsRunning { get; private set; }

    /// <summary>How many times the game restarted its own scene (<see cref="IAppLifecycle.RestartGame"/>).</summary>
    public int GameRestarts { get; private set; }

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
        var services = new GameServices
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
        var content = _options.Content ?? GameContent.Default;
        IsRunning = true;
        IsPaused = false;
        if (quitAt == StartStage.Splash)
        {
            var splash = SplashSceneBuilder.Build(services, content);
            StepScene(splash);
            QuitScene(splash);
            return null;
        }
        if (_options.Splash)
        {
            RunSplash(services, content);
        }
        var game = GameSceneBuilder.Build(services, content, splashCover: _options.Splash);
        Game = game;
        if (quitAt == StartStage.SceneBuilt)
        {
            Quit();
            return game;
        }
        Step();
        if (quitAt == StartStage.CarsLeaving)
        {
            Wait(0.75);
        }
        if (quitAt != null)
        {
            Quit();
        }
        return game;
    }

    /// <summary>Plays the splash scene until it asks for the game scene.</summary>
    private void RunSplash(GameServices services, GameContent content)
    {
        _sceneAsked = null;
        var splash = SplashSceneBuilder.Build(services, content);
        for (double waited = 0; _sceneAsked == null; waited += FrameSeconds)
        {
            if (waited > 10)
            {
                throw new InvalidOperationException("The splash never asked for the game scene.");
            }
            StepScene(splash);
        }
        splash.Unload();
        if (_sceneAsked != GameScene.Name)
        {
            throw new InvalidOperationException($"The splash asked for the scene '{_sceneAsked}'.");
        }
    }

    // Time.

    /// <summary>One frame of the game.</summary>
    public void Step()
    {
        if (!IsRunning || IsPaused)
        {
            return;
        }
        if (_restartAsked)
        {
            RestartAsAsked();
            return;
        }
        if (!IsUnfocused)
        {
            StepScene(Scene);
            return;
        }
        // The window's background frame: the rules take their foreground steps, one after another, and the
        // frame is drawn once after them.
        int steps = _background.Take(_options.BackgroundFrameSeconds);
        for (int i = 0; i < steps && !_restartAsked; i++)
        {
            StepScene(Scene);
        }
    }

    private void StepScene(Scene scene)
    {
        GameContext.Enter(scene);
        Clock.Advance(FrameSeconds);
        scene.Tick(FrameSeconds);
        scene.EndFrame();
        Http.Pump();
        scene.Services.Prefs.FlushIfDue(scene.RealTime);
        scene.Services.PlainPrefs.FlushIfDue(scene.RealTime);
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

    /// <summary>Closes the app; the platform keeps the stores as they are.</summary>
    public void Quit()
    {
        if (!IsRunning)
        {
            return;
        }
        QuitScene(Scene);
    }

    /// <summary>Closes the app as the window does: the scene is told, both stores are written, the scene ends.</summary>
    private void QuitScene(Scene scene)
    {
        scene.NotifyQuit();
        scene.Services.Prefs.Save();
        scene.Services.PlainPrefs.Save();
        scene.Unload();
        IsRunning = false;
        _restartAsked = false;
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
        _restartAsked = false;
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

    void IAppLifecycle.RestartGame() => _restartAsked = true;

    void IAppLifecycle.LoadScene(string sceneName) => _sceneAsked = sceneName;

    /// <summary>The game's own restart: the scene ends without being told to quit (which would save the lot
    /// over the restored one), the stores are written, and a fresh scene runs its first frame.</summary>
    private void RestartAsAsked()
    {
        _restartAsked = false;
        _pressed = false;
        Scene.Unload();
        Prefs.Save();
        PlainPrefs.Save();
        GameRestarts++;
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
