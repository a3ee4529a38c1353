/*
 * Checks the desktop's platform services one at a time, without a game host: data folder, links,
 * device identifier, version, log file, notifications, sharing, advertisements and analytics.
 * Clocks, environment lookups and the opening of links or folders are passed in as delegates or
 * numbers, so a test decides what they answer. Files are real and lie in a temporary folder of the
 * test's own. Where something must outlast a run, the test reads it again through a second call or
 * a new object on the same folder.
 */
using Rondavo.Desktop.Platform;
using Rondavo.Platform;

namespace Rondavo.Desktop.Tests;

public sealed class DesktopServicesTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. xUnit creates an instance for each test case, so each row of a
    /// theory has its own name too, and Dispose checks for the folder because some tests never
    /// create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rondavo-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows fix the order of choice: the option wins, then on Linux an absolute XDG_DATA_HOME,
    /// then .local/share under the home folder. A relative XDG_DATA_HOME is passed over, and
    /// outside Linux the variable has no say. The folder's name is lower case on Linux and
    /// capitalised elsewhere.
    /// </summary>
    [Theory]
    [InlineData("/tmp/p", null, true, "/tmp/p")]
    [InlineData(null, "/data/xdg", true, "/data/xdg/rondavo")]
    [InlineData(null, "relative/xdg", true, "/home/u/.local/share/rondavo")]
    [InlineData(null, null, true, "/home/u/.local/share/rondavo")]
    [InlineData(null, "/data/xdg", false, "/appdata/Rondavo")]
    public void TheDataFolderIsTheOptionOrTheUsersDataFolder(string? option, string? xdg, bool linux, string expected)
    {
        // The lookup answers for XDG_DATA_HOME alone, so the machine's real environment cannot
        // change the result.
        string folder = DataFolders.Resolve(option, name => name == "XDG_DATA_HOME" ? xdg : null, linux, "/home/u", "/appdata");
        Assert.Equal(expected, folder);
        Assert.NotEqual(Path.GetFullPath("."), folder);
    }

    [Theory]
    [InlineData("tg://resolve?domain=rondavo_game", "https://t.me/rondavo_game")]
    [InlineData("instagram://user?username=rondavo.game", "https://www.instagram.com/rondavo.game/")]
    [InlineData("bazaar://details?id=com.zentrova.rondavo", "https://cafebazaar.ir/app/com.zentrova.rondavo")]
    [InlineData("market://details?id=com.zentrova.rondavo", "https://play.google.com/store/apps/details?id=com.zentrova.rondavo")]
    [InlineData("tg://resolve?domain=a%2Fb", null)]
    [InlineData("tg://msg?text=x", null)]
    public void DeepLinksHaveTheirWebForms(string link, string? web)
    {
        Assert.Equal(web, DeepLinks.WebForm(new Uri(link)));
    }

    /// <summary>
    /// An app link is passed on unchanged when its app is installed and becomes its web form when
    /// not. A space is escaped to %20, which keeps the address one argument; other schemes, a line
    /// break and plain text are refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a b?x=1", false, "https://example.org/a%20b?x=1")]
    [InlineData("tg://resolve?domain=rondavo", false, "https://t.me/rondavo")]
    [InlineData("tg://resolve?domain=rondavo", true, "tg://resolve?domain=rondavo")]
    [InlineData("javascript:alert(1)", false, null)]
    [InlineData("file:///etc/passwd", false, null)]
    [InlineData("https://example.org/\n--evil", false, null)]
    [InlineData("not a link", false, null)]
    public void LinksOpenAsOneArgumentAndOnlyKnownKindsOpen(string url, bool appInstalled, string? launched)
    {
        var opened = new List<string>();
        // The last delegate stands in for the system's opener: it records the target and reports
        // success.
        var launcher = new DesktopUrlLauncher(new AppLog(), _ => appInstalled, target => { opened.Add(target); return true; });
        Assert.Equal(launched != null, launcher.Open(url));
        // A refused link must leave the list empty, so a false result also means that nothing was
        // launched.
        Assert.Equal(launched == null ? [] : new[] { launched }, opened);
    }

    /// <summary>
    /// The folder does not exist at the first call, so LoadOrCreate has to make it.
    /// </summary>
    [Fact]
    public void TheDeviceIdentifierStaysAndADamagedOneIsReplaced()
    {
        var log = new AppLog();
        string id = DeviceIdentity.LoadOrCreate(_folder, log);
        Assert.Equal(32, id.Length);
        Assert.Equal(id, DeviceIdentity.LoadOrCreate(_folder, log));
        File.WriteAllText(Path.Combine(_folder, DeviceIdentity.FileName), "garbage");
        string fresh = DeviceIdentity.LoadOrCreate(_folder, log);
        Assert.NotEqual(id, fresh);
        Assert.True(log.Contains("damaged"));
        // The replacement must have been stored as well, or each start would yield another
        // identifier.
        Assert.Equal(fresh, DeviceIdentity.LoadOrCreate(_folder, log));
    }

    [Fact]
    public void TheVersionCodeIsMadeFromTheOneVersionOfTheSolution()
    {
        var device = new DesktopDeviceInfo(_folder, "id", () => true);
        // The version set once for the solution, in the assembly's version, its name and its code alike.
        var version = typeof(DesktopDeviceInfo).Assembly.GetName().Version!;
        Assert.Equal(version.ToString(3), device.VersionName);
        // Version 1.2.3 gives 1 * 10000 + 2 * 100 + 3 = 10203. Minor and build need to stay below
        // 100 for codes to keep the order of versions.
        Assert.Equal(version.Major * 10000 + version.Minor * 100 + version.Build, device.VersionCode);
        // Fails for a version such as 0.9.0, whose code would be 900.
        Assert.True(device.VersionCode >= 10000);
        Assert.Equal(typeof(Rondavo.Server.ServerVersion).Assembly.GetName().Version, version);
        Assert.Equal(Rondavo.Server.ServerVersion.Code, device.VersionCode);

        // --version says the same, without opening a window.
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rondavo.dll"));
        info.ArgumentList.Add("--version");
        // Without DISPLAY an X11 window could not open, so a clean exit shows that none was
        // needed.
        info.Environment.Remove("DISPLAY");
        using var program = System.Diagnostics.Process.Start(info)!;
        // Read to the end before waiting: a child blocked on a full output pipe would never exit.
        string said = program.StandardOutput.ReadToEnd();
        program.WaitForExit();
        Assert.Equal(0, program.ExitCode);
        Assert.StartsWith($"Rondavo {device.VersionName} (version code {device.VersionCode}, ", said);
        Assert.True(device.IsNetworkReachable);
        Assert.Equal(Path.Combine(_folder, "cache"), device.CacheFolder);
    }

    [Fact]
    public void EveryLogMessageIsALineOfTheLogFile()
    {
        var log = new AppLog();
        using (new FileLogWriter(_folder, log))
        {
            log.Info("started");
            log.Warning("slow");
            // An error with a stack trace takes two lines, the trace without a prefix, hence four
            // lines from three calls.
            log.Error("Error in Finish Round", "at Lap()");
            // Read while the writer is open: each line is flushed at once.
            string[] lines = File.ReadAllLines(Path.Combine(_folder, FileLogWriter.FileName));
            Assert.Equal(["Log->started", "Warning->slow", "Error->Error in Finish Round", "at Lap()"], lines);
        }
        // The log goes on working after the writer is disposed, but the file must no longer
        // receive its messages.
        log.Info("after close");
        Assert.DoesNotContain("after close", File.ReadAllText(Path.Combine(_folder, FileLogWriter.FileName)));
    }

    [Fact]
    public void NotificationsOutliveTheRunAndComeDueOnceEach()
    {
        // The lambdas capture this variable itself, so assigning to it later moves the clock of
        // every scheduler made here.
        var now = new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);
        var log = new AppLog();
        var first = new FileNotificationScheduler(_folder, log, () => now);
        first.Schedule(new LocalNotification(1, TimeSpan.FromHours(6), "t1", "m1", "k1"));
        first.Schedule(new LocalNotification(3, TimeSpan.FromHours(6), "t3", "m3", "k3"));
        // The same identifier as the first one, so it replaces that notification; with 3
        // cancelled, one is left.
        first.Schedule(new LocalNotification(1, TimeSpan.FromHours(6), "t1b", "m1b", "k1b"));
        first.Cancel(3);
        Assert.Empty(first.TakeDue());

        // 10:00 plus 7 hours is 17:00, past the due time of 16:00. A new scheduler stands for the
        // next run and must find the notification in the file.
        now = now.AddHours(7);
        var next = new FileNotificationScheduler(_folder, log, () => now);
        var due = Assert.Single(next.TakeDue());
        Assert.Equal(("t1b", "m1b"), (due.Title, due.Message));
        // Taking a notification has to be saved too, otherwise this third scheduler would deliver
        // it again.
        Assert.Empty(new FileNotificationScheduler(_folder, log, () => now).TakeDue());

        // A damaged file counts as an empty list and leaves a log message, rather than stopping
        // the start with an exception.
        File.WriteAllText(Path.Combine(_folder, FileNotificationScheduler.FileName), "{not json");
        Assert.Empty(new FileNotificationScheduler(_folder, log, () => now).All);
        Assert.True(log.Contains("could not be read"));
    }

    [Fact]
    public void SharingSavesThePictureAndTextCopiesTheTextAndOpensTheFolder()
    {
        Directory.CreateDirectory(_folder);
        string shot = Path.Combine(_folder, "shot.png");
        File.WriteAllBytes(shot, [1, 2, 3]);
        var clipboard = new Rondavo.Platform.Testing.FakeClipboard();
        string? opened = null, notice = null;
        // The two delegates catch the folder to be opened and the notice to the player, so no file
        // manager starts.
        var share = new FolderShareSheet(_folder, clipboard, f => { opened = f; return true; }, n => notice = n, new AppLog());
        share.Share(shot, "دعوت", "کد من 9812345678");
        Assert.Equal("کد من 9812345678", clipboard.Text);
        Assert.Equal(share.LastFolder, opened);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(opened!, "shot.png")));
        Assert.Contains("کد من 9812345678", File.ReadAllText(Path.Combine(opened!, "message.txt")));
        Assert.Equal(DesktopTexts.Shared, notice);
    }

    /// <summary>
    /// The flag in Closed tells whether the video pays. Update is given points in time, not steps:
    /// a video shown at 5 is over at 5 + VideoSeconds.
    /// </summary>
    [Fact]
    public void AVideoPaysOnlyWhenWatchedToTheEnd()
    {
        var ads = new DesktopAdNetwork(new AppLog());
        var closed = new List<(string, bool)>();
        var errors = new List<string>();
        var loaded = new List<string>();
        ads.Closed += (p, r) => closed.Add((p, r));
        ads.Error += (p, _) => errors.Add(p);
        ads.Loaded += loaded.Add;

        // Nothing is loaded yet, so showing ends in an error.
        ads.Show("video");
        ads.Update(0);
        Assert.Equal(["video"], errors);

        ads.Load("video");
        ads.Update(DesktopAdNetwork.LoadSeconds + 0.1);
        Assert.Equal(["video"], loaded);
        Assert.True(ads.IsLoaded("video"));
        ads.Show("video");
        // Showing uses up the loaded video, which is why each Show below has its own Load.
        Assert.False(ads.IsLoaded("video"));
        ads.Update(2);
        // Closed before VideoSeconds have passed, so the flag is false.
        ads.Close();
        Assert.Equal(("video", false), closed[^1]);

        ads.Load("video");
        ads.Update(5);
        ads.Show("video");
        ads.Update(5 + DesktopAdNetwork.VideoSeconds);
        Assert.True(ads.Finished);
        ads.Close();
        Assert.Equal(("video", true), closed[^1]);
        Assert.Null(ads.Playing);

        // A full-screen advertisement plays as a video does, says it is one, and pays nothing at its end.
        ads.LoadFullScreen("advert");
        ads.Update(20);
        ads.Show("advert");
        Assert.True(ads.PlayingFullScreen);
        ads.Update(20 + DesktopAdNetwork.VideoSeconds);
        Assert.True(ads.Finished);
        ads.Close();
        Assert.Equal(("advert", false), closed[^1]);
    }

    [Fact]
    public void AnalyticsEventsAreAppendedOneALine()
    {
        Directory.CreateDirectory(_folder);
        var analytics = new FileAnalytics(_folder, new AppLog());
        analytics.Initialize();
        analytics.DesignEvent("merge:5");
        analytics.DesignEvent("tutorial\nstep");
        var lines = File.ReadAllLines(analytics.FilePath);
        // Two events but three lines, since Initialize writes the first; the events are therefore
        // at 1 and 2.
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("\tmerge:5", lines[1]);
        // The line break is dropped from the event's name, so one event cannot spread over two
        // lines.
        Assert.EndsWith("\ttutorialstep", lines[2]);
    }
}
