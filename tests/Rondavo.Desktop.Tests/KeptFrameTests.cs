using System.Globalization;
using Rondavo.Desktop.Platform;
using Rondavo.Desktop.Tests.Support;

namespace Rondavo.Desktop.Tests;

/// <summary>The window keeps its last frame and draws again only what changed; after cars have driven and a panel
/// with a scrolled list has opened over the lot, the kept frame is the frame a full drawing makes, to the pixel, and
/// the window, handed only what changed, holds the kept frame.</summary>
public sealed class KeptFrameTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rondavo-kept-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [DisplayFact]
    public void TheKeptFrameIsTheFullDrawing()
    {
        string data = Path.Combine(_folder, "data");
        var (code, output) = WindowRunner.Run("--data", data, "--demo", "--tap", "BtnShop", "--screenshot", Path.Combine(_folder, "shot.png"), "--frames", "240");
        Assert.True(code == 0, $"the window failed ({code}): {output}");
        string line = File.ReadAllLines(Path.Combine(data, FileLogWriter.FileName)).Single(l => l.StartsWith("Log->kept frame:", StringComparison.Ordinal));
        Assert.StartsWith("Log->kept frame: 0 pixels differ", line);
        // Most frames were drawn only in part (else nothing would have been compared).
        var counts = System.Text.RegularExpressions.Regex.Match(line, @"(\d+) of (\d+) frames drawn in full");
        int full = int.Parse(counts.Groups[1].Value, CultureInfo.InvariantCulture), frames = int.Parse(counts.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(frames >= 200 && full < frames / 4, line);
        // The window was handed only the changed rectangles most of the time (the software renderer keeps its back
        // buffer), and what it holds is still the kept frame, to the pixel.
        string window = File.ReadAllLines(Path.Combine(data, FileLogWriter.FileName)).Single(l => l.StartsWith("Log->window:", StringComparison.Ordinal));
        Assert.StartsWith("Log->window: 0 pixels differ", window);
        var handed = System.Text.RegularExpressions.Regex.Match(window, @"(\d+) of (\d+) frames handed over in part");
        Assert.True(int.Parse(handed.Groups[1].Value, CultureInfo.InvariantCulture) > int.Parse(handed.Groups[2].Value, CultureInfo.InvariantCulture) / 2, window);
    }

    /// <summary>The focus ring (and the hover plate, drawn the same way) is one of the frame's drawing calls, so it
    /// shows over the lawn and in the kept frame instead of being painted over.</summary>
    [DisplayFact]
    public void TheFocusRingShows()
    {
        string data = Path.Combine(_folder, "data");
        string shot = Path.Combine(_folder, "focus.png");
        var (code, output) = WindowRunner.Run("--data", data, "--demo", "--key", "Tab", "--screenshot", shot, "--frames", "150");
        Assert.True(code == 0, $"the window failed ({code}): {output}");
        // The first Tab goes to the wallet bar's exchange button; the ring runs just outside its left edge.
        var button = WindowRunner.Objects(shot).Single(d => d.Name == "BtnOpenExchange");
        var ring = new Png(shot).At((int)MathF.Round(button.X - 7), (int)MathF.Round(button.Y + button.H / 2));
        Assert.True(ring.Z > 0.6f && ring.Y > 0.55f && ring.X < ring.Y - 0.2f, $"no focus ring beside {button.Name} at {button.X - 7:0},{button.Y + button.H / 2:0}: {ring}");
    }
}
