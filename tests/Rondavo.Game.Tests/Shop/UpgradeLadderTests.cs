/*
 * Tests the shop's upgrades tab: the income and discount ladders bought with tokens, the popup
 * that reports a bought step, the coin packs bought with gems, and the checks on the shop data.
 * Most tests describe the player's stored values first, start a host on them, open the tab by
 * tapping, then buy and read back preferences and controls. Expected prices and ratios mostly come
 * from GameContent.Default.Shop, so they follow the data. Literal rates, labels and pack amounts
 * do not, and must be changed along with it.
 */
using System.Globalization;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform.Testing;
using Rondavo.Progression;
using Rondavo.Shop;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Shop;

public class UpgradeLadderTests
{
    /// <summary>
    /// The ScriptedRandom has no queued values, so every draw gives the lowest value of its range
    /// and runs repeat exactly.
    /// </summary>
    private static TestHost Start(StoredPrefs prefs) =>
        TestHost.Start(new TestHostOptions { Prefs = prefs.ToDisk(), Random = new ScriptedRandom() });

    /// <summary>Opens the shop on its upgrades tab, as the player does.</summary>
    private static ShopPanel OpenUpgrades(TestHost host)
    {
        host.Tap(host.Ui("BtnShop"));
        var shop = host.Controller.shopPanel;
        host.Tap(shop.btnOther.Owner);
        return shop;
    }

    /// <summary>
    /// Reads a step's state from which control is active. The buy button is tested first, then the
    /// done mark, then the lock; "none" means that all three are hidden.
    /// </summary>
    private static string State(ShopItem item) =>
        item.btnBuy.Owner.ActiveSelf ? "buy" : item.imgActive.ActiveSelf ? "done" : item.imgLock.ActiveSelf ? "locked" : "none";

    /// <summary>
    /// Ten steps per ladder: one on offer and nine locked, even though the player has no tokens
    /// set. Being on offer depends on order, not on what the player can pay.
    /// </summary>
    [Fact]
    public void NewGameOffersTheFirstStepOfEachLadder()
    {
        using var host = Start(StoredPrefs.Veteran());
        var shop = OpenUpgrades(host);
        string[] expected = ["buy", .. Enumerable.Repeat("locked", 9)];
        Assert.Equal(expected, shop.shopItemEarn.itemsEarn.Select(State).ToArray());
        Assert.Equal(expected, shop.shopItemOff.itemsOff.Select(State).ToArray());
    }

    [Fact]
    public void IncomeStepsAreBoughtInOrderUntilTheLadderEnds()
    {
        var upgrades = GameContent.Default.Shop;
        // Tokens for the whole ladder: each step takes its price off, and nothing is left at the end.
        double tokens = upgrades.upIncomePrice.Sum(p => (double)p);
        // The balance is the exact sum of the prices, so a step charged too much would leave a
        // later one unaffordable.
        using var host = Start(StoredPrefs.Veteran().Double("token", tokens));
        var shop = OpenUpgrades(host);
        var earn = shop.shopItemEarn;
        for (int n = 1; n <= 10; n++)
        {
            // Step n sits at index n - 1. TapInList scrolls until the button can be hit and throws
            // if it never can, so a step that is still locked fails here.
            host.TapInList(earn.itemsEarn[n - 1].btnBuy.Owner);
            tokens -= upgrades.upIncomePrice[n - 1];
            Assert.Equal(n, host.Prefs.Get(PrefKeys.UpIncomeLevel, 0));
            Assert.Equal(upgrades.upIncome[n - 1], host.Prefs.Get(PrefKeys.IncomeLine, 1f));
            Assert.Equal(tokens, host.Prefs.Get(PrefKeys.Token, 0.0));
            // For n = 3 this gives three "done", one "buy" and six "locked". At n = 10 there is no
            // next step, and Math.Max turns 9 - 10 into 0 because Enumerable.Repeat throws on a
            // negative count.
            string[] expected = [.. Enumerable.Repeat("done", n), .. n < 10 ? new[] { "buy" } : [], .. Enumerable.Repeat("locked", Math.Max(0, 9 - n))];
            Assert.Equal(expected, earn.itemsEarn.Select(State).ToArray());
            // The invariant culture keeps the decimal point the same on every machine.
            string logged = "level off is update : " + n + " off= " + upgrades.upIncome[n - 1].ToString(CultureInfo.InvariantCulture);
            Assert.True(host.Log.Contains(logged), logged);
        }
        Assert.DoesNotContain(earn.itemsEarn, i => i.btnBuy.Owner.ActiveSelf);
        // The two ladders keep separate levels: ten income steps leave the discount level at 0.
        Assert.Equal(0, host.Prefs.Get(PrefKeys.OffShopCarLevel, 0));
    }

