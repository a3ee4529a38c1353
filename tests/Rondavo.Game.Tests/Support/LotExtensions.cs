using Rondavo.Lot;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Support;

/// <summary>Short ways to look at and fill the lot in tests.</summary>
public static class LotExtensions
{
    public static ParkingPlace Place(this TestHost host, int index) => host.Controller.parkingManager.places[index];

    /// <summary>Puts a car of <paramref name="level"/> on a place, as a purchase would.</summary>
    public static Car PutCar(this TestHost host, int level, int place) =>
        host.Controller.SpawnACar(level - 1, host.Place(place), false) ?? throw new InvalidOperationException("no car placed");

    public static GiftBox PutBox(this TestHost host, int level, int place) =>
        host.Controller.SpawnABox(level - 1, host.Place(place), 0, 3);

    /// <summary>Levels standing on the places in order; 0 for an empty place, −level for a box.</summary>
    public static int[] Lot(this TestHost host) =>
        host.Controller.parkingManager.places
            .Select(p => p.GetCar()?.level ?? (p.GetBox() is { } b ? -(b.carIndex + 1) : 0))
            .ToArray();

    public static int Boxes(this TestHost host) => host.Controller.parkingManager.places.Count(p => p.GetBox() != null);

    /// <summary>Fills every empty place with level-1 cars.</summary>
    public static void FillLot(this TestHost host, int level = 1)
    {
        foreach (var place in host.Controller.parkingManager.places)
        {
            if (place.IsEmpty())
            {
                host.Controller.SpawnACar(level - 1, place, false);
            }
        }
    }
}
