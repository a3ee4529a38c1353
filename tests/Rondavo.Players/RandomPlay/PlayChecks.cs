using Rondavo.Core;
using Rondavo.Lot;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Road;

namespace Rondavo.Players.RandomPlay;

/// <summary>How the game last stopped running.</summary>
public enum StopKind
{
    None,
    Pause,
    Quit,
    Kill,
    PauseKill,
}

/// <summary>
/// The promises of the rules, checked after every action of a <see cref="RandomPlayer"/> and at every write of
/// the main store: the wallet is finite and never negative; each place holds at most one car or box and no car
/// stands on two places; the road's copies, its driving cars, its slot count and its base rate agree; the shown
/// rate is the base rate with the boosts in force now; the screen's wallet, price and rate match the store; the
/// best car and the player level never go down, nor a taken achievement reward; the stored day of the daily gift
/// never goes back and a server day gives one gift; the time away offered is at most the time the game was not
/// running, and once; every write of the store holds a settled lot (a merge in its half second as done); what a
/// quit, a kill or a quit during the start leaves is what the next start restores; the drop light tells what the
/// drop does. The first broken promise is kept in <see cref="Fault"/>.
/// </summary>
public sealed class PlayChecks
{
    /// <summary>How much longer than the time since it was last known to be playing a game may count as away: the
    /// start's offer comes once the restored cars are out, a few seconds in.</summary>
    public const double SlackSeconds = 10;

    private readonly RandomPlayer _player;
    private Dictionary<int, (bool Car, int Level)> _expected = [];
    private DateTime _leftAt;

    /// <summary>When the running game last wrote the store: what a kill leaves on disk is the game as it was then.</summary>
    private DateTime _lastWriteAt;
    private long _frames = -1;
    private Scene? _scene;
    private bool _offerShown;

    /// <summary>The most seconds each start or resume since the game last started may offer, oldest first; offers
    /// come in that order, each at most once.</summary>
    private readonly List<double> _absences = [];
    private int _unlocked;
    private int _level;
    private int _todayDate;
    private readonly Dictionary<DateOnly, int> _giftsByServerDay = [];
    private DateOnly? _lastGiftDay;
    private double _roadPeak;
    private readonly bool[] _rewardTaken = new bool[30];
    private string? _writeFault;
    private string? _logFault;

    public PlayChecks(RandomPlayer player)
    {
        _player = player;
        _leftAt = player.Host.Clock.Now;
        _lastWriteAt = player.Host.Clock.Now;
        player.Host.Log.MessageLogged += e =>
        {
            if (e.Type is LogType.Exception or LogType.Error)
            {
                _logFault = $"the game logged {e.Type}: {e.Message}";
            }
        };
    }

    /// <summary>The first broken promise, with the action that broke it.</summary>
    public string? Fault => _faults.Count > 0 ? _faults[0].What : null;

    /// <summary>Each kind of broken promise seen (what is checked where: "Road", "Rate", "write", ...), first
    /// occurrence only, in the order found.</summary>
    public IReadOnlyList<(string Kind, string What)> Faults => _faults;

    private readonly List<(string Kind, string What)> _faults = [];

    public StopKind LastStop { get; private set; }

    public int Restarts { get; private set; }

    public int OffersSeen { get; private set; }

    public int GiftsSeen { get; private set; }

    public int WritesChecked { get; private set; }

    public int MergesWritten { get; private set; }

    private TestHost Host => _player.Host;

    private Controller Game => Host.Controller;

    private PrefStore Prefs => Host.Prefs;

    // The app's life.

    /// <summary>The game is about to stop (or to pause): what the next start must find.</summary>
    public void Stopping(StopKind kind)
    {
        GameContext.Enter(Host.Scene);
        LastStop = kind;
        // A killed game was last known to be playing when it last wrote the store; the others write as they stop.
        _leftAt = kind == StopKind.Kill ? _lastWriteAt : Host.Clock.Now;
        _expected = kind switch
        {
            StopKind.Quit or StopKind.PauseKill => Settled(),
            // A kill loses what was not written: the last write is what comes back.
            StopKind.Kill => Written(_player.Disk.Saved),
            _ => _expected,
        };
        if (kind == StopKind.Kill)
        {
            Unwritten();
        }
    }

