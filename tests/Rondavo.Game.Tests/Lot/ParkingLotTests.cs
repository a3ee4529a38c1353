/*
 * Covers the parking lot's own rules: finding a place by point or index, counting the empty ones,
 * freezing touches, and adding places with their layout and unlock animation. The tests call
 * parkingManager directly and use the controller only to put cars and boxes on places. A fresh
 * host starts with six places, and the indexes and counts below build on that.
 */
using System.Numerics;
using Rondavo.Core;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Lot;

public class ParkingLotTests
{
    [Fact]
    public void TheNearestPlaceIsTheFirstWithinHalfAUnit()
    {
        using var host = TestHost.Start();
        var lot = host.Controller.parkingManager;
        var p0 = lot.places[0].GameObject.Position;
        var p1 = lot.places[1].GameObject.Position;

        Assert.Same(lot.places[0], lot.GetNearestPlace(p0.X + 0.49f, p0.Y));
        // 0.5 across and 0.01 down is about 0.5001 away, just past the limit, while 0.49 above is
        // still inside.
        Assert.Null(lot.GetNearestPlace(p0.X + 0.5f, p0.Y - 0.01f));
        Assert.Null(lot.GetNearestPlace(p0.X, p0.Y + 3));

        // Two places close together: the earlier one in the list wins.
        lot.places[1].GameObject.Position = p0 + new Vector2(0.2f, 0);
        // The point is 0.15 from place 0 but only 0.05 from place 1. Place 0 is still returned, so
        // list order decides and not the shorter distance.
        Assert.Same(lot.places[0], lot.GetNearestPlace(p0.X + 0.15f, p0.Y));
        lot.places[1].GameObject.Position = p1;
    }

    [Fact]
    public void PlacesByIndexEmptyPlacesAndCounts()
    {
        using var host = TestHost.Start();
        var lot = host.Controller.parkingManager;
        Assert.Null(lot.GetPlace(6));
        Assert.Null(lot.GetPlace(-1));
        Assert.Same(lot.places[5], lot.GetPlace(5));
        host.Controller.SpawnACar(0, lot.places[0], false);
        host.Controller.SpawnABox(0, lot.places[1], 0, 3);
        Assert.Same(lot.places[2], lot.GetEmptyPlace());
        // A box takes up its place just as a car does: six places less one car and one box leaves
        // four.
        Assert.Equal(4, lot.NumberEmptyPark());
        for (int i = 2; i < 6; i++)
        {
            host.Controller.SpawnACar(0, lot.places[i], false);
        }
        Assert.Null(lot.GetEmptyPlace());
        Assert.Equal(0, lot.NumberEmptyPark());
    }

    [Fact]
    public void AFrozenLotTakesNoTouchesUntilUnfrozen()
    {
        using var host = TestHost.Start();
        var lot = host.Controller.parkingManager;
        var car = host.Controller.SpawnACar(0, lot.places[0], false)!;
        var box = host.Controller.SpawnABox(0, lot.places[1], 0, 3);
        lot.DisableCarInPark();
        Assert.False(host.TryTap(car.GameObject));
        Assert.False(host.TryTap(box.GameObject));
        // The freeze has to reach cars that arrive after DisableCarInPark too, and a single
        // EnableCarInPark has to release those along with the rest.
        var placedWhileFrozen = host.Controller.SpawnACar(1, lot.places[2], false)!;
        Assert.False(host.TryTap(placedWhileFrozen.GameObject));
        lot.EnableCarInPark();
        Assert.True(host.TryTap(car.GameObject));
        Assert.True(host.TryTap(placedWhileFrozen.GameObject));
        host.Tap(box.GameObject);
        Assert.True(box.opened);
    }

    [Fact]
    public void NewPlacesPlayTheirUnlockAndTakeTheLayoutOfTheirCount()
    {
        using var host = TestHost.Start();
        var lot = host.Controller.parkingManager;
        lot.SpawnNewPlace();
        lot.SpawnNewPlace();
        // Called once both places are in, because the layout is chosen by the number of places,
        // here 6 + 2 = 8. The first and the last place then lie at mirrored points.
        lot.UpdatePlacePosition();
        Assert.Equal(8, lot.places.Count);
        Assert.True(Vector2.Distance(new Vector2(-1.95f, 0.55f), lot.places[0].GameObject.LocalPosition) < 1e-5f);
        Assert.True(Vector2.Distance(new Vector2(1.95f, -0.55f), lot.places[7].GameObject.LocalPosition) < 1e-5f);

        var last = lot.places[7];
        // The unlock runs in two stages: the place starts to open within the first 0.12 s, and its
        // light follows between 0.12 s and 0.24 s.
        Assert.Null(last.UnlockPlace.State);
        host.Wait(0.12);
        Assert.Equal("Open", last.UnlockPlace.State);
        Assert.Null(last.animLight.State);
        host.Wait(0.12);
        Assert.Equal("Open", last.animLight.State);

        // Past the last layout the places keep where they are.
        for (int i = 0; i < 9; i++)
        {
            lot.SpawnNewPlace();
        }
        lot.UpdatePlacePosition();
        // 8 + 9 gives 17 places, a count without a layout. The newest place stays at its local
        // origin, and the missing layout is logged, not thrown.
        Assert.Equal(Vector2.Zero, lot.places[16].GameObject.LocalPosition);
        Assert.True(host.Log.Contains("no lot layout for 17 places"));
    }

    [Fact]
    public void PlacesBuiltDuringTheTutorialAreKeptForIt()
    {
        using var host = TestHost.Start();
        // The default start is inside the tutorial, so the guide holds the six places. After a
        // restart at helpStep 22 its list stays empty.
        Assert.Equal(6, host.Controller.guideManager!.parkPlace.Count);
        host.Restart(p => p.Set(PrefKeys.HelpStep, 22));
        Assert.Empty(host.Controller.guideManager!.parkPlace);
    }
}
