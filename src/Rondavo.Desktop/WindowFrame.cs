using System.Diagnostics;
using Raylib_cs;
using Rondavo.Desktop.Modes;
using Rondavo.Desktop.Platform;
using Rondavo.Desktop.Rendering;
using Rondavo.Platform;

namespace Rondavo.Desktop;

/// <summary>
/// The window's places in a frame of the session's host (<see cref="GameHost.RunFrame"/>): before the frame
/// the pictures still going up and the server's address; the window's pause (minimised) and background
/// (unfocused: the rules take their foreground steps, <see cref="RuleSteps"/>, with the wall clock read as it
/// was when each was due); the mouse and keys; the start options, the command line's steps and the run modes
/// around the step; the drawing with the kept frame (none while minimised); the web's replies; the window's own
/// chores after the frame (notifications, memory, the run modes' figures and ends) and the wait for the next
/// one (<see cref="FramePacer"/>).
/// </summary>
internal sealed class WindowFrame : FrameHooks
{
    private readonly WindowRun _run;
    private readonly RunMode _mode;
    private readonly AppPause _pause = new();
    private readonly RuleSteps _ruleSteps = new(1.0 / WindowSettings.FrameRate);
    private readonly Func<bool> _serverReady;
    private readonly Action _useServer;
    private bool _picturesUp;
    private bool _serverKnown;
    private bool _collected;
    private bool _focused;
    private double _last;
    private double _nextNotificationCheck;
    private double _nextTrim = double.PositiveInfinity;
    private int _trims;
    private long _frameStart;
    private long _tickStart;
    // Frames drawn since the window last went to the front, the background or the pause (for the log).
    private long _stateFrame;
    private double _stateSince;
    private bool _firstFrontFrame;

    /// <param name="picturesUp">Every picture is up already (a start without the splash).</param>
    /// <param name="serverReady">Whether the server's address is known yet.</param>
    /// <param name="useServer">Fills the address in, once, before the game scene is built.</param>
    public WindowFrame(WindowRun run, RunMode mode, bool picturesUp, Func<bool> serverReady, Action useServer)
    {
        _run = run;
        _mode = mode;
        _picturesUp = picturesUp;
        _serverKnown = !run.WithSplash;
        _serverReady = serverReady;
        _useServer = useServer;
        _last = run.Clock.Elapsed.TotalSeconds;
        _stateSince = _last;
    }

    /// <summary>One frame; false when the run ends with it.</summary>
    public bool Run()
    {
        var run = _run;
        double now = run.Clock.Elapsed.TotalSeconds;
        run.Delta = now - _last;
        run.Now = now;
        _last = now;
        _frameStart = Stopwatch.GetTimestamp();
        if (!_picturesUp)
        {
            // Behind the splash: the pictures painted so far go up, a few milliseconds of them a frame.
            _picturesUp = run.Textures.UploadFrom(run.Painter, TimeSpan.FromMilliseconds(4));
            if (_picturesUp)
            {
                run.Painter.ThrowIfFailed();
                run.Stages.Mark("pictures uploaded");
            }
        }
        run.Textures.TakeRepainted();
        if (!_serverKnown && _serverReady())
        {
            _useServer();
            _serverKnown = true;
        }
        run.Session.RunFrame(run.Delta, this);
        return !run.StopAsked;
    }

    /// <summary>The game scene is built once its pictures and the server's address are there; until then the splash stays.</summary>
    public override bool CanSwitch => _picturesUp && _serverKnown;

    public override bool Prepare(Scene scene)
    {
        var run = _run;
        double now = run.Now;
        // The app's pause: minimised or hidden. Unfocused after having had the focus: the background.
        _focused = Raylib.IsWindowFocused();
        bool wasBackground = _pause.Background;
        bool wasPaused = _pause.Paused;
        _pause.Update(scene, _focused, Raylib.IsWindowMinimized() || Raylib.IsWindowHidden(), now, allowed: _mode.MayPause);
        bool paused = _pause.Paused, background = _pause.Background;
        if (paused != wasPaused || background != wasBackground)
        {
            // What the state before drew, so the log shows the frame rates (the pacing benchmark reads them).
            string before = wasPaused ? "paused" : wasBackground ? "in the background" : "in front";
            string state = paused ? "paused" : background ? $"in the background ({run.WindowSettings.BackgroundFrameRate} frames a second)" : "in front";
            run.Log.Info(FormattableString.Invariant($"{state}; {before} {now - _stateSince:0.0} s, {run.Frame - _stateFrame} frames drawn"));
            _stateFrame = run.Frame;
            _stateSince = now;
            _firstFrontFrame = !paused && !background;
        }
        run.Window.Update();
        run.Box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        run.Ads.Update(run.Now);
        return _pause.Paused;
    }

