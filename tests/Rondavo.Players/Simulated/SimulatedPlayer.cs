using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Lot;
using Rondavo.Platform;
using Rondavo.Progression;

namespace Rondavo.Players.Simulated;

/// <summary>
/// A sensible player. Each time it looks at the screen it does the one thing that matters most: answers the
/// panel in front, follows the tutorial, opens boxes, merges equal cars, keeps the road full of its best cars,
/// claims rewards, buys upgrades and cars when the price is right, and bins its weakest car when the lot is
/// stuck. It reads the screen and the store to decide, but changes the game only by pressing its controls.
/// </summary>
public sealed partial class SimulatedPlayer
{
    private readonly Simulation _sim;
    private readonly PlayerProfile _profile;
    private readonly Random _random;
    private double _stuckSince = double.NaN;
    private double _nextUpgradeLook;
    private double _nextPackLook;

    public SimulatedPlayer(Simulation sim, PlayerProfile profile, Random random)
    {
        _sim = sim;
        _profile = profile;
        _random = random;
    }

    private Platform.Testing.TestHost Host => _sim.Host;

    private Controller C => Host.Controller;

    private PrefStore Prefs => Host.Prefs;

    private PlayerHand Hand => new(Host);

    private double Now => _sim.Log.ActiveSeconds;

    /// <summary>Looks at the screen and does one thing; returns how long until the player looks again.</summary>
    public double Think()
    {
        _sim.NoticeBoxes();
        if (AnswerPanel())
        {
            return ActionPause();
        }
        if (Prefs.Get(PrefKeys.HelpStep, 0) < GuideManager.Finished)
        {
            return FollowTutorial();
        }
        bool acted = OpenBox() || ClaimTycoon() || Merge() || FillRoad() || ClaimAchievements()
            || BuyUpgrade() || BuyPack() || BuyCar() || BinWhenStuck();
        return acted ? ActionPause() : _profile.IdleSeconds;
    }

    /// <summary>Counts what the player did (or failed to do) for the report.</summary>
    private bool Did(string what, bool done)
    {
        _sim.Log.Count(done ? what : "failed: " + what);
        return done;
    }

    private double ActionPause() => _profile.ActionSeconds * (0.6 + 0.8 * _random.NextDouble());

    /// <summary>Waits as long as a hand takes between two presses.</summary>
    private void Pause() => _sim.Wait(ActionPause());

    // Panels.

