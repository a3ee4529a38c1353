/*
 * Exercises buying a car through the controller: which currency is taken, how the price rises, and
 * what is counted when the purchase cannot be completed. Tests store a wallet and progress before
 * the host starts, then press the main button or call the controller directly, and compare the
 * stored coins, gems, prices and counters. The outcome of a successful purchase is read from the
 * first places of the lot, as a car or as a box.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Shop;

public class PurchaseTests
{
    private static TestHost Start(StoredPrefs prefs, ScriptedRandom? random = null, GameContent? content = null) =>
        // The main buy button is pressed by a player past the tutorial (its overlay covers the button).
        TestHost.Start(new TestHostOptions { Prefs = prefs.Int("helpStep", 22).ToDisk(), Random = random ?? new ScriptedRandom(), Content = content });

    private static double Coins(TestHost host) => host.Prefs.Get(PrefKeys.Coin, 0.0);

    private static double Gems(TestHost host) => host.Prefs.Get(PrefKeys.Gem, 0.0);

    /// <summary>
    /// The two best unlocked cars cost gems and those below them coins, except that the first car
    /// always costs coins. With 10 unlocked, index 7 is the last coin car and 8 and 9 take gems;
    /// with 2 unlocked, index 0 still takes coins.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(2, 0, true)]
    [InlineData(2, 1, false)]
    [InlineData(10, 7, true)]
    [InlineData(10, 8, false)]
    [InlineData(10, 9, false)]
    public void ProgressDecidesCoinsOrGems(int unlocked, int index, bool forCoins)
    {
        using var host = Start(new StoredPrefs().Int("unlocked_car", unlocked).Double("coin", 1e12).Double("gem", 1000));
        var c = host.Controller;
        // With false as the second argument the purchase puts the car itself on the place, not a
        // box, so its level can be read straight away.
        host.Controller.CheckAndSpawnNewCar(index, false, 0);

        Assert.Equal(forCoins ? 1e12 - c.basePrice[index] : 1e12, Coins(host), 3);
        Assert.Equal(forCoins ? 1000 : 1000 - c.baseGemPrice[index], Gems(host));
        Assert.Equal(index + 1, host.Place(0).GetCar()?.level);
        // The table is read by progress, counted from zero, hence unlocked - 1.
        Assert.Equal(Controller.SalableGap(c.lastSalableLevel[unlocked - 1]), c.def);
        // Only coin purchases raise the price.
        Assert.Equal(forCoins, host.Prefs.HasKey(PrefKeys.CarPrice(index).Name));
    }

    [Fact]
    public void PriceRisesByItsRateRoundedToEven()
    {
        // Round figures for the first car make the steps easy to follow: 100 rises by 15 % to 115,
        // and 115 to 132.25, which is stored as 132.
        var content = ShopExtensions.ContentWithCars(cars =>
        {
            cars[0]!["basePrice"] = 100.0;
            cars[0]!["increaseRate"] = 15;
        });
        using var host = Start(new StoredPrefs().Double("coin", 1000), content: content);
        Assert.Equal("100", host.Controller.buyPrice.Value);

        host.Tap(host.Ui("BtnBuy"));
        Assert.Equal(900, Coins(host));
        Assert.Equal(115, host.Prefs.Get(PrefKeys.CarPrice(0), 0.0));
        Assert.Equal("115", host.Controller.buyPrice.Value);

        host.Tap(host.Ui("BtnBuy"));
        // The second car costs the raised price: 900 - 115 = 785.
        Assert.Equal(785, Coins(host));
        Assert.Equal(132, host.Prefs.Get(PrefKeys.CarPrice(0), 0.0));
        Assert.Equal([1, 1, 0, 0, 0, 0], host.Lot());
        Assert.Equal(2, host.Prefs.Get(PrefKeys.BuyedCar, 0));
    }

    [Fact]
    public void DiscountLowersWhatIsPaidNotThePriceThatRises()
    {
        using var host = Start(new StoredPrefs().Int("unlocked_car", 6).Int("curr_car_index", 3)
            .Double("car_price_3", 250).Float("offCar", 0.1f).Double("coin", 1000));
        Assert.Equal("225", host.Controller.buyPrice.Value);

        host.Tap(host.Ui("BtnBuy"));
        // The discount factor is a float, and 1 - 0.1 becomes 0.89999998, so 250 coins turn into
        // 224.999994 paid although the button shows 225.
        Assert.Equal(1000 - 224.99999403953552, Coins(host), 12);
        float rise = (host.Controller.increaseRate[3] + 100) / 100f;
        // The rise starts from the full stored price of 250, not from the discounted amount that
        // was paid.
        Assert.Equal(Math.Round(250 * (double)rise, MidpointRounding.ToEven), host.Prefs.Get(PrefKeys.CarPrice(3), 0.0));
    }

    /// <summary>
    /// When no place is free, the purchase stops before payment but after the achievement counters
    /// have moved. Index 29 lies below the two gem cars of a player with 33 unlocked, so coins
    /// would be the currency.
    /// </summary>
    [Fact]
    public void FullLotPaysNothingButCountsThePurchase()
    {
        using var host = Start(new StoredPrefs().Int("unlocked_car", 33).Double("coin", 1e30).Double("gem", 50));
        host.FillLot();
        host.Controller.CheckAndSpawnNewCar(29, true, 2);

        Assert.Equal(1e30, Coins(host));
        // At 1e30 a double cannot show a payment below about 7e13, so the absent price key is the
        // stronger sign that nothing was bought.
        Assert.False(host.Prefs.HasKey(PrefKeys.CarPrice(29).Name));
        Assert.True(host.Controller.txtError.Owner!.ActiveSelf);
        Assert.Equal(GameTexts.NoEmptyPlace, host.Controller.txtError.Value);
        foreach (int n in new[] { 8, 14, 26, 18 })
        {
            Assert.Equal(1, host.Prefs.Get(PrefKeys.MainAchiv(n), 0));
        }
        // The error text hides itself about three seconds after it appears.
        host.Wait(3.1);
        Assert.False(host.Controller.txtError.Owner!.ActiveSelf);

        // The main button's purchase counts only the car of index 29.
        host.Controller.CheckAndSpawnNewCar(29, false, 0);
        Assert.Equal(1, host.Prefs.Get(PrefKeys.MainAchiv(8), 0));
        Assert.Equal(2, host.Prefs.Get(PrefKeys.MainAchiv(18), 0));
    }

    [Fact]
    public void ShortOfCoinsOrGems()
    {
        using var host = Start(new StoredPrefs().Int("unlocked_car", 10).Double("coin", 50).Double("gem", 3));
        // The shop's refresh keeps the main button from being pressed; pressed in the moment before it:
        Assert.False(host.TryTap(host.Ui("BtnBuy")));
        host.Controller.OnBuyClick();
        Assert.Equal(GameTexts.NotEnoughCoins, host.Controller.txtError.Value);
        Assert.True(host.Controller.txtError.Owner!.ActiveSelf);
        Assert.Equal(50, Coins(host));
        // The press is counted before the wallet is checked, so the counter reads 1 although no
        // coins were taken.
        Assert.Equal(1, host.Prefs.Get(PrefKeys.BuyedCar, 0));

        // Index 9 is among the two best of ten unlocked cars and so costs gems, more than the
        // three in the wallet. The lot stays frozen while the no-gem panel is open, and closing
        // the panel releases it.
        host.Controller.CheckAndSpawnNewCar(9, true, 2);
        Assert.True(host.Controller.panelNoGem.ActiveSelf);
        Assert.True(host.Controller.parkingManager.IsFrozen);
        Assert.Equal(3, Gems(host));
        // Unlike a full lot, a lack of gems stops the purchase before the achievement is counted.
        Assert.Equal(0, host.Prefs.Get(PrefKeys.MainAchiv(8), 0));
        Assert.Equal(0, host.Boxes());
        host.Tap(host.Controller.panelNoGem.FindDeep("BtnClose")!);
        Assert.False(host.Controller.parkingManager.IsFrozen);
    }

    /// <summary>
    /// The argument is the car's index counted from zero, and no coins or gems are needed. On a
    /// full lot the request ends in the error text.
    /// </summary>
    [Fact]
    public void VideoCarComesAsABoxOrTheLotIsFull()
    {
        using var host = Start(new StoredPrefs());
        host.Controller.SpawnACarWithVideo(3);
        Assert.Equal(3, host.Place(0).GetBox()?.carIndex);
        Assert.Equal(2, host.Place(0).GetBox()?.modelBox);

        host.FillLot();
        host.Controller.SpawnACarWithVideo(3);
        Assert.Equal(GameTexts.NoEmptyPlace, host.Controller.txtError.Value);
    }

    /// <summary>
    /// Once a car has been returned, the button still sells a car but its press counter stays where
    /// it was.
    /// </summary>
    [Fact]
    public void MainButtonStopsCountingOnceACarCameBack()
    {
        using var host = Start(new StoredPrefs().Int("returned_car", 1).Double("coin", 1000));
        host.Tap(host.Ui("BtnBuy"));
        Assert.Equal(0, host.Prefs.Get(PrefKeys.BuyedCar, 0));
        Assert.Equal(1, host.Place(0).GetCar()?.level);
    }
}