    /// <summary>
    /// Checks one income step in three places: the ratio, the shown rate (77 to 80) and the coins
    /// paid for a lap. Pay and speed are set before StartDrive, so the rate is counted from them.
    /// </summary>
    [Fact]
    public void IncomeStepRaisesLapPayAndTheShownRate()
    {
        using var host = Start(StoredPrefs.Veteran().Double("token", 10));
        var car = host.PutCar(1, 0);
        car.earnings = 1000;
        car.speed = 1f;
        car.StartDrive();
        Assert.Equal(77, host.Controller.slotManager.earnPerSec);

        var shop = OpenUpgrades(host);
        host.TapInList(shop.shopItemEarn.itemsEarn[0].btnBuy.Owner);
        float line = GameContent.Default.Shop.upIncome[0];
        Assert.Equal(line, host.Controller.EarningRatio());
        Assert.Equal(80, host.Controller.slotManager.earnPerSec);

        double before = host.Prefs.Get(PrefKeys.Coin, 0.0);
        // Ends the lap directly instead of waiting for the car, so the coins grow by exactly one
        // lap's pay between the two readings.
        car.FinishRound();
        Assert.Equal(before + 1000 * (double)line, host.Prefs.Get(PrefKeys.Coin, 0.0), 6);
    }

    [Fact]
    public void DiscountStepLowersEveryCarPrice()
    {
        // Holds exactly the price of the first discount step, which shows that a balance equal to
        // the price is enough.
        using var host = Start(StoredPrefs.Veteran().Double("token", GameContent.Default.Shop.offShopCarPrice[0]).Int("unlocked_car", 3));
        var shop = OpenUpgrades(host);
        host.TapInList(shop.shopItemOff.itemsOff[0].btnBuy.Owner);
        float off = GameContent.Default.Shop.offShopCar[0];
        Assert.Equal(off, host.Prefs.Get(PrefKeys.OffCar, 0f));
        Assert.Equal(1, host.Prefs.Get(PrefKeys.OffShopCarLevel, 0));
        Assert.Equal(host.Controller.basePrice[0] * (double)(1f - off), host.Controller.CoinPrice(0));
        // The car's discount label is read only after a second of game time, unlike the price,
        // which is checked at once. A first step of 0.05 reads "%5".
        host.Wait(1.05);
        Assert.Equal("%" + Math.Round(off * 100), shop.carItems[0].txtOff.Value);
    }

    [Fact]
    public void TooFewTokensChangeNothing()
    {
        // Half the price gives a balance that is above zero but too small, so the refusal comes
        // from the comparison with the price.
        double tokens = GameContent.Default.Shop.upIncomePrice[0] / 2;
        using var host = Start(StoredPrefs.Veteran().Double("token", tokens));
        var shop = OpenUpgrades(host);
        host.TapInList(shop.shopItemEarn.itemsEarn[0].btnBuy.Owner);

        Assert.Equal(ShopTexts.NotEnoughTokens, host.Controller.txtError.Value);
        Assert.True(host.Controller.txtError.Owner!.ActiveSelf);
        Assert.Equal(0, host.Prefs.Get(PrefKeys.UpIncomeLevel, 0));
        Assert.Equal(tokens, host.Prefs.Get(PrefKeys.Token, 0.0));
        // isShown stays true while no popup is waiting; a purchase sets it to false.
        Assert.True(host.Controller.toolsGet.isShown);
    }