    /// <summary>What a kill takes back: the values not yet written. What never goes down is measured from the
    /// disk from now on, and a daily gift that was not written was not given.</summary>
    private void Unwritten()
    {
        var copy = new MemoryPrefPersistence();
        copy.Write(_player.Disk.Saved);
        var disk = new PrefStore(copy, new AppLog());
        _unlocked = disk.Get(PrefKeys.UnlockedCar, 1);
        _level = disk.Get(PrefKeys.Level, 1);
        for (int n = 1; n <= 29; n++)
        {
            _rewardTaken[n] = disk.Get(PrefKeys.MainAchivGet(n), 0) == 1;
        }
        int day = disk.Get(PrefKeys.TodayDate, 19921030);
        if (day < _todayDate)
        {
            if (_lastGiftDay is { } lost)
            {
                _giftsByServerDay[lost]--;
            }
            _todayDate = day;
        }
    }

    /// <summary>The device's clock jumped by <paramref name="span"/> with no frame run (it slept): while the start's
    /// offer has not come yet, that time counts as away.</summary>
    public void ClockJumped(TimeSpan span)
    {
        if (_absences.Count > 0 && Host.Scene.RealTime < StartOfferSeconds)
        {
            _absences[^1] = Math.Min(_absences[^1] + span.TotalSeconds, 21600);
        }
    }

    /// <summary>Real seconds into a start by which its offer of the time away has been made.</summary>
    private const double StartOfferSeconds = 8;

    /// <summary>The app was started again and closed at <paramref name="stage"/> of that start.</summary>
    public void QuitDuringStart(StartStage stage)
    {
        var disk = Written(_player.Disk.Saved);
        if (stage is StartStage.Splash or StartStage.SceneBuilt)
        {
            // Nothing of the lot was loaded: the stores hold the lot the quit before left.
            if (!Same(_expected, disk, boxesMayGrow: false))
            {
                Fail($"a quit at the start's stage {stage} changed the saved lot: {Show(_expected)} became {Show(disk)}");
            }
            return;
        }
        // The lot was loaded and written as it stands: the same cars, perhaps the boxes for the time away.
        if (!Same(_expected, disk, boxesMayGrow: true))
        {
            Fail($"a quit at the start's stage {stage} changed the saved lot: {Show(_expected)} became {Show(disk)}");
        }
        _expected = disk;
        _leftAt = _lastWriteAt;
    }

    /// <summary>The game runs again after a start or a resume (its first frame has run).</summary>
    public void Started(StopKind after, StartStage? quitDuringStart)
    {
        GameContext.Enter(Host.Scene);
        _offerShown = Game.offEarning.panel.ActiveSelf;
        if (after is StopKind.Quit or StopKind.Kill or StopKind.PauseKill)
        {
            // Offers still waiting ended with the scene.
            _absences.Clear();
        }
        if (after != StopKind.None)
        {
            _absences.Add(Math.Min((Host.Clock.Now - _leftAt).TotalSeconds + SlackSeconds, 21600));
        }
        if (after is StopKind.Quit or StopKind.Kill or StopKind.PauseKill)
        {
            Restarts++;
            var restored = Settled();
            if (!Same(_expected, restored, boxesMayGrow: true))
            {
                Fail($"after a {after}{(quitDuringStart is { } s ? $" (and one during the start, at {s})" : "")} the lot {Show(_expected)} came back as {Show(restored)}");
            }
        }
    }

    // Every write of the main store.

    /// <summary>A write of the main store, while the game that writes it stands as it is: the lot written is the
    /// lot on screen, with a merge in its half second written as the merged car.</summary>
    public void OnWrite(IReadOnlyDictionary<string, PrefValue> values)
    {
        if (!Host.IsRunning || Host.Scene.IsUnloaded || Host.Scene.FrameCount < 1)
        {
            // Before the game scene's first frame its lot is not the player's yet.
            return;
        }
        WritesChecked++;
        _lastWriteAt = Host.Clock.Now;
        var written = Written(values);
        var settled = Settled();
        if (!Same(settled, written, boxesMayGrow: false))
        {
            _writeFault = $"a write of the store holds the lot {Show(written)} while the lot stands as {Show(settled)}";
            return;
        }
        if (Cars().Any(c => c.merging))
        {
            MergesWritten++;
        }
        foreach (var place in Game.parkingManager.places)
        {
            if (place.GetCar() is { moving: true, merging: false } car && !WrittenDriving(values, place.GetPlaceIndex()))
            {
                _writeFault = $"a write of the store holds the car on place {place.GetPlaceIndex()} as parked while it drives (level {car.level})";
                return;
            }
        }
    }

    // Each action.