    public override void Input(Scene scene)
    {
        var run = _run;
        if (run.Overlay.TakesInput)
        {
            run.Input.Leave(scene);
            run.Overlay.Poll(run.Box);
        }
        else
        {
            run.Input.Poll(scene, run.Game?.Keyboard, run.Box);
        }
    }

    public override void BeforeTick(Scene scene)
    {
        _run.StartOptions.Prepare(_run.Game);
        _tickStart = Stopwatch.GetTimestamp();
    }

    public override bool InBackground => _pause.Background;

    public override RuleSteps RuleSteps => _ruleSteps;

    public override void BeforeStep(double seconds, double lag) => _run.FrameClock.Lag = TimeSpan.FromSeconds(lag);

    public override void AfterTick(Scene scene)
    {
        var run = _run;
        run.FrameClock.Lag = TimeSpan.Zero;
        _mode.Timed(0, _tickStart);
        run.StartOptions.Frame(run.Game);
        if (run.StartOptions.ScriptMayRun)
        {
            run.Script.Run(scene, run.Game?.Keyboard, run.Box, run.Now, run.Window.ToggleFullscreen);
        }
        _mode.AfterTick(run);
    }

    public override void Draw(Scene scene, bool paused)
    {
        var run = _run;
        run.Audio.Update(run.Delta);
        if (paused)
        {
            // Minimised: nothing to draw; the wait after the frame reads the window's events. What the window's
            // buffers hold on return is not known, so the next frame goes over whole.
            run.FrameCache.WindowTouched();
            return;
        }
        long drawStart = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        // A run mode may draw something else in the game's place (the benchmark's floors).
        if (_mode.DrawsInstead(run))
        {
            run.FrameCache.WindowTouched();
        }
        else
        {
            if (run.Options.DrawAll)
            {
                Raylib.ClearBackground(WindowRun.Bars);
                run.Renderer.Draw(scene, run.Box);
                run.FrameCache.WindowTouched();
            }
            else
            {
                run.Renderer.DrawCached(scene, run.Box, run.FrameCache, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), WindowRun.Bars);
            }
            // Drawn on the window, not in the kept frame: the next hand-over covers it again.
            if (run.Overlay.Draw(run.Box, run.Now))
            {
                run.FrameCache.WindowTouched();
            }
        }
        _mode.Timed(1, drawStart);
        long swapStart = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        _mode.Timed(2, swapStart);
        run.Frame++;
        if (_firstFrontFrame)
        {
            _firstFrontFrame = false;
            run.Log.Info(FormattableString.Invariant($"first frame in front drawn at {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0:0.000} (unix s)"));
        }
        if (run.Frame == 1)
        {
            _mode.FirstFrameDrawn(run.Stages.Mark("first frame"));
        }
        if (!run.GameDrawn && run.Game != null && ReferenceEquals(scene, run.Game.Scene))
        {
            run.GameDrawn = true;
            if (run.WithSplash)
            {
                run.Stages.Mark("first frame of the game scene");
            }
            _mode.GameDrawn(run);
        }
    }

    public override void HandOverReplies() => _run.Http.Pump();

    // The app's clock, not the scene's: a restarted scene's time begins again at 0.
    public override double StoreClock(Scene scene) => _run.Now;

    public override void AfterFrame(Scene scene, bool paused)
    {
        var run = _run;
        double now = run.Now;
        if (paused)
        {
            NotifyDue(now, sendToDesktop: true);
            run.Pacer.Wait(1 / FramePacer.MinimisedSlice, FramePacer.MinimisedSlice);
            return;
        }
        if (run.StopAsked)
        {
            return;
        }
        NotifyDue(now, sendToDesktop: !_focused);
        if (run.GameDrawn && !_collected)
        {
            // Start-up garbage (painting, content loading) goes before play begins.
            _collected = true;
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            _heapAfterFull = GC.GetGCMemoryInfo().HeapSizeBytes;
            NativeHeap.Trim();
            _nextTrim = now + 60;
            run.Log.Info($"after start-up: {Environment.WorkingSet / (1024 * 1024)} MiB in use, {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024 * 1024)} MiB of it the managed heap");
        }
        else if (now >= _nextTrim)
        {
            _nextTrim = now + 60;
            run.Textures.ReleaseFinerLevels(TimeSpan.FromSeconds(60));
            CollectOldGarbage();
            NativeHeap.TrimInBackground();
            if (++_trims is 1 or 5 || _trims % 10 == 0)
            {
                // What a long run holds, for the memory benchmark's reading of what grew (at 1, 5 and every 10 minutes).
                run.Log.Info(FormattableString.Invariant($"memory: {Environment.WorkingSet / 1048576.0:0.0} MiB in use; pictures {run.Textures.Count} ({run.Textures.InFull} with finer levels, {run.Textures.Bytes / 1048576.0:0.0} MiB), glyph atlas {run.Text.Atlas.PageCount} pages ({run.Text.Atlas.GlyphCount} glyphs), {run.Text.Kept} texts and lines laid out, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} MiB after the last collection; Skia's caches {SkiaSharp.SKGraphics.GetResourceCacheTotalBytesUsed() / 1048576.0:0.0} MiB of pictures, {SkiaSharp.SKGraphics.GetFontCacheUsed() / 1048576.0:0.0} MiB of glyphs; {_fullCollections} full collections of old garbage, the longest {_longestFullMs:0.0} ms"));
            }
        }
        if (!_mode.AfterFrame(run, Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds))
        {
            run.StopAsked = true;
            return;
        }
        // The benchmark's timed stretches run unlimited; in the background the wait watches the window,
        // so the focus coming back is drawn at once.
        if (_mode.Unpaced)
        {
            run.Pacer.Wait(0);
        }
        else if (_pause.Background)
        {
            run.Pacer.Wait(run.WindowSettings.BackgroundFrameRate, FramePacer.BackgroundSlice);
        }
        else
        {
            run.Pacer.Wait(WindowSettings.FrameRate);
        }
    }

    /// <summary>
    /// With the young generation's budget small (the runtime configuration), objects that live a few seconds (a
    /// request to the server and its reply, a text laid out for a number shown a while) outlive two young
    /// collections and reach the old generation, which the runtime collects only once it has grown by a budget of
    /// its own: under autoplay 15 MiB and more of dead objects beside 5 MiB that live. Once a minute, when the heap
    /// has grown that far past what the last full collection left, a full one runs, compacting and giving the
    /// free space back (a few ms for a heap this small; the longest is logged with the memory line).
    /// </summary>
    private void CollectOldGarbage()
    {
        long heap = GC.GetGCMemoryInfo().HeapSizeBytes;
        if (heap - _heapAfterFull < OldGarbage)
        {
            return;
        }
        long start = Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _longestFullMs = Math.Max(_longestFullMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        _fullCollections++;
        _heapAfterFull = GC.GetGCMemoryInfo().HeapSizeBytes;
    }

    private const long OldGarbage = 8L << 20;
    private long _heapAfterFull;
    private int _fullCollections;
    private double _longestFullMs;

    /// <summary>Once a second: due notifications become toasts, and with <paramref name="sendToDesktop"/> (the
    /// player is not looking) desktop notifications too.</summary>
    private void NotifyDue(double now, bool sendToDesktop)
    {
        if (now < _nextNotificationCheck)
        {
            return;
        }
        _nextNotificationCheck = now + 1;
        foreach (var due in _run.Notifications.TakeDue())
        {
            _run.Toasts.Show(due.Title, due.Message, now, 6);
            if (sendToDesktop)
            {
                DesktopNotifier.TrySend(due.Title, due.Message);
            }
        }
    }
}
