namespace Rondavo.Desktop.Modes;

/// <summary>
/// One way of running the window (a player's play, a screenshot, the benchmarks, the autoplayer, the demo):
/// what it changes in the start and what it adds to the frames. The defaults are a player's: the splash first,
/// the app's pause, the sound device, 60 frames a second. The command line may ask for several at once
/// (<see cref="RunModes"/>).
/// </summary>
internal abstract class RunMode : IDisposable
{
    /// <summary>The start goes through the splash and the game's cover.</summary>
    public virtual bool ShowsSplash => true;

    /// <summary>Minimising the window pauses the game.</summary>
    public virtual bool MayPause => true;

    /// <summary>The sound device is opened (without it the game plays nothing).</summary>
    public virtual bool OpensSoundDevice => true;

    /// <summary>The tutorial counts as done before the game scene is built.</summary>
    public virtual bool SkipsTutorial => false;

    /// <summary>The next frame starts at once, without the wait for its time (the benchmark's timed stretches).</summary>
    public virtual bool Unpaced => false;

    /// <summary>The lot is filled to its last place (16 cars) rather than the demo's few.</summary>
    public virtual bool FillsLot => false;

    /// <summary>Once the window, the services and the first scene are up.</summary>
    public virtual void Begin(WindowRun run)
    {
    }

    /// <summary>Right after the scene's step: what plays the game from outside.</summary>
    public virtual void AfterTick(WindowRun run)
    {
    }

    /// <summary>Draws something else in the game's place this frame; false to draw the game.</summary>
    public virtual bool DrawsInstead(WindowRun run) => false;

    /// <summary>A part of the frame took from <paramref name="startTimestamp"/> to now (0 the game's step, 1
    /// drawing, 2 handing the frame over).</summary>
    public virtual void Timed(int phase, long startTimestamp)
    {
    }

    /// <summary>The window's first frame is drawn, <paramref name="ms"/> after the process started.</summary>
    public virtual void FirstFrameDrawn(double ms)
    {
    }

    /// <summary>The game scene's first frame is drawn.</summary>
    public virtual void GameDrawn(WindowRun run)
    {
    }

    /// <summary>After each frame, which took <paramref name="frameMs"/>; false ends the run.</summary>
    public virtual bool AfterFrame(WindowRun run, double frameMs) => true;

    /// <summary>The loop is over; the game is still open.</summary>
    public virtual void End(WindowRun run)
    {
    }

    /// <summary>The game has quit and saved; the window is still open.</summary>
    public virtual void Closed(WindowRun run)
    {
    }

    /// <summary>What lives on the graphics device, freed before the window closes.</summary>
    public virtual void Dispose()
    {
    }
}
