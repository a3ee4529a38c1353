using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Raylib_cs;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Desktop.Audio;
using Rondavo.Desktop.Diagnostics;
using Rondavo.Desktop.Input;
using Rondavo.Desktop.Platform;
using Rondavo.Desktop.Rendering;
using Rondavo.Platform;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop;

/// <summary>
/// The desktop game: it opens the window, builds the game scene on the desktop's services and runs the
/// frame loop until the window closes.
///
/// Start-up, in order: (1) the data folder and the log file; (2) pictures and sounds are made on worker
/// threads while the rest starts; (3) the server address (<see cref="ResolveServerBaseUrl"/>: the --server
/// option, or the game's own server started in-process, also while the rest starts); (4) the window (where the
/// player left it, <see cref="GameWindow"/>), fonts, textures and audio device;
/// (5) the services and the game scene (<see cref="GameSceneBuilder.Build"/>); (6) the loop.
///
/// Each frame: input → Scene.Tick → draw → Scene.EndFrame → finished web requests → preference flushes →
/// the wait for the next frame (<see cref="FramePacer"/>: 60 frames a second in front).
/// Minimising pauses the game (game time stands still, real time moves on): nothing is drawn and the loop
/// only reads the window's events a few times a second, so a close or a quit signal is answered at once.
/// Unfocused but in view, the game runs on, drawn at the background frame rate (<see cref="WindowSettings"/>),
/// its rules stepped as in front (<see cref="RuleSteps"/>). Closing the window or a quit signal quits it,
/// with the lot saved.
/// </summary>
public sealed class DesktopApp
{
    private static readonly RColor Bars = new(12, 14, 22, 255);

    /// <summary>The pictures the splash shows, painted and uploaded before its first frame.</summary>
    private static readonly string[] SplashPictures = ["car/0", "bar_fill", "bar_back"];

    private readonly DesktopOptions _options;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly FramePacer _pacer = new();
    private volatile bool _quitRequested;

    private DesktopApp(DesktopOptions options) => _options = options;

    public static int Run(DesktopOptions options)
    {
        var app = new DesktopApp(options);
        try
        {
            return app.Run();
        }
        finally
        {
            app._pacer.Dispose();
        }
    }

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
        log.Info($"Rondavo {typeof(DesktopApp).Assembly.GetName().Version} starting; data in {data}");
        var stages = new StartupStages(log);

        // A player's start goes through the splash and the game's cover; screenshots, the demo and the
        // benchmark go straight to the game scene.
        bool autoplay = _options.AutoplaySeed != null;
        bool withSplash = _options.ScreenshotFile == null && _options.BenchSeconds == null && !_options.Demo && !autoplay;

        // Pictures and sounds take a moment; they are made while the window opens, the splash's pictures first,
        // and the rest go up between the splash's frames.
        var content = GameContent.Default;
        var catalog = GameSprites.Catalog(content);
        var painter = new PicturePainter(catalog.Keys
            .Select(k => new KeyValuePair<string, System.Numerics.Vector2>(k, Size(catalog, k)))
            .OrderBy(p => SplashPictures.Contains(p.Key) ? 0 : 1)
            .ToList());
        _ = painter.Finished.ContinueWith(_ => stages.Mark("pictures painted"), TaskScheduler.Default);
        var synthesis = Task.Run(SynthAudioDevice.Synthesise);
        string fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        // The fonts are read while the window opens; glyphs are rasterised when first drawn.
        var fontLoading = Task.Run(() => TextDrawer.Load(fonts));

        // The game's own server (without --server) starts while the window opens and the splash shows; it
        // takes about a second. The splash asks nothing of it; the game scene waits for it.
        var serverStart = Task.Run(() =>
        {
            string url = ResolveServerBaseUrl(_options, data, log, out var started);
            stages.Mark("game server ready");
            return (Url: url, Server: started);
        });
        // Stopped when Run ends, after the window has closed and the game has saved.
        using var serverStop = new OnDispose(() => serverStart.Result.Server?.Dispose());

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
        var text = fontLoading.Result;
        var textures = new TextureBank();
        stages.Mark("fonts loaded");
        bool picturesUp = false;
        textures.KeepInFull(SplashPictures);
        if (withSplash)
        {
            textures.UploadUntil(painter, SplashPictures);
            stages.Mark("splash pictures uploaded");
        }
        else
        {
            textures.UploadUntil(painter);
            picturesUp = true;
            stages.Mark("pictures uploaded");
        }
        var audio = new SynthAudioDevice(log, synthesis.Result, openDevice: _options.BenchSeconds == null && _options.ScreenshotFile == null);

