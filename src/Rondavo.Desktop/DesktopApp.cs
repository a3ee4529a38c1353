using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Raylib_cs;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Desktop.Audio;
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
/// option, or the game's own server started in-process, also while the rest starts); (4) the window, fonts, textures and audio device;
/// (5) the services and the game scene (<see cref="GameSceneBuilder.Build"/>); (6) the loop.
///
/// Each frame: input → Scene.Tick → draw → Scene.EndFrame → finished web requests → preference flushes.
/// Losing focus or being minimised pauses the game (game time stands still, real time moves on); closing
/// the window quits it, with the lot saved.
/// </summary>
public sealed class DesktopApp
{
    private static readonly RColor Bars = new(12, 14, 22, 255);

    private readonly DesktopOptions _options;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private volatile bool _quitRequested;

    private DesktopApp(DesktopOptions options) => _options = options;

    public static int Run(DesktopOptions options) => new DesktopApp(options).Run();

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

        // Pictures and sounds take a moment; they are made while the window opens.
        var content = GameContent.Default;
        var catalog = GameSprites.Catalog(content);
        var naturalSizes = catalog.Keys.Select(k => new KeyValuePair<string, System.Numerics.Vector2>(k, Size(catalog, k))).ToList();
        var painting = Task.Run(() =>
        {
            var pictures = TextureBank.PaintAll(naturalSizes);
            log.Info($"pictures painted after {_clock.ElapsedMilliseconds} ms");
            return pictures;
        });
        var synthesis = Task.Run(SynthAudioDevice.Synthesise);
        string fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        // The fonts are read while the window opens; glyphs are rasterised when first drawn.
        var fontLoading = Task.Run(() => TextDrawer.Load(fonts));