    /// <summary>The finger was lifted from <paramref name="car"/>; <paramref name="landing"/> is what the drop light
    /// showed just before.</summary>
    public void Dropped(Car car, Landing landing, ParkingPlace home, Car? other)
    {
        bool gone = car.GameObject.IsDestroyed;
        bool ok = landing switch
        {
            Landing.Move => !gone && car.parkingPlace != home && !car.moving,
            Landing.Merge => car.merging,
            Landing.Swap => !gone && car.parkingPlace != home && other != null && other.parkingPlace == home,
            Landing.Road => car.moving,
            Landing.Bin => gone,
            _ => !gone && car.parkingPlace == home && !car.moving && !car.merging,
        };
        if (!ok)
        {
            Fail($"the drop light showed {landing} for the level-{car.level} car, but the drop did otherwise");
        }
    }

    public void AfterAction(string verb)
    {
        if (_writeFault != null)
        {
            Fail(_writeFault, "write");
            _writeFault = null;
        }
        if (_logFault != null)
        {
            Fail(_logFault, "log");
            _logFault = null;
        }
        if (!Host.IsRunning)
        {
            return;
        }
        GameContext.Enter(Host.Scene);
        bool framesRan = !ReferenceEquals(_scene, Host.Scene) || Host.Scene.FrameCount != _frames;
        _scene = Host.Scene;
        _frames = Host.Scene.FrameCount;
        Wallet();
        Lot();
        Road();
        if (framesRan && !Host.IsPaused)
        {
            // The rate follows the clock at every step; after a jump of the clock with no frame it may not yet.
            Rate();
        }
        Screen();
        Progress();
        DailyGift();
        Offer();
    }

    private void Wallet()
    {
        foreach (var key in new[] { PrefKeys.Coin, PrefKeys.Gem, PrefKeys.Token, PrefKeys.CoinTotal })
        {
            double v = Prefs.Get(key, 0.0);
            if (!double.IsFinite(v) || v < 0)
            {
                Fail($"{key.Name} is {v}");
            }
        }
    }

    private void Lot()
    {
        var seen = new HashSet<Car>();
        foreach (var place in Game.parkingManager.places)
        {
            int occupants = place.GameObject.Children.Count(c => !c.IsDestroyed && c.Tag is ParkingPlace.CarTag or ParkingPlace.BoxTag);
            if (occupants > 1)
            {
                Fail($"place {place.GetPlaceIndex()} holds {occupants} cars and boxes");
            }
            if (place.GetCar() is { } car)
            {
                if (!seen.Add(car) || car.parkingPlace != place)
                {
                    Fail($"the level-{car.level} car stands on place {place.GetPlaceIndex()} but belongs to place {car.parkingPlace.GetPlaceIndex()}");
                }
            }
        }
    }

    private void Road()
    {
        var slots = Game.slotManager;
        var driving = Cars().Where(c => c.moving && c.RoadCopy is { returning: false }).ToList();
        int copies = Host.Scene.World.Children.Count(o => !o.IsDestroyed && o.GetBehaviour<MoveCar>() is { returning: false });
        if (slots.numRun != driving.Count || copies != driving.Count || slots.numRun > slots.listSlot.Count)
        {
            Fail($"the road has {copies} copies driving for {driving.Count} cars, {slots.numRun} counted on {slots.listSlot.Count} slots");
            return;
        }
        double rate = driving.Sum(c => c.GetEarningPerSecond());
        // The base rate is a running sum: each car that left took its rate out again, with the rounding of the
        // largest sum the road held since it was last empty.
        _roadPeak = driving.Count == 0 ? 0 : Math.Max(_roadPeak, rate);
        if (Math.Abs(rate - slots.EarningPerSec) > 1e-9 * Math.Max(1, _roadPeak))
        {
            Fail($"the road's base rate is {slots.EarningPerSec} for cars that earn {rate} a second");
        }
        // The counter's total follows a slot added at a level-up only when the next car enters or leaves.
        string counted = NumberText.Int(Math.Min(slots.numRun, slots.listSlot.Count)) + "/";
        if (!slots.txtNum.Value.StartsWith(counted, StringComparison.Ordinal)
            || !int.TryParse(slots.txtNum.Value[counted.Length..], out int total) || total > Prefs.Get(PrefKeys.NumOfSlot, 2) + 2)
        {
            Fail($"the road's counter reads {slots.txtNum.Value} with {slots.numRun} cars counted on {slots.listSlot.Count} slots, {Prefs.Get(PrefKeys.NumOfSlot, 2) + 2} in the store");
        }
    }

