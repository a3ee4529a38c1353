/*
 * Checks two timed pieces of the interface: the gift popup, which shows the icon of a pending
 * prize for three seconds, and the hand that slides from a parked car to the road as a hint. For
 * the popup, changeNum records a prize and openPanel shows it, in that order; isShown tells
 * whether the record has been used up. The hand is measured on the canvas, with its ends converted
 * from world positions.
 */
using System.Numerics;
using Rondavo.Platform.Testing;
using Rondavo.Progression;

namespace Rondavo.Tests.Progression;

public class PopupAndHintTests
{
    private static bool[] Icons(GiftPanel gift) => gift.giftBoxes.Select(b => b.ActiveInHierarchy).ToArray();

    [Fact]
    public void NothingPendingAfterStartOpensNothing()
    {
        using var host = TestHost.Start();
        var gift = host.Controller.myGiftPanel;
        // True means no prize is waiting, so openPanel has nothing to show.
        Assert.True(gift.isShown);
        gift.openPanel();
        Assert.False(gift.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheLastPrizeBeforeOpeningIsTheOneShownForThreeSecondsOnce()
    {
        using var host = TestHost.Start();
        var gift = host.Controller.myGiftPanel;
        // The second call overwrites the first; prizes don't queue up, so only the gem icon
        // appears.
        gift.changeNum(GiftPanel.DoubleSpeed);
        gift.changeNum(GiftPanel.Gems);
        Assert.False(gift.isShown);
        gift.openPanel();
        Assert.True(gift.GameObject.ActiveSelf);
        Assert.Equal([false, false, false, false, true], Icons(gift));
        Assert.True(gift.isShown);
        host.Wait(2.95);
        Assert.True(gift.GameObject.ActiveSelf);
        host.Wait(0.1);
        Assert.False(gift.GameObject.ActiveSelf);
        gift.openPanel();
        Assert.False(gift.GameObject.ActiveSelf);

        // A new prize while the popup still shows the last one starts it over with the new icon.
        gift.changeNum(GiftPanel.Coins);
        gift.openPanel();
        host.Wait(2);
        gift.changeNum(GiftPanel.GoldenBoxes);
        gift.openPanel();
        Assert.Equal([false, true, false, false, false], Icons(gift));
        // Four seconds have passed since the coins opened but only two since the golden boxes, so
        // the popup is still up only if the second opening restarted the three seconds.
        host.Wait(2);
        Assert.True(gift.GameObject.ActiveSelf);
        host.Wait(1.1);
        Assert.False(gift.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheRunHandSlidesFromTheCarToTheRoadRestsAndStartsAgain()
    {
        using var host = TestHost.Start();
        var c = host.Controller;
        var hint = c.moveAnimHandRun;
        var hand = c.handRun!;
        var place = c.parkingManager.places[2];
        // The start has to be set before the hand is shown, since it begins its slide from there.
        hint.startTarget = place.GameObject;
        hand.Show();
        var camera = host.Scene.Camera;
        var start = camera.WorldToCanvas(place.GameObject.Position + new Vector2(0.3f, -0.3f));
        var goal = camera.WorldToCanvas(hint.MoveTarget!.Position);
        Assert.True(Vector2.Distance(start, hand.Position) < 0.01f);

        // Five world units a second, drawn on the canvas.
        host.Wait(0.5);
        // Dividing by the pixels per unit turns the canvas distance back into world units: 5 units
        // a second for 0.5 s is about 2.5.
        float moved = Vector2.Distance(start, hand.Position) / camera.PixelsPerUnit;
        Assert.InRange(moved, 2.4f, 2.6f);
        Assert.True(host.WaitUntil(() => Vector2.Distance(goal, hand.Position) < 0.01f, 3));
        host.Wait(0.65);
        Assert.True(Vector2.Distance(goal, hand.Position) < 0.01f);
        // Back at the start after 0.7 s; it slides off again at once.
        Assert.True(host.WaitUntil(() => Vector2.Distance(start, hand.Position) < 8f, 0.1));
        host.Wait(0.2);
        // About 0.2 s at 5 units a second gives one unit, so there was no rest at the start.
        Assert.InRange(Vector2.Distance(start, hand.Position) / camera.PixelsPerUnit, 0.9f, 1.2f);
    }
}
