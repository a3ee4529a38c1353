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

    public static int Fill(Controller controller, int places, int driving = 4, int levels = 20)
    {
        var lot = controller.parkingManager;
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
                car.StartDrive();
            }
            spawned++;
        }
        return spawned;
    }
}
