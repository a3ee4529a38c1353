using System.Diagnostics;
using System.Globalization;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Lot;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Players.Simulated;

/// <summary>
/// Plays the real game headless through the test host: a <see cref="SimulatedPlayer"/> presses the controls
/// during sessions, and between sessions the app is left in the background or closed while the device clock
/// moves on. Every frame's change of the wallet that the player did not cause is income from laps (or, for
/// gems, the daily gift); the player's own actions are booked by their kind.
/// </summary>
public sealed class Simulation : IDisposable
{
    /// <summary>Seconds of active play between two progress samples.</summary>
    public const double SampleSeconds = 60;

    private readonly Random _random;
    private double _coins;
    private double _gems;
    private double _nextSample;
    private double _bestRate;
    private readonly Dictionary<(int Place, int CarIndex), int> _restoredBoxes = [];
    private readonly HashSet<GiftBox> _boxesSeen = [];

    public Simulation(PlayerProfile profile, PlaySchedule schedule, int seed, double frameSeconds = 1.0 / 20, GameContent? content = null)
    {
        Profile = profile;
        Schedule = schedule;
        Seed = seed;
        _random = new Random(seed * 7919 + 17);
        Host = TestHost.Start(new TestHostOptions { Seed = seed, FrameSeconds = frameSeconds, Content = content });
        // The game's server answers the time (the daily gift goes by it); every other request finds no server.
        Host.Http.Handler = TimeServer(Host.Clock);
        Log = new PacingLog(profile.Name, seed, Host.Clock.Now);
        Player = new SimulatedPlayer(this, profile, new Random(seed * 104729 + 3));
        ReadWallet();
        Log.Gems(Flow.Start, _gems);
        Log.Coins(Flow.Start, _coins);
        Log.SetClock(Host.Clock.Now);
        Log.CarLevelReached(1);
        Log.PlayerLevelReached(1);
    }

    public PlayerProfile Profile { get; }

    public PlaySchedule Schedule { get; }

    public int Seed { get; }

    public TestHost Host { get; }

    public PacingLog Log { get; }

    public SimulatedPlayer Player { get; }

    /// <summary>Plays the whole schedule: every session of every day, with the absences between them.</summary>
    public PacingLog Run()
    {
        var watch = Stopwatch.StartNew();
        DateTime? lastEnd = null;
        var sessionLength = TimeSpan.FromMinutes(Schedule.SessionMinutes);
        foreach (var (day, start) in Schedule.Sessions(Host.Clock.Now, _random))
        {
            var at = Log.Start.Date.AddDays(day) + start;
            if (lastEnd is { } end)
            {
                if (at < end + TimeSpan.FromMinutes(1))
                {
                    continue;
                }
                bool overnight = at.Date != end.Date;
                ComeBack(at - end, overnight || _random.NextDouble() < Schedule.CloseChance);
            }
            PlayFor(sessionLength.TotalSeconds);
            lastEnd = Host.Clock.Now;
            LeaveFor();
        }
        EndDay();
        Log.WallSeconds = watch.Elapsed.TotalSeconds;
        return Log;
    }

    /// <summary>One stretch of play of <paramref name="seconds"/>: the player acts, the game runs between.</summary>
    public void PlayFor(double seconds)
    {
        Log.Sessions++;
        double end = Log.ActiveSeconds + seconds;
        while (Log.ActiveSeconds < end)
        {
            double pause = Player.Think();
            Wait(Math.Min(pause, Math.Max(Host.FrameSeconds, end - Log.ActiveSeconds)));
        }
    }

