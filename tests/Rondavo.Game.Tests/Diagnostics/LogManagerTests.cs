/*
 * Drives the on-screen log console through its widgets and checks its text, colours, locking,
 * sliders, file copying and passage from scene to scene. Most tests start a TestHost, tap widgets
 * found by name, send messages through the host's log and then read the LogManager's fields beside
 * what the widgets show. Tests that need a second console build one with LogConsoleBuilder on a
 * scene from OtherScene. Order matters: the panel must be open before its buttons take a tap, and
 * locked before its sliders respond.
 */
using System.Numerics;
using Rondavo.Diagnostics;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Diagnostics;

public class LogManagerTests
{
    /// <summary>
    /// A console writes this line by itself when its scene starts, so tests can tell its place
    /// among their own messages.
    /// </summary>
    private const string SceneLine = "<color=white>Log=>(Scene:Main)</color>\n";

    /// <summary>
    /// Looks the console up afresh on each call, so after a restart it gives the new scene's
    /// console and not the old one.
    /// </summary>
    private static LogManager Console(TestHost host) => host.Ui("LogManager").GetBehaviour<LogManager>()!;

    private static Color ToggleColour(TestHost host) => host.Ui("Log Button").Image!.Color;

    /// <summary>Opens the console and clears it, so a test sees only its own messages.</summary>
    private static LogManager OpenCleared(TestHost host)
    {
        // The clear button takes no tap while the panel is closed, so opening comes first. The
        // panel is left open and unlocked.
        host.Tap(host.Ui("Log Button"));
        host.Tap(host.Ui("Clear Button"));
        return Console(host);
    }

    /// <summary>Drags a slider's knob to <paramref name="t"/> (0 left end, 1 right end) with the pointer.</summary>
    private static void Slide(TestHost host, string slider, float t)
    {
        var o = host.Ui(slider);
        // The position is the slider's centre, so t is shifted by a half: 0.75 presses a quarter
        // of the width to the right of it.
        var point = o.Position + new Vector2((t - 0.5f) * o.Size.X, 0);
        host.Scene.PointerDown(point);
        host.Scene.PointerUp(point);
    }

    /// <summary>A scene of its own (a splash, say) for another app run or the same one, without a controller.</summary>
    private static Scene OtherScene(TestHost host, ILog log) => new("Splash", new GameServices
    {
        Prefs = host.Prefs,
        PlainPrefs = host.PlainPrefs,
        Clock = host.Clock,
        Random = host.Random,
        Log = log,
        Http = host.Http,
        Ads = host.Ads,
        Analytics = host.Analytics,
        Audio = host.Audio,
        Notifications = host.Notifications,
        Clipboard = host.Clipboard,
        Share = host.Share,
        Urls = host.Urls,
        Device = host.Device,
        App = host,
    });

    /// <summary>
    /// Raises a message of the given type through the matching log call, so the colour tests run
    /// the same path as real messages. LogType.Log takes the default branch.
    /// </summary>
    private static void Send(TestHost host, LogType type, string message)
    {
        switch (type)
        {
            case LogType.Error:
                host.Log.Error(message, "at Somewhere()");
                break;
            case LogType.Exception:
                host.Log.Exception(new InvalidOperationException(message), "lap");
                break;
            case LogType.Warning:
                host.Log.Warning(message);
                break;
            default:
                host.Log.Info(message);
                break;
        }
    }

    /// <summary>
    /// Each row gives whether the panel is open, the messages in order and the button's colour. The
    /// mixed rows put a milder message after the worst one, which must not lower the colour; with
    /// the panel open the button stays white whatever comes.
    /// </summary>
    public static TheoryData<bool, LogType[], string> ToggleCases => new()
    {
        { false, [LogType.Error], "red" },
        { false, [LogType.Exception], "red" },
        { false, [LogType.Warning], "yellow" },
        { false, [LogType.Log], "grey" },
        { false, [LogType.Error, LogType.Log, LogType.Warning], "red" },
        { false, [LogType.Log, LogType.Warning, LogType.Log], "yellow" },
        { true, [LogType.Error], "white" },
        { true, [LogType.Warning, LogType.Log], "white" },
    };

    [Theory]
    [MemberData(nameof(ToggleCases))]
    public void TheToggleButtonShowsTheWorstMessageSinceItWasLastWhite(bool open, LogType[] messages, string colour)
    {
        using var host = TestHost.Start();
        // Opening turns the button white; closing again leaves it white until the next message.
        host.Tap(host.Ui("Log Button"));
        if (!open)
        {
            host.Tap(host.Ui("Log Button"));
        }
        Assert.Equal(Color.White, ToggleColour(host));
        foreach (var type in messages)
        {
            Send(host, type, "message");
        }
        // The rows name colours in words and this maps them to the console's own constants, so
        // changing a shade there does not break the cases.
        var expected = colour switch
        {
            "red" => LogManager.ErrorColor,
            "yellow" => LogManager.WarningColor,
            "grey" => LogManager.MessageColor,
            _ => Color.White,
        };
        Assert.Equal(expected, ToggleColour(host));
    }