        // The server's address is filled in once it is known (before the game scene is built). The --server
        // address or the game's own server is the default; a server chosen in the settings replaces it when the
        // game scene is built.
        var settings = new GameSettings();
        var clock = new FrameClock();
        bool serverKnown = false;
        void UseServer()
        {
            string serverUrl = serverStart.Result.Url;
            settings.DefaultServerBaseUrl = serverUrl;
            settings.UseServer(serverUrl);
            serverKnown = true;
        }
        if (!withSplash)
        {
            UseServer();
        }
        var device = new DesktopDeviceInfo(data, DeviceIdentity.LoadOrCreate(data, log), () => IsLoopback(settings.ServerBaseUrl));
        Directory.CreateDirectory(device.CacheFolder);
        var screen = new RaylibScreenCapture(log);
        var prefs = new PrefStore(new FilePrefPersistence(data, "prefs", log), log);
        // The game restarts its scene after a cloud restore; the loop builds the fresh one between frames.
        var session = new GameSession();
        var plain = new PlainPrefs(new FilePrefPersistence(data, "plain", log), log);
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
        if (_options.Demo || _options.BenchSeconds != null || autoplay)
        {
            DemoLot.SkipTutorial(services.Prefs);
        }
        var scene = session.Start(services, content, withSplash);
        var game = session.Game;
        stages.Mark($"{scene.Name} scene built");
        var renderer = new SceneRenderer(textures, text, new EffectTable());
        var overlay = new OverlayRenderer(text, textures, ads, toasts);
        var frameCache = new FrameCache();
        // The shared screenshot draws the frame again the way the loop below does.
        screen.DrawFrame = (w, h) =>
        {
            Raylib.ClearBackground(Bars);
            renderer.Draw(scene, Letterbox.Fit(w, h));
            overlay.Draw(Letterbox.Fit(w, h), _clock.Elapsed.TotalSeconds);
        };
        var input = new PointerInput(clipboard, renderer.CaretIndexAt) { ToggleFullscreen = window.ToggleFullscreen };
        var script = new ScriptRunner(_options.Steps, log);
        var bench = _options.BenchSeconds is { } seconds ? new FrameBench(seconds, log, () => Counts(session.Scene, log)) : null;
        bool gameDrawn = false, collected = false;

