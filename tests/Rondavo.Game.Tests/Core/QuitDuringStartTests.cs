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

    // A window closed, a logout or a shutdown (SIGTERM) at any moment of the start: the stores keep the lot and
    // the moment the game was left, so the next start restores the cars and offers the time away.
    [Theory]
    [InlineData(StartStage.Splash, true)]
    [InlineData(StartStage.SceneBuilt, true)]
    [InlineData(StartStage.SceneBuilt, false)]
    [InlineData(StartStage.FirstFrame, false)]
    [InlineData(StartStage.CarsLeaving, true)]
    [InlineData(StartStage.CarsLeaving, false)]
    public void AQuitAtAnyStageOfTheStartKeepsTheLotAndTheTimeAway(StartStage stage, bool splash)
    {
        using var host = Start(splash);
        double left = OnDisk(host).Get(PrefKeys.ActionTime(ActionNames.OfflineEarning), 0.0);

        host.QuitDuringStart(stage);
        var disk = OnDisk(host);
        Assert.Equal(Lot, disk.Get(PrefKeys.SavedListCars, ""));
        Assert.Equal(left, disk.Get(PrefKeys.ActionTime(ActionNames.OfflineEarning), 0.0));

        host.Restart();
        // The last place takes a gift box for the hour away.
        Assert.Equal([19, 20, 19, 20, -5], host.Lot()[..5]);
        Assert.True(host.WaitUntil(() => host.Ui("PanelOfflineEarning").ActiveSelf, 3));
        // The hour away and the seconds of the start that was closed, at the rate of the three cars.
        Assert.InRange(host.Controller.offEarning.value,
            host.Controller.slotManager.EarningPerSec * 3600 * 1.2f, host.Controller.slotManager.EarningPerSec * 3610 * 1.2f);
        Assert.Equal(3, host.Controller.slotManager.numRun);
    }
}