    [Fact]
    public void PopupShowsTheStepBoughtWhenTheShopCloses()
    {
        using var host = Start(StoredPrefs.Veteran().Double("token", 2000));
        var tools = host.Controller.toolsGet;
        // With nothing bought, opening the popup leaves it hidden.
        tools.openPanel();
        Assert.False(tools.GameObject.ActiveSelf);

        var shop = OpenUpgrades(host);
        host.TapInList(shop.shopItemEarn.itemsEarn[0].btnBuy.Owner);
        host.TapInList(shop.shopItemEarn.itemsEarn[1].btnBuy.Owner);
        Assert.False(tools.isShown);
        // num is the ladder (0 income, 1 discount) and lvl the step counted from 0. Two purchases
        // before closing leave only the later one, so the popup shows step 1.
        Assert.Equal((0, 1), (tools.num, tools.lvl));
        host.Tap(shop.panelShopCar.Find("Card")!.Find("BtnClose")!);

        Assert.True(tools.GameObject.ActiveSelf);
        // Read right to left, as the shop's step is.
        Assert.Equal("\u061C+10%", tools.changeTexts[0].Value);
        Assert.True(tools.toolstBoxes[0].ActiveSelf && !tools.toolstBoxes[1].ActiveSelf);
        // The popup hides without a tap, within 3.05 seconds.
        host.Wait(3.05);
        Assert.False(tools.GameObject.ActiveSelf);

        // A discount step shows in the other box.
        OpenUpgrades(host);
        host.TapInList(shop.shopItemOff.itemsOff[0].btnBuy.Owner);
        Assert.Equal((1, 0), (tools.num, tools.lvl));
        host.Tap(shop.panelShopCar.Find("Card")!.Find("BtnClose")!);
        Assert.Equal("ﻒﯿﻔﺨﺗ 5%", tools.changeTexts[1].Value);
        Assert.True(!tools.toolstBoxes[0].ActiveSelf && tools.toolstBoxes[1].ActiveSelf);
        host.Wait(3.05);

        // Shown once: closing the shop again shows nothing.
        OpenUpgrades(host);
        host.Tap(shop.panelShopCar.Find("Card")!.Find("BtnClose")!);
        Assert.False(tools.GameObject.ActiveSelf);

        // The shop opened again (as the tutorial does) before the popup came: it is dropped.
        OpenUpgrades(host);
        host.TapInList(shop.shopItemOff.itemsOff[1].btnBuy.Owner);
        shop.OpenPanel();
        host.Tap(shop.panelShopCar.Find("Card")!.Find("BtnClose")!);
        Assert.False(tools.GameObject.ActiveSelf);
    }

    [Fact]
    public void StepPricesAreShownAbbreviatedLikeEveryAmount()
    {
        using var host = Start(StoredPrefs.Veteran());
        var shop = OpenUpgrades(host);
        var prices = GameContent.Default.Shop.upIncomePrice;
        for (int i = 0; i < ShopUpgrades.Steps; i++)
        {
            string shown = shop.shopItemEarn.itemsEarn[i].btnBuy.Owner.FindDeep("TxtPrice")!.Text!.Value;
            Assert.Equal(Manager.ChangeNumber(prices[i]), shown);
        }
        // The last steps cost far more than a button holds written out; no exponent form either.
        Assert.True(prices[^1] > 1e15);
        // A double of 1E+15 or more is written with an exponent by default, so an "E" here would
        // mean that the price skipped the abbreviation.
        Assert.DoesNotContain("E", shop.shopItemEarn.itemsEarn[^1].btnBuy.Owner.FindDeep("TxtPrice")!.Text!.Value);
    }

    /// <summary>
    /// The popup labels are stored apart from the shop data, so a changed ratio needs its label
    /// changed too. Rounding absorbs float error: 1.1 gives "+10%". Prices must rise strictly from
    /// step to step, and the i == 0 test avoids reading index -1.
    /// </summary>
    [Fact]
    public void LadderValuesMatchThePopupLabels()
    {
        var shop = GameContent.Default.Shop;
        for (int i = 0; i < ShopUpgrades.Steps; i++)
        {
            Assert.Equal(ToolsGet.lineSpeedStr[i], "+" + Math.Round((shop.upIncome[i] - 1) * 100) + "%");
            Assert.EndsWith(" " + Math.Round(shop.offShopCar[i] * 100) + "%", ToolsGet.shopOffStr[i]);
            Assert.True(i == 0 || shop.upIncomePrice[i] > shop.upIncomePrice[i - 1]);
            Assert.True(i == 0 || shop.offShopCarPrice[i] > shop.offShopCarPrice[i - 1]);
        }
    }

