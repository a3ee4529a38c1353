using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Desktop.Audio;
using Rondavo.Desktop.Diagnostics;
using Rondavo.Desktop.Input;
using Rondavo.Desktop.Modes;
using Rondavo.Desktop.Platform;
using Rondavo.Desktop.Rendering;
using Rondavo.Platform;

namespace Rondavo.Desktop;

/// <summary>
/// The desktop game: it opens the window, builds the game scene on the desktop's services and runs the
/// frames until the window closes.
///
/// Start-up, in order: (1) the data folder and the log file, and the run modes the command line asks for
/// (<see cref="RunModes"/>: a player's play, a screenshot, the benchmarks, the autoplayer, the demo);
/// (2) pictures and sounds are made on worker threads while the rest starts; (3) the server address
/// (<see cref="ResolveServerBaseUrl"/>: the --server option, or the game's own server started in-process, also
/// while the rest starts); (4) the window (where the player left it, <see cref="GameWindow"/>), fonts,
/// textures and audio device; (5) the services and the session with its first scene (<see cref="GameSession"/>);
/// (6) the frames, each the engine's host's frame with the window's places in it (<see cref="WindowFrame"/>),
/// then the wait for the next one (<see cref="FramePacer"/>: 60 frames a second in front).
///
/// Minimising pauses the game (game time stands still, real time moves on): nothing is drawn and the loop
/// only reads the window's events a few times a second, so a close or a quit signal is answered at once.
/// Unfocused but in view, the game runs on, drawn at the background frame rate (<see cref="WindowSettings"/>),
/// its rules stepped as in front (<see cref="RuleSteps"/>). Closing the window or a quit signal quits it,
/// with the lot saved.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly FramePacer _pacer = new();
    private volatile bool _quitRequested;

    private DesktopApp(DesktopOptions options) => _options = options;

    public static int Run(DesktopOptions options)
    {
        using var app = new DesktopApp(options);
        return app.Run();
    }

    public void Dispose() => _pacer.Dispose();

    /// <summary>A quit signal: the loop ends at its next turn, from any wait, and the game saves as on a close.</summary>
    private void RequestQuit(PosixSignalContext context)
    {
        context.Cancel = true;
        _quitRequested = true;
        _pacer.Wake();
    }

    /// <summary>
    /// The game server's base address for <see cref="GameSettings.ServerBaseUrl"/>. With --server it is that
    /// address and <paramref name="embedded"/> is null. Without it the game server is started in-process on
    /// 127.0.0.1 with its SQLite file in the data folder (<see cref="EmbeddedServer"/>), and the caller stops
    /// it when the window closes; a server that fails to start gives an address that fails every request.
    /// </summary>
    public static string ResolveServerBaseUrl(DesktopOptions options, string dataFolder, ILog log, out EmbeddedServer? embedded)
    {
        if (options.ServerUrl != null)
        {
            embedded = null;
            log.Info($"game server: {options.ServerUrl}");
            return options.ServerUrl;
        }
        embedded = EmbeddedServer.Start(dataFolder, log);
        return embedded.BaseUrl;
    }

    private int Run()
    {
        string data = DataFolders.Resolve(_options.DataFolder);
        Directory.CreateDirectory(data);
        var log = new AppLog();
        using var fileLog = new FileLogWriter(data, log);
        log.Info($"{BuildVersion.Describe()} starting; data in {data}");
        var stages = new StartupStages(log);
        var mode = RunModes.For(_options);
        if (!NativeHeap.ArenasLimited)
        {
            log.Info("the C library did not take the limit of its heap's arenas: the game uses more memory");
        }

        // A player's start goes through the splash and the game's cover; screenshots, the demo and the
        // benchmark go straight to the game scene.
        bool withSplash = mode.ShowsSplash;

        // Pictures, sounds, fonts and the game's own server are made on worker threads while the window opens.
        // The server is stopped and the painting let go when Run ends, after the window has closed and the game
        // has saved.
        using var work = StartWork.Begin(_options, data, log, stages);

        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);

        var windowSettings = WindowSettings.Load(data, log);
        if (_options.BackgroundFrameRate is { } backgroundRate && backgroundRate != windowSettings.BackgroundFrameRate)
        {
            windowSettings = windowSettings with { BackgroundFrameRate = backgroundRate };
            windowSettings.Save(data, log);
        }

        var window = new GameWindow(data, log);
        if (!window.Open(out string why))
        {
            // Nothing to draw on: one plain line for the terminal; the server stops as Run ends.
            log.Error("no window: " + why);
            Console.Error.WriteLine("Rondavo: " + why);
            return 1;
        }
        stages.Mark("window open");
        var clipboard = new RaylibClipboard { WindowReady = true };
        var urls = new DesktopUrlLauncher(log);
        var toasts = new Toasts();
        var ads = new DesktopAdNetwork(log);
        using var http = new DesktopHttpClient();
        var notifications = new FileNotificationScheduler(data, log);
        var text = work.WaitForFonts();
        var textures = new TextureBank();
        stages.Mark("fonts loaded");
        textures.KeepInFull(StartWork.SplashPictures);
        if (withSplash)
        {
            textures.UploadUntil(work.Painter, StartWork.SplashPictures);
            stages.Mark("splash pictures uploaded");
        }
        else
        {
            textures.UploadUntil(work.Painter);
            stages.Mark("pictures uploaded");
        }
        var audio = new SynthAudioDevice(log, work.WaitForSounds(), openDevice: mode.OpensSoundDevice);

        // The server's address is filled in once it is known (before the game scene is built). The --server
        // address or the game's own server is the default; a server chosen in the settings replaces it when the
        // game scene is built.
        var settings = new GameSettings();
        var clock = new FrameClock();
        void UseServer()
        {
            string serverUrl = work.WaitForServer();
            settings.DefaultServerBaseUrl = serverUrl;
            settings.UseServer(serverUrl);
        }
        if (!withSplash)
        {
            UseServer();
        }
        var device = new DesktopDeviceInfo(data, DeviceIdentity.LoadOrCreate(data, log), () => IsLoopback(settings.ServerBaseUrl));
        Directory.CreateDirectory(device.CacheFolder);
        var screen = new RaylibScreenCapture(log);
        using var prefsFile = new FilePrefPersistence(data, "prefs", log);
        var prefs = new PrefStore(prefsFile, log);
        // The game restarts its scene after a cloud restore; the session builds the fresh one between frames.
        var session = new GameSession();
        var phases = _options.FramePhasesFile != null ? new FrameRecorder(session) : null;
        using var plainFile = new FilePrefPersistence(data, "plain", log);
        var plain = new PlainPrefs(plainFile, log);
        var services = new GameServices
        {
            Prefs = prefs,
            PlainPrefs = plain,
            Clock = clock,
            Random = new SeededRandom(),
            Log = log,
            Http = http,
            Ads = ads,
            Analytics = new FileAnalytics(data, log),
            Audio = audio,
            Notifications = notifications,
            Clipboard = clipboard,
            Share = new FolderShareSheet(data, clipboard, urls.OpenFolder, notice => toasts.Show(notice, "", _clock.Elapsed.TotalSeconds), log),
            Urls = urls,
            Device = device,
            Screen = screen,
            App = session,
            Settings = settings,
        };
        if (mode.SkipsTutorial)
        {
            DemoLot.SkipTutorial(services.Prefs);
        }
        var scene = session.Start(services, work.Content, withSplash);
        stages.Mark($"{scene.Name} scene built");
        var renderer = new SceneRenderer(textures, text, new EffectTable());
        var overlay = new OverlayRenderer(text, textures, ads, toasts);
        var frameCache = new FrameCache(log);
        // The shared screenshot draws the frame again the way the frame does.
        screen.DrawFrame = (w, h) =>
        {
            Raylib.ClearBackground(WindowRun.Bars);
            renderer.Draw(session.Scene, Letterbox.Fit(w, h));
            overlay.Draw(Letterbox.Fit(w, h), _clock.Elapsed.TotalSeconds);
        };
        var run = new WindowRun
        {
            Options = _options,
            Log = log,
            Stages = stages,
            Clock = _clock,
            Window = window,
            WindowSettings = windowSettings,
            Pacer = _pacer,
            FrameClock = clock,
            Textures = textures,
            Painter = work.Painter,
            Text = text,
            Audio = audio,
            Ads = ads,
            Http = http,
            Notifications = notifications,
            Toasts = toasts,
            Prefs = prefs,
            Plain = plain,
            Session = session,
            Renderer = renderer,
            Overlay = overlay,
            FrameCache = frameCache,
            Input = new PointerInput(clipboard, renderer.CaretIndexAt) { ToggleFullscreen = window.ToggleFullscreen },
            Script = new ScriptRunner(_options.Steps, log),
            StartOptions = new StartOptions(_options, log, mode.FillsLot),
            WithSplash = withSplash,
        };
        mode.Begin(run);

        var frame = new WindowFrame(run, mode, picturesUp: !withSplash, () => work.ServerKnown, UseServer);
        while (!_quitRequested && !Raylib.WindowShouldClose())
        {
            if (!frame.Run())
            {
                break;
            }
        }

        Close(run, mode, phases);
        return run.ExitCode;
    }

    /// <summary>The end of a run: the game quits and saves, and what lives on the graphics or sound device goes
    /// before the window does.</summary>
    private void Close(WindowRun run, RunMode mode, FrameRecorder? phases)
    {
        mode.End(run);
        // Quit: the game saves the lot, then both stores are written at once.
        run.Session.Quit();
        mode.Closed(run);
        if (phases != null)
        {
            File.WriteAllLines(_options.FramePhasesFile!, phases.Frames);
        }
        run.Log.Info("closed");
        run.Audio.Dispose();
        run.FrameCache.Dispose();
        run.Textures.Dispose();
        run.Text.Dispose();
        mode.Dispose();
        run.Window.Keep();
        Raylib.CloseWindow();
    }

    private static bool IsLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback;
}
