using System.Globalization;
using System.Numerics;
using Rondavo.Core;
using Rondavo.Lot;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Players.RandomPlay;

/// <summary>
/// A player who does random things for a long while: buys, merges, drags cars anywhere, sends them onto the road
/// and calls them back, opens boxes, presses whatever button is on screen (panels, claims, the wheel, the speed
/// boost), lets time pass from a frame to days, pauses and comes back, and closes, kills or closes the game during
/// its start, starting it again from the stores. The device's clock stands ahead of (or behind) the server's by a
/// fixed amount and the connection is flaky, so starts alternate between the two clocks. After every action
/// <see cref="PlayChecks"/> checks what the rules promise; the first broken promise ends the play.
/// </summary>
public sealed class RandomPlayer : IDisposable
{
    /// <summary>The server's clock when the play begins: half an hour before its midnight.</summary>
    public static readonly DateTime ServerStart = new(2026, 3, 1, 23, 30, 0);

    private static readonly TimeSpan[] Aheads = [TimeSpan.FromDays(1), TimeSpan.FromMinutes(45), TimeSpan.Zero, TimeSpan.FromHours(-3)];

    private static readonly (string Verb, double Weight)[] Verbs =
    [
        ("wait", 14), ("wait long", 3), ("buy", 8), ("merge", 10), ("drive", 8), ("call back", 5), ("drag anywhere", 8),
        ("open box", 6), ("press a button", 14), ("spin the wheel", 2), ("buy double speed", 1.5), ("tap the special car", 1),
        ("away", 3), ("clock jump", 1), ("quit", 1.5), ("kill", 1.5), ("pause and kill", 0.7), ("quit during the start", 1),
    ];

    private readonly Random _random;
    private readonly WatchedDisk _disk = new();
    private readonly List<string> _done = [];

    /// <summary>The time request is answered at this start (else it fails and the device's clock stands in).</summary>
    private bool _online;

    public RandomPlayer(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
        Ahead = Aheads[(seed - 1 + Aheads.Length) % Aheads.Length];
        _disk.Seed(FirstStore());
        Host = TestHost.Start(new TestHostOptions
        {
            Prefs = _disk,
            Seed = seed,
            Start = ServerStart + Ahead,
            FrameSeconds = 1.0 / 30,
            // Every other seed starts through the splash and its cover, as the window does for a player.
            Splash = seed % 2 == 0,
        });
        Host.Http.Handler = Answer;
        Checks = new PlayChecks(this);
        _disk.Writing = Checks.OnWrite;
        Checks.Started(StopKind.None, null);
    }

    public int Seed { get; }

    public TestHost Host { get; }

    public PlayChecks Checks { get; }

    /// <summary>How far the device's clock stands ahead of the server's.</summary>
    public TimeSpan Ahead { get; }

    public WatchedDisk Disk => _disk;

    /// <summary>The server's clock now.</summary>
    public DateTime ServerNow => Host.Clock.Now - Ahead;

    public int Actions { get; private set; }

    public Dictionary<string, int> Counts { get; } = [];

    /// <summary>The last few verbs, to tell what led to a fault.</summary>
    public string Recent => string.Join(", ", _done.TakeLast(15));