    /// <summary>
    /// The gem price picks the pack: 60 is 4 hours, 225 is 24 and 400 is 96. At 8 coins a second,
    /// 24 hours pay 8 * 24 * 3600 = 691200. With a rate of 0 the pack pays nothing, yet its gems
    /// are still taken.
    /// </summary>
    [Theory]
    [InlineData(8, 225, 691200.0, "691.2 K")]
    [InlineData(8, 400, 2764800.0, "2.76 M")]
    [InlineData(8, 60, 115200.0, "115.2 K")]
    [InlineData(0, 225, 0.0, "0")]
    public void CoinPacksPayHoursOfTheRateSeenAtOpening(double rate, int gems, double amount, string shown)
    {
        using var host = Start(StoredPrefs.Veteran().Double("gem", 500).Double("coin", 1000).Double("coinTotal", 5000));
        // Must come before the shop opens, since the packs take their rate at that moment.
        host.Controller.slotManager.earnPerSec = rate;
        var shop = OpenUpgrades(host);
        var packs = shop.shopItemPanel;
        // The rate changing while the panel is open does not change the packs.
        host.Controller.slotManager.earnPerSec = 1000;
        packs.BtnTimeBoosts(gems);

        Assert.Equal(1000 + amount, host.Prefs.Get(PrefKeys.Coin, 0.0));
        Assert.Equal(5000 + amount, host.Prefs.Get(PrefKeys.CoinTotal, 0.0));
        Assert.Equal(500 - gems, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.Equal("\u200E" + shown + " سکه اضافه شد", host.Controller.txtError.Value);
        // Brackets the message's life: still visible after 1.45 seconds, gone by 1.55.
        host.Wait(1.45);
        Assert.True(host.Controller.txtError.Owner!.ActiveSelf);
        host.Wait(0.1);
        Assert.False(host.Controller.txtError.Owner!.ActiveSelf);
    }

    [Fact]
    public void PackTextsAndButtonsInTheShop()
    {
        using var host = Start(StoredPrefs.Veteran().Double("gem", 300));
        host.Controller.slotManager.earnPerSec = 8;
        var shop = OpenUpgrades(host);
        var packs = shop.shopItemPanel;
        Assert.Equal(["115.2 K", "691.2 K", "2.76 M"], new[] { packs.txtPack1.Value, packs.txtPack2.Value, packs.txtPack3.Value });

        // 300 gems less 225 leave 75, too few for the 400 of the next pack. That tap opens the
        // no-gem panel, freezes the lot and takes nothing.
        host.TapInList(host.Ui("Pack24").Find("BtnPack")!);
        Assert.Equal(75, host.Prefs.Get(PrefKeys.Gem, 0.0));
        host.TapInList(host.Ui("Pack96").Find("BtnPack")!);
        Assert.True(host.Controller.panelNoGem.ActiveSelf);
        Assert.True(host.Controller.parkingManager.IsFrozen);
        Assert.Equal(75, host.Prefs.Get(PrefKeys.Gem, 0.0));
    }

    /// <summary>
    /// Each case spoils one entry of shop.json, and loading must fail with the table and that
    /// entry. Entries count from 0, so "pack 1" is the 24-hour pack. A discount of 1.15 would make
    /// prices negative, and a price of 1 breaks the rising order.
    /// </summary>
    [Fact]
    public void BrokenShopDataNamesItsEntry()
    {
        string good = GameContent.ReadResource("shop.json");
        foreach (var (bad, entry) in new[]
        {
            (good.Replace("{\"hours\": 24, \"gem\": 225}", "{\"hours\": 24, \"gem\": 200}"), "pack 1"),
            (good.Replace("{\"hours\": 4, \"gem\": 60}", "{\"hours\": 4, \"gem\": 400}"), "pack 0"),
            (good.Replace("{\"value\": 0.15, \"price\": 150000.0}", "{\"value\": 1.15, \"price\": 150000.0}"), "discount step 1"),
            (good.Replace("{\"value\": 1.2, \"price\": 4400000.0}", "{\"value\": 1.2, \"price\": 1}"), "income step 2"),
        })
        {
            // Replace returns the text unchanged when it finds no match, so this catches a case
            // whose search text no longer fits the shipped file.
            Assert.NotEqual(good, bad);
            var e = Assert.Throws<ContentException>(() => GameContent.Load(name => name == "shop.json" ? bad : GameContent.ReadResource(name)));
            Assert.Equal(("shop", entry), (e.Table, e.Entry));
        }
    }
}