    private void Rate()
    {
        var slots = Game.slotManager;
        double shown = Math.Round(slots.EarningPerSec * Factor(Manager.GetCurrentTime()));
        if (slots.earnPerSec != shown)
        {
            Fail($"the rate shows {slots.earnPerSec} a second where the boosts in force make {shown}");
        }
    }

    /// <summary>The boost terms of the shown rate at game clock <paramref name="now"/>, added in single precision.</summary>
    private float Factor(double now)
    {
        bool On(string action) => now < Manager.GetActionTime(action);
        float m = On(ActionNames.SpeedX2) ? 2f : 0f;
        if (On(ActionNames.Earning5xFor1m))
        {
            m += 5f;
        }
        if (On(ActionNames.Earning5xFor1mSpecial))
        {
            m += 5f;
        }
        if (On(ActionNames.Speed2xFor150s))
        {
            m += 2f;
        }
        m += 0.5f;
        m += Prefs.Get(PrefKeys.IncomeLine, 1f);
        return m;
    }

    private void Screen()
    {
        string coins = Shown(Prefs.Get(PrefKeys.Coin, 0.0));
        if (Game.txtCoin.Value != coins || Game.txtCoinTop.Value != coins)
        {
            Fail($"the wallet shows {Game.txtCoinTop.Value} coins where the store holds {coins}");
        }
        if (Game.txtGem.Value != NumberText.General(Prefs.Get(PrefKeys.Gem, 0.0)))
        {
            Fail($"the wallet shows {Game.txtGem.Value} gems where the store holds {Prefs.Get(PrefKeys.Gem, 0.0)}");
        }
        if (Game.txtToken.Value != Shown(Prefs.Get(PrefKeys.Token, 0.0)))
        {
            Fail($"the wallet shows {Game.txtToken.Value} tokens where the store holds {Prefs.Get(PrefKeys.Token, 0.0)}");
        }
        int sold = Prefs.Get(PrefKeys.CurrCarIndex, 0);
        if (Game.buyPrice.Value != Shown(Game.CoinPrice(sold)))
        {
            Fail($"the buy button shows {Game.buyPrice.Value} for a car that costs {Game.CoinPrice(sold)}");
        }
        if (Game.slotManager.earningPerSecTxt.Value != Shown(Game.slotManager.earnPerSec))
        {
            Fail($"the rate text reads {Game.slotManager.earningPerSecTxt.Value} for a rate of {Game.slotManager.earnPerSec}");
        }
    }

    private void Progress()
    {
        int unlocked = Prefs.Get(PrefKeys.UnlockedCar, 1), level = Prefs.Get(PrefKeys.Level, 1);
        if (unlocked < _unlocked || level < _level)
        {
            Fail($"the best car went from {_unlocked} to {unlocked}, the player level from {_level} to {level}");
        }
        _unlocked = unlocked;
        _level = level;
        int best = Cars().Select(c => c.merging && c.mergedLevel > 0 ? c.mergedLevel : c.level).DefaultIfEmpty(0).Max();
        if (best > unlocked)
        {
            Fail($"a level-{best} car stands in the lot while the best car ever made is {unlocked}");
        }
        for (int n = 1; n <= 29; n++)
        {
            bool taken = Prefs.Get(PrefKeys.MainAchivGet(n), 0) == 1;
            if (_rewardTaken[n] && !taken)
            {
                Fail($"the reward of achievement {n} can be taken again");
            }
            _rewardTaken[n] = taken;
        }
    }

    private void DailyGift()
    {
        int day = Prefs.Get(PrefKeys.TodayDate, 19921030);
        if (day == _todayDate)
        {
            return;
        }
        if (day < _todayDate)
        {
            Fail($"the day of the last daily gift went back from {_todayDate} to {day}");
            _todayDate = day;
            return;
        }
        bool first = _todayDate == 0;
        _todayDate = day;
        if (first && day == 19921030)
        {
            return;
        }
        GiftsSeen++;
        // Once the game has heard the server's clock it goes by the server's day, whichever clock a start has.
        if (Prefs.HasKey(PrefKeys.ServerTimeOffset.Name))
        {
            var serverDay = DateOnly.FromDateTime(_player.ServerNow);
            int gifts = _giftsByServerDay[serverDay] = _giftsByServerDay.GetValueOrDefault(serverDay) + 1;
            _lastGiftDay = serverDay;
            if (gifts > 1)
            {
                Fail($"the server's day {serverDay} gave {gifts} daily gifts (the last for the day {day})");
            }
        }
    }

