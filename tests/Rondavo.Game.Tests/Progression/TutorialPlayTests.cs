using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Progression;

public class TutorialPlayTests
{
    [Fact]
    public void ANewPlayerSeesOnlyTheOverlayAndTheFirstText()
    {
        using var host = TestHost.Start();
        Assert.Equal(0, host.HelpStep());
        Assert.Equal(["btnStep", "imgDriver", "imgPanelText", "panelLockGuide", "txtStep1"], host.Seen());
        Assert.Equal(GuideTexts.Step1, host.Guide().txtStep1.Text!.Value);

        // The overlay covers the game's buttons, not the world.
        Assert.False(host.TryTap(host.Ui("BtnBuy"), out string why));
        Assert.Contains("PanelLockGuide", why);
        Assert.False(host.TryTap(host.Ui("BtnSpeed")));
        Assert.False(host.Ui("PanelLockGuide").BlocksWorldInput);
        var car = host.PutCar(1, 0);
        Assert.True(host.TryTap(car.GameObject));
    }

    [Fact]
    public void TheWholeTutorialIsPlayedWithTheMouseAndThenTheHeldBackFeaturesBegin()
    {
        using var host = TestHost.Start();
        var g = host.Guide();
        var c = host.Controller;

        // 0, 1: two texts, each with its continue button.
        host.Tap(g.btnStep);
        Assert.Equal(1, host.HelpStep());
        Assert.Equal(["btnStep2", "imgDriver", "imgPanelText", "panelLockGuide", "txtStep2"], host.Seen());
        host.Tap(g.btnStep2);
        Assert.Equal(2, host.HelpStep());
        Assert.Equal(["btnBuyCar", "buyGuide", "panelLockGuide"], host.Seen());

        // 2, 3: two cars bought with the tutorial's buy button; after the first the lot is frozen.
        host.Tap(g.btnBuyCar);
        Assert.Equal(3, host.HelpStep());
        Assert.Equal(1, host.CarOn(0).level);
        host.Step();
        Assert.Equal(GuideTexts.BuySecond, g.buyGuide.FindDeep("Caption")!.Text!.Value);
        Assert.False(host.TryTap(host.CarOn(0).GameObject));
        host.Tap(g.btnBuyCar);
        Assert.Equal(4, host.HelpStep());
        Assert.Equal(["mergeGuide", "panelLockGuide"], host.Seen());
        Assert.Equal(21000 - 300 - 321, host.Prefs.Get(PrefKeys.Coin, 0.0));

        // 4, 5: the merge, then its explanation 2 s later (the new-car panel opens over everything).
        host.DragOnto(host.CarOn(0), 1);
        Assert.Equal(5, host.HelpStep());
        host.CloseNewCarPanel();
        host.Wait(1.9);
        Assert.False(g.ClosePanelMergeGuide.ActiveSelf);
        host.Wait(0.15);
        Assert.Equal(["ClosePanelMergeGuide", "panelLockGuide"], host.Seen());
        host.Tap(g.btnCloseMerge);
        Assert.Equal(6, host.HelpStep());
        Assert.Equal(["panelLockGuide", "startDriveGuide"], host.Seen());

        // 6, 7: the car drives; it cannot be called back for 4.1 s, then the call-back pointer shows.
        var first = host.CarOn(1);
        Assert.Equal(2, first.level);
        host.DragToRoad(first);
        Assert.True(first.moving);
        Assert.Equal(7, host.HelpStep());
        Assert.False(host.TryTap(first.GameObject));
        host.Wait(4.15);
        Assert.Equal(["panelLockGuide", "returnPanelGuide"], host.Seen());
        host.Tap(first.GameObject);
        Assert.Equal(8, host.HelpStep());

        // 8: the tutorial's box stands on the fourth place and holds a level-2 car; a tap opens it.
        var box = host.Place(3).GetBox()!;
        Assert.Equal(1, box.carIndex);
        Assert.Equal(["openBoxGuide", "panelLockGuide"], host.Seen());
        host.Wait(4);
        Assert.False(box.opened);
        host.Tap(box.GameObject);
        Assert.Equal(9, host.HelpStep());
        Assert.Equal(["mergeGuide2", "panelLockGuide"], host.Seen());
        host.Wait(0.6);
        Assert.False(first.moving);

        // 9, 10: the merge to a new level lifts the overlay for the new-car panel; closing it brings it back.
        host.DragOnto(host.CarOn(3), 1);
        Assert.Equal(10, host.HelpStep());
        Assert.Empty(host.Seen());
        host.Wait(0.6);
        host.CloseNewCarPanel();
        Assert.Equal(11, host.HelpStep());
        Assert.Equal(["panelLockGuide", "startDriveGuide"], host.Seen());

        // 11, 12, 13: the new car drives; two texts follow.
        var best = host.CarOn(1);
        Assert.Equal(3, best.level);
        host.DragToRoad(best);
        Assert.Equal(12, host.HelpStep());
        Assert.Equal(["btnStep10", "imgDriver", "imgPanelText", "panelLockGuide", "txtStep10"], host.Seen());
        host.Tap(g.btnStep10);
        Assert.Equal(13, host.HelpStep());
        host.Tap(g.btnStep11);
        Assert.Equal(14, host.HelpStep());
        Assert.Equal(["openPanelExChange", "panelLockGuide", "token"], host.Seen());

        // 14, 16: the token counter opens the exchange above the overlay; the player buys a token and closes it.
        host.Tap(g.token);
        Assert.Equal(16, host.HelpStep());
        var exchange = host.Ui("PanelExchange");
        Assert.True(exchange.ActiveSelf);
        host.Tap(exchange.FindDeep("BtnExchange")!);
        Assert.Equal(1, host.Prefs.Get(PrefKeys.Token, 0.0));
        host.Tap(exchange.FindDeep("BtnClose")!);
        host.Wait(0.4);
        Assert.Equal(["btnShop", "openShopGuide", "panelLockGuide"], host.Seen());

        // 16, 17: the shop opens with the coins and a pointer at its upgrades tab, both above it.
        host.Tap(g.btnShop);
        Assert.Equal(17, host.HelpStep());
        Assert.True(c.shopPanel.panelShopCar.ActiveSelf);
        Assert.Equal(["btnOther", "coin", "otherItemGuide", "panelLockGuide"], host.Seen());
        Assert.Equal(c.txtCoinTop.Value, g.coin.FindDeep("TxtCoin")!.Text!.Value);
        Assert.True(c.parkingManager.IsFrozen);
        host.Tap(g.btnOther);

        // 20: the closing text; its button ends the tutorial and takes the overlay away at once.
        Assert.Equal(20, host.HelpStep());
        Assert.False(c.shopPanel.panelShopCar.ActiveSelf);
        Assert.Equal(["btnStep19", "imgDriver", "imgPanelText", "panelLockGuide", "playerLevel", "txtStep19"], host.Seen());
        host.Tap(g.btnStep19);
        Assert.Equal(22, host.HelpStep());
        Assert.Empty(host.Seen());
        Assert.False(c.parkingManager.IsFrozen);
        Assert.Equal("Help Step:22", host.Analytics.Events.Last(e => e.StartsWith("Help Step:", StringComparison.Ordinal)));
        Assert.True(host.TryTap(host.Ui("BtnSpeed")));
        host.Tap(host.Ui("PanelSpeed").FindDeep("BtnClose")!);

        // Free boxes begin (and open by themselves), and so do the hints and the offline offer.
        Assert.True(host.WaitUntil(() => host.Boxes() > 0, 31), "no free box after the tutorial");
        Assert.True(host.WaitUntil(() => host.Boxes() == 0, 4), "the free box did not open by itself");
        Assert.True(host.WaitUntil(() => c.hand!.ActiveSelf || c.handRun!.ActiveSelf, 45), "no hint after the tutorial");
        host.Away(TimeSpan.FromMinutes(5));
        Assert.True(host.Ui("PanelOfflineEarning").ActiveSelf);
    }

