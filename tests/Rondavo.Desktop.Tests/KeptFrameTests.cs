using Rondavo.Desktop.Platform;
using Rondavo.Desktop.Tests.Support;

namespace Rondavo.Desktop.Tests;

/// <summary>The window keeps its last frame and draws again only what changed; after cars have driven and a panel
/// with a scrolled list has opened over the lot, the kept frame is the frame a full drawing makes, to the pixel.</summary>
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
        int full = int.Parse(counts.Groups[1].Value), frames = int.Parse(counts.Groups[2].Value);
        Assert.True(frames >= 200 && full < frames / 4, line);
    }
}
