/*
 * Checks that calling all cars back leaves exactly zero as the earning rate, whatever order they
 * were sent out and called back in. The same cars go through every pair of orders on one host, and
 * a final hour away must then bring no offer.
 */
using Rondavo.Lot;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;
using static Rondavo.Tests.Road.RoadFixture;

namespace Rondavo.Tests.Road;

public class EmptyRoadTests
{
    /// <summary>
    /// Builds all orders of 0 to n - 1: each value goes first once, and the orders of n - 1 follow
    /// with values from that one upwards raised by 1. With first = 1, the rest [0, 1] becomes [0,
    /// 2], giving [1, 0, 2].
    /// </summary>
    private static IEnumerable<int[]> Orders(int n) => n == 1
        ? [[0]]
        : Enumerable.Range(0, n).SelectMany(first => Orders(n - 1).Select(rest => new[] { first }.Concat(rest.Select(r => r >= first ? r + 1 : r)).ToArray()));

    /// <summary>Levels whose rates, summed and taken away again as doubles, leave a remainder in some order.</summary>
    public static TheoryData<int[]> Fleets => new()
    {
        { [4, 1] },
        { [2, 6] },
        { [1, 4, 9] },
        { [2, 6, 7] },
        { [3, 5, 8] },
    };

    [Theory]
    [MemberData(nameof(Fleets))]
    public void EveryCarCalledBackLeavesNoRateSoAnAbsenceEarnsNothing(int[] levels)
    {
        using var host = StartAfterTutorial();
        var m = host.Controller.slotManager;
        var cars = levels.Select((level, i) => host.PutCar(level, i)).ToArray();
        foreach (var send in Orders(cars.Length))
        {
            foreach (var back in Orders(cars.Length))
            {
                foreach (int i in send)
                {
                    host.Drag(cars[i].GameObject, m.GameObject.Position);
                    Assert.True(cars[i].moving);
                }
                host.Wait(0.3);
                foreach (int i in back)
                {
                    host.Tap(cars[i].GameObject);
                }
                Assert.True(host.WaitUntil(() => cars.All(c => !c.moving), 5));
                // The comparison has no tolerance, so even a tiny rounding remainder fails it.
                Assert.Equal((0, 0.0, 0.0), (m.numRun, m.EarningPerSec, m.earnPerSec));
            }
        }

        host.Away(TimeSpan.FromHours(1));
        Assert.False(host.Ui("PanelOfflineEarning").ActiveSelf);
        host.Quit();
        Assert.Equal(3, Assert.Single(host.Notifications.Pending).Id);
    }
}
