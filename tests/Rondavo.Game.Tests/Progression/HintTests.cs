/*
 * Checks when the controller's two hint hands show: the buy hand after about 30 s and the run hand
 * after about 40 s. Each test starts a host from a prepared save, lets game time pass with
 * host.Wait, and reads ActiveSelf just before and just after the limit. Step 22 stands for a
 * finished tutorial, step 4 for one still running. Releasing a car hides the hands and restarts
 * both waits, so the order and the sum of the waits matter.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Progression;

public class HintTests
{
    private static TestHost Player(params (int Level, bool Driving, int Place)[] cars) =>
        TutorialPlay.StartAt(22, p => p.Set(PrefKeys.SavedListCars, TutorialPlay.Lot(cars)));

    private static double FirstPrice => GameContent.Default.Cars.basePrice[0];

    public static TheoryData<string, int, double, bool> BuyHands => new()
    {
        { "free places and the coins", 4, 21000, true },
        { "a full lot", 6, 21000, false },
        { "coins below the price", 1, FirstPrice - 1, false },
        { "coins exactly the price", 1, FirstPrice, true },
    };

    [Theory]
    [MemberData(nameof(BuyHands))]
    public void TheBuyHandShowsThirtySecondsOnOnlyWhenACarCanBeBought(string why, int cars, double coins, bool shown)
    {
        // Parked level 1 cars on places 0 to cars - 1; six of them fill the lot of a new player.
        var lot = Enumerable.Range(0, cars).Select(i => (1, false, i)).ToArray();
        using var host = TutorialPlay.StartAt(22, p =>
        {
            p.Set(PrefKeys.SavedListCars, TutorialPlay.Lot(lot));
            p.Set(PrefKeys.Coin, coins);
        });
        var hand = host.Controller.hand!;
        host.Wait(29);
        Assert.False(hand.ActiveSelf);
        host.Wait(2.1);
        Assert.True(shown == hand.ActiveSelf, why);
        // Checked again every 30 s.
        host.Wait(31);
        Assert.True(shown == hand.ActiveSelf, why);
    }

    [Fact]
    public void TheRunHandPointsFromTheFirstParkedCarWhileASlotIsFree()
    {
        // The car of place 0 is already driving, so the hand must start at place 1, the first
        // parked car.
        using var host = Player((3, true, 0), (2, false, 1), (1, false, 2));
        var c = host.Controller;
        host.Wait(39);
        Assert.False(c.handRun!.ActiveSelf);
        host.Wait(2.1);
        Assert.True(c.handRun.ActiveSelf);
        Assert.Same(host.Place(1).GameObject, c.moveAnimHandRun.startTarget);
    }

    [Fact]
    public void WithEveryRunSlotTakenTheRunHandNeverShows()
    {
        // Four driving cars take the four starting slots. The fifth stays parked, so only the lack
        // of a slot can keep the hand hidden.
        using var host = Player((1, true, 0), (1, true, 1), (1, true, 2), (1, true, 3), (2, false, 4));
        Assert.True(host.WaitUntil(() => host.Controller.slotManager.IsFull(), 3));
        Assert.False(host.WaitUntil(() => host.Controller.handRun!.ActiveSelf, 90));
    }

    [Fact]
    public void ReleasingACarPushesBothHintsBackAndHidesTheHands()
    {
        using var host = Player((2, false, 0));
        var c = host.Controller;
        host.Wait(31);
        Assert.True(c.hand!.ActiveSelf);

        // Picked up and put back where it was: the hands go and both hints wait again.
        var car = host.CarOn(0).GameObject;
        host.Drag(car, car.Position + new Vector2(0.1f, 0));
        Assert.False(c.hand.ActiveSelf);
        // About 60 s have passed since the start, so a run hint that had not restarted its 40 s
        // would already show.
        host.Wait(29);
        Assert.False(c.hand.ActiveSelf);
        Assert.False(c.handRun!.ActiveSelf);
        host.Wait(2.1);
        Assert.True(c.hand.ActiveSelf);
        Assert.False(c.handRun.ActiveSelf);
        host.Wait(10);
        Assert.True(c.handRun.ActiveSelf);

        // The buy button pushes them back too.
        host.Tap(host.Ui("BtnBuy"));
        Assert.False(c.hand.ActiveSelf);
        Assert.False(c.handRun.ActiveSelf);
    }

    [Fact]
    public void DuringTheTutorialNoHintShows()
    {
        using var host = TutorialPlay.StartAt(4, p => p.Set(PrefKeys.SavedListCars, TutorialPlay.Lot((1, false, 0))));
        // 60 s is past both limits, with a parked car and free places.
        host.Wait(60);
        Assert.False(host.Controller.hand!.ActiveSelf);
        Assert.False(host.Controller.handRun!.ActiveSelf);
    }
}
