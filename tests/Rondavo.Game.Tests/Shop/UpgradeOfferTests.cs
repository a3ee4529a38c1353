/*
 * Checks the offer that can interrupt a car purchase: instead of placing the car at once, the game
 * may propose a better one for gems or a video. Start seeds three stored counters and scripts the
 * draws they are compared with; CheckAndSpawnNewCar then makes the purchase and opens the offer if
 * a row applies. Tests answer through the close button, the gem button or GiftCarUp and look at
 * the lot, balances and counters. The last test ends the game mid-offer and checks that the
 * payment is not lost.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Shop;

public class UpgradeOfferTests
{
    /// <summary>A player at level 10 (L = 10) with stored purchase counters; the shop purchase draws
    /// r3, r4, r5 after the free-box timer's draw at start.</summary>
    private static TestHost Start(int l3, int l4, int l5, int r3, int r4, int r5, double gems = 20, int helpStep = 0) =>
        TestHost.Start(new TestHostOptions
        {
            Prefs = new StoredPrefs().Int("unlocked_car", 10).Double("coin", 1e9).Double("gem", gems).Int("helpStep", helpStep)
                .Int("level_up_3", l3).Int("level_up_4", l4).Int("level_up_5", l5).ToDisk(),
            Random = new ScriptedRandom().Then(20, r3, r4, r5),
        });

    /// <summary>
    /// In these rows a counter fires when it equals its draw, as 5 does with r3 = 5, or has reached
    /// the upper end of the range drawn from: 7, 8 and 11. The first counter proposes car 9 for 5
    /// gems, the other two car 8 for 4. Where the first misses, as 3 does against a draw of 4, a
    /// later one can fire.
    /// </summary>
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
        // The fallback of -1 tells a counter written as 0 from one that is not stored.
        Assert.Equal(0, host.Prefs.Get(new IntKey(reset), -1));
        // While the offer is open the bought car stands on no place: it is paid for, but its box
        // waits for the answer.
        Assert.Equal(0, host.Boxes());
        // Paid all the same.
        Assert.Equal(1e9 - host.Controller.basePrice[bought], host.Prefs.Get(PrefKeys.Coin, 0.0), 3);
    }

    [Fact]
    public void NoRowMatchesAndTheCarComesAsABox()
    {
        // Counters 3, 2 and 2 lie below the draws 4, 5 and 7, so no row fires. Buying car 1 also
        // leaves the first counter at 3, unlike a car 4 below L, which raises it.
        using var host = Start(3, 2, 2, 4, 5, 7);
        host.Controller.CheckAndSpawnNewCar(1, true, 2);
        Assert.False(host.Controller.levelUpCar.panelTaxiUpVideo.ActiveSelf);
        Assert.Equal(1, host.Place(0).GetBox()?.carIndex);
        Assert.Equal(2, host.Place(0).GetBox()?.modelBox);
        Assert.Equal(3, host.Prefs.Get(PrefKeys.LevelUp3, 0));
        // Skip(1) drops the free-box timer's draw. The three ranges are asked for in this order
        // although no row fires.
        Assert.Equal(new[] { (4.0, 7.0), (5.0, 8.0), (7.0, 11.0) }, host.Random is ScriptedRandom r ? r.Asked.Skip(1).ToArray() : []);
    }

    [Fact]
    public void DeclinePlacesTheCarBought()
    {
        // A first counter of 7 fires although the draw is 4, giving the offer of car 9 for 5 gems
        // that the following tests reuse.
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
        // Calling the result handler directly takes the place of playing a video. Either status
        // closes the offer, but 0 places the car that was bought.
        host.Controller.levelUpCar.GiftCarUp(status);
        Assert.Equal(carIndex, host.Place(0).GetBox()?.carIndex);
        Assert.False(host.Controller.levelUpCar.panelTaxiUpVideo.ActiveSelf);
    }

    [Fact]
    public void ChosenCarWaitsForAPlaceWhenTheLotFilledMeanwhile()
    {
        using var host = Start(7, 0, 0, 4, 5, 7);
        host.Controller.CheckAndSpawnNewCar(0, true, 2);
        // The lot is filled after the offer opened, so the accepted car finds no place. It is
        // still waiting 2.5 seconds later and takes place 3 within 2.1 seconds of that being
        // freed.
        host.FillLot();
        host.Tap(host.Ui("PanelTaxiUpVideo").FindDeep("BtnGem")!);
        host.Wait(2.5);
        Assert.Equal(0, host.Boxes());
        host.Place(3).GetCar()!.GameObject.Destroy();
        host.Wait(2.1);
        Assert.Equal(9, host.Place(3).GetBox()?.carIndex);
    }

    /// <summary>Every state of the three counters (below, at and past each row's draw and threshold; the draws are
    /// the lowest of their ranges: 4, 5 and 7), for every car on sale at L = 10, coins and gems alike.</summary>
    [Fact]
    public void TheOfferedCarIsAlwaysBetterThanTheCarBought()
    {
        using var host = TestHost.Start(new TestHostOptions
        {
            Prefs = new StoredPrefs().Int("unlocked_car", 10).Int("helpStep", 22).Double("coin", 1e12).Double("gem", 1e6).ToDisk(),
            Random = new RangeRandom(),
        });
        var offer = host.Controller.levelUpCar;
        int offers = 0;
        // The loops make 6 × 5 × 5 × 10 = 1500 purchases. Counters 6, 7 and 10 sit one below the
        // thresholds 7, 8 and 11, where a single further count tips the row.
        foreach (int l3 in new[] { 0, 3, 4, 6, 7, 9 })
        {
            foreach (int l4 in new[] { 0, 4, 5, 7, 8 })
            {
                foreach (int l5 in new[] { 0, 6, 7, 10, 11 })
                {
                    for (int bought = 0; bought < 10; bought++)
                    {
                        // Counters are set again before each purchase, because a purchase can
                        // raise or reset them and would carry over into the next case.
                        host.Prefs.Set(PrefKeys.LevelUp3, l3);
                        host.Prefs.Set(PrefKeys.LevelUp4, l4);
                        host.Prefs.Set(PrefKeys.LevelUp5, l5);
                        host.Controller.CheckAndSpawnNewCar(bought, true, 2);
                        string state = $"counters {l3}, {l4}, {l5}, car {bought}";
                        if (offer.panelTaxiUpVideo.ActiveSelf)
                        {
                            offers++;
                            Assert.True(offer.indexNew > offer.indexOld, $"{state}: offered {offer.indexNew}");
                            Assert.Equal(bought, offer.indexOld);
                            // Declining places the bought car, so the check below holds with or
                            // without an offer.
                            offer.btnClose();
                        }
                        Assert.Equal(bought, Assert.Single(host.Controller.parkingManager.places, p => p.GetBox() != null).GetBox()!.carIndex);
                        // Emptying the place keeps Assert.Single valid for the next purchase and
                        // stops the lot from filling up.
                        host.Place(0).GetBox()!.GameObject.Destroy();
                    }
                }
            }
        }
        // Without a minimum the test would also pass if no offer ever opened.
        Assert.True(offers > 100, $"only {offers} offers");
    }

    /// <summary>
    /// Counters of 7, 8 and 11 would fire, but the car they propose, 9 or 8, is not above the one
    /// bought, so the purchase ends as a plain box.
    /// </summary>
    [Theory]
    [InlineData(9, 7, 0, 0)] // the gem-priced best car: the same car offered for 5 more gems
    [InlineData(9, 0, 8, 0)] // ... or one a level worse
    [InlineData(8, 0, 0, 11)]
    public void WithNoBetterCarThePurchaseCompletesAndTheCounterWaits(int bought, int l3, int l4, int l5)
    {
        using var host = Start(l3, l4, l5, 4, 5, 7);
        host.Controller.CheckAndSpawnNewCar(bought, true, 2);
        Assert.False(host.Controller.levelUpCar.panelTaxiUpVideo.ActiveSelf);
        Assert.Equal(bought, host.Place(0).GetBox()?.carIndex);
        // The counter that reached its threshold is kept, not reset, since no offer was made for
        // it.
        Assert.Equal((l3, l4, l5), (host.Prefs.Get(PrefKeys.LevelUp3, 0), host.Prefs.Get(PrefKeys.LevelUp4, 0), host.Prefs.Get(PrefKeys.LevelUp5, 0)));
        Assert.Equal(20 - host.Controller.baseGemPrice[bought], host.Prefs.Get(PrefKeys.Gem, 0.0));
    }

    /// <summary>The lot is written every 2 s and the store reaches the disk within 2 s more.</summary>
    private const double Settle = Rondavo.Core.Controller.LotAutosaveSeconds + 2.5;

    /// <summary>A car of 300 coins bought in the shop turns into the 5-gem offer of car 9; the game ends with the
    /// offer open, or answered with the car still waiting for a place, by quitting or dying (after the store
    /// reached the disk, or at once). At the next start the car bought is in the lot, or what was paid for it
    /// is back; a start after that changes nothing.</summary>
    [Theory]
    [InlineData("open", false, "quit", 300, 0, 0)]
    [InlineData("open", false, "crash", 300, 0, 0)]
    [InlineData("open", false, "crash at once", 0, 0, null)]
    [InlineData("open", true, "quit", 0, 0, null)]
    [InlineData("open", true, "crash", 0, 0, null)]
    [InlineData("gems", false, "crash", 300, 5, 9)]
    [InlineData("gems", true, "crash", 0, 0, null)]
    [InlineData("gems", true, "quit", 0, 0, null)]
    public void APaidCarSurvivesEveryWayOut(string answer, bool lotFull, string wayOut, double coinsPaid, double gemsPaid, int? carIndex)
    {
        using var host = Start(7, 0, 0, 4, 5, 7, helpStep: 22);
        host.Wait(0.1);
        // Pins the 300 coins that the rows above expect as the price paid.
        Assert.Equal(300, host.Controller.CoinPrice(0));
        host.Controller.CheckAndSpawnNewCar(0, true, 2);
        Assert.True(host.Controller.levelUpCar.panelTaxiUpVideo.ActiveSelf);
        if (lotFull)
        {
            // Level 3 is car index 2, so the fillers cannot be counted as car 0 or car 9 below.
            host.FillLot(level: 3);
        }
        if (answer == "gems")
        {
            host.Tap(host.Ui("PanelTaxiUpVideo").FindDeep("BtnGem")!);
        }
        // Quitting restarts without a crash after half a second. The plain crash comes after
        // Settle, when the purchase has reached the disk. The crash at once loses the purchase
        // together with its payment, hence 0 coins spent and no car.
        switch (wayOut)
        {
            case "quit":
                host.Wait(0.5);
                host.Restart();
                break;
            case "crash":
                host.Wait(Settle);
                host.Crash();
                host.Restart();
                break;
            default:
                host.Crash();
                host.Restart();
                break;
        }

        (double Coins, double Gems, int Owned) Now() => (
            host.Prefs.Get(PrefKeys.Coin, 0.0),
            host.Prefs.Get(PrefKeys.Gem, 0.0),
            host.Controller.parkingManager.places.Count(p => (p.GetCar()?.CarIndex ?? p.GetBox()?.carIndex) is { } i && i == carIndex));
        host.Wait(4);
        var after = Now();
        // With a null carIndex the comparison i == carIndex is false for any car, so Owned is 0
        // and the balances decide: with a full lot the 300 coins, and the 5 gems if spent, are
        // back.
        Assert.Equal((1e9 - coinsPaid, 20 - gemsPaid, carIndex == null ? 0 : 1), after);
        Assert.False(host.Controller.levelUpCar.panelTaxiUpVideo.ActiveSelf);

        // A second crash, after the settled state was stored, shows that the settlement is not
        // repeated: another refund or another car would change the tuple.
        host.Wait(Settle);
        host.Crash();
        host.Restart();
        host.Wait(4);
        Assert.Equal(after, Now());
    }
}
