using System.Text.Json.Nodes;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Progression;

/// <summary>Starting a game at a given level and giving it XP the way a merge does.</summary>
internal static class LevelPlay
{
    public static TestHost At(int level, int xp = 0, Action<PrefStore>? more = null, GameContent? content = null)
    {
        var host = TestHost.Start(new TestHostOptions { Content = content });
        host.Restart(p =>
        {
            // A player with a level has long finished the tutorial, whose overlay would cover the buttons.
            p.Set(PrefKeys.HelpStep, 22);
            p.Set(PrefKeys.Level, level);
            p.Set(PrefKeys.Xp, xp);
            more?.Invoke(p);
        });
        return host;
    }

    /// <summary>A merge worth <paramref name="xp"/>: the XP goes into the store, then the bar counts it.</summary>
    public static void Gain(this TestHost host, int xp)
    {
        host.Prefs.Add(PrefKeys.Xp, xp, 0);
        host.Controller.playerLevel.UpdateProgress(xp);
    }

    /// <summary>Lets the running count finish.</summary>
    public static void FinishCount(this TestHost host, double maxSeconds = 120)
    {
        Assert.True(host.WaitUntil(() => host.Controller.playerLevel.lastRoutine is not { IsRunning: true }, maxSeconds), "the count did not end");
    }

    public static int Level(this TestHost host) => host.Prefs.Get(PrefKeys.Level, 1);

    /// <summary>Claims the open level-up bonus and lets the panel close, and the next panel come.</summary>
    public static void TakeBonus(this TestHost host)
    {
        var bonus = host.Controller.levelBonus;
        Assert.True(bonus.GameObject.ActiveSelf, "no level-up bonus is open");
        host.Tap(bonus.btnClaim.Owner);
        Assert.True(host.WaitUntil(() => !bonus.GameObject.ActiveSelf, 2), "the bonus did not close");
        host.Wait(StartPanels.Gap + 0.05);
    }

    public static int Xp(this TestHost host) => host.Prefs.Get(PrefKeys.Xp, 0);

    /// <summary>A reader of the shipped content whose level table is edited first.</summary>
    public static Func<string, string> EditLevels(Action<JsonArray> edit) => ContentEdit.List("levels.json", "levelsInfo", edit);

    /// <summary>The shipped content with the first entries of the level table replaced; the later entries
    /// grant no places or slots, to make room for what the test grants.</summary>
    public static GameContent WithLevels(params (int Park, int Line, int Gem, string Coin)[] entries) => GameContent.Load(EditLevels(list =>
    {
        for (int i = 0; i < list.Count; i++)
        {
            bool given = i < entries.Length;
            list[i]!["parkingPlus"] = given ? entries[i].Park : 0;
            list[i]!["linePlus"] = given ? entries[i].Line : 0;
            if (given)
            {
                list[i]!["gem"] = entries[i].Gem;
                list[i]!["coin"] = entries[i].Coin;
            }
        }
    }));
}
