/*
 * Starts the game at its splash and checks what happens there: values under older pref keys move
 * to their current names, and a cover fills for five seconds while the effects are muted and the
 * game behind it can't be pressed. StartFromSplash takes the storage behind either pref store; a
 * test that needs earlier data writes it through a store of its own and saves it before the host
 * starts. Once the cover has gone, the stored sound setting and the tutorial state take effect.
 */
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Online;

public class SplashTests
{
    private static TestHost StartFromSplash(IPrefPersistence? disk = null, IPrefPersistence? plain = null) =>
        TestHost.Start(new TestHostOptions { Splash = true, Prefs = disk, PlainPrefs = plain });

    [Fact]
    public void TheFirstSplashMovesNothingButMarksTheMoveAndCountsTheStart()
    {
        var disk = new MemoryPrefPersistence();
        using var host = StartFromSplash(disk);
        var prefs = host.Prefs;
        Assert.True(prefs.Get(PrefKeys.SetX, false));
        foreach (var action in new[] { ActionNames.Speed2xFor150s, ActionNames.Earning5xFor1m, ActionNames.Earning5xFor1mSpecial })
        {
            // The time keys are written even with no older value to take over, each holding 0.
            Assert.True(prefs.HasKey(action + "_time"));
            Assert.Equal(0.0, Manager.GetActionTime(action));
        }
        Assert.Equal(1, prefs.Get(PrefKeys.EnterFromSplash, 0));
        Assert.Equal(1, prefs.Get(PrefKeys.ShowInvitePanelCount, 0));
        Assert.True(host.Analytics.Initialized);

        // SetX is already stored by the first start, so an old key that turns up later is left
        // where it is: 777 stays under the old name and the action time stays 0. The start itself
        // is still counted, from 1 to 2.
        host.Restart(p => p.Set(PrefKeys.OldSpeed2xFor150sTime, 777.0));
        Assert.Equal(0.0, Manager.GetActionTime(ActionNames.Speed2xFor150s));
        Assert.Equal(777.0, host.Prefs.Get(PrefKeys.OldSpeed2xFor150sTime, 0.0));
        Assert.Equal(2, host.Prefs.Get(PrefKeys.ShowInvitePanelCount, 0));
    }

    [Fact]
    public void OlderKeysOfAnEarlierVersionMoveToTheirCurrentNames()
    {
        var disk = new MemoryPrefPersistence();
        var before = new PrefStore(disk, new AppLog());
        before.Set(PrefKeys.OldSpeed2xFor150sTime, 12345.0);
        before.Set(PrefKeys.OldEarning5xFor1mTime, 222.0);
        before.Set(PrefKeys.Level, 12);
        before.Set(PrefKeys.OldMaxXp(12), 130000);
        // Just the entry of the stored level moves: at level 12 the 130000 goes to MaxXp and
        // maxXp12 is removed, while the 99 of level 11 stays under its old key.
        before.Set(PrefKeys.OldMaxXp(11), 99);
        before.Save();

        using var host = StartFromSplash(disk);
        var prefs = host.Prefs;
        Assert.Equal(12345.0, Manager.GetActionTime(ActionNames.Speed2xFor150s));
        Assert.Equal(222.0, Manager.GetActionTime(ActionNames.Earning5xFor1m));
        Assert.False(prefs.HasKey(PrefKeys.OldSpeed2xFor150sTime.Name));
        Assert.False(prefs.HasKey(PrefKeys.OldEarning5xFor1mTime.Name));
        Assert.Equal(130000, prefs.Get(PrefKeys.MaxXp, 118000));
        Assert.False(prefs.HasKey("maxXp12"));
        Assert.Equal(99, prefs.Get(PrefKeys.OldMaxXp(11), 0));
    }

    /// <summary>
    /// Despite the key's name, a stored SfxMute of 1 means the effects are heard at volume 1, and 0
    /// means they stay silent after the cover too.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void TheCoverFillsOverFiveSecondsWithTheEffectsMutedThenLeavesThemAsSet(int sfxOn, float effectsAfter)
    {
        var plain = new MemoryPrefPersistence();
        var store = new PlainPrefs(plain, new AppLog());
        store.Set(PrefKeys.SfxMute, sfxOn);
        store.Save();
        using var host = StartFromSplash(plain: plain);
        var c = host.Controller;
        Assert.True(c.panelSplash.ActiveSelf);
        Assert.InRange(c.imgSliderSplash.FillAmount, 0f, 0.05f);
        // The settings apply the stored sound at their start; the cover mutes again at its next tenth of a second.
        host.Wait(0.2);
        Assert.Equal(0f, host.Audio.GetGroupVolume(MixerGroups.Effects));
        // The cover hides the game: nothing behind it can be pressed.
        Assert.False(host.TryTap(host.Ui("BtnBuy")));

        // With the 0.2 seconds before, this makes 2.5 of the 5 seconds, hence a fill near one
        // half; the 2.6 that follow bring it to 5.1, just past the end.
        host.Wait(2.3);
        Assert.InRange(c.imgSliderSplash.FillAmount, 0.45f, 0.55f);
        Assert.Equal(0f, host.Audio.GetGroupVolume(MixerGroups.Effects));

        host.Wait(2.6);
        Assert.False(c.panelSplash.ActiveSelf);
        Assert.Equal(effectsAfter, host.Audio.GetGroupVolume(MixerGroups.Effects));
    }

    [Fact]
    public void TheTutorialComesBackWhenTheCoverEnds()
    {
        using var host = StartFromSplash();
        var guide = host.Controller.guideManager!;
        Assert.False(guide.panelLockGuide.ActiveSelf);
        host.Wait(5.2);
        Assert.True(guide.panelLockGuide.ActiveSelf);

        // A player who finished the tutorial gets no guide at all once the cover is gone.
        host.Restart(p => p.Set(PrefKeys.HelpStep, 22));
        // Taken from the new controller after the restart, and before the wait: the reference must
        // be held already to see that the guide was destroyed.
        var finished = host.Controller.guideManager!;
        host.Wait(5.2);
        Assert.True(finished.GameObject.IsDestroyed);
        Assert.True(host.TryTap(host.Ui("BtnBuy")));
    }
}