    [Fact]
    public void MessagesOfEveryKindAreWrittenInTheirColoursAfterTheSceneLine()
    {
        using var host = TestHost.Start();
        var console = Console(host);
        // Checked before clearing, because clearing removes the scene line and leaves only the
        // header.
        Assert.StartsWith(SceneLine, console.log);

        OpenCleared(host);
        Assert.Equal(LogManager.Header, console.log);
        host.Log.Info("a car left");
        host.Log.Warning("slow road");
        host.Log.Error("no road", "at Road.Lap()");
        // The error's stack goes on a second line inside the same colour tag, so one message can
        // span two lines of text.
        const string expected = LogManager.Header
            + "<color=green>- a car left</color>\n"
            + "<color=yellow>- slow road</color>\n"
            + "<color=red>- no road\nat Road.Lap()</color>\n";
        Assert.Equal(expected, console.log);
        var text = host.Ui("Log Text").Text!;
        // The buffer and the label are separate strings and must agree. Without rich text the
        // label would show the tags as plain characters.
        Assert.Equal(expected, text.Value);
        Assert.True(text.RichText);
    }

    [Fact]
    public void AfterTheShownTextPassesTenThousandCharactersTheNextMessageLeavesOnlyTheHeader()
    {
        using var host = TestHost.Start();
        var console = OpenCleared(host);
        var text = host.Ui("Log Text").Text!;
        string line = new('x', 990);
        // With its tags and line break each message adds 1014 characters, so 20 turns allow over
        // 20,000. The bound ends the loop should the text stop growing.
        for (int i = 0; i < 20 && text.Value.Length <= LogManager.ResetLength; i++)
        {
            host.Log.Info(line);
        }
        Assert.True(text.Value.Length > LogManager.ResetLength);
        // The message that took it past the limit is still shown.
        Assert.EndsWith(line + "</color>\n", text.Value);

        // The reset happens when a message finds the text already over the limit, and that message
        // is dropped with the rest: "one more" appears nowhere, while the one after it is written
        // as usual.
        host.Log.Info("one more");
        Assert.Equal(LogManager.Header, console.log);
        Assert.Equal(LogManager.Header, text.Value);
        host.Log.Info("and on");
        Assert.Equal(LogManager.Header + "<color=green>- and on</color>\n", text.Value);
    }

    /// <summary>
    /// The size runs evenly from 14 at the left end to 28 at the right, so the middle gives 14 +
    /// 0.5 * 14 = 21.
    /// </summary>
    [Theory]
    [InlineData(0f, 14)]
    [InlineData(1f, 28)]
    [InlineData(0.5f, 21)]
    public void TheZoomSliderSetsTheTextSizeOnceThePanelIsLocked(float at, int size)
    {
        using var host = TestHost.Start();
        var console = Console(host);
        host.Tap(host.Ui("Log Button"));

        // Unlocked, the slider does nothing.
        Slide(host, "Slider zoom", 0.7f);
        Assert.Equal(14, console.fontSize);

        host.Tap(host.Ui("Lock Button"));
        // Moves the size away from its starting 14 first; otherwise the left-end row would pass
        // even if the slider did nothing.
        Slide(host, "Slider zoom", 0.7f);
        Slide(host, "Slider zoom", at);
        Assert.Equal(size, console.fontSize);
        Assert.Equal(size, host.Ui("Log Text").Text!.FontSize);
    }

    [Fact]
    public void TheFadeSliderSetsThePanelsOpacity()
    {
        using var host = TestHost.Start();
        var console = Console(host);
        var panel = host.Ui("Log Panel").Image!;
        // The starting opacity differs from the 0.75 set below, so the later check proves a
        // change.
        Assert.Equal(0.2f, panel.Color.A, 5);
        host.Tap(host.Ui("Log Button"));
        host.Tap(host.Ui("Lock Button"));
        Slide(host, "Slider fade", 0.75f);
        Assert.Equal(0.75f, console.alpha, 5);
        // The slider replaces only the opacity; the red, green and blue still come from tempColor.
        Assert.Equal(console.tempColor.WithAlpha(console.alpha), panel.Color);
    }

