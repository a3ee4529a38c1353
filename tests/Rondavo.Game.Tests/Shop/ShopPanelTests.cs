/*
 * Covers the car shop from what the list shows to what a purchase takes: currency, price, name,
 * discount badge, scroll position and tabs. Tests store the progress and wallet before the host
 * starts, because the list is already filled when they first read it. Offer reduces an item to one
 * word from its active controls, so a whole list can be compared with an expected sequence. Item
 * numbers passed to a purchase count from one, while list positions and car indexes count from
 * zero. Purchases made from the list arrive in the lot as boxes.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform.Testing;
using Rondavo.Shop;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Shop;

public class ShopPanelTests
{
    private static TestHost Start(StoredPrefs prefs) =>
        TestHost.Start(new TestHostOptions { Prefs = prefs.ToDisk(), Random = new ScriptedRandom() });

    /// <summary>What an item offers: "coin", "gem", "video", or "locked".</summary>
    private static string Offer(CarItem item) =>
        item.btnVideo.Owner.ActiveSelf ? "video"
        : item.btnBuyCoin.Owner.ActiveSelf ? "coin"
        : item.btnBuyGem.Owner.ActiveSelf ? "gem"
        : item.imgLock.ActiveSelf ? "locked" : "none";

    [Fact]
    public void NewPlayerSeesOnlyTheFirstCar()
    {
        using var host = Start(StoredPrefs.Veteran());
        var items = host.Controller.shopPanel.carItems;
        Assert.Equal(70, items.Count);
        Assert.Equal("coin", Offer(items[0]));
        Assert.Equal(host.Controller.carName[0], items[0].txtName.Value);
        Assert.Equal(host.Controller.activeCar[0], items[0].car.Sprite);
        Assert.Equal("300", items[0].txtCoin.Value);
        // Locked items hide the name and use the inactive picture, so the player can see that a
        // car exists but not which one.
        for (int k = 1; k < 70; k++)
        {
            Assert.Equal("locked", Offer(items[k]));
            Assert.Equal("???", items[k].txtName.Value);
            Assert.Equal(host.Controller.inActiveCar[k], items[k].car.Sprite);
        }
    }

    // The best car level; how many cars sell for coins, then for gems. Every car on sale is offered in the
    // currency its purchase takes, at the price the purchase takes.
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(2, 1, 1)]
    [InlineData(3, 1, 2)]
    [InlineData(10, 8, 2)]
    [InlineData(70, 68, 2)]
    public void EachCarIsOfferedInTheCurrencyAndAtThePriceItsPurchaseTakes(int unlocked, int forCoins, int forGems)
    {
        using var host = Start(StoredPrefs.Veteran().Int("unlocked_car", unlocked).Double("gem", 1e6));
        var items = host.Controller.shopPanel.carItems;
        // The list is ordered by level, so the expected offers form three runs. With 10 unlocked
        // these are 8 for coins, 2 for gems and 60 locked.
        string[] expected = [.. Enumerable.Repeat("coin", forCoins), .. Enumerable.Repeat("gem", forGems), .. Enumerable.Repeat("locked", 70 - forCoins - forGems)];
        Assert.Equal(expected, items.Select(Offer).ToArray());

        for (int k = 0; k < forCoins + forGems; k++)
        {
            // A wallet in the car's range, so the amount paid is exact.
            host.Prefs.Set(PrefKeys.Coin, 2 * host.Controller.CoinPrice(k));
            host.Step();
            // The price text is read before the purchase, since buying for coins raises the price
            // and the list then shows the new one.
            string shown = expected[k] == "coin" ? items[k].txtCoin.Value : items[k].txtGem.Value;
            double coins = host.Prefs.Get(PrefKeys.Coin, 0.0), gems = host.Prefs.Get(PrefKeys.Gem, 0.0);
            // The click takes the item number, which is one more than the position in the list.
            host.Controller.shopPanel.BuyCarClick(k + 1);
            double paidCoins = coins - host.Prefs.Get(PrefKeys.Coin, 0.0), paidGems = gems - host.Prefs.Get(PrefKeys.Gem, 0.0);
            if (expected[k] == "coin")
            {
                // Both halves matter: the other currency must stay untouched, and the amount taken
                // must format to the very text that was shown.
                Assert.True(paidGems == 0 && Manager.ChangeNumber(paidCoins) == shown, $"car {k}: {paidCoins} coins, {paidGems} gems for {shown} coins");
            }
            else
            {
                Assert.True(paidCoins == 0 && NumberText.General(paidGems) == shown, $"car {k}: {paidCoins} coins, {paidGems} gems for {shown} gems");
            }
            // The box just bought is removed so that the next purchase finds a free place. With up
            // to 70 purchases the lot would otherwise fill, and a full lot takes no payment.
            foreach (var place in host.Controller.parkingManager.places)
            {
                place.GetBox()?.GameObject.Destroy();
            }
        }
    }

    /// <summary>
    /// The video replaces the coin button on the best coin car, index 7 for a player with 10
    /// unlocked, once ten merges are stored. Nine merges still leave it for coins.
    /// </summary>
    [Theory]
    [InlineData(12, "video")]
    [InlineData(10, "video")]
    [InlineData(9, "coin")]
    public void VideoItemAtTenAfterEnoughMerges(int mergeCarForVideo, string item7)
    {
        using var host = Start(StoredPrefs.Veteran().Int("unlocked_car", 10).Int("mergeCarForVideo", mergeCarForVideo).Double("coin", 1e9));
        var items = host.Controller.shopPanel.carItems;
        // The expected list adds up to all 70 items: seven for coins, the one under test, two for
        // gems and 60 locked.
        string[] expected = [.. Enumerable.Repeat("coin", 7), item7, "gem", "gem", .. Enumerable.Repeat("locked", 60)];
        Assert.Equal(expected, items.Select(Offer).ToArray());
        Assert.Equal(item7 == "video", items[7].objLblNew.ActiveSelf);
        Assert.Equal("19", items[9].txtGem.Value);
        Assert.Equal(host.Controller.carName[9], items[9].txtName.Value);
        Assert.Equal("???", items[10].txtName.Value);
        Assert.Equal(2, host.Controller.shopPanel.def);
    }

    [Fact]
    public void ShopVideoButtonAsksForTheItemNumber()
    {
        using var host = Start(StoredPrefs.Veteran().Int("unlocked_car", 10).Int("mergeCarForVideo", 12));
        host.Tap(host.Ui("BtnShop"));
        var video = host.Controller.shopPanel.carItems[7].btnVideo.Owner;
        Assert.True(video.ActiveSelf);
        host.TapInList(video);
        // The video watched, item number 8 comes as a box of car index 7.
        Assert.Equal(host.Controller.videoAds.ShopCar, host.Ads.Shown.Single());
        Assert.Equal(7, host.Place(0).GetBox()?.carIndex);
    }

    /// <summary>
    /// The figure in the list is the plain rate, lap pay × speed / lap length, taken from the car's
    /// template without the factor that the road's counter applies. With four unlocked, index 3 is
    /// the best car and so is on sale.
    /// </summary>
    [Fact]
    public void EarningFigureIsTheCarsRatePerSecond()
    {
        using var host = Start(StoredPrefs.Veteran().Int("unlocked_car", 4));
        var item = host.Controller.shopPanel.carItems[3];
        var t = host.Game.Content.Templates[3];
        string rate = NumberText.Pattern(t.earnings * t.speed / GameContent.LapLength);
        Assert.Equal(rate, item.txtTrimEarn.Value);
        Assert.Equal(GameTexts.PerSecondDisplayForm + rate, item.txtEarn.Value);
    }

    [Fact]
    public void ButtonsFollowTheWalletWithinASecond()
    {
        using var host = Start(StoredPrefs.Veteran().Int("unlocked_car", 5).Double("coin", 1000));
        var items = host.Controller.shopPanel.carItems;
        var buy = host.Ui("BtnBuy").Button!;
        // With five unlocked the first three cars sell for coins, and 1000 coins cover the first
        // two.
        Assert.Equal([true, true, false], items.Take(3).Select(i => i.btnBuyCoin.Interactable).ToArray());
        Assert.True(buy.Interactable);
        host.Prefs.Set(PrefKeys.Coin, 50.0);
        // The buttons are refreshed about once a second and not when the wallet changes, so the
        // wait has to be slightly longer than that.
        host.Wait(1.05);
        Assert.False(items[0].btnBuyCoin.Interactable);
        Assert.False(buy.Interactable);
        // Gem items stay pressable whatever the gems: the purchase opens the no-gem panel.
        Assert.True(items[4].btnBuyGem.Interactable);
    }

    [Fact]
    public void DiscountBadgeOnTheCarsOnSale()
    {
        using var host = Start(StoredPrefs.Veteran().Int("unlocked_car", 5).Float("offCar", 0.25f));
        var items = host.Controller.shopPanel.carItems;
        for (int k = 0; k < 70; k++)
        {
            // The badge appears on the five unlocked cars, those sold for gems included.
            Assert.Equal(k < 5, items[k].imgOff.ActiveSelf);
        }
        Assert.Equal("%25", items[0].txtOff.Value);
        // A quarter off the first car's 300 coins leaves 225.
        Assert.Equal("225", items[0].txtCoin.Value);
    }

    /// <summary>
    /// Follows one wallet through four purchases: 930 coins, then 11 gems, then the remaining 9
    /// gems, and a last one that fails. The boxes land on the first free places in the order of
    /// buying.
    /// </summary>
    [Fact]
    public void BuyingFromTheListComesAsABoxAndRefreshes()
    {
        using var host = Start(StoredPrefs.Veteran().Int("unlocked_car", 5).Double("coin", 1000).Double("gem", 20));
        host.Tap(host.Ui("BtnShop"));
        var shop = host.Controller.shopPanel;
        host.TapInList(shop.carItems[1].btnBuyCoin.Owner);
        Assert.Equal(2, host.Place(0).GetBox()?.carIndex + 1);
        Assert.Equal(1000 - 930, host.Prefs.Get(PrefKeys.Coin, 0.0));
        Assert.Equal(1, host.Prefs.Get(PrefKeys.MainAchiv(8), 0));
        // The list shows the raised price straight after the purchase, without waiting for the
        // next refresh.
        Assert.Equal("995", shop.carItems[1].txtCoin.Value);

        host.TapInList(shop.carItems[4].btnBuyGem.Owner);
        Assert.Equal(20 - 11, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.Equal(5, host.Place(1).GetBox()?.carIndex + 1);
        host.TapInList(shop.carItems[3].btnBuyGem.Owner);
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0, host.Prefs.Get(PrefKeys.Gem, -1.0));

        // A shortfall shows above the shop, and the no-gem panel can be closed there.
        host.TapInList(shop.carItems[3].btnBuyGem.Owner);
        Assert.True(host.Controller.panelNoGem.ActiveSelf);
        host.Tap(host.Controller.panelNoGem.FindDeep("BtnClose")!);
        // The failed purchase adds no box, so the count stays at the three that were paid for.
        Assert.Equal(3, host.Boxes());
    }

    /// <summary>
    /// The expected positions fit a list that stays at the top up to six cars and then moves down
    /// by 0.015 per further car: 7 gives 0.985, and 40 gives 1 - 34 × 0.015 = 0.49.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(6, 1f)]
    [InlineData(7, 0.985f)]
    [InlineData(40, 0.49f)]
    public void OpeningScrollsToTheProgress(int unlocked, float position)
    {
        using var host = Start(StoredPrefs.Veteran().Int("unlocked_car", unlocked));
        host.Tap(host.Ui("BtnShop"));
        Assert.Equal(position, host.Controller.shopPanel.scrCar.VerticalNormalizedPosition, 4);
        // The lot is frozen for as long as the shop is open, and closing the shop must release it.
        Assert.True(host.Controller.parkingManager.IsFrozen);
        host.Tap(host.Ui("PanelShopCar").Find("Card")!.Find("BtnClose")!);
        Assert.False(host.Controller.parkingManager.IsFrozen);
        Assert.False(host.Ui("PanelShopCar").ActiveSelf);
    }

    [Fact]
    public void TabsShowOneListAtATime()
    {
        using var host = Start(StoredPrefs.Veteran());
        var shop = host.Controller.shopPanel;
        host.Tap(host.Ui("BtnShop"));
        Assert.True(shop.objTaxi.ActiveSelf);
        Assert.False(shop.objOther.ActiveSelf);

        host.Tap(shop.btnOther.Owner);
        Assert.False(shop.objTaxi.ActiveSelf);
        Assert.True(shop.objOther.ActiveSelf);
        Assert.True(shop.imgSelectOther.ActiveSelf && !shop.imgUnselectOther.ActiveSelf);
        Assert.True(!shop.imgSelectTaxi.ActiveSelf && shop.imgUnselectTaxi.ActiveSelf);
        // The button's target graphic changes with the tab, so that its press effect falls on the
        // picture that is visible.
        Assert.Same(shop.imgSelectOther, shop.btnOther.TargetGraphic);
        Assert.Equal(shop.clrSel, shop.txtOther.Outline);
        Assert.Equal(shop.clrUnSel, shop.txtTaxi.Outline);

        host.Tap(shop.btnTaxi.Owner);
        Assert.True(shop.objTaxi.ActiveSelf);
    }

    [Fact]
    public void EveryShopControlIsTallEnough()
    {
        using var host = Start(StoredPrefs.Veteran());
        var roots = new[] { "PanelShopCar", "PanelTaxiUpVideo", "PanelTycoon", "PanelMergeCar", "PanelComment" }.Select(host.Ui);
        foreach (var root in roots)
        {
            // Objects without a button are skipped, but their children are still searched, so
            // nested buttons are measured too.
            foreach (var button in Descendants(root).Where(o => o.Button != null))
            {
                Assert.True(button.Size.Y >= 44, $"{root.Name}/{button.Name} is {button.Size.Y} px tall");
            }
        }
    }

    /// <summary>
    /// Walks the tree depth first, each child before its own children, and leaves out the root
    /// itself.
    /// </summary>
    private static IEnumerable<Rondavo.Platform.SceneObject> Descendants(Rondavo.Platform.SceneObject root) =>
        root.Children.SelectMany(c => new[] { c }.Concat(Descendants(c)));
}