    /// <summary>Plays up to <paramref name="actions"/> actions; false when a promise broke (see <see cref="PlayChecks.Fault"/>).
    /// With <paramref name="onAfterFault"/> it plays on, to see every kind of broken promise.</summary>
    public bool Play(int actions, bool onAfterFault = false)
    {
        for (int i = 0; i < actions; i++)
        {
            string verb = Pick();
            Actions++;
            _done.Add(verb);
            if (_done.Count > 64)
            {
                _done.RemoveRange(0, 32);
            }
            Counts[verb] = Counts.GetValueOrDefault(verb) + 1;
            Do(verb);
            Checks.AfterAction(verb);
            if (Checks.Fault != null && !onAfterFault)
            {
                return false;
            }
        }
        return Checks.Fault == null;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>A player past the tutorial at level 12 (every feature open), with coins and gems to spend and an
    /// account, so that uploads run.</summary>
    private static Dictionary<string, PrefValue> FirstStore() => new(StringComparer.Ordinal)
    {
        ["helpStep"] = PrefValue.OfInt(22),
        ["Level"] = PrefValue.OfInt(12),
        ["unlocked_car"] = PrefValue.OfInt(6),
        ["curr_car_index"] = PrefValue.OfInt(2),
        ["num_of_places"] = PrefValue.OfInt(6),
        ["coin"] = PrefValue.OfDouble(2e5),
        ["coinTotal"] = PrefValue.OfDouble(2e5),
        ["gem"] = PrefValue.OfDouble(300),
        ["saved_list_cars"] = PrefValue.OfString(
            "{\"listCars\":[{\"level\":4,\"driving\":true,\"parkingIndex\":0},{\"level\":4,\"driving\":true,\"parkingIndex\":1}," +
            "{\"level\":3,\"driving\":false,\"parkingIndex\":2},{\"level\":3,\"driving\":false,\"parkingIndex\":3}],\"listBoxes\":[]}"),
    };

    private (int Status, string Body)? Answer(WebRequest request)
    {
        if (request.Url.EndsWith("/zentrova/Time.php", StringComparison.Ordinal))
        {
            return _online ? (200, ServerNow.ToString("yyyy,MM,dd,HH,mm,ss", CultureInfo.InvariantCulture)) : null;
        }
        if (request.Url.Contains("f=setData", StringComparison.Ordinal))
        {
            return (200, "1");
        }
        // The rest of the server is out of reach.
        return null;
    }

    private string Pick()
    {
        double total = 0;
        foreach (var (_, w) in Verbs)
        {
            total += w;
        }
        double r = _random.NextDouble() * total;
        foreach (var (verb, w) in Verbs)
        {
            r -= w;
            if (r < 0)
            {
                return verb;
            }
        }
        return Verbs[^1].Verb;
    }

    private Controller Game => Host.Controller;

    private IReadOnlyList<ParkingPlace> Places => Game.parkingManager.places;

    private void Do(string verb)
    {
        GameContext.Enter(Host.Scene);
        switch (verb)
        {
            case "wait":
                Frames(_random.Next(1, 12));
                return;
            case "wait long":
                Host.Wait(1 + _random.NextDouble() * 40);
                return;
            case "buy":
                TapIfThere(Host.Ui("BtnBuy"));
                break;
            case "merge":
                Merge();
                break;
            case "drive":
                if (Parked().ToList() is { Count: > 0 } parked)
                {
                    DragCar(parked[_random.Next(parked.Count)], Game.slotManager.GameObject.Position + new Vector2(0, (float)(_random.NextDouble() - 0.5)));
                }
                break;
            case "call back":
                if (Cars().Where(c => c.moving).ToList() is { Count: > 0 } driving)
                {
                    Host.TryTap(driving[_random.Next(driving.Count)].GameObject);
                }
                break;
            case "drag anywhere":
                if (Parked().ToList() is { Count: > 0 } any)
                {
                    DragCar(any[_random.Next(any.Count)], AnyPoint());
                }
                break;
            case "open box":
                if (Places.Select(p => p.GetBox()).Where(b => b != null).ToList() is { Count: > 0 } boxes)
                {
                    Host.TryTap(boxes[_random.Next(boxes.Count)]!.GameObject);
                }
                break;
            case "press a button":
                PressAButton();
                break;
            case "spin the wheel":
                if (TapIfThere(Host.Ui("BtnWheel")))
                {
                    TapIfThere(Host.Ui("PanelWheel").FindDeep("BtnWheelGem")!);
                    Host.Wait(_random.Next(1, 7));
                }
                break;
            case "buy double speed":
                if (TapIfThere(Host.Ui("BtnSpeed")))
                {
                    TapIfThere(Host.Ui("BtnBuySpeed"));
                }
                break;
            case "tap the special car":
                if (Host.Scene.World.Find("SpecialCar") is { } special && Host.TryTap(special))
                {
                    TapIfThere(Host.Ui("PanelSpecialOffer").FindDeep("BtnGem")!);
                }
                break;
            case "away":
                Checks.Stopping(StopKind.Pause);
                Host.Away(Span());
                Checks.Started(StopKind.Pause, null);
                break;
            case "clock jump":
                // The device slept, or its clock was set on: no frame ran meanwhile.
                var jump = TimeSpan.FromSeconds(1 + _random.NextDouble() * 7200);
                Host.Clock.Advance(jump);
                Checks.ClockJumped(jump);
                break;
            case "quit":
                Checks.Stopping(StopKind.Quit);
                Host.Quit();
                Restart();
                return;
            case "kill":
                Checks.Stopping(StopKind.Kill);
                Host.Crash();
                Restart();
                return;
            case "pause and kill":
                Checks.Stopping(StopKind.PauseKill);
                Host.Pause();
                Host.Crash();
                Restart();
                return;
            case "quit during the start":
                QuitDuringStart();
                return;
        }
        // The player's next action comes a frame or a few later.
        Frames(_random.Next(1, 6));
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Step();
        }
    }

