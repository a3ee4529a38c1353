/*
 * Runs the game's controller in a test host and checks what the player sees against what the store
 * holds. The short tests cover coin effects, the settings name, and panels and errors that close
 * on a timer. The large theory prepares one store, performs one action per row, and compares the
 * wallet, buy button, earning rate, achievement marker and shop list with the store. The two
 * Assert helpers work out the expected texts from the stored values, so they must follow any
 * change in how prices or boosts are calculated.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Progression;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Core;

public class ControllerTests
{
    [Fact]
    public void CoinBurstsUseTheFirstFreeOfFifteen()
    {
        using var host = TestHost.Start();
        var c = host.Controller;
        // Sixteen calls meet fifteen effects. The last effect still stands at x = 14, so the
        // sixteenth call was dropped and did not take over one in use.
        for (int i = 0; i < 16; i++)
        {
            c.ShowCoinEffect(new Vector2(i, 0));
        }
        Assert.All(c.coinEffect, e => Assert.True(e.ActiveSelf));
        Assert.Equal(14f, c.coinEffect[14].Position.X);
        Assert.Equal("IncomeCoin", c.animIncome.State);
        // After this wait the effects are free again, and the next burst takes the first one.
        host.Wait(1.05);
        Assert.All(c.coinEffect, e => Assert.False(e.ActiveSelf));
        c.ShowCoinEffect(new Vector2(7, 7));
        Assert.True(c.coinEffect[0].ActiveSelf);
    }

    [Fact]
    public void SettingsGenerateANameOnceAndKeepATypedOne()
    {
        using var host = StoredPrefs.Veteran().Start();
        var c = host.Controller;
        host.Tap(host.Ui("BtnSetting"));
        string generated = host.Prefs.Get(PrefKeys.Username, "");
        Assert.Matches("^تاکسی ران [1-9][0-9]{5}$", generated);
        Assert.Equal(generated, c.inputFieldName.Text);
        // Opening the settings again must keep the stored name, not generate another.
        c.OpenSetting();
        Assert.Equal(generated, host.Prefs.Get(PrefKeys.Username, ""));

        // An empty field on closing leaves the stored name as it was.
        c.inputFieldName.Text = "";
        c.CloseSetting();
        Assert.Equal(generated, host.Prefs.Get(PrefKeys.Username, ""));
        // Spaces at the ends and the control character must be gone from what is stored.
        c.inputFieldName.Text = "  علی\u0007 ";
        c.CloseSetting();
        Assert.Equal("علی", host.Prefs.Get(PrefKeys.Username, ""));
    }

    [Fact]
    public void PanelsCloseAfterTheirAnimationAndErrorsLastThreeSeconds()
    {
        using var host = TestHost.Start();
        var c = host.Controller;
        c.ShowMessage("پیام");
        Assert.True(c.panelMessage.ActiveSelf);
        c.Close(c.panelMessage);
        // The two waits bracket the closing animation: the panel is still active at 0.3 s and gone
        // by 0.35 s. The error text below is bracketed the same way, between 2.9 s and 3.05 s.
        host.Wait(0.3);
        Assert.True(c.panelMessage.ActiveSelf);
        host.Wait(0.05);
        Assert.False(c.panelMessage.ActiveSelf);

        c.ShowError("خطا");
        host.Wait(2.9);
        Assert.True(c.txtError.Owner!.ActiveSelf);
        host.Wait(0.15);
        Assert.False(c.txtError.Owner!.ActiveSelf);

        // This panel freezes the parking while it is open, so its close button has to lift the
        // freeze as well as hide it.
        c.ShowNoGem();
        Assert.True(c.parkingManager.IsFrozen);
        host.Tap(host.Ui("PanelNoGem").FindDeep("BtnClose")!);
        Assert.False(c.parkingManager.IsFrozen);
        Assert.False(c.panelNoGem.ActiveSelf);
    }

    // Every action that changes the wallet, the buy button's car or price, the earning rate or an achievement:
    // right after it the screen shows what the store holds, and the shop list does within its second.
    public static TheoryData<string> WalletActions => new()
    {
        "buy", "buy in the shop", "record merge", "dismantle", "lap", "exchange", "double speed for gems",
        "wheel gems", "wheel fivefold earning", "wheel double speed", "income step", "discount step", "coin pack",
        "level bonus", "free box", "achievement reward",
    };

    [Theory]
    [MemberData(nameof(WalletActions))]
    public void TheScreenShowsTheStoreAfterEveryChange(string action)
    {
        // The amounts are large enough for each action to be paid for, and the three achievement
        // counters are preset so that actions can move them. Counter 16 also goes up by one when
        // the host starts.
        var prefs = StoredPrefs.Veteran().Int("Level", 11).Int("unlocked_car", 4)
            .Double("coin", 1e6).Double("gem", 1000).Double("token", 50)
            .Int("mainAchiv20", 99).Int("mainAchiv15", 49).Int("mainAchiv16", 10);
        // The other rewards are marked as taken, so only achievements 15, 16 and 20 can light the
        // marker.
        for (int n = 1; n <= 29; n++)
        {
            if (n != 20 && n != 15 && n != 16)
            {
                prefs.Int("mainAchivGet" + n, 1);
            }
        }
        using var host = TestHost.Start(new TestHostOptions { Prefs = prefs.ToDisk(), Random = new ScriptedRandom() });
        var c = host.Controller;
        var places = c.parkingManager.places;
        // Two equal cars stand ready to be merged or dismantled, and a third drives so that a lap
        // can be finished.
        c.SpawnACar(3, places[0], false);
        c.SpawnACar(3, places[1], false);
        c.SpawnACar(0, places[2], false)!.StartDrive();
        host.Wait(1.1);
        AssertScreenShowsTheStore(host);

        var wheel = c.videoAds.wheelFortuneScript;
        switch (action)
        {
            case "buy": host.Tap(host.Ui("BtnBuy")); break;
            case "buy in the shop": c.shopPanel.BuyCarClick(1); break;
            case "record merge": host.Drag(places[0].GetCar()!.GameObject, places[1].GameObject.Position); break;
            case "dismantle": host.Drag(places[0].GetCar()!.GameObject, c.deleteBin.Position); break;
            // Ends the lap directly, without waiting for the car to drive round.
            case "lap": places[2].GetCar()!.FinishRound(); break;
            case "exchange":
                host.Tap(host.Ui("BtnOpenExchange"));
                host.Tap(host.Ui("PanelExchange").FindDeep("BtnExchange")!);
                break;
            case "double speed for gems": c.speedPanel.BuySpeedX2WithGem(); break;
            case "wheel gems": wheel.ManageGift(WheelFortuneScript.Gems); break;
            case "wheel fivefold earning": wheel.ManageGift(WheelFortuneScript.Earning5x); break;
            case "wheel double speed": wheel.ManageGift(WheelFortuneScript.Speed2x); break;
            case "income step": c.shopPanel.shopItemEarn.BtnUpEarnLine(10); break;
            case "discount step": c.shopPanel.shopItemOff.BtnOff(10); break;
            case "coin pack":
                // The panel is opened before its button is pressed, as a player would do it.
                c.shopPanel.shopItemPanel.OpenPanel();
                c.shopPanel.shopItemPanel.BtnTimeBoosts(ShopUpgrades.DayPackGems);
                break;
            case "level bonus":
                c.ShowLevelBonus(12);
                host.Tap(c.levelBonus.btnClaim.Owner);
                break;
            case "free box": c.SpawnABoxTime(); break;
            // Handles "achievement reward". A new name in WalletActions needs a case of its own,
            // or it would run these steps instead.
            default:
                host.Tap(host.Ui("BtnQuest"));
                var row = c.achivmentManager.listAchivmentScripts.Single(r => r.id == 16);
                row.GetGift();
                // Closed at once: the marker on its button must not stay lit for a reward already taken.
                host.Tap(c.achivmentManager.panel.FindDeep("BtnClose")!);
                break;
        }
        // The rate follows the boosts within a physics step; the shop list within its second.
        host.Wait(0.05);
        AssertScreenShowsTheStore(host);
        host.Wait(1);
        AssertScreenShowsTheStore(host);
        AssertShopShowsTheStore(host);
    }

    private static void AssertScreenShowsTheStore(TestHost host)
    {
        var c = host.Controller;
        var p = host.Prefs;
        // Comes before the static Manager.IsActive calls below, which are given no host or scene
        // themselves.
        GameContext.Enter(host.Scene);
        string coins = Shown(p.Get(PrefKeys.Coin, 0.0));
        Assert.Equal((coins, coins), (c.txtCoin.Value, c.txtCoinTop.Value));
        Assert.Equal(NumberText.General(p.Get(PrefKeys.Gem, 0.0)), c.txtGem.Value);
        Assert.Equal(Shown(p.Get(PrefKeys.Token, 0.0)), c.txtToken.Value);

        int sold = p.Get(PrefKeys.CurrCarIndex, 0);
        Assert.Equal(Shown(c.CoinPrice(sold)), c.buyPrice.Value);
        Assert.Equal(c.activeCar[sold], c.imgBuyCar.Sprite);

        // The rate shown: the base rate times the boost terms in force, added.
        float m = (Manager.IsActive(ActionNames.SpeedX2) ? 2f : 0f) + (Manager.IsActive(ActionNames.Earning5xFor1m) ? 5f : 0f)
            + (Manager.IsActive(ActionNames.Earning5xFor1mSpecial) ? 5f : 0f) + (Manager.IsActive(ActionNames.Speed2xFor150s) ? 2f : 0f)
            + 0.5f + p.Get(PrefKeys.IncomeLine, 1f);
        // Boosts add up instead of multiplying: with a base rate of 100 and an income line of 1
        // the text shows 150, and with SpeedX2 active 350, not 300. The product is rounded before
        // it is formatted.
        Assert.Equal(Shown(Math.Round(c.slotManager.EarningPerSec * m)), c.slotManager.earningPerSecTxt.Value);

        var achievements = c.achivmentManager;
        // A reward is due when its counter has reached the maximum and it has not been taken; one
        // is enough to light the marker. Achievement numbers start at 1, the list at 0.
        bool due = Enumerable.Range(1, achievements.achivments.Count).Any(n =>
            p.Get(PrefKeys.MainAchivGet(n), 0) != 1 && p.Get(PrefKeys.MainAchiv(n), 0) >= achievements.achivments[n - 1].max);
        Assert.Equal(due, achievements.lblNew.ActiveSelf);
    }

    private static void AssertShopShowsTheStore(TestHost host)
    {
        var c = host.Controller;
        double coins = host.Prefs.Get(PrefKeys.Coin, 0.0);
        int sold = host.Prefs.Get(PrefKeys.CurrCarIndex, 0);
        foreach (var (item, k) in c.shopPanel.carItems.Select((item, k) => (item, k)))
        {
            // An item shows a coin button or a gem button; one with neither active is passed over.
            if (item.btnBuyCoin.Owner.ActiveSelf)
            {
                double price = c.CoinPrice(k);
                Assert.Equal(Shown(price), item.txtCoin.Value);
                Assert.Equal(price <= coins, item.btnBuyCoin.Interactable);
                // The main buy button sells this same car, so it must be enabled or disabled
                // together with its shop item.
                if (k == sold)
                {
                    Assert.Equal(price <= coins, c.shopPanel.btnBuyCore.Interactable);
                }
            }
            else if (item.btnBuyGem.Owner.ActiveSelf)
            {
                Assert.Equal(NumberText.General(c.baseGemPrice[k]), item.txtGem.Value);
            }
        }
    }

    /// <summary>An amount as the wallet's abbreviating texts show it.</summary>
    private static string Shown(double amount) => amount >= 1000 ? Manager.ChangeNumber(amount) : NumberText.Pattern(amount);
}
