using Rondavo.Core;

namespace Rondavo.Desktop;

/// <summary>Puts a busy game on the screen through the game's own operations: cars on the places of the lot
/// (levels in turn) and four of them sent driving. The demo option and the benchmark use it.</summary>
public static class DemoLot
{
    /// <summary>The busy game is that of a player past the tutorial, whose overlay would cover it.</summary>
    public static void SkipTutorial(Rondavo.Platform.PrefStore prefs)
    {
        if (prefs.Get(PrefKeys.HelpStep, 0) < 22)
        {
            prefs.Set(PrefKeys.HelpStep, 22);
        }
    }

    /// <summary>Fills the empty places and sends up to <paramref name="driving"/> of the new cars onto the road,
    /// as far as the run slots allow once the cars restored as driving are out.</summary>
    public static int Fill(Controller controller, int places, int driving = 4, int levels = 20)
    {
        var lot = controller.parkingManager;
        var prefs = controller.Scene.Services.Prefs;
        int restoredDriving = LotSaveJson.Read(prefs.Get(PrefKeys.SavedListCars, SaveObject.EmptyJson), controller.Scene.Services.Log)
            .listCars.Count(c => c.driving);
        var road = controller.slotManager;
        driving = Math.Max(0, Math.Min(driving, road.listSlot.Count - Math.Max(road.numRun, restoredDriving)));
        if (lot.places.Count < places)
        {
            while (lot.places.Count < places)
            {
                lot.SpawnNewPlace();
            }
            lot.UpdatePlacePosition();
        }
        int spawned = 0;
        for (int i = 0; i < lot.places.Count; i++)
        {
            var place = lot.places[i];
            if (!place.IsEmpty())
            {
                continue;
            }
            var car = controller.SpawnACar(i % levels, place, false);
            if (car == null)
            {
                continue;
            }
            if (spawned < driving)
            {
                // A second and a half apart, so the road shows them spread out.
                car.StartDriveInSecond(spawned * 1.5f);
            }
            spawned++;
        }
        return spawned;
    }
}