        // The game's own server (without --server) starts while the window opens; it takes about a second.
        var serverStart = Task.Run(() => (Url: ResolveServerBaseUrl(_options, data, log, out var started), Server: started));

        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; _quitRequested = true; });
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; _quitRequested = true; });

        OpenWindow();
        log.Info($"window open after {_clock.ElapsedMilliseconds} ms ({WorkingSetMiB()} MiB)");
        var clipboard = new RaylibClipboard { WindowReady = true };
        var urls = new DesktopUrlLauncher(log);
        var toasts = new Toasts();
        var ads = new DesktopAdNetwork(log);
        using var http = new DesktopHttpClient();
        var notifications = new FileNotificationScheduler(data, log);
        var text = fontLoading.Result;
        var textures = new TextureBank();
        log.Info($"fonts loaded after {_clock.ElapsedMilliseconds} ms ({WorkingSetMiB()} MiB)");
        var painted = painting.Result;
        textures.Upload(painted);
        // The painted pixels live on the graphics card now.
        painted.Clear();
        log.Info($"{textures.Count} pictures ready after {_clock.ElapsedMilliseconds} ms ({WorkingSetMiB()} MiB)");
        var audio = new SynthAudioDevice(log, synthesis.Result, openDevice: _options.BenchSeconds == null && _options.ScreenshotFile == null);

        var (serverUrl, embedded) = serverStart.Result;
        // Stopped when Run ends, after the window has closed and the game has saved.
        using var server = embedded;
        var settings = new GameSettings { ServerBaseUrl = serverUrl, GiftCodeUrl = serverUrl + "/zentrova/Rondavo/gift.php" };
        var device = new DesktopDeviceInfo(data, DeviceIdentity.LoadOrCreate(data, log), () => IsLoopback(serverUrl));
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
            Clock = new SystemClock(),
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
        if (_options.Demo || _options.BenchSeconds != null)
        {
            DemoLot.SkipTutorial(services.Prefs);
        }
        // A player's start goes through the splash and the game's cover; screenshots, the demo and the
        // benchmark go straight to the game scene.
        bool withSplash = _options.ScreenshotFile == null && _options.BenchSeconds == null && !_options.Demo;
        var scene = session.Start(services, content, withSplash);
        var game = session.Game;
        log.Info($"{scene.Name} scene built after {_clock.ElapsedMilliseconds} ms");
        var renderer = new SceneRenderer(textures, text, new EffectTable());
        var overlay = new OverlayRenderer(text, textures, ads, toasts);
        // The shared screenshot draws the frame again the way the loop below does.
        screen.DrawFrame = (w, h) =>
        {
            Raylib.ClearBackground(Bars);
            renderer.Draw(scene, Letterbox.Fit(w, h));
            overlay.Draw(Letterbox.Fit(w, h), _clock.Elapsed.TotalSeconds);
        };
        var input = new PointerInput(clipboard, renderer.CaretIndexAt);
        var bench = _options.BenchSeconds is { } seconds ? new FrameBench(seconds, log) : null;

        var pause = new AppPause();
        bool demoDone = false;
        double last = _clock.Elapsed.TotalSeconds, nextNotificationCheck = 0;
        long frame = 0;
        int exitCode = 0;
        while (!_quitRequested && !Raylib.WindowShouldClose())
        {
            double now = _clock.Elapsed.TotalSeconds;
            double delta = now - last;
            last = now;
            long frameStart = Stopwatch.GetTimestamp();
            if (session.SwitchIfAsked())
            {
                game = session.Game;
                scene = session.Scene;
            }

            // The app's pause: minimised, or the focus went elsewhere after the window had it.
            bool focused = Raylib.IsWindowFocused();
            if (pause.Update(scene, focused, Raylib.IsWindowMinimized(), now, allowed: bench == null && _options.ScreenshotFile == null))
            {
                log.Info(pause.Paused ? "paused" : "resumed");
            }
            bool paused = pause.Paused;

            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ads.Update(now);
            if (!paused)
            {
                if (overlay.TakesInput)
                {
                    overlay.Poll(box);
                }
                else
                {
                    input.Poll(scene, game?.Controller, box);
                }
                // A press that restored a cloud save restarts the game before the old scene steps again.
                if (session.SwitchIfAsked())
                {
                    game = session.Game;
                    scene = session.Scene;
                }
                GameContext.Enter(scene);
                long tickStart = Stopwatch.GetTimestamp();
                scene.Tick(delta);
                bench?.Phase(0, tickStart);
                if (!demoDone && game != null && (_options.Demo || bench != null) && scene.FrameCount >= 2)
                {
                    demoDone = true;
                    int cars = DemoLot.Fill(game.Controller, bench != null ? 16 : 0);
                    log.Info($"demo: {cars} cars placed, four of them driving");
                }
                if (frame == 2)
                {
                    foreach (string name in _options.Show)
                    {
                        var shown = scene.Canvas.FindDeep(name);
                        if (shown == null)
                        {
                            log.Warning($"--show: no canvas object named '{name}'");
                            continue;
                        }
                        shown.Show();
                        shown.SetAsLastSibling();
                    }
                    foreach (string name in _options.Tap)
                    {
                        if (scene.Canvas.FindDeep(name)?.Button is not { } button || !button.Click())
                        {
                            log.Warning($"--tap: no button named '{name}' that can be pressed");
                        }
                    }
                }
            }
            audio.Update(delta);

            long drawStart = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Bars);
            renderer.Draw(scene, box);
            overlay.Draw(box, now);
            bench?.Phase(1, drawStart);
            long swapStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            bench?.Phase(2, swapStart);
            frame++;
            if (frame == 1)
            {
                double startup = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                log.Info($"first frame after {startup:0} ms");
                bench?.FirstFrame(startup);
            }

            if (!paused)
            {
                scene.EndFrame();
            }
            http.Pump();
            // The app's clock, not the scene's: a restarted scene's time begins again at 0.
            prefs.FlushIfDue(now);
            plain.FlushIfDue(now);

            if (now >= nextNotificationCheck)
            {
                nextNotificationCheck = now + 1;
                foreach (var due in notifications.TakeDue())
                {
                    toasts.Show(due.Title, due.Message, now, 6);
                    if (paused || !focused)
                    {
                        DesktopNotifier.TrySend(due.Title, due.Message);
                    }
                }
            }

            if (frame == 1)
            {
                // Start-up garbage (painting, content loading) goes before play begins.
                System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                log.Info($"after start-up: {WorkingSetMiB()} MiB in use, {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024 * 1024)} MiB of it the managed heap");
            }
            if (bench != null && !bench.Frame(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, now))
            {
                break;
            }
            if (_options.ScreenshotFile is { } shot && frame >= _options.Frames)
            {
                exitCode = Screenshot(shot, scene, renderer, overlay, now, log) ? 0 : 1;
                break;
            }
        }

        // Quit: the game saves the lot, then both stores are written at once.
        scene.NotifyQuit();
        prefs.Save();
        plain.Save();
        scene.Unload();
        bench?.Report(Console.Out, text.Atlas);
        log.Info("closed");
        // Everything that lives on the graphics or sound device goes before the window does.
        audio.Dispose();
        textures.Dispose();
        text.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow((int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight, "Rondavo");
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        int monitor = Raylib.GetCurrentMonitor();
        int height = Raylib.GetMonitorHeight(monitor);
        if (height > 0 && height - 80 < Letterbox.CanvasHeight)
        {
            // A short screen gets a smaller window of the same shape.
            int h = Math.Max(480, height - 80);
            Raylib.SetWindowSize(h * 9 / 16, h);
        }
        Raylib.SetTargetFPS(_options.BenchSeconds != null ? 0 : 60);
    }

    private static System.Numerics.Vector2 Size(SpriteCatalog catalog, string key) =>
        catalog.TryGetSize(key, out var size) ? size : new System.Numerics.Vector2(64, 64);

    private static long WorkingSetMiB() => Environment.WorkingSet / (1024 * 1024);

    private static bool IsLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback;

    /// <summary>Draws the frame once more into a 540 x 960 picture and writes it as a PNG, with a list of
    /// the drawn objects beside it (FILE.objects.json) for the smoke test.</summary>
    private static unsafe bool Screenshot(string file, Scene scene, SceneRenderer renderer, OverlayRenderer overlay, double now, ILog log)
    {
        var target = Raylib.LoadRenderTexture((int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight);
        var box = new Letterbox(0, 0, 1);
        var objects = new List<(string Name, string? Sprite, Rectangle Rect, bool World)>();
        renderer.Record = objects;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Bars);
        renderer.Draw(scene, box);
        overlay.Draw(box, now);
        Raylib.EndTextureMode();
        renderer.Record = null;
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(&image);
        string path = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        var listed = objects.Select(o => new
        {
            name = o.Name,
            sprite = o.Sprite,
            world = o.World,
            x = Math.Round(o.Rect.X, 1),
            y = Math.Round(o.Rect.Y, 1),
            w = Math.Round(o.Rect.Width, 1),
            h = Math.Round(o.Rect.Height, 1),
        });
        File.WriteAllText(path + ".objects.json", JsonSerializer.Serialize(listed));
        log.Info(ok ? $"screenshot written to {path}" : $"the screenshot could not be written to {path}");
        return ok;
    }

    /// <summary>Frame times of the benchmark mode and the memory as it runs.</summary>
    private sealed class FrameBench(double seconds, ILog log)
    {
        private const double MeasureSeconds = 20;
        private readonly List<double> _frames = new(20000);
        private readonly List<double>[] _phases = [new(20000), new(20000), new(20000)];
        private bool _measuring;
        private long _allocatedAtStart = -1;
        private long _allocated;
        private int _gcAtStart;
        private int _collections;
        private readonly List<(double At, long Managed, long WorkingSet)> _memory = [];
        private double _firstFrame;
        private double _started = -1;
        private double _nextMemory;

        public void FirstFrame(double ms) => _firstFrame = ms;

        /// <summary>Time of one part of the frame: 0 the game's step, 1 drawing, 2 handing the frame over (the
        /// software renderer does its work there).</summary>
        public void Phase(int phase, long startTimestamp)
        {
            if (_measuring)
            {
                _phases[phase].Add(Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds);
            }
        }

        /// <summary>Records a frame; false once the run is over.</summary>
        public bool Frame(double ms, double now)
        {
            if (_started < 0)
            {
                _started = now;
                _nextMemory = now;
            }
            double t = now - _started;
            _measuring = t > 2 && t <= 2 + MeasureSeconds;
            if (_measuring)
            {
                // The first seconds (the cars leaving, first uses) are left out.
                if (_allocatedAtStart < 0)
                {
                    _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                    _gcAtStart = GC.CollectionCount(0);
                }
                _frames.Add(ms);
                _allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
                _collections = GC.CollectionCount(0) - _gcAtStart;
            }
            if (t > 2 + MeasureSeconds && Raylib.GetFPS() != 60)
            {
                // After the measured stretch the game runs at its normal 60 frames a second.
                Raylib.SetTargetFPS(60);
            }
            if (now >= _nextMemory)
            {
                _nextMemory = now + 60;
                _memory.Add((t, GC.GetTotalMemory(false), Process.GetCurrentProcess().WorkingSet64));
            }
            return t < seconds;
        }

        public void Report(TextWriter output, GlyphAtlas atlas)
        {
            output.WriteLine($"glyph atlas: {atlas.GlyphCount} glyphs on {atlas.PageCount} of {GlyphAtlas.MaxPages} pages ({atlas.PageCount * GlyphAtlas.PageSize * GlyphAtlas.PageSize * 4 / 1048576} MiB), {atlas.Rasterised} rasterised, started over {atlas.Resets} times");
            _memory.Add((_started < 0 ? 0 : seconds, GC.GetTotalMemory(false), Process.GetCurrentProcess().WorkingSet64));
            var sorted = _frames.OrderBy(f => f).ToArray();
            string Fmt(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
            output.WriteLine($"first frame: {Fmt(_firstFrame)} ms after the process started");
            if (sorted.Length > 0)
            {
                double median = sorted[sorted.Length / 2];
                double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
                output.WriteLine($"frames: {sorted.Length}, median {Fmt(median)} ms, p99 {Fmt(p99)} ms, max {Fmt(sorted[^1])} ms");
                string[] names = ["game step", "drawing", "frame hand-over"];
                for (int i = 0; i < 3; i++)
                {
                    var p = _phases[i].OrderBy(v => v).ToArray();
                    if (p.Length > 0)
                    {
                        output.WriteLine($"  {names[i]}: median {Fmt(p[p.Length / 2])} ms, p99 {Fmt(p[Math.Min(p.Length - 1, (int)Math.Ceiling(p.Length * 0.99) - 1)])} ms");
                    }
                }
                output.WriteLine($"allocated per frame: {_allocated / (double)sorted.Length:0} bytes; collections during the run: {_collections}");
                log.Info($"bench: median {Fmt(median)} ms, p99 {Fmt(p99)} ms");
            }
            foreach (var (at, managed, working) in _memory)
            {
                output.WriteLine($"memory at {at,6:0} s: managed {managed / 1048576.0:0.0} MiB, working set {working / 1048576.0:0.0} MiB");
            }
        }
    }
}