    private TimeSpan Span()
    {
        // From a frame to three days, spread evenly over the orders of magnitude.
        double seconds = Math.Exp(Math.Log(1.0 / 30) + _random.NextDouble() * (Math.Log(3 * 86400.0) - Math.Log(1.0 / 30)));
        return TimeSpan.FromSeconds(seconds);
    }

    private void Restart()
    {
        _online = _random.Next(2) == 0;
        Host.Clock.Advance(Span());
        Host.Restart();
        Checks.Started(Checks.LastStop, null);
        // Back in the game, the player goes on at once: a car onto the road while the restored ones still leave.
        Frames(_random.Next(1, 15));
    }

    private void QuitDuringStart()
    {
        var stage = (StartStage)_random.Next(4);
        Checks.Stopping(StopKind.Quit);
        Host.Quit();
        _online = _random.Next(2) == 0;
        Host.QuitDuringStart(stage, Span());
        Checks.QuitDuringStart(stage);
        _online = _random.Next(2) == 0;
        Host.Clock.Advance(Span());
        Host.Restart();
        Checks.Started(StopKind.Quit, stage);
        Frames(_random.Next(1, 15));
    }

    private IEnumerable<Car> Cars() =>
        Places.Select(p => p.GetCar()).Where(c => c is { GameObject.IsDestroyed: false }).Select(c => c!);

    private IEnumerable<Car> Parked() => Cars().Where(c => !c.moving && !c.merging);

    private void Merge()
    {
        var pairs = Parked().GroupBy(c => c.level).Where(g => g.Count() >= 2 && g.Key < Car.MaxLevel).ToList();
        if (pairs.Count == 0)
        {
            return;
        }
        var pair = pairs[_random.Next(pairs.Count)].ToList();
        DragCar(pair[0], pair[1].GameObject.Position);
    }

    /// <summary>A point anywhere the player could lift a finger: over the lot, the road, the bin or beside them.</summary>
    private Vector2 AnyPoint()
    {
        var points = Places.Select(p => p.GameObject.Position)
            .Append(Game.slotManager.GameObject.Position).Append(Game.deleteBin.Position).ToList();
        switch (_random.Next(4))
        {
            case 0:
                return points[_random.Next(points.Count)];
            case 1:
                return points[_random.Next(points.Count)] + new Vector2((float)(_random.NextDouble() - 0.5) * 1.5f, (float)(_random.NextDouble() - 0.5) * 1.5f);
            default:
                float minX = points.Min(p => p.X) - 1, maxX = points.Max(p => p.X) + 1;
                float minY = points.Min(p => p.Y) - 1, maxY = points.Max(p => p.Y) + 1;
                return new Vector2(minX + (float)_random.NextDouble() * (maxX - minX), minY + (float)_random.NextDouble() * (maxY - minY));
        }
    }

    /// <summary>Presses a car, drags it to <paramref name="to"/> and lifts the finger: the drop light shown just
    /// before the lift must tell what the lift does.</summary>
    private void DragCar(Car car, Vector2 to)
    {
        Host.Press(car.GameObject);
        Host.DragTo(to);
        bool held = car.GameObject.DrawOrder == Car.DragOrder && !car.GameObject.IsDestroyed;
        var landing = held ? car.WhereWouldLand().Landing : Landing.Home;
        var home = car.parkingPlace;
        var other = Game.parkingManager.GetNearestPlace(car.GameObject.Position.X, car.GameObject.Position.Y)?.GetCar();
        Host.Lift();
        if (held)
        {
            Checks.Dropped(car, landing, home, other);
        }
    }

    private void PressAButton()
    {
        var buttons = new List<SceneObject>();
        Collect(Host.Scene.Canvas, buttons);
        if (buttons.Count > 0)
        {
            Host.TryTap(buttons[_random.Next(buttons.Count)]);
        }
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        if (o.Button is { CanClick: true })
        {
            into.Add(o);
        }
        foreach (var child in o.Children)
        {
            Collect(child, into);
        }
    }

    private bool TapIfThere(SceneObject target) => Host.TryTap(target);
}
