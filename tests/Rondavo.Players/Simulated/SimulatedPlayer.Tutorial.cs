/*
 * Plays the tutorial one step per look: Think calls FollowTutorial while the stored HelpStep is
 * below GuideManager.Finished and no panel was answered first. The step number picks one action,
 * whose result only sets the wait before the next look. Nothing here writes the step, so an action
 * is tried again until the game moves the number on. TutorialExchange is reached from AnswerPanel
 * instead.
 */
using Rondavo.Core;
using Rondavo.Lot;
using Rondavo.Platform;
using Rondavo.Progression;

namespace Rondavo.Players.Simulated;

/// <summary>The tutorial as a new player goes through it: reads each text, then does what the pointer shows.</summary>
public sealed partial class SimulatedPlayer
{
    private double FollowTutorial()
    {
        var g = C.guideManager;
        if (g == null || g.GameObject.IsDestroyed)
        {
            return _profile.IdleSeconds;
        }
        int step = Prefs.Get(PrefKeys.HelpStep, 0);
        bool acted = step switch
        {
            0 => Read(g.btnStep),
            1 => Read(g.btnStep2),
            2 or 3 => _sim.Act(Flow.Cars, () => Hand.Tap(g.btnBuyCar)),
            4 or 9 => MergeAnyPair(),
            5 => Hand.Tap(g.btnCloseMerge),
            6 or 11 => DriveBest(),
            7 => g.returnPanelGuide.ActiveInHierarchy && Cars().FirstOrDefault(Driving) is { } car && Hand.Tap(car.GameObject),
            8 => OpenBox(),
            12 => Read(g.btnStep10),
            13 => Read(g.btnStep11),
            14 or 15 => Hand.Tap(g.token),
            16 => Hand.Tap(g.btnShop),
            17 or 18 => Hand.Tap(g.btnOther),
            19 or 20 or 21 => Read(g.btnStep19),
            _ => false,
        };
        // A failed or unlisted step is looked at again after at most half a second, sooner if
        // IdleSeconds is shorter.
        return acted ? ActionPause() : Math.Min(0.5, _profile.IdleSeconds);
    }

    /// <summary>A text of the tutorial: the player reads it, then presses its button.</summary>
    private bool Read(SceneObject button)
    {
        if (!PlayerHand.Usable(button))
        {
            return false;
        }
        // The game runs on during this wait, so the tap's own result decides, not the check above.
        _sim.Wait(_profile.ReadSeconds);
        return Hand.Tap(button);
    }

    private bool MergeAnyPair()
    {
        // Highest pair first: idle levels 5, 3, 3, 2, 2 merge the 3s, as the 5 has no partner.
        foreach (var g in Cars().Where(Idle).GroupBy(c => c.level).OrderByDescending(g => g.Key))
        {
            var pair = g.Take(2).ToList();
            if (pair.Count == 2)
            {
                return Hand.Drag(pair[0], pair[1].parkingPlace.GameObject.Position);
            }
        }
        return false;
    }

    private bool DriveBest()
    {
        var best = Cars().Where(Idle).OrderByDescending(c => c.level).FirstOrDefault();
        // A full road gives false; unlike FillRoad, no weaker car is called back.
        return best != null && !C.slotManager.IsFull() && Hand.Drag(best, C.slotManager.GameObject.Position);
    }

    /// <summary>The tutorial's exchange: one token bought, then the panel closed.</summary>
    private bool TutorialExchange(SceneObject panel)
    {
        var exchange = panel.FindDeep("BtnExchange");
        // Holding one token or more, or with the button unusable, the player closes the panel.
        if (Prefs.Get(PrefKeys.Token, 0.0) < 1 && PlayerHand.Usable(exchange))
        {
            return _sim.Act(Flow.Tokens, () => Hand.Tap(exchange));
        }
        return Hand.Tap(panel, "BtnClose");
    }
}
