/*
 * Exercises dropping a car on the road column and calling it back by a tap, with simulated touches
 * on a test host. Each test starts its own host, parks cars with PutCar, acts through Drag, Press,
 * DragTo, Lift or Tap, and then reads the car, its place and slotManager. A car out driving keeps
 * its parking place, marked by objBack, while a separate RoadCopy stands for it on the road. Its
 * return takes time, so the tests wait for moving to turn false before they drag it again.
 */
using System.Numerics;
using Rondavo.Core;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Lot;

public class CarRoadDropTests
{
    private static TestHost Start() =>
        TestHost.Start(new TestHostOptions { Prefs = new StoredPrefs().ToDisk(), Random = new ScriptedRandom() });

    private static Vector2 Column(TestHost host) => host.Controller.slotManager.GameObject.Position;

    /// <summary>
    /// The rows bracket the limits instead of reading them: sideways 0.4 is taken and 0.5 refused,
    /// vertically 1.9 is taken and 2.0 refused, in either direction from the middle of the column.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1.9f, true)]
    [InlineData(-0.4f, -1.9f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(0.5f, 0f, false)]
    [InlineData(-0.5f, 0f, false)]
    [InlineData(0f, 2.0f, false)]
    public void RoadTestAtItsBorders(float dx, float dy, bool drives)
    {
        using var host = Start();
        var car = host.PutCar(2, 3);
        host.Drag(car.GameObject, Column(host) + new Vector2(dx, dy));

        Assert.Equal(drives, car.moving);
        Assert.Equal(drives, host.Place(3).objBack.ActiveSelf);
        Assert.Equal(drives ? 1 : 0, host.Controller.slotManager.numRun);
        // Holds for both outcomes: a driving car's own object stays on its place, and a refused
        // one goes back there.
        Assert.Equal(host.Place(3).GameObject.Position, car.GameObject.Position);
        Assert.Same(host.Place(3), car.parkingPlace);
    }

    [Fact]
    public void FullRoadSendsTheCarBack()
    {
        using var host = Start();
        int slots = host.Controller.slotManager.listSlot.Count;
        // Car i stands on place i and keeps it while driving, so the extra car needs place number
        // slots. The test relies on there being more places than road slots.
        for (int i = 0; i < slots; i++)
        {
            host.Drag(host.PutCar(1, i).GameObject, Column(host));
        }
        var last = host.PutCar(1, slots);
        host.Drag(last.GameObject, Column(host));

        Assert.False(last.moving);
        Assert.Equal(slots, host.Controller.slotManager.numRun);
        Assert.Equal(host.Place(slots).GameObject.Position, last.GameObject.Position);
    }

    [Fact]
    public void TappingADrivingCarCallsItBackOnce()
    {
        using var host = Start();
        var car = host.PutCar(3, 0);
        host.Drag(car.GameObject, Column(host));
        host.Wait(1);

        host.Tap(car.GameObject);
        var copy = car.RoadCopy!;
        Assert.True(copy.returning);
        // Marker, running count and earnings drop at the tap itself, while car.moving stays true
        // until the copy is home.
        Assert.False(host.Place(0).objBack.ActiveSelf);
        Assert.Equal(0, host.Controller.slotManager.numRun);
        Assert.Equal(0.0, host.Controller.slotManager.EarningPerSec);

        // Tapped again on the way back: only the away marker is touched.
        host.Place(0).objBack.Show();
        host.Tap(car.GameObject);
        Assert.False(host.Place(0).objBack.ActiveSelf);
        // The first tap already brought the count to 0, so a car released twice would show up as
        // another number here.
        Assert.Equal(0, host.Controller.slotManager.numRun);

        Assert.True(host.WaitUntil(() => !car.moving, 3));
        Assert.True(copy.GameObject.IsDestroyed);
        // Home again, it can be dragged: onto another place.
        host.Drag(car.GameObject, host.Place(2).GameObject.Position);
        Assert.Equal([0, 0, 3, 0, 0, 0], host.Lot());
    }

    [Fact]
    public void DrivingCarCannotBeDraggedAndItsPlaceTakesNoDrop()
    {
        using var host = Start();
        var driver = host.PutCar(3, 0);
        host.Drag(driver.GameObject, Column(host));
        var other = host.PutCar(3, 1);

        // Dragging it does nothing; lifting the finger calls it back.
        host.Press(driver.GameObject);
        host.DragTo(host.Place(4).GameObject.Position);
        Assert.Equal(host.Place(0).GameObject.Position, driver.GameObject.Position);
        host.Lift();
        // The drag further down needs the car at home, since one that is still moving cannot be
        // dragged.
        Assert.True(host.WaitUntil(() => !driver.moving, 3));
        Assert.Equal(0, host.Controller.slotManager.numRun);

        // Onto a car out on the road (no merge, even at the same level): the car goes back.
        host.Drag(driver.GameObject, Column(host));
        // Both cars are level 3 and would merge if the target were parked. The unchanged [3, 3,
        // ...] shows that driving rules the merge out.
        host.Drag(other.GameObject, host.Place(0).GameObject.Position);
        Assert.Equal(host.Place(1).GameObject.Position, other.GameObject.Position);
        Assert.Equal([3, 3, 0, 0, 0, 0], host.Lot());
        Assert.True(host.Place(0).objBack.ActiveSelf);

        // Onto one on its way back: refused as well, and its place shows no away marker.
        host.Tap(driver.GameObject);
        host.Drag(other.GameObject, host.Place(0).GameObject.Position);
        Assert.Equal(host.Place(1).GameObject.Position, other.GameObject.Position);
        Assert.False(host.Place(0).objBack.ActiveSelf);
    }
}
