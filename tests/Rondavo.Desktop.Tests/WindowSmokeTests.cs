using System.Numerics;
using Rondavo.Core;
using Rondavo.Desktop.Platform;
using Rondavo.Desktop.Rendering;
using Rondavo.Desktop.Tests.Support;
using Rondavo.Platform;

namespace Rondavo.Desktop.Tests;

/// <summary>The real window under Xvfb: it shows the game, and a second start on the same data folder shows
/// the lot the first one saved when it closed.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rondavo-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [DisplayFact]
    public void TheWindowShowsTheGameAndTheNextStartShowsWhatItSaved()
    {
        string data = Path.Combine(_folder, "data");
        string first = Path.Combine(_folder, "first.png");
        // This player has had today's gift already, the server knows the device, and the two starts here are the
        // game's second and third: the gift's message, the friend-code panel offered to a player new to the
        // server, or the invitation rewards offered at every second start would cover the lot in the pictures.
        QuietProfile.Write(data);
        var (code, output) = WindowRunner.Run("--data", data, "--screenshot", first, "--frames", "40", "--demo");
        Assert.True(code == 0, $"the window failed ({code}): {output}");

        var picture = new Png(first);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 200, "the picture is nearly one colour");

        // The wallet bar across the top, above the gap between the coins and the gems: the bar's dark blue.
        var bar = picture.At(277, 6);
        Assert.True(bar.Z > bar.X + 0.1f && bar.X < 0.3f, $"no wallet bar at the top: {bar}");
        // The lawn below it.
        var lawn = picture.At(30, 630);
        Assert.True(lawn.Y > lawn.X + 0.1f && lawn.Y > lawn.Z + 0.1f, $"no ground behind the game: {lawn}");

        var drawn = WindowRunner.Objects(first);
        Assert.Contains(drawn, d => d.World && d.Sprite == "place");
        Assert.Contains(drawn, d => !d.World && d.Sprite == "coin");
        var cars = drawn.Where(d => d.World && d.Sprite?.StartsWith("car/", StringComparison.Ordinal) == true).ToList();
        Assert.True(cars.Count >= 5, $"the demo lot should show cars, saw {cars.Count}");
        var parked = cars.First(c => c.Sprite == "car/4");
        AssertShowsPicture(picture, parked);

        string device = File.ReadAllText(Path.Combine(data, DeviceIdentity.FileName));
        Assert.True(File.Exists(Path.Combine(data, "prefs.prefs")));

        // Second start, no demo: the lot comes back from the save.
        string second = Path.Combine(_folder, "second.png");
        (code, output) = WindowRunner.Run("--data", data, "--screenshot", second, "--frames", "40");
        Assert.True(code == 0, $"the second start failed ({code}): {output}");
        var again = WindowRunner.Objects(second);
        var restored = again.FirstOrDefault(d => d.World && d.Sprite == "car/4");
        Assert.True(restored != null, "the saved car of level 5 is not back in the lot");
        Assert.InRange(restored.X, parked.X - 2, parked.X + 2);
        Assert.InRange(restored.Y, parked.Y - 2, parked.Y + 2);
        AssertShowsPicture(new Png(second), restored);

        Assert.Equal(device, File.ReadAllText(Path.Combine(data, DeviceIdentity.FileName)));
        string log = File.ReadAllText(Path.Combine(data, FileLogWriter.FileName));
        Assert.Equal(2, log.Split('\n').Count(l => l.StartsWith("Log->Rondavo ", StringComparison.Ordinal)));
        Assert.Contains("Log->first frame after", log);
        // Without --server the window ran the game's own server, on this machine, with its database in the data folder.
        Assert.Equal(2, log.Split('\n').Count(l => l.StartsWith("Log->game server started at http://127.0.0.1:", StringComparison.Ordinal)));
        Assert.True(File.Exists(Path.Combine(data, EmbeddedServer.DatabaseFile)));
    }

    // No display at all, or one that cannot be reached: one plain line and status 1, never a crash.
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":97", "':97' cannot be reached")]
    public void WithoutADisplayTheGameSaysSoInOneLineAndEndsWithStatusOne(string? display, string why)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string data = Path.Combine(_folder, "no-display");
        var (code, output) = WindowRunner.RunOnDisplay(display, "--data", data, "--screenshot", Path.Combine(_folder, "x.png"), "--frames", "5");
        Assert.Equal(1, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string line = Assert.Single(lines);
        Assert.StartsWith("Rondavo: ", line);
        Assert.Contains(why, line);
        Assert.Contains("Error->no window: ", File.ReadAllText(Path.Combine(data, FileLogWriter.FileName)));
    }

    /// <summary>The screen shows the painted picture where the object is drawn: compared at a few flat spots.</summary>
    private static void AssertShowsPicture(Png screen, WindowRunner.Drawn at)
    {
        var painted = SpritePainter.Paint(at.Sprite!, new Vector2(120, 80)).Pixels;
        int matched = 0, tried = 0;
        for (int py = 4; py < painted.Height - 4 && tried < 40; py += 7)
        {
            for (int px = 4; px < painted.Width - 4 && tried < 40; px += 7)
            {
                var c = painted.At(px, py);
                if (c.W < 0.99f || !Flat(painted, px, py))
                {
                    continue;
                }
                tried++;
                var s = screen.At((int)(at.X + (px + 0.5f) / painted.Width * at.W), (int)(at.Y + (py + 0.5f) / painted.Height * at.H));
                if (Vector3.Distance(new Vector3(c.X, c.Y, c.Z), new Vector3(s.X, s.Y, s.Z)) < 0.12f)
                {
                    matched++;
                }
            }
        }
        Assert.True(tried >= 10, "no flat spots to compare");
        Assert.True(matched >= tried * 0.7, $"{at.Sprite} is not what the screen shows at {at.X},{at.Y}: {matched} of {tried} spots match");
    }

    private static bool Flat(PixelCanvas p, int x, int y)
    {
        var c = p.At(x, y);
        for (int dy = -4; dy <= 4; dy += 2)
        {
            for (int dx = -4; dx <= 4; dx += 2)
            {
                if (Vector4.Distance(c, p.At(x + dx, y + dy)) > 0.03f)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
