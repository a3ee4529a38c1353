namespace Rondavo.Desktop.Modes;

/// <summary>
/// The run modes the command line asks for, as one: a start without the splash if any of them goes without
/// it, the pause and the sound device only if all allow them, and each one's additions to the frames in turn
/// (the benchmark's end before the screenshot's). Without any, a player's run.
/// </summary>
internal sealed class RunModes : RunMode
{
    private readonly IReadOnlyList<RunMode> _modes;

    private RunModes(IReadOnlyList<RunMode> modes) => _modes = modes;

    public IReadOnlyList<RunMode> Modes => _modes;

    public static RunModes For(DesktopOptions options)
    {
        var modes = new List<RunMode>();
        if (options.BenchSeconds is { } seconds)
        {
            modes.Add(new BenchMode(seconds));
        }
        if (options.ScreenshotFile is { } file)
        {
            modes.Add(new ScreenshotMode(file, options.Frames));
        }
        if (options.AutoplaySeed is { } seed)
        {
            modes.Add(new AutoplayMode(seed));
        }
        if (options.Demo)
        {
            modes.Add(new DemoMode());
        }
        if (options.StartBench)
        {
            modes.Add(new StartBenchMode());
        }
        if (modes.Count == 0)
        {
            modes.Add(new PlayMode());
        }
        return new RunModes(modes);
    }

    public override bool ShowsSplash => _modes.All(m => m.ShowsSplash);

    public override bool MayPause => _modes.All(m => m.MayPause);

    public override bool OpensSoundDevice => _modes.All(m => m.OpensSoundDevice);

    public override bool SkipsTutorial => _modes.Any(m => m.SkipsTutorial);

    public override int FrameRate => _modes.Min(m => m.FrameRate);

    public override bool FillsLot => _modes.Any(m => m.FillsLot);

    public override void Begin(WindowRun run)
    {
        foreach (var m in _modes)
        {
            m.Begin(run);
        }
    }

    public override void AfterTick(WindowRun run)
    {
        foreach (var m in _modes)
        {
            m.AfterTick(run);
        }
    }

    public override bool DrawsInstead(WindowRun run) => _modes.Any(m => m.DrawsInstead(run));

    public override void Timed(int phase, long startTimestamp)
    {
        foreach (var m in _modes)
        {
            m.Timed(phase, startTimestamp);
        }
    }

    public override void FirstFrameDrawn(double ms)
    {
        foreach (var m in _modes)
        {
            m.FirstFrameDrawn(ms);
        }
    }

    public override void GameDrawn(WindowRun run)
    {
        foreach (var m in _modes)
        {
            m.GameDrawn(run);
        }
    }

    public override bool AfterFrame(WindowRun run, double frameMs)
    {
        foreach (var m in _modes)
        {
            if (!m.AfterFrame(run, frameMs))
            {
                return false;
            }
        }
        return true;
    }

    public override void End(WindowRun run)
    {
        foreach (var m in _modes)
        {
            m.End(run);
        }
    }

    public override void Closed(WindowRun run)
    {
        foreach (var m in _modes)
        {
            m.Closed(run);
        }
    }

    public override void Dispose()
    {
        foreach (var m in _modes)
        {
            m.Dispose();
        }
    }
}
