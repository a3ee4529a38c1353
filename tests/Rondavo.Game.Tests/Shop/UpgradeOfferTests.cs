using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Shop;

public class UpgradeOfferTests
{
    /// <summary>A player at level 10 (L = 10) with stored purchase counters; the shop purchase draws
    /// r3, r4, r5 after the free-box timer's draw at start.</summary>
    private static TestHost Start(int l3, int l4, int l5, int r3, int r4, int r5, double gems = 20) =>
        TestHost.Start(new TestHostOptions
        {
            Prefs = new StoredPrefs().Int("unlocked_car", 10).Double("coin", 1e9).Double("gem", gems)
                .Int("level_up_3", l3).Int("level_up_4", l4).Int("level_up_5", l5).ToDisk(),
            Random = new ScriptedRandom().Then(20, r3, r4, r5),
        });

    [Theory]
    [InlineData(5, 0, 0, 5, 5, 7, 0, 9, 5, "level_up_3")]
    [InlineData(7, 0, 0, 4, 5, 7, 0, 9, 5, "level_up_3")]
    [InlineData(3, 6, 0, 4, 6, 7, 0, 8, 4, "level_up_4")]
    [InlineData(3, 8, 0, 4, 5, 7, 0, 8, 4, "level_up_4")]
    [InlineData(0, 0, 9, 4, 5, 9, 0, 8, 4, "level_up_5")]
    [InlineData(0, 0, 11, 4, 5, 7, 0, 8, 4, "level_up_5")]
    [InlineData(6, 0, 0, 4, 5, 7, 6, 9, 5, "level_up_3")] // bought 4 below L: the counter reaches 7
    [InlineData(0, 4, 0, 6, 5, 7, 5, 8, 4, "level_up_4")] // bought 5 below L: 5 is drawn
    public void OfferRows(int l3, int l4, int l5, int r3, int r4, int r5, int bought, int better, int gems, string reset)
    {
        using var host = Start(l3, l4, l5, r3, r4, r5);
        var offer = host.Controller.levelUpCar;
        host.Controller.CheckAndSpawnNewCar(bought, true, 2);

        Assert.True(offer.panelTaxiUpVideo.ActiveSelf);
        Assert.Equal(bought, offer.indexOld);
        Assert.Equal(better, offer.indexNew);
        Assert.Equal(gems, offer.price);
        Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), offer.txtGem.Value);
        Assert.Equal(host.Controller.activeCar[bought], offer.imgNowCar.Sprite);
        Assert.Equal(host.Controller.activeCar[better], offer.imgUpCar.Sprite);
        Assert.Equal(0, host.Prefs.Get(new IntKey(reset), -1));
        Assert.Equal(0, host.Boxes());
        // Paid all the same.
        Assert.Equal(1e9 - host.Controller.basePrice[bought], host.Prefs.Get(PrefKeys.Coin, 0.0), 3);
    }

    [Fact]
    public void NoRowMatchesAndTheCarComesAsABox()
    {
        using var host = Start(3, 2, 2, 4, 5, 7);
        host.Controller.CheckAndSpawnNewCar(1, true, 2);
        Assert.False(host.Controller.levelUpCar.panelTaxiUpVideo.ActiveSelf);
        Assert.Equal(1, host.Place(0).GetBox()?.carIndex);
        Assert.Equal(2, host.Place(0).GetBox()?.modelBox);
        Assert.Equal(3, host.Prefs.Get(PrefKeys.LevelUp3, 0));
        Assert.Equal(new[] { (4.0, 7.0), (5.0, 8.0), (7.0, 11.0) }, host.Random is ScriptedRandom r ? r.Asked.Skip(1).ToArray() : []);
    }

    [Fact]
    public void DeclinePlacesTheCarBought()
    {
        using var host = Start(7, 0, 0, 4, 5, 7);
        host.Controller.CheckAndSpawnNewCar(0, true, 2);
        host.Tap(host.Ui("PanelTaxiUpVideo").FindDeep("BtnClose")!);

        Assert.False(host.Controller.levelUpCar.panelTaxiUpVideo.ActiveSelf);
        Assert.Equal(0, host.Place(0).GetBox()?.carIndex);
        Assert.Equal(20, host.Prefs.Get(PrefKeys.Gem, 0.0));
    }

    [Fact]
    public void GemsPlaceTheBetterCar()
    {
        using var host = Start(7, 0, 0, 4, 5, 7);
        host.Controller.CheckAndSpawnNewCar(0, true, 2);
        host.Tap(host.Ui("PanelTaxiUpVideo").FindDeep("BtnGem")!);

        Assert.False(host.Controller.levelUpCar.panelTaxiUpVideo.ActiveSelf);
        Assert.Equal(9, host.Place(0).GetBox()?.carIndex);
        Assert.Equal(15, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.Equal("15", host.Controller.txtGem.Value);
    }

    [Fact]
    public void TooFewGemsKeepTheOfferOpen()
    {
        using var host = Start(7, 0, 0, 4, 5, 7, gems: 4);
        host.Controller.CheckAndSpawnNewCar(0, true, 2);
        host.Tap(host.Ui("PanelTaxiUpVideo").FindDeep("BtnGem")!);

        Assert.True(host.Controller.levelUpCar.panelTaxiUpVideo.ActiveSelf);
        Assert.True(host.Controller.panelMessage.ActiveSelf);
        Assert.Equal(GameTexts.NotEnoughGems, host.Controller.txtPanelMessage.Value);
        Assert.False(host.Controller.levelUpCar.objParticle.ActiveSelf);
        Assert.Equal(4, host.Prefs.Get(PrefKeys.Gem, 0.0));
        // The message is above the offer, so it can be closed.
        host.Tap(host.Controller.panelMessage.FindDeep("BtnClose")!);
        Assert.Equal(0, host.Boxes());
    }

    [Theory]
    [InlineData(1, 9)]
    [InlineData(0, 0)]
    public void VideoResultPlacesTheBetterCarOnlyWhenWatched(int status, int carIndex)
    {
        using var host = Start(7, 0, 0, 4, 5, 7);
        host.Controller.CheckAndSpawnNewCar(0, true, 2);
        host.Controller.levelUpCar.GiftCarUp(status);
        Assert.Equal(carIndex, host.Place(0).GetBox()?.carIndex);
        Assert.False(host.Controller.levelUpCar.panelTaxiUpVideo.ActiveSelf);
    }

    [Fact]
    public void ChosenCarWaitsForAPlaceWhenTheLotFilledMeanwhile()
    {
        using var host = Start(7, 0, 0, 4, 5, 7);
        host.Controller.CheckAndSpawnNewCar(0, true, 2);
        host.FillLot();
        host.Tap(host.Ui("PanelTaxiUpVideo").FindDeep("BtnGem")!);
        host.Wait(2.5);
        Assert.Equal(0, host.Boxes());
        host.Place(3).GetCar()!.GameObject.Destroy();
        host.Wait(2.1);
        Assert.Equal(9, host.Place(3).GetBox()?.carIndex);
    }
}