    [Fact]
    public void OnlyALockedPanelTakesTouchesAndClosingUnlocksIt()
    {
        using var host = TestHost.Start();
        var console = Console(host);
        // A button at the panel's centre shows whether the panel swallows a touch there or lets it
        // through.
        var probe = Widgets.Button(host.Scene.Canvas, "Probe", LogConsoleBuilder.PanelCentre, new Vector2(100, 60), "", null).Owner;
        host.Step();
        var lockButton = host.Ui("Lock Button");
        var caption = lockButton.Find("Text")!.Text!;

        Assert.False(host.TryTap(lockButton));
        Assert.False(host.TryTap(host.Ui("Clear Button")));

        host.Tap(host.Ui("Log Button"));
        Assert.True(host.Ui("Log Panel").ActiveSelf);
        Assert.Equal(("Lock", 14), (caption.Value, caption.FontSize));
        Assert.True(host.TryTap(probe), "an open, unlocked panel lets touches through");

        host.Tap(lockButton);
        Assert.True(console.isLock);
        Assert.Equal(("UnLock", 10), (caption.Value, caption.FontSize));
        Assert.False(host.TryTap(probe));
        Assert.True(host.Ui("Slider zoom").Slider!.Interactable);

        // Closes the panel while it is still locked. The lock has to go with it, or the caption
        // would still read "UnLock" and the next opening would block the game's touches.
        host.Tap(host.Ui("Log Button"));
        Assert.False(console.isLock);
        Assert.False(console.logIsShowing);
        Assert.False(host.Ui("Log Panel").ActiveSelf);
        Assert.Equal(("Lock", 14), (caption.Value, caption.FontSize));
        Assert.False(host.TryTap(lockButton));
        Assert.True(host.TryTap(probe));

        // Reopened, it starts unlocked.
        host.Tap(host.Ui("Log Button"));
        Assert.True(host.TryTap(probe));
    }

    [Fact]
    public void ASecondConsoleWhileOneIsAliveRemovesItselfAndTheFirstKeepsLogging()
    {
        using var host = TestHost.Start();
        var first = OpenCleared(host);

        var splash = OtherScene(host, host.Log);
        // Built on the same log as the living console, this one is already destroyed when Create
        // returns.
        var second = LogConsoleBuilder.Create(splash.Canvas);
        Assert.True(second.GameObject.IsDestroyed);
        // Goes back to the host's scene before Instance is read, so the check is made where the
        // first console lives.
        GameContext.Enter(host.Scene);
        Assert.Same(first, LogManager.Instance);

        host.Log.Info("still here");
        Assert.Equal(LogManager.Header + "<color=green>- still here</color>\n", first.log);
    }

    [Fact]
    public void TheTextCarriesIntoTheNextScenesConsoleWhichHearsEachMessageOnce()
    {
        using var host = TestHost.Start();
        OpenCleared(host);
        host.Log.Info("before");
        // The restart builds a new scene, so the console must be looked up again below.
        host.Restart();

        var console = Console(host);
        Assert.StartsWith(LogManager.Header + "<color=green>- before</color>\n", console.log);
        // The new scene's console adds its own scene line after what the last one showed.
        Assert.True(console.log.IndexOf(SceneLine, StringComparison.Ordinal) > console.log.IndexOf("- before", StringComparison.Ordinal));
        Assert.False(console.logIsShowing);
        Assert.False(host.Ui("Log Panel").ActiveSelf);

        host.Log.Info("after");
        // Counts the matching lines: a console of the old scene still listening and adding to the
        // carried text would make it two.
        Assert.Single(console.log.Split('\n'), l => l == "<color=green>- after</color>");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithTheFileOptionEveryMessageIsCopiedAsAFileLineAndWithoutItNone(bool savelogInFile)
    {
        using var host = TestHost.Start();
        // With a log of its own this console is no duplicate of the host's, so it stays alive, and
        // it hears only the messages sent below.
        var log = new AppLog();
        var lines = new List<string>();
        LogConsoleBuilder.Create(OtherScene(host, log).Canvas, savelogInFile, lines.Add);

        log.Info("started");
        log.Warning("slow");
        log.Error("failed", "at Lap()");
        // The sink gets one call per message, led by the message's type and without colour tags.
        // An error's stack stays in the same call after a line break.
        Assert.Equal(savelogInFile ? ["Log->started", "Warning->slow", "Error->failed\nat Lap()"] : [], lines);
    }

    [Fact]
    public void AFileThatTakesNoMoreLinesIsSaidOnceAndTheConsoleGoesOn()
    {
        using var host = TestHost.Start();
        var log = new AppLog();
        int calls = 0;
        // This sink fails on its first line, and the exception must not reach the code that logged
        // the message.
        var console = LogConsoleBuilder.Create(OtherScene(host, log).Canvas, true, _ =>
        {
            calls++;
            throw new IOException("disk full");
        });

        log.Info("one");
        log.Info("two");
        // After the first failure the sink is not called again. The console reports the failure as
        // a warning of its own and goes on showing messages.
        Assert.Equal(1, calls);
        Assert.Contains("<color=yellow>- log console: the log file took no more lines (disk full)</color>", console.log);
        Assert.Contains("<color=green>- two</color>", console.log);
    }

    [Fact]
    public void AMessageFromAnotherThreadWaitsForTheNextFrame()
    {
        using var host = TestHost.Start();
        var console = OpenCleared(host);
        var worker = new System.Threading.Thread(() => host.Log.Warning("from a worker"));
        worker.Start();
        // Joining makes sure the message has been sent, so the unchanged text below means it is
        // being held, not that it is late.
        worker.Join();
        Assert.Equal(LogManager.Header, console.log);
        host.Step();
        Assert.Equal(LogManager.Header + "<color=yellow>- from a worker</color>\n", console.log);
    }
}