    /// <summary>Lets the game run for <paramref name="seconds"/> while the player only watches.</summary>
    public void Wait(double seconds)
    {
        int frames = Math.Max(1, (int)Math.Round(seconds / Host.FrameSeconds));
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Log.AddActive(Host.FrameSeconds);
            Log.Active(Host.FrameSeconds);
            Log.SetClock(Host.Clock.Now);
            Passive();
            _bestRate = Math.Max(_bestRate, Host.Controller.slotManager.EarningPerSec);
            if (Log.ActiveSeconds >= _nextSample)
            {
                _nextSample = Log.ActiveSeconds + SampleSeconds;
                TakeSample();
            }
        }
    }

    /// <summary>Runs one action of the player and books the change of coins to <paramref name="flow"/> and the
    /// change of gems to <paramref name="gems"/> (the same flow unless given).</summary>
    public T Act<T>(Flow flow, Func<T> action, Flow? gems = null)
    {
        Passive();
        var result = action();
        Book(flow, gems ?? flow);
        return result;
    }

    /// <summary>Boxes that came free (timed, for the time away, prizes) count as income at the price of their car.</summary>
    internal void NoticeBoxes()
    {
        var c = Host.Controller;
        foreach (var place in c.parkingManager.places)
        {
            var box = place.GetBox();
            if (box == null || !_boxesSeen.Add(box))
            {
                continue;
            }
            var key = (place.GetPlaceIndex(), box.carIndex);
            if (_restoredBoxes.TryGetValue(key, out int n) && n > 0)
            {
                // The box stood in the lot when the app was closed; it was counted then.
                _restoredBoxes[key] = n - 1;
                continue;
            }
            if (box.modelBox != 2)
            {
                Log.Coins(Flow.Boxes, c.basePrice[box.carIndex]);
            }
        }
    }

    public void Dispose() => Host.Dispose();

    private void ComeBack(TimeSpan away, bool closed)
    {
        if (closed)
        {
            RememberBoxes();
            Host.Restart(away);
            _boxesSeen.Clear();
        }
        else
        {
            Host.Away(away);
        }
        Log.SetClock(Host.Clock.Now);
        // The road fills again in the first seconds: the next sample comes a full interval in.
        _nextSample = Log.ActiveSeconds + SampleSeconds;
        _bestRate = 0;
        // What arrives while coming back (the daily gift) is not the player's doing.
        BookPassiveGems();
        _coins = Coins;
    }

    private void LeaveFor()
    {
        TakeSample();
        var today = Log.Today();
        today.EndRate = Host.Controller.slotManager.EarningPerSec;
        today.EndCarLevel = Log.BestCarLevel;
        today.EndPlayerLevel = Log.BestPlayerLevel;
    }

    private void EndDay()
    {
        LeaveFor();
        var p = Host.Prefs;
        var c = Host.Controller;
        Log.EndState.Add($"income ladder {p.Get(PrefKeys.UpIncomeLevel, 0)}/10 (x{p.Get(PrefKeys.IncomeLine, 1f)})");
        Log.EndState.Add($"discount ladder {p.Get(PrefKeys.OffShopCarLevel, 0)}/10 ({p.Get(PrefKeys.OffCar, 0f):0.##})");
        Log.EndState.Add($"speed boost {p.Get(PrefKeys.CarSpeedTycoonLevel, 0)}/20");
        Log.EndState.Add($"offline boost {p.Get(PrefKeys.OfflineEarnTycoonLevel, 0)}/20");
        Log.EndState.Add($"exchange boost {p.Get(PrefKeys.ExchangeDeclineTycoonLevel, 0)}/20");
        Log.EndState.Add($"{c.parkingManager.places.Count} places, {c.slotManager.listSlot.Count} run slots");
        Log.EndState.Add($"{p.Get(PrefKeys.Gem, 0.0):0} gems, {Manager.ChangeNumber(Math.Round(p.Get(PrefKeys.Coin, 0.0)))} coins");
    }

    private void RememberBoxes()
    {
        _restoredBoxes.Clear();
        foreach (var place in Host.Controller.parkingManager.places)
        {
            if (place.GetBox() is { } box)
            {
                var key = (place.GetPlaceIndex(), box.carIndex);
                _restoredBoxes[key] = _restoredBoxes.GetValueOrDefault(key) + 1;
            }
        }
    }

    private double Coins => Host.Prefs.Get(PrefKeys.Coin, 0.0);

    private double Gems => Host.Prefs.Get(PrefKeys.Gem, 0.0);

    private void ReadWallet()
    {
        _coins = Coins;
        _gems = Gems;
    }

    /// <summary>What changed while nobody touched the game: laps pay coins, the daily gift pays gems.</summary>
    private void Passive()
    {
        double coins = Coins;
        if (coins != _coins)
        {
            Log.Coins(Flow.Laps, coins - _coins);
            _coins = coins;
        }
        BookPassiveGems();
        var p = Host.Prefs;
        int car = p.Get(PrefKeys.UnlockedCar, 1);
        if (Log.CarLevelAt[Math.Min(car, PacingLog.CarLevels)] == null)
        {
            Log.CarLevelReached(car);
        }
        int level = p.Get(PrefKeys.Level, 1);
        if (level <= PacingLog.MaxPlayerLevel && Log.PlayerLevelAt[level] == null)
        {
            Log.PlayerLevelReached(level);
        }
        if (double.IsNaN(Log.FirstMergeAt) && p.Get(PrefKeys.MainAchiv(20), 0) > 0)
        {
            Log.MergeMade();
        }
    }

    private void BookPassiveGems()
    {
        double gems = Gems;
        if (gems != _gems)
        {
            Log.Gems(gems > _gems ? Flow.DailyGift : Flow.Other, gems - _gems);
            _gems = gems;
        }
    }

    private void Book(Flow coinFlow, Flow gemFlow)
    {
        double coins = Coins;
        Log.Coins(coinFlow, coins - _coins);
        _coins = coins;
        double gems = Gems;
        Log.Gems(gemFlow, gems - _gems);
        _gems = gems;
    }

    private void TakeSample()
    {
        var c = Host.Controller;
        var p = Host.Prefs;
        // The best rate since the last sample: a car called back for a moment is no drop in income.
        double rate = Math.Max(_bestRate, c.slotManager.EarningPerSec);
        _bestRate = 0;
        Log.Samples.Add(new Sample(Log.ActiveSeconds, Log.CalendarSeconds, Log.BestCarLevel, Log.BestPlayerLevel,
            Coins, rate, Gems, p.Get(PrefKeys.Token, 0.0), p.Get(PrefKeys.CoinTotal, 0.0)));
        Log.Seen(Coins, "coins in the wallet");
        Log.Seen(p.Get(PrefKeys.CoinTotal, 0.0), "lifetime coins");
        Log.Seen(p.Get(PrefKeys.Token, 0.0), "tokens");
        Log.Seen(c.slotManager.earnPerSec, "the shown earning rate");
        int u = Math.Clamp(p.Get(PrefKeys.UnlockedCar, 1), 1, PacingLog.CarLevels);
        int top = c.lastSalableLevel[u - 1];
        for (int i = 0; i < top; i++)
        {
            Log.Seen(c.CoinPrice(i), "a car price");
        }
    }

    /// <summary>The game server's time reply from the device clock; other requests fail as unreachable.</summary>
    private static Func<WebRequest, (int Status, string Body)?> TimeServer(ManualClock clock) => request =>
        request.Url.EndsWith("/Time.php", StringComparison.Ordinal)
            ? (200, clock.Now.ToString("yyyy,MM,dd,HH,mm,ss", CultureInfo.InvariantCulture))
            : null;
}
