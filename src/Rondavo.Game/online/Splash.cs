using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// The first scene of every start (and of every restart after a cloud restore): it counts the start, moves
/// keys kept under older names to their current ones, and then loads the game scene.
/// </summary>
public sealed class Splash : Behaviour
{
    public GoToScene goToSecne = null!;

    protected override void Start()
    {
        RunSteps(Scene.Services);
        goToSecne.go(Core.GameScene.Name);
    }

    /// <summary>The splash's work on the stores, in its order.</summary>
    public static void RunSteps(GameServices services)
    {
        var prefs = services.Prefs;
        prefs.Set(PrefKeys.EnterFromSplash, 1);
        services.Analytics.Initialize();
        if (!prefs.Get(PrefKeys.SetX, false))
        {
            prefs.Set(PrefKeys.SetX, true);
            Move(prefs, PrefKeys.OldSpeed2xFor150sTime, PrefKeys.ActionTime(ActionNames.Speed2xFor150s));
            Move(prefs, PrefKeys.OldEarning5xFor1mTime, PrefKeys.ActionTime(ActionNames.Earning5xFor1m));
            Move(prefs, PrefKeys.OldEarning5xFor1mSpecialTime, PrefKeys.ActionTime(ActionNames.Earning5xFor1mSpecial));
        }
        var older = PrefKeys.OldMaxXp(prefs.Get(PrefKeys.Level, 1));
        if (prefs.HasKey(older.Name))
        {
            prefs.Set(PrefKeys.MaxXp, prefs.Get(older, 118000));
            prefs.DeleteKey(older.Name);
        }
        prefs.Add(PrefKeys.ShowInvitePanelCount, 1, 0);
    }

    private static void Move(PrefStore prefs, DoubleKey from, DoubleKey to)
    {
        prefs.Set(to, prefs.Get(from, 0.0));
        prefs.DeleteKey(from.Name);
    }
}
