using System.Globalization;
using Rondavo.Core;
using Rondavo.Desktop.Tests.Support;
using Rondavo.Online;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Desktop.Tests;

/// <summary>The game talking to its own server for real: the window's in-process server on a fresh database
/// in a temporary folder, the desktop's web client, and the game scene run by the test host.</summary>
public sealed class EmbeddedServerTests : IDisposable
{
    // The server's day in UTC, so the test knows which day to expect; the device's clock is years off.
    private readonly RunningServer _running = new(new Dictionary<string, string?> { ["TimeZone"] = "UTC" });

    public void Dispose() => _running.Dispose();

    private TestHost StartGame() => TestHost.Start(new TestHostOptions
    {
        Http = _running.Http,
        Settings = new GameSettings { ServerBaseUrl = _running.Server.BaseUrl },
        Start = new DateTime(2001, 1, 1, 12, 0, 0),
    });

    /// <summary>
    /// A timeout comes back as false and fails nothing by itself, so callers have to assert the
    /// result.
    /// </summary>
    private bool PlayUntil(TestHost host, Func<bool> condition, double seconds = 20) => _running.PlayUntil(host, condition, seconds);

    /// <summary>
    /// Turns a date into the number the game stores, so 1 March 2026 becomes 20260301. Such numbers
    /// sort as the dates do, which the range check on the daily gift relies on.
    /// </summary>
    private static int Day(DateTime t) => int.Parse(t.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    [Fact]
    public void TheDailyGiftGoesByTheServersDayOncePerDay()
    {
        Assert.True(_running.Server.IsRunning);
        Assert.StartsWith("http://127.0.0.1:", _running.Server.BaseUrl);
        Assert.True(File.Exists(Path.Combine(_running.Folder, EmbeddedServer.DatabaseFile)));

        int before = Day(DateTime.UtcNow);
        using var host = StartGame();
        Assert.True(PlayUntil(host, () => host.Prefs.Get(PrefKeys.TodayDate, 0) != 0), "no daily gift within the time: " + string.Join(" | ", host.Log.Recent.Select(e => e.Message)));
        int after = Day(DateTime.UtcNow);

        Assert.InRange(host.Prefs.Get(PrefKeys.TodayDate, 0), before, after);
        Assert.True(Math.Abs((GetDateTime.nowTime - DateTime.UtcNow).TotalMinutes) < 2, $"server time {GetDateTime.nowTime}");
        // The gift's message waits for the new player's tutorial, and its gems with it.
        Assert.Equal(5.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.Equal(1, host.Prefs.Get(PrefKeys.DailyGiftsOwed, 0));
        Assert.True(host.Controller.startPanels.IsWaiting(host.Controller.panelMessage));

        // The next start on the same server day asks again and gives nothing.
        GetDateTime.nowTime = default;
        host.Restart();
        Assert.True(PlayUntil(host, () => GetDateTime.nowTime != default));
        if (Day(GetDateTime.nowTime) == host.Prefs.Get(PrefKeys.TodayDate, 0))
        {
            // No second gift: the first is still owed (its message waits for the tutorial once more), once.
            Assert.Equal(5.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
            Assert.Equal(1, host.Prefs.Get(PrefKeys.DailyGiftsOwed, 0));
            Assert.Equal(1, host.Controller.startPanels.WaitingOf(host.Controller.panelMessage));
        }
    }

    [Fact]
    public void AFormReachesTheServerAsSentAndABadOneIsAFailure()
    {
        using var host = StartGame();
        // Each request belongs to a scene object, and this one stays visible so that no reply is
        // dropped.
        var sender = host.Scene.Canvas.CreateChild("Sender");

        var register = ServerRequests.Post(sender, ServerPaths.InsertUser, new ServerForm { { "username", "تاکسی ران 123456" }, { "coin", "21000" } });
        // "lots" is not a number, so the server must answer with a client error and not register a
        // player with some default amount.
        var bad = ServerRequests.Post(sender, ServerPaths.InsertUser, new ServerForm { { "username", "x" }, { "coin", "lots" } });
        var missing = ServerRequests.Get(sender, "/zentrova/Rondavo/nothing.php");
        Assert.True(PlayUntil(host, () => register.IsDone && bad.IsDone && missing.IsDone));

        Assert.True(register.Succeeded, register.Error);
        Assert.StartsWith("[{\"id\":", register.Text);
        Assert.Contains("\"username\":\"تاکسی ران 123456\"", register.Text);
        Assert.Contains("\"coin\":21000", register.Text);
        Assert.True(bad.Failed);
        // A failed call gives no text, so a caller cannot mistake an error page for data.
        Assert.Equal("", bad.Text);
        Assert.InRange(bad.StatusCode, 400, 499);
        Assert.True(missing.Failed);
        Assert.Equal(404, missing.StatusCode);
    }

    [Fact]
    public void AReplyForAClosedPanelIsDropped()
    {
        using var host = StartGame();
        var panel = host.Scene.Canvas.CreateChild("Panel");
        var call = ServerRequests.Post(panel, ServerPaths.RankUser, new ServerForm { { "id", 0 } });
        // The panel is hidden before the game is stepped again, so the reply finds its owner
        // closed.
        panel.Hide();
        Assert.True(PlayUntil(host, () => call.IsDone));
        // A dropped call still becomes done, so nothing waits for it forever, but its text is
        // withheld.
        Assert.True(call.Dropped);
        Assert.Equal("", call.Text);
    }

    [Fact]
    public void AServerThatCannotStartLeavesTheGameOffline()
    {
        // A file where the data folder should be: the database cannot be made.
        string notAFolder = Path.Combine(_running.Folder, "blocked");
        File.WriteAllText(notAFolder, "");
        var log = new AppLog();
        // Start must not throw here. It returns a server that is not running, with an address the
        // game can still be given.
        using var broken = EmbeddedServer.Start(notAFolder, log);
        Assert.False(broken.IsRunning);
        Assert.Equal(EmbeddedServer.Unreachable, broken.BaseUrl);
        Assert.True(log.Contains("the game server could not start"));

        // The game runs on it, its requests fail, and the daily gift falls back to the device's date.
        using var host = TestHost.Start(new TestHostOptions
        {
            Http = _running.Http,
            Settings = new GameSettings { ServerBaseUrl = broken.BaseUrl },
            Start = new DateTime(2001, 1, 1, 12, 0, 0),
        });
        Assert.True(PlayUntil(host, () => host.Prefs.Get(PrefKeys.TodayDate, 0) != 0));
        // The date can only come from the device's clock, set to 1 January 2001 above.
        Assert.Equal(20010101, host.Prefs.Get(PrefKeys.TodayDate, 0));
        Assert.True(host.Log.Contains("Time.php failed"));
    }

    [Fact]
    public void AStoppedServerTakesNoMoreRequests()
    {
        var log = new AppLog();
        // A folder of its own keeps this second server's database apart from the one already
        // running.
        string folder = Path.Combine(_running.Folder, "other");
        Directory.CreateDirectory(folder);
        var server = EmbeddedServer.Start(folder, log);
        Assert.True(server.IsRunning);
        server.Dispose();
        // Disposing twice must do no harm.
        server.Dispose();
        Assert.False(server.IsRunning);
        Assert.True(log.Contains("game server stopped"));

        using var host = TestHost.Start(new TestHostOptions { Http = _running.Http, Settings = new GameSettings { ServerBaseUrl = server.BaseUrl } });
        // The old address is still used after the stop, and the call has to end as a failure
        // instead of staying open.
        var call = ServerRequests.Get(host.Scene.Canvas, ServerPaths.Time);
        Assert.True(PlayUntil(host, () => call.IsDone));
        Assert.True(call.Failed);
    }
}
