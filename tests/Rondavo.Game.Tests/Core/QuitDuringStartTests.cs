using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Core;

public class QuitDuringStartTests
{
    /// <summary>Level-19 and level-20 cars, three of them on the road, and a box, left an hour ago.</summary>
    private const string Lot =
        "{\"listCars\":[{\"level\":19,\"driving\":true,\"parkingIndex\":0},{\"level\":20,\"driving\":true,\"parkingIndex\":1}," +
        "{\"level\":19,\"driving\":false,\"parkingIndex\":2},{\"level\":20,\"driving\":true,\"parkingIndex\":3}]," +
        "\"listBoxes\":[{\"carLevel\":5,\"parkingIndex\":4}]}";

    private static readonly DateTime T0 = new(2026, 3, 1, 10, 0, 0);

    /// <summary>The stores as the last run left them an hour ago; nothing of this host's own first start is kept.</summary>
    private static TestHost Start(bool splash)
    {
        var host = TestHost.Start(new TestHostOptions
        {
            Splash = splash,
            Start = T0,
            Prefs = StoredPrefs.Veteran().Int("unlocked_car", 20).String("saved_list_cars", Lot)
                .Double("offline_earning_time", Manager.SecondsSinceEpoch(T0.AddHours(-1))).ToDisk(),
        });
        host.Crash();
        return host;
    }

    private static PrefStore OnDisk(TestHost host) => new(host.PrefsDisk, new AppLog());

    // A window closed, a logout or a shutdown (SIGTERM) at any moment of the start: the stores keep the lot. Closed
    // before the game scene has restored it, nothing of the lot or the time away is written: the next start
    // restores the cars and offers the hour away. Closed after, the lot is written as it stands (its restored cars
    // as driving, whether or not their turn on the road has come) and the game was left then.
    [Theory]
    [InlineData(StartStage.Splash, true, true)]
    [InlineData(StartStage.SceneBuilt, true, true)]
    [InlineData(StartStage.SceneBuilt, false, true)]
    [InlineData(StartStage.FirstFrame, false, false)]
    [InlineData(StartStage.CarsLeaving, true, false)]
    [InlineData(StartStage.CarsLeaving, false, false)]
    public void AQuitAtAnyStageOfTheStartKeepsTheLot(StartStage stage, bool splash, bool timeAwayKept)
    {
        using var host = Start(splash);
        double left = OnDisk(host).Get(PrefKeys.ActionTime(ActionNames.OfflineEarning), 0.0);

        host.QuitDuringStart(stage);
        var disk = OnDisk(host);
        var saved = LotSaveJson.Read(disk.Get(PrefKeys.SavedListCars, ""), new AppLog());
        var before = LotSaveJson.Read(Lot, new AppLog());
        Assert.Equal(LotSaveJson.Write(new SaveObject { listCars = before.listCars }), LotSaveJson.Write(new SaveObject { listCars = saved.listCars }));
        // The box, and the gift box for the hour away when the start had come that far.
        Assert.Equal(before.listBoxes[0].carLevel, saved.listBoxes[0].carLevel);
        Assert.Equal(timeAwayKept ? 1 : 2, saved.listBoxes.Count);
        Assert.Equal(timeAwayKept, left == disk.Get(PrefKeys.ActionTime(ActionNames.OfflineEarning), 0.0));

        host.Restart();
        Assert.Equal([19, 20, 19, 20, -5], host.Lot()[..5]);
        host.Wait(2);
        Assert.Equal(3, host.Controller.slotManager.numRun);
        // Start panels wait for the cover of a start through the splash (5 s).
        Assert.Equal(timeAwayKept, host.WaitUntil(() => host.Ui("PanelOfflineEarning").ActiveSelf, 4));
        if (timeAwayKept)
        {
            // The hour away and the seconds of the start that was closed, at the rate of the three cars.
            Assert.InRange(host.Controller.offEarning.value,
                host.Controller.slotManager.EarningPerSec * 3600 * 1.2f, host.Controller.slotManager.EarningPerSec * 3610 * 1.2f);
        }
    }
}
