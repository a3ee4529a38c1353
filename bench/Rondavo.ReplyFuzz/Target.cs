using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Online;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.ReplyFuzz;

/// <summary>
/// One reply reader of the game, fed through the test host: a game past its tutorial, registered on the
/// leaderboard and with an invitation code, whose server answers the request under test with the case's reply
/// (and every other request as a good server would). After each case the whole store must hold only values
/// within the cloud save's bounds, and the target checks what its own reader may change.
/// </summary>
public abstract class Target
{
    public const string Base = "http://127.0.0.1:5080";

    private static readonly CloudBounds Bounds = CloudBounds.From(GameContent.Default);

    protected string Reply { get; private set; } = "";

    public abstract string Name { get; }

    /// <summary>The path (and query) whose replies this target reads.</summary>
    protected abstract string Path { get; }

    /// <summary>A good reply, to be mutated.</summary>
    public abstract string Seed(Random random);

    /// <summary>Runs one case; true when the game took the reply, false when it refused it. Adds what it
    /// finds wrong to <paramref name="faults"/>.</summary>
    protected abstract bool Run(TestHost host, List<string> faults);

    public TestHost Start()
    {
        var host = TestHost.Start(new TestHostOptions { Prefs = Baseline(), PlainPrefs = PlainBaseline() });
        host.Http.Handler = Answer;
        host.Wait(0.5);
        return host;
    }

    public bool RunCase(TestHost host, string reply, List<string> faults)
    {
        Reply = reply;
        var c = host.Controller;
        c.panelMessage.Hide();
        bool accepted = Run(host, faults);
        string? why = Bounds.Refusal(UserDataPrefs.CaptureStore(host.Prefs), () => host.Prefs.Get(PrefKeys.NumOfPlaces, 4));
        if (why != null)
        {
            faults.Add("store out of bounds: " + why);
        }
        return accepted;
    }

    /// <summary>The device's store at the start, and after every case that replaced it.</summary>
    protected static MemoryPrefPersistence Baseline()
    {
        var disk = new MemoryPrefPersistence();
        var store = new PrefStore(disk, new AppLog());
        WriteBaseline(store);
        store.Save();
        return disk;
    }

    protected static void WriteBaseline(PrefStore store)
    {
        store.SetInt("helpStep", 22);
        store.SetInt("userid", 5);
        store.SetString("username", "من");
        store.SetString("inviteCode", "9800000001");
        store.SetInt("todayDate", 20260301);
        store.SetInt("Level", 12);
        store.SetInt("unlocked_car", 9);
        store.SetDouble("coin", 123456);
        store.SetString("saved_list_cars", "{\"listCars\":[{\"level\":5,\"driving\":false,\"parkingIndex\":0},{\"level\":7,\"driving\":false,\"parkingIndex\":2}],\"listBoxes\":[{\"carLevel\":3,\"parkingIndex\":1}]}");
    }

    private static MemoryPrefPersistence PlainBaseline()
    {
        var disk = new MemoryPrefPersistence();
        disk.Write(new Dictionary<string, PrefValue> { ["isAccount"] = PrefValue.OfInt(0), ["isFirstSave"] = PrefValue.OfInt(1) });
        return disk;
    }

    /// <summary>The server: the case's reply on this target's path, good replies elsewhere.</summary>
    private (int, string)? Answer(WebRequest request)
    {
        string url = request.Url;
        if (url.EndsWith(Path, StringComparison.Ordinal))
        {
            return (200, Reply);
        }
        return url switch
        {
            // The day the host's clock starts on.
            Base + "/zentrova/Time.php" => (200, "2026,03,01,10,00,00"),
            Base + "/zentrova/Rondavo/updateUser.php" => (200, "[{\"id\":5,\"username\":\"\u0645\u0646\",\"coin\":100}]"),
            Base + "/zentrova/Rondavo/insertUser.php" => (200, "[{\"id\":5,\"username\":\"\u0645\u0646\",\"coin\":100}]"),
            Base + "/zentrova/Rondavo/rankUser.php" => (200, "[{\"rank\":4,\"coin\":100},{\"rank\":1,\"username\":\"a\",\"coin\":900}]"),
            Base + "/zentrova/Rondavo/storage.php?f=setData" => (200, "1"),
            _ => (404, ""),
        };
    }

    /// <summary>Steps frames until <paramref name="settled"/> holds (at most a few seconds of game time).</summary>
    protected static void Settle(TestHost host, Func<bool> settled, double seconds = 1)
    {
        host.Wait(2 * host.FrameSeconds);
        host.WaitUntil(settled, seconds);
    }

    protected static bool Shows(TestHost host, string message) =>
        host.Controller.panelMessage.ActiveSelf && host.Controller.txtPanelMessage.Value == message;

    protected static bool Clean(string text) => !text.Any(char.IsControl);
}
