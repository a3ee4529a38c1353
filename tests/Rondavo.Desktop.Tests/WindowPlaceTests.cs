using System.Text.Json;
using Rondavo.Desktop.Platform;
using Rondavo.Desktop.Tests.Support;
using Rondavo.Platform;

namespace Rondavo.Desktop.Tests;

/// <summary>The window's place and size are kept per data folder and come back at the next start; fullscreen
/// toggles and is kept too. The Xvfb screen is 1280 x 1024 with no window manager, so a window stands exactly
/// where it is put.</summary>
public sealed class WindowPlaceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rondavo-place-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static readonly ScreenArea Main = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Right = new(1920, 0, 1280, 1024);

    public static TheoryData<WindowPlacement, WindowPlacement> Fits => new()
    {
        // On a screen: kept as it is, the second screen too.
        { new(100, 50, 400, 720, false), new(100, 50, 400, 720, false) },
        { new(2000, 100, 540, 960, true), new(2000, 100, 540, 960, true) },
        // Mostly off the screen but still grabbable: kept.
        { new(1850, 990, 540, 960, false), new(1850, 990, 540, 960, false) },
        // Off every screen (a screen that was unplugged): centred on the first.
        { new(5000, 40, 540, 960, false), new(690, 60, 540, 960, false) },
        { new(-900, -1200, 540, 960, true), new(690, 60, 540, 960, true) },
        // Smaller than the smallest window, or taller than its screen.
        { new(10, 10, 100, 100, false), new(10, 10, 270, 480, false) },
        { new(2000, 0, 700, 3000, false), new(2000, 0, 700, 1024, false) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void AKeptPlaceIsMadeToFitTheScreensThereAre(WindowPlacement kept, WindowPlacement opens) =>
        Assert.Equal(opens, kept.FitTo([Main, Right]));

    [Theory]
    [InlineData(0, 0, 1920, 1080, 1f, 540, 960)]
    [InlineData(0, 0, 1280, 1024, 1f, 531, 944)]
    [InlineData(0, 0, 3840, 2160, 2f, 1080, 1920)]
    [InlineData(0, 0, 2560, 1440, 2f, 720, 1280)]
    [InlineData(0, 0, 1366, 768, 1f, 387, 688)]
    [InlineData(1920, 0, 1280, 1024, float.NaN, 531, 944)]
    public void TheFirstWindowHasThePhonesShapeAtTheScreensScale(int x, int y, int w, int h, float scale, int width, int height)
    {
        var first = WindowPlacement.FirstStart(new ScreenArea(x, y, w, h), scale);
        Assert.Equal((width, height), (first.Width, first.Height));
        Assert.Equal((x + (w - width) / 2, y + (h - height) / 2), (first.X, first.Y));
        Assert.False(first.Fullscreen);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":0,\"height\":5}")]
    public void ADamagedFileMeansAFirstStartsWindow(string text)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, WindowPlacement.FileName), text);
        var log = new AppLog();
        var messages = new List<string>();
        log.MessageLogged += e => messages.Add(e.Message);
        Assert.Null(WindowPlacement.Load(_folder, log));
        Assert.Contains(messages, m => m.Contains(WindowPlacement.FileName));
    }

    [DisplayFact]
    public void TheWindowsPlaceAndFullscreenSurviveARestart()
    {
        string data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);

        // The first start has no kept place: the phone-shaped window in the middle of the screen.
        Run(data);
        var first = Kept(data);
        Assert.False(first.Fullscreen);
        Assert.Equal(((1280 - first.Width) / 2, (1024 - first.Height) / 2), (first.X, first.Y));

        // The player moved and resized it; the next start opens it there, and keeps it there again.
        new WindowPlacement(100, 50, 400, 720, false).Save(data, new AppLog());
        string log = Run(data);
        Assert.Contains("window size 400x720", log);
        Assert.Equal(new WindowPlacement(100, 50, 400, 720, false), Kept(data));

        // F11: fullscreen over the whole screen, kept with the window's place to come back to.
        log = Run(data, "--key", "F11", "--wait", "0.5");
        Assert.Contains("window size 1280x1024, fullscreen", log);
        Assert.Equal(new WindowPlacement(100, 50, 400, 720, true), Kept(data));

        // The next start is fullscreen at once; Alt+Enter goes back to the window where it was.
        log = Run(data, "--wait", "0.5", "--key", "Alt+Enter", "--wait", "0.5");
        Assert.Contains("window size 1280x1024, fullscreen", log);
        Assert.Contains("windowed: ", log);
        Assert.Equal(new WindowPlacement(100, 50, 400, 720, false), Kept(data));

        // A place on no screen (the second monitor is gone) opens centred.
        new WindowPlacement(3000, 2000, 400, 720, false).Save(data, new AppLog());
        Run(data);
        Assert.Equal(new WindowPlacement(440, 152, 400, 720, false), Kept(data));
    }

    /// <summary>Starts the window on the data folder, draws a few frames and closes it; returns the new log lines.</summary>
    private string Run(string data, params string[] steps)
    {
        string logFile = Path.Combine(data, "Log.txt");
        long before = File.Exists(logFile) ? new FileInfo(logFile).Length : 0;
        string shot = Path.Combine(_folder, "shot.png");
        var (code, output) = WindowRunner.Run(["--data", data, "--screenshot", shot, "--frames", "10", .. steps]);
        Assert.True(code == 0, $"the window failed ({code}): {output}");
        using var stream = File.OpenRead(logFile);
        stream.Seek(before, SeekOrigin.Begin);
        return new StreamReader(stream).ReadToEnd();
    }

    private static readonly JsonSerializerOptions CamelCase = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private static WindowPlacement Kept(string data) =>
        JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(Path.Combine(data, WindowPlacement.FileName)), CamelCase)!;
}