    /// <summary>The topmost open panel (a dimmed modal card), if any.</summary>
    private SceneObject? TopPanel()
    {
        var children = Host.Scene.Canvas.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var o = children[i];
            if (o.ActiveSelf && o.Look == Widgets.LookDim)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Answers whatever came up over <paramref name="panel"/> (an offer arriving meanwhile) until it is in
    /// front again; false if it went away.</summary>
    private bool BringToFront(SceneObject panel)
    {
        for (int guard = 0; guard < 6; guard++)
        {
            var top = TopPanel();
            if (top == panel)
            {
                return true;
            }
            if (top == null || !panel.ActiveSelf)
            {
                return false;
            }
            AnswerPanel();
            Pause();
        }
        return false;
    }

    /// <summary>Answers the panel in front: claims what it offers, or closes it.</summary>
    private bool AnswerPanel()
    {
        var panel = TopPanel();
        if (panel == null)
        {
            return false;
        }
        int step = Prefs.Get(PrefKeys.HelpStep, 0);
        switch (panel.Name)
        {
            case "PanelLevelBonus":
                return Did("level bonus", _sim.Act(Flow.LevelBonus, () => Hand.Tap(panel, "BtnClaimBonus")));
            case "NewIteamPanel":
                return Hand.Tap(panel, "BtnNewItem");
            case "PanelOfflineEarning":
                return AnswerOffline(panel);
            case "PanelTaxiUpVideo":
                return AnswerUpgradeOffer(panel);
            case "PanelShopCar" when step < GuideManager.Finished:
            case "PanelWait":
                // The tutorial's shop stays open for its own pointer; the loading panel goes by itself.
                return false;
            case "PanelExchange" when step < GuideManager.Finished:
                return TutorialExchange(panel);
            default:
                // Every other panel is one to read and close (new car, messages, no gems, comment, ...).
                var close = panel.FindDeep("BtnClose");
                return PlayerHand.Usable(close) && Hand.Tap(close);
        }
    }

    private bool AnswerOffline(SceneObject panel)
    {
        var offer = C.offEarning;
        double value = offer.value;
        _sim.Log.Seen(value, "an offline offer");
        // Three times the offer for 5 gems is the best use of gems there is, when the offer is worth it.
        bool triple = _profile.SpendsGems && Prefs.Get(PrefKeys.Gem, 0.0) >= OfflineEraningCost
            && value > 600 * C.slotManager.EarningPerSec;
        if (triple && PlayerHand.Usable(offer.btnThird.Owner))
        {
            return Did("offline tripled", _sim.Act(Flow.Offline, () => Hand.Tap(offer.btnThird.Owner), Flow.Triple));
        }
        return Did("offline collected", _sim.Act(Flow.Offline, () => Hand.Tap(panel, "BtnCollect")));
    }

    private const int OfflineEraningCost = Road.OfflineEraning.TripleCost;

    private bool AnswerUpgradeOffer(SceneObject panel)
    {
        var offer = C.levelUpCar;
        bool take = _profile.SpendsGems && Prefs.Get(PrefKeys.Gem, 0.0) >= offer.price + OfflineEraningCost;
        if (take && _sim.Act(Flow.Cars, () => Hand.Tap(panel, "BtnGem"), Flow.UpgradeOffer))
        {
            return Did("upgrade offer taken", true);
        }
        return Did("upgrade offer declined", Hand.Tap(panel, "BtnClose"));
    }

    // The lot as the player sees it.

    private List<ParkingPlace> Places => C.parkingManager.places;

    private static bool Parked(Car car) => !car.moving && !car.merging && !car.GameObject.IsDestroyed;

    private bool Idle(Car car) => Parked(car) && !Host.Scene.Tweens.IsTweening(car.GameObject);

    private static bool Driving(Car car) => car.moving && car.RoadCopy is { returning: false };

    private IEnumerable<Car> Cars()
    {
        foreach (var place in Places)
        {
            if (place.GetCar() is { } car && !car.GameObject.IsDestroyed)
            {
                yield return car;
            }
        }
    }

    private int EmptyPlaces() => C.parkingManager.NumberEmptyPark();

    private int UnlockedCar => Math.Clamp(Prefs.Get(PrefKeys.UnlockedCar, 1), 1, CarTables.Count);

    private int PlayerLevelNow => Prefs.Get(PrefKeys.Level, 1);

    // Boxes.

    private bool OpenBox()
    {
        foreach (var place in Places)
        {
            if (place.GetBox() is { opened: false } box)
            {
                return Did("box opened", Hand.Tap(box.GameObject));
            }
        }
        return false;
    }

    // Merging.

    /// <summary>Merges the highest pair of equal cars; a car of a pair that is out on the road is called back first.</summary>
    private bool Merge()
    {
        int held = HeldLevel();
        int heldCount = held > 0 ? CountOf(held) : 0;
        foreach (var group in Cars().Where(c => c.level < Car.MaxLevel && (Parked(c) || Driving(c)))
                     .GroupBy(c => c.level).OrderByDescending(g => g.Key))
        {
            var cars = group.ToList();
            if (cars.Count < 2 || (group.Key == held && heldCount - 2 < 3))
            {
                continue;
            }
            var idle = cars.Where(Idle).ToList();
            if (idle.Count >= 2)
            {
                bool done = Did("merge", Hand.Drag(idle[0], idle[1].parkingPlace.GameObject.Position));
                if (done)
                {
                    return true;
                }
                continue;
            }
            var driving = cars.FirstOrDefault(Driving);
            if (driving != null)
            {
                return Did("called back to merge", Hand.Tap(driving.GameObject));
            }
        }
        return false;
    }

    /// <summary>Levels that have a partner to merge with (these stay off the road).</summary>
    private HashSet<int> PairedLevels()
    {
        int held = HeldLevel();
        var set = new HashSet<int>();
        foreach (var g in Cars().Where(c => c.level < Car.MaxLevel && !c.merging).GroupBy(c => c.level))
        {
            if (g.Count() >= 2 && !(g.Key == held && g.Count() - 2 < 3))
            {
                set.Add(g.Key);
            }
        }
        return set;
    }

    // The road.

    /// <summary>Sends the best free car onto the road; with a full road, calls back a weaker car to make room.</summary>
    private bool FillRoad()
    {
        var slots = C.slotManager;
        var paired = PairedLevels();
        var best = Cars().Where(c => Idle(c) && !paired.Contains(c.level)).OrderByDescending(c => c.level).FirstOrDefault();
        if (best == null)
        {
            return false;
        }
        if (!slots.IsFull())
        {
            return Did("sent to the road", Hand.Drag(best, slots.GameObject.Position));
        }
        var weakest = Cars().Where(Driving).OrderBy(c => c.level).FirstOrDefault();
        if (weakest != null && weakest.level < best.level)
        {
            return Did("called back for a better car", Hand.Tap(weakest.GameObject));
        }
        return false;
    }

    // Rewards.

    private bool ClaimAchievements()
    {
        var manager = C.achivmentManager;
        var quest = C.playerLevel.FeatureButton(PlayerLevel.Quest);
        if (!manager.lblNew.ActiveInHierarchy || !PlayerHand.Usable(quest))
        {
            return false;
        }
        if (!Hand.Tap(quest))
        {
            return false;
        }
        Pause();
        for (int guard = 0; guard < 40 && BringToFront(manager.panel); guard++)
        {
            var row = manager.listAchivmentScripts.FirstOrDefault(r => !r.GameObject.IsDestroyed && r.btnGet.Owner.ActiveSelf);
            if (row == null)
            {
                break;
            }
            Did("achievement claimed", _sim.Act(Flow.Achievements, () => Hand.TapInList(row.btnGet.Owner)));
            // The rows are built anew a second after a claim.
            _sim.Wait(1.1);
        }
        if (BringToFront(manager.panel))
        {
            Hand.Tap(manager.panel, "BtnClose");
        }
        return true;
    }

    private TycoonBoosts Tycoon => Host.Game.Content.Tycoon;

    private bool BoostersOpen => PlayerLevelNow >= PlayerLevel.FirstFeatureLevel + PlayerLevel.Boosters;

    private IEnumerable<(TycoonLadder Ladder, int Step)> NextTycoonSteps()
    {
        yield return (Tycoon.CarSpeedTycoonBoosts, Prefs.Get(PrefKeys.CarSpeedTycoonLevel, 0));
        yield return (Tycoon.EarningOfflineTycoonBoosts, Prefs.Get(PrefKeys.OfflineEarnTycoonLevel, 0));
        yield return (Tycoon.ExchangeDeclineTycoonBoosts, Prefs.Get(PrefKeys.ExchangeDeclineTycoonLevel, 0));
    }

    private int CountOf(int level) => Cars().Count(c => c.level == level && !c.merging);

    /// <summary>The lowest level the next step of some boost ladder asks three cars of, when the shop sells that
    /// car for coins: the player collects those cars instead of merging them.</summary>
    private int HeldLevel()
    {
        if (!BoostersOpen)
        {
            return 0;
        }
        int limit = TopCoinIndex() + 1;
        int held = 0;
        foreach (var (ladder, step) in NextTycoonSteps())
        {
            if (step < TycoonLadder.Steps && ladder.level[step] <= limit && (held == 0 || ladder.level[step] < held))
            {
                held = ladder.level[step];
            }
        }
        return held;
    }

    /// <summary>Opens the boost panel when the lot holds three cars of a level a ladder asks for, and claims.</summary>
    private bool ClaimTycoon()
    {
        if (!BoostersOpen || !NextTycoonSteps().Any(s => s.Step < TycoonLadder.Steps && CountOf(s.Ladder.level[s.Step]) >= 3))
        {
            return false;
        }
        var lot = C.parkingManager;
        if (!Hand.Tap(C.playerLevel.FeatureButton(PlayerLevel.Boosters)))
        {
            return false;
        }
        // The panel counts the lot half a second after it opens, and again after each claim.
        _sim.Wait(0.6);
        for (int guard = 0; guard < 8 && BringToFront(lot.panelTycoon); guard++)
        {
            var claim = new[] { lot.btnCarSpeed, lot.btnOfflineEarning, lot.btnExchangeDecline }.FirstOrDefault(b => b.CanClick);
            if (claim == null)
            {
                break;
            }
            if (Did("tycoon step claimed", Hand.Tap(claim.Owner)))
            {
                _sim.Log.Upgraded(claim == lot.btnCarSpeed ? "speed boost" : claim == lot.btnOfflineEarning ? "offline boost" : "exchange boost");
            }
            _sim.Wait(0.6);
        }
        if (BringToFront(lot.panelTycoon))
        {
            Hand.Tap(lot.panelTycoon, "BtnClose");
        }
        return true;
    }

    // Binning.

    /// <summary>A full lot without a merge, for a while: the weakest parked car goes to the bin.</summary>
    private bool BinWhenStuck()
    {
        if (EmptyPlaces() > 0 || PairedLevels().Count > 0)
        {
            _stuckSince = double.NaN;
            return false;
        }
        if (double.IsNaN(_stuckSince))
        {
            _stuckSince = Now;
        }
        if (Now - _stuckSince < 5)
        {
            return false;
        }
        var weakest = Cars().Where(Idle).OrderBy(c => c.level).FirstOrDefault();
        if (weakest == null)
        {
            return false;
        }
        _stuckSince = double.NaN;
        return Did("binned", _sim.Act(Flow.Bin, () => Hand.Drag(weakest, C.deleteBin.Position)));
    }
}