    [Fact]
    public void AtTheNextStartAFinishedTutorialIsGoneAndItsHooksChangeNothing()
    {
        using var host = TutorialPlay.StartAt(22, p => p.Set(PrefKeys.SavedListCars, TutorialPlay.Lot((2, true, 0), (1, false, 1), (1, false, 2))));
        Assert.True(host.Guide().GameObject.IsDestroyed);
        Assert.True(host.Guide().panelLockGuide.IsDestroyed);
        Assert.True(host.TryTap(host.Ui("BtnBuy")));
        host.DragOnto(host.CarOn(1), 2);
        host.CloseNewCarPanel();
        host.Tap(host.CarOn(0).GameObject);
        Assert.Equal(22, host.HelpStep());
        Assert.Equal(0, host.Boxes());
    }

    /// <summary>The free boxes come from the timer armed at the start of the scene: it gives them if the tutorial
    /// ended before it fired (20 to 30 s after the start); otherwise they begin at the next start.</summary>
    [Theory]
    [InlineData(0.5, 2)]
    [InlineData(40, 0)]
    public void TheFreeBoxesFollowTheTimerOfTheStart(double secondsBeforeTheEnd, int boxes)
    {
        using var host = TutorialPlay.StartAt(20);
        host.Wait(secondsBeforeTheEnd);
        host.Tap(host.Guide().btnStep19);
        int Placed() => host.Prefs.Get(PrefKeys.MainAchiv(15), 0);
        int before = Placed();
        // A box every 20 to 30 s, plus 3 s to open: one chain places two boxes in 55 s, two chains four.
        host.Wait(55);
        Assert.Equal(before + boxes, Placed());

        host.Restart();
        before = Placed();
        Assert.True(host.WaitUntil(() => Placed() > before, 31), "no free box after the next start");
    }

    [Fact]
    public void APurchaseThatFailsDoesNotMoveTheTutorialOn()
    {
        // Without the coins the copy of the buy button is disabled, like the button itself.
        using var poor = TutorialPlay.StartAt(2, p => p.Set(PrefKeys.Coin, 50.0));
        Assert.False(poor.Guide().btnBuyCar.Button!.Interactable);
        Assert.False(poor.TryTap(poor.Guide().btnBuyCar));

        // With a full lot the purchase is refused and the tutorial waits.
        using var host = TutorialPlay.StartAt(2, p => p.Set(PrefKeys.SavedListCars,
            TutorialPlay.Lot((1, false, 0), (2, false, 1), (3, false, 2), (4, false, 3), (5, false, 4), (6, false, 5))));
        host.Tap(host.Guide().btnBuyCar);
        Assert.Equal(2, host.HelpStep());
        Assert.Equal(GameTexts.NoEmptyPlace, host.Controller.txtError.Value);
        Assert.True(host.Controller.txtError.Owner!.ActiveSelf);
    }
}