        var pause = new AppPause();
        var ruleSteps = new RuleSteps(1.0 / WindowSettings.FrameRate);
        var startOptions = new StartOptions(_options, log, bench != null);
        AutoPlayer? player = null;
        double last = _clock.Elapsed.TotalSeconds, nextNotificationCheck = 0, nextTrim = double.PositiveInfinity;
        long frame = 0;
        int exitCode = 0;
        // Frames drawn since the window last went to the front, the background or the pause (for the log).
        long stateFrame = 0;
        double stateSince = last;
        bool firstFrontFrame = false;
        while (!_quitRequested && !Raylib.WindowShouldClose())
        {
            double now = _clock.Elapsed.TotalSeconds;
            double delta = now - last;
            last = now;
            long frameStart = Stopwatch.GetTimestamp();
            if (!picturesUp)
            {
                // Behind the splash: the pictures painted so far go up, a few milliseconds of them a frame.
                picturesUp = textures.UploadFrom(painter, TimeSpan.FromMilliseconds(4));
                if (picturesUp)
                {
                    painter.Finished.GetAwaiter().GetResult();
                    stages.Mark("pictures uploaded");
                }
            }
            textures.TakeRepainted();
            if (!serverKnown && serverStart.IsCompleted)
            {
                UseServer();
            }
            // The game scene is built once its pictures and the server's address are there; until then the splash stays.
            bool canSwitch = picturesUp && serverKnown;
            if (canSwitch && session.SwitchIfAsked())
            {
                game = session.Game;
                scene = session.Scene;
            }

            // The app's pause: minimised or hidden. Unfocused after having had the focus: the background.
            bool focused = Raylib.IsWindowFocused();
            bool wasBackground = pause.Background;
            bool wasPaused = pause.Paused;
            pause.Update(scene, focused, Raylib.IsWindowMinimized() || Raylib.IsWindowHidden(), now, allowed: bench == null && _options.ScreenshotFile == null && !autoplay);
            bool paused = pause.Paused, background = pause.Background;
            if (paused != wasPaused || background != wasBackground)
            {
                // What the state before drew, so the log shows the frame rates (the pacing benchmark reads them).
                string before = wasPaused ? "paused" : wasBackground ? "in the background" : "in front";
                string state = paused ? "paused" : background ? $"in the background ({windowSettings.BackgroundFrameRate} frames a second)" : "in front";
                log.Info(FormattableString.Invariant($"{state}; {before} {now - stateSince:0.0} s, {frame - stateFrame} frames drawn"));
                stateFrame = frame;
                stateSince = now;
                firstFrontFrame = !paused && !background;
            }

            window.Update();
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ads.Update(now);
            if (!paused)
            {
                if (overlay.TakesInput)
                {
                    input.Leave(scene);
                    overlay.Poll(box);
                }
                else
                {
                    input.Poll(scene, game?.Keyboard, box);
                }
                // A press that restored a cloud save restarts the game before the old scene steps again.
                if (canSwitch && session.SwitchIfAsked())
                {
                    game = session.Game;
                    scene = session.Scene;
                }
                GameContext.Enter(scene);
                startOptions.Prepare(game);
                long tickStart = Stopwatch.GetTimestamp();
                if (background)
                {
                    // The rules take their foreground steps; the frame is drawn once after the last.
                    int steps = ruleSteps.Take(delta);
                    for (int i = 0; i < steps && !session.RestartAsked; i++)
                    {
                        if (i > 0)
                        {
                            scene.EndFrame();
                        }
                        clock.Lag = TimeSpan.FromSeconds((steps - 1 - i) * ruleSteps.StepSeconds);
                        scene.Tick(ruleSteps.StepSeconds);
                    }
                    clock.Lag = TimeSpan.Zero;
                }
                else
                {
                    // Back in front: what the background had not yet stepped goes with this frame.
                    scene.Tick(delta + ruleSteps.Reset());
                }
                bench?.Phase(0, tickStart);
                startOptions.Frame(game);
                if (startOptions.ScriptMayRun)
                {
                    script.Run(scene, game?.Keyboard, box, now, window.ToggleFullscreen);
                }
                if (autoplay && game != null && scene.FrameCount >= 2)
                {
                    if (player == null || !ReferenceEquals(player.Controller, game.Controller))
                    {
                        player = StartAutoplay(game.Controller, _options.AutoplaySeed!.Value, log);
                    }
                    player.Frame(now);
                }
            }
            audio.Update(delta);

            if (paused)
            {
                // Minimised: nothing to draw; the wait below reads the window's events.
                http.Pump();
                prefs.FlushIfDue(now);
                plain.FlushIfDue(now);
                NotifyDue(notifications, toasts, now, ref nextNotificationCheck, sendToDesktop: true);
                _pacer.Wait(1 / FramePacer.MinimisedSlice, FramePacer.MinimisedSlice);
                continue;
            }

            long drawStart = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            if (bench is { DrawsFloor: true })
            {
                bench.DrawFloor(box, Bars);
            }
            else if (_options.DrawAll)
            {
                Raylib.ClearBackground(Bars);
                renderer.Draw(scene, box);
                overlay.Draw(box, now);
            }
            else
            {
                renderer.DrawCached(scene, box, frameCache, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Bars);
                overlay.Draw(box, now);
            }
            bench?.Phase(1, drawStart);
            long swapStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            bench?.Phase(2, swapStart);
            frame++;
            if (firstFrontFrame)
            {
                firstFrontFrame = false;
                log.Info(FormattableString.Invariant($"first frame in front drawn at {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0:0.000} (unix s)"));
            }
            if (frame == 1)
            {
                double firstFrame = stages.Mark("first frame");
                bench?.FirstFrame(firstFrame);
            }
            if (!gameDrawn && game != null && ReferenceEquals(scene, game.Scene))
            {
                gameDrawn = true;
                if (withSplash)
                {
                    stages.Mark("first frame of the game scene");
                }
                if (_options.StartBench)
                {
                    // The start is measured; the player would play on from here.
                    break;
                }
            }

            if (!paused)
            {
                scene.EndFrame();
            }
            http.Pump();
            // The app's clock, not the scene's: a restarted scene's time begins again at 0.
            prefs.FlushIfDue(now);
            plain.FlushIfDue(now);

            NotifyDue(notifications, toasts, now, ref nextNotificationCheck, sendToDesktop: !focused);

            if (gameDrawn && !collected)
            {
                // Start-up garbage (painting, content loading) goes before play begins.
                collected = true;
                System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                NativeHeap.Trim();
                nextTrim = now + 60;
                log.Info($"after start-up: {WorkingSetMiB()} MiB in use, {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024 * 1024)} MiB of it the managed heap");
            }
            else if (now >= nextTrim)
            {
                nextTrim = now + 60;
                NativeHeap.TrimInBackground();
            }
            if (bench != null && !bench.Frame(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, now))
            {
                break;
            }
            if (_options.ScreenshotFile is { } shot && frame >= _options.Frames && script.Done)
            {
                exitCode = Screenshot(shot, scene, renderer, overlay, _options.DrawAll ? null : frameCache, now, log) ? 0 : 1;
                break;
            }
            // The benchmark's timed stretches run unlimited; in the background the wait watches the window,
            // so the focus coming back is drawn at once.
            if (bench is { Unlimited: true })
            {
                _pacer.Wait(0);
            }
            else if (background)
            {
                _pacer.Wait(windowSettings.BackgroundFrameRate, FramePacer.BackgroundSlice);
            }
            else
            {
                _pacer.Wait(WindowSettings.FrameRate);
            }
        }

