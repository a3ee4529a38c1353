using Rondavo.Core;
using Rondavo.Lot;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Road;

/// <summary>Short ways to put cars in the lot and on the road, and to read the wallet.</summary>
internal static class RoadFixture
{
    /// <summary>A car on a place, with the lap pay and speed a test needs.</summary>
    public static Car Park(TestHost host, int place = 0, double earnings = 100, float speed = 1f, int carIndex = 0)
    {
        var c = host.Controller;
        var car = c.SpawnACar(carIndex, c.parkingManager.GetPlace(place)!, false)!;
        car.earnings = earnings;
        car.speed = speed;
        return car;
    }

    public static Car Drive(TestHost host, int place = 0, double earnings = 100, float speed = 1f)
    {
        var car = Park(host, place, earnings, speed);
        car.StartDrive();
        return car;
    }

    public static double Coins(TestHost host) => host.Prefs.Get(PrefKeys.Coin, 0.0);

    public static double Gems(TestHost host) => host.Prefs.Get(PrefKeys.Gem, 0.0);

    /// <summary>Starts a boost that ends <paramref name="seconds"/> from now.</summary>
    public static void Boost(TestHost host, string action, double seconds)
    {
        Rondavo.Platform.GameContext.Enter(host.Scene);
        Manager.SetActionTime(action, Manager.GetCurrentTime() + seconds);
    }

    public static double Now(TestHost host)
    {
        Rondavo.Platform.GameContext.Enter(host.Scene);
        return Manager.GetCurrentTime();
    }

    /// <summary>A store whose tutorial is finished, so offers and boxes behave as for a regular player.</summary>
    public static TestHost StartAfterTutorial()
    {
        var host = TestHost.Start();
        host.Prefs.Set(PrefKeys.HelpStep, 22);
        return host;
    }
}
