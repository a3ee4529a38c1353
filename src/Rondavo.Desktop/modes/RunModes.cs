namespace Rondavo.Desktop.Modes;

/// <summary>
/// The run modes the command line asks for, as one: a start without the splash if any of them goes without
/// it, the pause and the sound device only if all allow them, and each one's additions to the frames in turn
/// (the benchmark's end before the screenshot's). Without any, a player's run.
/// </summary>
internal sealed class RunModes : RunMode
{
    // An array walked by index, and the settings read once: the frame asks them every frame and allocates nothing.
    private readonly RunMode[] _modes;
    private readonly bool _showsSplash, _mayPause, _opensSoundDevice, _skipsTutorial, _fillsLot;

    private RunModes(RunMode[] modes)
    {
        _modes = modes;
        _showsSplash = modes.All(m => m.ShowsSplash);
        _mayPause = modes.All(m => m.MayPause);
        _opensSoundDevice = modes.All(m => m.OpensSoundDevice);
        _skipsTutorial = modes.Any(m => m.SkipsTutorial);
        _fillsLot = modes.Any(m => m.FillsLot);
    }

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
        return new RunModes([.. modes]);
    }

    public override bool ShowsSplash => _showsSplash;

    public override bool MayPause => _mayPause;

    public override bool OpensSoundDevice => _opensSoundDevice;

    public override bool SkipsTutorial => _skipsTutorial;

    public override bool Unpaced
    {
        get
        {
            foreach (var m in _modes)
            {
                if (m.Unpaced)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public override bool FillsLot => _fillsLot;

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

    public override bool DrawsInstead(WindowRun run)
    {
        foreach (var m in _modes)
        {
            if (m.DrawsInstead(run))
            {
                return true;
            }
        }
        return false;
    }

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
        base.Dispose();
    }
}
