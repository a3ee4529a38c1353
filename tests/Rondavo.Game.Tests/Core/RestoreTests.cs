using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Core;

public class RestoreTests
{
    private static string Save(params (int Level, bool Driving, int Index)[] cars) =>
        LotSaveJson.Write(new SaveObject
        {
            listCars = cars.Select(c => new CarObject { level = c.Level, driving = c.Driving, parkingIndex = c.Index }).ToList(),
        });

    [Fact]
    public void DrivingCarsLeaveHalfASecondApart()
    {
        using var host = TestHost.Start();
        host.Restart(p => p.Set(PrefKeys.SavedListCars, Save((2, true, 0), (4, false, 1), (3, true, 2), (1, true, 3))));
        var places = host.Controller.parkingManager.places;
        var driving = new[] { places[0].GetCar()!, places[2].GetCar()!, places[3].GetCar()! };
        Assert.False(places[1].GetCar()!.moving);

        // The restore ran in the first frame; a delay of 0 s still lets one frame pass.
        bool[] At(double seconds)
        {
            host.Wait(seconds);
            return driving.Select(c => c.moving).ToArray();
        }
        Assert.Equal([false, false, false], At(0));
        Assert.Equal([true, false, false], At(host.FrameSeconds));
        Assert.Equal([true, false, false], At(0.45));
        Assert.Equal([true, true, false], At(0.1));
        Assert.Equal([true, true, true], At(0.5));
        Assert.False(places[1].GetCar()!.moving);
    }

    [Fact]
    public void EntriesWithAMissingPlaceOrLevelZeroAreSkipped()
    {
        using var host = TestHost.Start();
        host.Restart(p => p.Set(PrefKeys.SavedListCars,
            "{\"listCars\":[{\"level\":0,\"driving\":true,\"parkingIndex\":0},{\"level\":2,\"driving\":false,\"parkingIndex\":6},"
            + "{\"level\":71,\"driving\":false,\"parkingIndex\":2},{\"level\":5,\"driving\":false,\"parkingIndex\":1},"
            + "{\"level\":6,\"driving\":false,\"parkingIndex\":1}],"
            + "\"listBoxes\":[{\"carLevel\":2,\"parkingIndex\":9},{\"carLevel\":3,\"parkingIndex\":1},{\"carLevel\":3,\"parkingIndex\":4}]}"));
        var places = host.Controller.parkingManager.places;
        Assert.True(places[0].IsEmpty());
        Assert.Equal(5, places[1].GetCar()!.level);
        Assert.Single(places[1].GameObject.Children, c => c.Tag is "Car" or "Box");
        Assert.True(places[2].IsEmpty());
        Assert.Equal(2, places[4].GetBox()!.carIndex);
        Assert.Equal(1, host.Prefs.Get(PrefKeys.MainAchiv(15), 0));
    }

    [Fact]
    public void BoxesOfALotWithoutCarsComeBack()
    {
        using var host = TestHost.Start();
        host.Restart(p => p.Set(PrefKeys.SavedListCars, "{\"listCars\":[],\"listBoxes\":[{\"carLevel\":4,\"parkingIndex\":2}]}"));
        Assert.Equal(3, host.Controller.parkingManager.places[2].GetBox()!.carIndex);
    }

    [Fact]
    public void ARestoredBoxAskedTwiceToOpenOpensOnce()
    {
        using var host = TestHost.Start();
        host.Restart(p => p.Set(PrefKeys.HelpStep, 22));
        host.Restart(p => p.Set(PrefKeys.SavedListCars, "{\"listCars\":[],\"listBoxes\":[{\"carLevel\":4,\"parkingIndex\":2}]}"));
        var place = host.Controller.parkingManager.places[2];
        host.Wait(4);
        Assert.Equal(4, place.GetCar()!.level);
        Assert.Single(place.GameObject.Children, c => c.Tag is "Car" or "Box");
    }

    [Fact]
    public void PauseWritesTheLotAndTheMomentAndResumeWritesNothing()
    {
        using var host = TestHost.Start();
        var place = host.Controller.parkingManager.places[3];
        host.Controller.SpawnACar(6, place, false);
        host.Pause();
        Assert.Equal("{\"listCars\":[{\"level\":7,\"driving\":false,\"parkingIndex\":3}],\"listBoxes\":[]}", host.Prefs.Get(PrefKeys.SavedListCars, ""));
        double left = Manager.GetActionTime(ActionNames.OfflineEarning);
        Assert.Equal(Manager.GetCurrentTime(), left, 6);
        Assert.True(host.Prefs.HasKey(PrefKeys.EarnPerSecAtPause.Name));

        host.Prefs.DeleteKey(PrefKeys.SavedListCars.Name);
        host.Prefs.DeleteKey(PrefKeys.EarnPerSecAtPause.Name);
        host.Clock.Advance(100);
        host.Resume();
        Assert.False(host.Prefs.HasKey(PrefKeys.SavedListCars.Name));
        Assert.False(host.Prefs.HasKey(PrefKeys.EarnPerSecAtPause.Name));
        Assert.Equal(left, Manager.GetActionTime(ActionNames.OfflineEarning));
    }

    [Fact]
    public void AGameThatIsKilledKeepsTheLotOfAFewSecondsBefore()
    {
        var disk = new MemoryPrefPersistence();
        using var host = TestHost.Start(new TestHostOptions { Prefs = disk });
        host.Controller.SpawnACar(4, host.Controller.parkingManager.places[2], false);
        // The lot is written within two seconds and the store reaches the disk two seconds later.
        host.Wait(LotSettle);
        host.Crash();
        host.Restart();
        Assert.Equal(5, host.Controller.parkingManager.places[2].GetCar()?.level);
    }

    private const double LotSettle = Controller.LotAutosaveSeconds + 2.5;
}
