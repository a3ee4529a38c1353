/*
 * Checks that the feedback during a drag, the car's shadow and the dropMark light, agrees with
 * what lifting the finger then does. The main test holds a car over a named spot, compares
 * mark.Showing and the light with the expected Landing, lifts, and compares the lot with that same
 * Landing. Landing.Home stands for a lift that changes nothing, and the light stays off for it.
 */
using System.Numerics;
using Rondavo.Lot;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Lot;

public class DragFeedbackTests
{
    /// <summary>
    /// A helpStep of 22 starts the host past the tutorial.
    /// </summary>
    private static TestHost Start() =>
        TestHost.Start(new TestHostOptions { Prefs = new StoredPrefs().Int("helpStep", 22).ToDisk(), Random = new ScriptedRandom() });

    /// <summary>Where the car is held before the lift, by name: a place, the road beside the column, the bin,
    /// or the lawn.</summary>
    private static Vector2 Target(TestHost host, string where) => where switch
    {
        "empty place" => host.Place(1).GameObject.Position,
        "same level" => host.Place(2).GameObject.Position,
        "other level" => host.Place(3).GameObject.Position,
        "road" => host.Controller.slotManager.GameObject.Position + new Vector2(0.3f, -1.5f),
        "bin" => host.Controller.deleteBin.Position + new Vector2(0.2f, 0.1f),
        "own place" => host.Place(0).GameObject.Position + new Vector2(0.1f, 0.1f),
        _ => new Vector2(-4.5f, -0.2f),
    };

    [Theory]
    [InlineData("empty place", Landing.Move)]
    [InlineData("same level", Landing.Merge)]
    [InlineData("other level", Landing.Swap)]
    [InlineData("road", Landing.Road)]
    [InlineData("bin", Landing.Bin)]
    [InlineData("own place", Landing.Home)]
    [InlineData("lawn", Landing.Home)]
    public void WhileDraggedTheCarCastsAShadowAndTheLightShowsWhatTheLiftWillDo(string where, Landing expected)
    {
        using var host = Start();
        // The lot starts as [4, 0, 4, 6, 0, 0], which is what makes places 1, 2 and 3 the empty,
        // same-level and other-level targets.
        var car = host.PutCar(4, 0);
        host.PutCar(4, 2);
        host.PutCar(6, 3);
        var mark = host.Controller.parkingManager.dropMark!;
        var shadow = car.GameObject.Find("Shadow")!;
        Assert.False(shadow.ActiveSelf);

        host.Press(car.GameObject);
        host.DragTo(Target(host, where));
        Assert.True(shadow.ActiveInHierarchy);
        Assert.Equal(expected, mark.Showing);
        Assert.Equal(expected != Landing.Home, mark.Light.ActiveSelf);
        if (expected is Landing.Move or Landing.Merge or Landing.Swap)
        {
            // Asks the lot with the very point the car is held at, so the light has to sit on the
            // place the lot itself would choose.
            var place = host.Controller.parkingManager.GetNearestPlace(Target(host, where).X, Target(host, where).Y)!;
            Assert.Equal(place.GameObject.Position, mark.Light.Position);
        }
        if (expected == Landing.Road)
        {
            // The car is held 0.3 and 1.5 off the middle, yet the light is centred on the column
            // and spans twice the tolerance each way: it shows the whole accepted area, not the
            // finger.
            Assert.Equal(host.Controller.slotManager.GameObject.Position, mark.Light.Position);
            Assert.Equal(new Vector2(2 * Car.RoadToleranceX, 2 * Car.RoadToleranceY), mark.Light.Size);
        }

        // Read while the car is still held. The Home rows compare the lot after the lift with it.
        int[] before = host.Lot();
        host.Lift();
        // A merge or the bin can destroy the car together with its shadow, so a destroyed shadow
        // passes as well as a hidden one.
        Assert.False(shadow.ActiveSelf && !shadow.IsDestroyed);
        Assert.False(mark.Light.ActiveSelf);
        Assert.Equal(Landing.Home, mark.Showing);

        // The light told the truth.
        host.Wait(1);
        int[] after = host.Lot();
        switch (expected)
        {
            case Landing.Move:
                Assert.Equal([0, 4, 4, 6], after[..4]);
                break;
            case Landing.Merge:
                // The two level 4 cars become one of level 5 on the target, place 2, and place 0
                // is left empty.
                Assert.Equal([0, 0, 5, 6], after[..4]);
                break;
            case Landing.Swap:
                Assert.Equal([6, 0, 4, 4], after[..4]);
                break;
            case Landing.Road:
                Assert.True(car.moving);
                break;
            case Landing.Bin:
                Assert.True(car.GameObject.IsDestroyed);
                Assert.Equal([0, 0, 4, 6], after[..4]);
                break;
            default:
                Assert.Equal(before, after);
                Assert.False(car.moving);
                break;
        }
    }

    [Fact]
    public void AFullRoadDoesNotLightUp()
    {
        using var host = Start();
        int slots = host.Controller.slotManager.listSlot.Count;
        for (int i = 0; i < slots; i++)
        {
            // StartDrive puts the car on the road without a drag, so the slots fill up before the
            // first touch.
            host.PutCar(1, i).StartDrive();
        }
        var car = host.PutCar(1, slots);
        host.Press(car.GameObject);
        host.DragTo(Target(host, "road"));
        // This is the same point that gives Landing.Road in the test above, so only the full road
        // can make the difference.
        Assert.Equal(Landing.Home, host.Controller.parkingManager.dropMark!.Showing);
        host.Lift();
    }
}
