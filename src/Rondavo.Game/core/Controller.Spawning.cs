using System.Collections;
using Rondavo.Lot;
using Rondavo.Platform;

namespace Rondavo.Core;

public sealed partial class Controller
{
    /// <summary>Grants the boxes for the time the app was closed (called from the restore).</summary>
    public OfflineGiftCar offlineGiftCar = null!;

    /// <summary>Places a car of <paramref name="carIndex"/> on <paramref name="parkPlace"/>; index −1 places nothing.</summary>
    public Car? SpawnACar(int carIndex, ParkingPlace parkPlace, bool scaleUp)
    {
        if (carIndex == -1)
        {
            return null;
        }
        if (!IsCarIndex(carIndex))
        {
            Services.Log.Warning($"no car template for index {carIndex}");
            return null;
        }
        var car = carTemplate(carIndex);
        car.controller = this;
        car.txtCoin = txtCoin;
        car.GameObject.SetParent(parkPlace.GameObject);
        car.GameObject.LocalScale = System.Numerics.Vector2.One;
        car.GameObject.Position = parkPlace.GameObject.Position;
        car.parkingPlace = parkPlace;
        parkingManager.ApplyFreeze(car.GameObject);
        if (scaleUp)
        {
            car.animator.Play("MergeDone");
        }
        Prefs.Set(PrefKeys.CheckLevel, 0);
        return car;
    }

    /// <summary>Places a gift box holding a car of <paramref name="carIndex"/>; after the tutorial it opens
    /// by itself <paramref name="delay"/> seconds later.</summary>
    public GiftBox SpawnABox(int carIndex, ParkingPlace parkPlace, int modelBox, float delay)
    {
        int boxes = Prefs.Add(PrefKeys.MainAchiv(15), 1, 0);
        Prefs.Set(PrefKeys.MainAchiv(27), boxes);
        RecheckAchievements();
        var box = boxTemplate();
        box.controller = this;
        box.GameObject.SetParent(parkPlace.GameObject);
        box.GameObject.LocalScale = System.Numerics.Vector2.One;
        box.GameObject.Position = parkPlace.GameObject.Position;
        box.SetUpBox(carIndex, parkPlace, modelBox);
        parkingManager.ApplyFreeze(box.GameObject);
        if (Prefs.Get(PrefKeys.HelpStep, 0) >= 22)
        {
            box.StartAutoOpen(delay);
        }
        return box;
    }

    /// <summary>The armed free-box timer (the tutorial's end arms it again if it has run out).</summary>
    public SequenceHandle? freeBoxTimer;

    /// <summary>Arms the free box: 20 to 30 whole seconds from now, if the tutorial is over by then.</summary>
    public void NewCarTimeing()
    {
        int seconds = Services.Random.Range(20, 31);
        freeBoxTimer = GameObject.After(seconds, () =>
        {
            // During the tutorial the chain stops here until the next start of the scene.
            if (Prefs.Get(PrefKeys.HelpStep, 0) == 22)
            {
                SpawnABoxTime();
            }
        });
    }

    /// <summary>The free box, a few levels below the best car; with a full lot it tries again every 2 s.</summary>
    public void SpawnABoxTime()
    {
        int carIndex = FreeBoxCarIndex();
        var place = parkingManager.GetEmptyPlace();
        if (place != null)
        {
            SpawnABox(carIndex, place, 0, 3);
            NewCarTimeing();
            return;
        }
        lastRoutineTime?.Stop();
        lastRoutineTime = GameObject.After(2, SpawnABoxTime);
    }

    /// <summary>One prize box of the wheel. Each request keeps trying on its own until its box stands in the
    /// lot, so a prize of several boxes yields all of them however full the lot is.</summary>
    public void SpawnABoxWheel()
    {
        Prefs.Add(PrefKeys.MainAchiv(10), 1, 0);
        RecheckAchievements();
        int carIndex = Math.Max(UnlockedCarLevel() - 4, 1) - 1;
        var place = parkingManager.GetEmptyPlace();
        if (place != null)
        {
            SpawnABox(carIndex, place, 1, 3);
            return;
        }
        lastRoutineWheelBox = GameObject.After(Services.Random.Range(2f, 3f), SpawnABoxWheel);
    }

    /// <summary>Box <paramref name="i"/> (0..3) of the special offer; each of the four retries on its own.</summary>
    public void SpawnABoxSpecialOffer(int i)
    {
        if (i < 0 || i >= lastRoutineSpecialBox.Length)
        {
            Services.Log.Warning($"special offer box {i} does not exist");
            return;
        }
        Prefs.Add(PrefKeys.MainAchiv(10), 1, 0);
        RecheckAchievements();
        int carIndex = Math.Max(UnlockedCarLevel() - 5, 1) - 1;
        var place = parkingManager.GetEmptyPlace();
        if (place != null)
        {
            SpawnABox(carIndex, place, 1, 3);
            return;
        }
        lastRoutineSpecialBox[i]?.Stop();
        lastRoutineSpecialBox[i] = GameObject.After(Services.Random.Range(2f, 3f), () => SpawnABoxSpecialOffer(i));
    }

    /// <summary>The car of the upgrade offer as a box: on <paramref name="parkPlace"/> if it is free, otherwise on
    /// the first free place, looked for again every 2 s; <paramref name="placed"/> hears of the box.</summary>
    public SequenceHandle SpawnBoxLevelUpCar(int carIndex, ParkingPlace? parkPlace, int modelBox, float delay, Action<GiftBox>? placed = null) =>
        GameObject.StartSequence(PlaceLevelUpBox(carIndex, parkPlace, modelBox, delay, placed));

    private IEnumerator PlaceLevelUpBox(int carIndex, ParkingPlace? parkPlace, int modelBox, float delay, Action<GiftBox>? placed)
    {
        while (parkPlace == null || !parkPlace.IsEmpty())
        {
            yield return Wait.Seconds(2);
            parkPlace = parkingManager.GetEmptyPlace();
        }
        var box = SpawnABox(carIndex, parkPlace, modelBox, delay);
        placed?.Invoke(box);
    }

    /// <summary>The car index of a box a random number of levels below the best car.</summary>
    internal int FreeBoxCarIndex()
    {
        int u = UnlockedCarLevel();
        var range = taxiDefferenceLvl[u - 1];
        int b = Services.Random.Range(range.min, range.max);
        return Math.Max(u - b, 1) - 1;
    }

    /// <summary>The highest car level produced so far, kept inside 1..70 so a damaged store cannot break a
    /// table look-up.</summary>
    internal int UnlockedCarLevel() => Math.Clamp(Prefs.Get(PrefKeys.UnlockedCar, 1), 1, Math.Max(1, carTemplates.Count));

    /// <summary>Tells the achievements that a counter changed.</summary>
    public void RecheckAchievements() => OnAchievementCountersChanged();

    partial void StartFreeBoxTimer() => NewCarTimeing();

    partial void GrantOfflineGiftBoxes() => offlineGiftCar.offGiftCar(parkingManager.NumberEmptyPark());

    /// <summary>The achievements re-evaluate after a counter changed.</summary>
    partial void OnAchievementCountersChanged();
}
