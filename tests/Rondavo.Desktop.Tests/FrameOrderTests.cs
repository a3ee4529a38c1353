using Rondavo.Desktop.Tests.Support;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Desktop.Tests;

/// <summary>
/// The real window and the test host step one frame order: both run their frames through the engine's host,
/// and the phases each records (<see cref="FrameRecorder"/>, the window's with --frame-phases) come in the same
/// order, from a player's start through the splash to the game scene's frames.
/// </summary>
public sealed class FrameOrderTests : IDisposable
{
    private const string SplashFrame = "Input Tick:Splash Draw EndFrame Replies Flush";
    private const string SwitchFrame = "Switch Input Tick:Main Draw EndFrame Replies Flush";
    private const string GameFrame = "Input Tick:Main Draw EndFrame Replies Flush";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rondavo-frames-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [DisplayFact]
    public void TheWindowAndTheTestHostStepOneFrameOrder()
    {
        string data = Path.Combine(_folder, "data");
        QuietProfile.Write(data);

        // A player's start, measured: the splash's frames, then the one that switches to the game scene.
        var windowStart = Window("--data", data, "--bench-start");
        using var host = TestHost.Start(new TestHostOptions { Splash = true });
        var recorder = new FrameRecorder(host);
        host.Restart();
        var hostStart = recorder.Frames.ToList();
        Assert.Equal([SplashFrame, SwitchFrame], Runs(hostStart));
        Assert.Equal(Runs(hostStart), Runs(windowStart));

        // The game scene's own frames: a screenshot's run, straight into the game scene, beside the test host's.
        var windowPlay = Window("--data", data, "--screenshot", Path.Combine(_folder, "shot.png"), "--frames", "30");
        int before = recorder.Frames.Count;
        host.Wait(30 * host.FrameSeconds);
        var hostPlay = recorder.Frames.Skip(before).ToList();
        Assert.Equal([GameFrame], Runs(hostPlay));
        Assert.Equal(Runs(hostPlay), Runs(windowPlay));
        Assert.True(windowPlay.Count >= 30, $"the window drew {windowPlay.Count} frames");
    }

    /// <summary>The window's frames, one line each.</summary>
    private List<string> Window(params string[] args)
    {
        string file = Path.Combine(_folder, $"phases-{Guid.NewGuid():N}.txt");
        var (code, output) = WindowRunner.Run([.. args, "--frame-phases", file]);
        Assert.True(code == 0, $"the window failed ({code}): {output}");
        return [.. File.ReadAllLines(file)];
    }

    /// <summary>The frames with each run of equal frames as one (the window's splash lasts as long as its
    /// pictures take to go up).</summary>
    private static List<string> Runs(IEnumerable<string> frames)
    {
        var runs = new List<string>();
        foreach (string frame in frames)
        {
            if (runs.Count == 0 || runs[^1] != frame)
            {
                runs.Add(frame);
            }
        }
        return runs;
    }
}
