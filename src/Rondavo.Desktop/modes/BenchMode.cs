/*
 * Wraps one FrameBench, which Begin creates and the frame hooks feed with phase times, the first
 * frame's time and each frame's length. The bench steers the run in return: it can lift the frame
 * pacing, put its own floor drawing in the game's place and end the loop. End then prints its
 * report and the memory, texture and kept-frame figures, so it has to run before Dispose frees the
 * bench.
 */
using Rondavo.Desktop.Diagnostics;
using Rondavo.Desktop.Platform;
using Rondavo.Platform;

namespace Rondavo.Desktop.Modes;

/// <summary>--bench SECONDS: the frame benchmark (<see cref="FrameBench"/>). A full lot with four cars driving,
/// no splash, no pause, no sound device, no wait between frames while it times; at the end the figures go to
/// the standard output.</summary>
internal sealed class BenchMode(double seconds) : RunMode
{
    private FrameBench? _bench;

    public override bool ShowsSplash => false;

    public override bool MayPause => false;

    public override bool OpensSoundDevice => false;

    public override bool SkipsTutorial => true;

    /// <summary>
    /// False until Begin has run, and afterwards it follows the bench from frame to frame, so it
    /// can't be read once and kept.
    /// </summary>
    public override bool Unpaced => _bench is { Unlimited: true };

    public override bool FillsLot => true;

    /// <summary>
    /// The lambda reads run.Scene at each call, so the counts follow a scene that replaces the
    /// first one.
    /// </summary>
    public override void Begin(WindowRun run) =>
        _bench = new FrameBench(seconds, run.Log, () => Counts(run.Scene, run.Log));

    public override bool DrawsInstead(WindowRun run)
    {
        if (_bench is not { DrawsFloor: true } bench)
        {
            return false;
        }
        bench.DrawFloor(run.Box, WindowRun.Bars);
        return true;
    }

    public override void Timed(int phase, long startTimestamp) => _bench?.Phase(phase, startTimestamp);

    public override void FirstFrameDrawn(double ms) => _bench?.FirstFrame(ms);

    /// <summary>
    /// Without a bench the run goes on; with one, its Frame decides, and false ends the loop.
    /// </summary>
    public override bool AfterFrame(WindowRun run, double frameMs) => _bench == null || _bench.Frame(frameMs, run.Now);

    public override void End(WindowRun run)
    {
        if (_bench == null)
        {
            return;
        }
        // The last memory sample is of the running game.
        _bench.Report(Console.Out, run.Stages, run.Text.Atlas);
        var (trims, released, longest) = NativeHeap.Stats;
        Console.WriteLine($"native heap: trimmed {trims} times, {released} of them gave memory back, the longest trim {longest:0.00} ms");
        Console.WriteLine($"pictures: {run.Textures.Count} textures, {run.Textures.InFull} of them with their levels finer than natural, {run.Textures.Bytes / 1048576.0:0.0} MiB of pixels with their mipmaps");
        var frameCache = run.FrameCache;
        // Both averages below divide by the frame count.
        if (frameCache.Frames > 0)
        {
            // With 1,000,000 dirty pixels over 100 frames in a 540 x 960 window, that is 10,000 a
            // frame, or 1.9 %.
            Console.WriteLine($"kept frame: {frameCache.Frames} frames, {frameCache.FullFrames} drawn in full, on average {frameCache.DirtyPixels / frameCache.Frames} pixels a frame drawn again ({100.0 * frameCache.DirtyPixels / frameCache.Frames / Math.Max(1, frameCache.Width * frameCache.Height):0.0} % of the window), {frameCache.PartialHandOvers} handed to the window in part");
        }
    }

    public override void Dispose()
    {
        _bench?.Dispose();
        base.Dispose();
    }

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
        // Starts at 1 for the object itself, so a root without children counts as one.
        long n = 1;
        for (int i = 0; i < o.ChildCount; i++)
        {
            n += CountObjects(o.Children[i]);
        }
        return n;
    }
}