    private void Offer()
    {
        var panel = Game.offEarning.panel;
        bool shown = panel.ActiveSelf;
        bool rising = shown && !_offerShown;
        _offerShown = shown;
        if (!rising)
        {
            return;
        }
        OffersSeen++;
        // The seconds the offer pays for, at the road's rate when it was shown.
        float share = Prefs.Get(PrefKeys.OfflineEarnTycoonBoosts, 1f) + 0.2f;
        double seconds = Game.offEarning.value / (Game.slotManager.EarningPerSec * share);
        int fits = _absences.FindIndex(a => seconds <= a * (1 + 1e-9));
        if (fits < 0)
        {
            Fail(FormattableString.Invariant($"the time away offered {Game.offEarning.value:0.##} coins, {seconds:0} s at the road's rate, where the game was away for at most {string.Join(", then ", _absences.Select(a => a.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))} s since it last paid"));
            return;
        }
        _absences.RemoveRange(0, fits + 1);
    }

    // The lot as places and levels.

    private IEnumerable<Car> Cars() =>
        Game.parkingManager.places.Select(p => p.GetCar()).Where(c => c is { GameObject.IsDestroyed: false }).Select(c => c!);

    /// <summary>The lot as it stands, with each merge in its half second as done: place index to car or box and level.</summary>
    private Dictionary<int, (bool Car, int Level)> Settled()
    {
        var lot = new Dictionary<int, (bool, int)>();
        foreach (var place in Game.parkingManager.places)
        {
            if (place.GetCar() is { } car)
            {
                if (!car.merging)
                {
                    lot[place.GetPlaceIndex()] = (true, car.level);
                }
                else if (car.mergedLevel > 0)
                {
                    lot[place.GetPlaceIndex()] = (true, car.mergedLevel);
                }
            }
            else if (place.GetBox() is { } box)
            {
                lot[place.GetPlaceIndex()] = (false, box.carIndex + 1);
            }
        }
        return lot;
    }

    private static Dictionary<int, (bool Car, int Level)> Written(IReadOnlyDictionary<string, PrefValue> values)
    {
        var lot = new Dictionary<int, (bool, int)>();
        if (!values.TryGetValue(PrefKeys.SavedListCars.Name, out var v) || v.Kind != PrefKind.String)
        {
            return lot;
        }
        var save = LotSaveJson.Read(v.AsString, new AppLog());
        foreach (var car in save.listCars)
        {
            lot[car.parkingIndex] = (true, car.level);
        }
        foreach (var box in save.listBoxes)
        {
            lot.TryAdd(box.parkingIndex, (false, box.carLevel));
        }
        return lot;
    }

    private static bool WrittenDriving(IReadOnlyDictionary<string, PrefValue> values, int index) =>
        values.TryGetValue(PrefKeys.SavedListCars.Name, out var v)
        && LotSaveJson.Read(v.AsString, new AppLog()).listCars.Any(c => c.parkingIndex == index && c.driving);

    /// <summary>Whether <paramref name="actual"/> holds every car and box of <paramref name="expected"/> where it was;
    /// with <paramref name="boxesMayGrow"/> it may hold more boxes and cars on places that were empty (gift boxes
    /// for the time away, cars the shop still owed).</summary>
    private static bool Same(Dictionary<int, (bool Car, int Level)> expected, Dictionary<int, (bool Car, int Level)> actual, bool boxesMayGrow)
    {
        foreach (var (index, what) in expected)
        {
            if (!actual.TryGetValue(index, out var got) || got != what)
            {
                return false;
            }
        }
        return boxesMayGrow || actual.Count == expected.Count;
    }

    private static string Show(Dictionary<int, (bool Car, int Level)> lot) =>
        "[" + string.Join(" ", lot.OrderBy(e => e.Key).Select(e => $"{e.Key}:{(e.Value.Car ? "" : "box")}{e.Value.Level}")) + "]";

    /// <summary>What an amount label shows: the amount written with "0.##" (or, past 15 digits, its 15 significant
    /// digits), abbreviated from 1000 on.</summary>
    private static string Shown(double amount)
    {
        double written = NumberText.ParseDouble(amount >= 1e15 ? NumberText.Exponent15(amount) : NumberText.Pattern(amount));
        return written >= 1000 ? Manager.ChangeNumber(written) : NumberText.Pattern(amount);
    }

    private void Fail(string what, [System.Runtime.CompilerServices.CallerMemberName] string kind = "")
    {
        if (!_faults.Exists(f => f.Kind == kind))
        {
            _faults.Add((kind, $"seed {_player.Seed}, action {_player.Actions}: {what} (last actions: {_player.Recent})"));
        }
    }
}