        // The benchmark's last memory sample is of the running game.
        bench?.Report(Console.Out, stages, text.Atlas);
        if (bench != null)
        {
            var (trims, longest) = NativeHeap.Stats;
            Console.WriteLine($"native heap: trimmed {trims} times, the longest trim {longest:0.00} ms");
            Console.WriteLine($"pictures: {textures.Count} textures, {textures.InFull} of them with their levels finer than natural, {textures.Bytes / 1048576.0:0.0} MiB of pixels with their mipmaps");
        }
        if (bench != null && frameCache.Frames > 0)
        {
            Console.WriteLine($"kept frame: {frameCache.Frames} frames, {frameCache.FullFrames} drawn in full, on average {frameCache.DirtyPixels / frameCache.Frames} pixels a frame drawn again ({100.0 * frameCache.DirtyPixels / frameCache.Frames / Math.Max(1, frameCache.Width * frameCache.Height):0.0} % of the window)");
        }
        // Quit: the game saves the lot, then both stores are written at once.
        scene.NotifyQuit();
        prefs.Save();
        plain.Save();
        scene.Unload();
        if (_options.StartBench)
        {
            stages.Report(Console.Out);
        }
        log.Info("closed");
        // Everything that lives on the graphics or sound device goes before the window does.
        audio.Dispose();
        frameCache.Dispose();
        textures.Dispose();
        text.Dispose();
        bench?.Dispose();
        window.Keep();
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>Once a second: due notifications become toasts, and with <paramref name="sendToDesktop"/> (the
    /// player is not looking) desktop notifications too.</summary>
    private static void NotifyDue(FileNotificationScheduler notifications, Toasts toasts, double now, ref double nextCheck, bool sendToDesktop)
    {
        if (now < nextCheck)
        {
            return;
        }
        nextCheck = now + 1;
        foreach (var due in notifications.TakeDue())
        {
            toasts.Show(due.Title, due.Message, now, 6);
            if (sendToDesktop)
            {
                DesktopNotifier.TrySend(due.Title, due.Message);
            }
        }
    }

    /// <summary>The player that plays by itself: on an empty lot the demo's cars first. The harness that starts
    /// the window reads the moment play began from the standard output.</summary>
    private static AutoPlayer StartAutoplay(Controller controller, int seed, ILog log)
    {
        if (controller.parkingManager.places.All(p => p.IsEmpty()))
        {
            DemoLot.Fill(controller, 0, driving: 2, levels: 3);
        }
        log.Info("autoplay: playing");
        Console.Out.WriteLine(FormattableString.Invariant($"autoplay playing {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0:0.000}"));
        Console.Out.Flush();
        return new AutoPlayer(controller, new Random(seed));
    }

    private static readonly JsonSerializerOptions ObjectListJson = new()
    {
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static System.Numerics.Vector2 Size(SpriteCatalog catalog, string key) =>
        catalog.TryGetSize(key, out var size) ? size : new System.Numerics.Vector2(64, 64);

    private static long WorkingSetMiB() => Environment.WorkingSet / (1024 * 1024);

    /// <summary>What the memory benchmark counts beside the memory, to see what grows.</summary>
    private static IReadOnlyList<(string Name, long Count)> Counts(Scene scene, AppLog log) =>
    [
        ("scene objects", CountObjects(scene.World) + CountObjects(scene.Canvas)),
        ("sequences", scene.Sequencer.Count),
        ("tweens", scene.Tweens.Count),
        ("log entries", log.Recent.Count),
    ];

    private static long CountObjects(SceneObject o)
    {
        long n = 1;
        for (int i = 0; i < o.ChildCount; i++)
        {
            n += CountObjects(o.Children[i]);
        }
        return n;
    }

    private static bool IsLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback;

    /// <summary>Draws the frame once more into a 540 x 960 picture and writes it as a PNG, with a list of
    /// the drawn objects beside it (FILE.objects.json) for the smoke test. When the window kept its frame
    /// (<paramref name="kept"/>, at the picture's size), the log tells how far the kept frame, which was
    /// drawn again only where it changed, is from this full drawing.</summary>
    private static unsafe bool Screenshot(string file, Scene scene, SceneRenderer renderer, OverlayRenderer overlay, FrameCache? kept, double now, ILog log)
    {
        var target = Raylib.LoadRenderTexture((int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight);
        var box = new Letterbox(0, 0, 1);
        var objects = new List<DrawnObject>();
        renderer.Record = objects;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Bars);
        renderer.Draw(scene, box);
        Raylib.EndTextureMode();
        renderer.Record = null;
        if (kept is { Frames: > 0 })
        {
            // The frame drawn in full at the window's size, as the kept frame is.
            var window = Raylib.LoadRenderTexture(kept.Width, kept.Height);
            Raylib.BeginTextureMode(window);
            Raylib.ClearBackground(Bars);
            renderer.Draw(scene, Letterbox.Fit(kept.Width, kept.Height));
            Raylib.EndTextureMode();
            var full = Raylib.LoadImageFromTexture(window.Texture);
            var cached = Raylib.LoadImageFromTexture(kept.Texture);
            var (differing, largest) = FrameCompare.Differences(full, cached);
            log.Info($"kept frame: {differing} pixels differ from a full drawing (largest difference {largest}); {kept.FullFrames} of {kept.Frames} frames drawn in full");
            Raylib.UnloadImage(full);
            Raylib.UnloadImage(cached);
            Raylib.UnloadRenderTexture(window);
        }
        Raylib.BeginTextureMode(target);
        overlay.Draw(box, now);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(&image);
        string path = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        static double R(float v) => Math.Round(v, 1);
        var listed = objects.Select(o => new
        {
            name = o.Name,
            path = o.Path,
            layer = o.Layer,
            panel = o.Panel,
            sprite = o.Sprite,
            control = o.Control,
            look = o.Look,
            text = o.Text,
            world = o.World,
            x = R(o.Rect.X),
            y = R(o.Rect.Y),
            w = R(o.Rect.Width),
            h = R(o.Rect.Height),
            textRect = o.TextRect is { } t ? new { x = R(t.X), y = R(t.Y), w = R(t.Width), h = R(t.Height) } : null,
            clip = o.Clip is { } c ? new { x = R(c.X), y = R(c.Y), w = R(c.Width), h = R(c.Height) } : null,
        });
        File.WriteAllText(path + ".objects.json", JsonSerializer.Serialize(listed, ObjectListJson));
        log.Info(ok ? $"screenshot written to {path}" : $"the screenshot could not be written to {path}");
        return ok;
    }

    /// <summary>Runs an action when disposed (the end of <see cref="Run"/>).</summary>
    private sealed class OnDispose(Action action) : IDisposable
    {
        public void Dispose() => action();
    }
}
