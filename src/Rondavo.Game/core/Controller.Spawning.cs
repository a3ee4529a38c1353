using Rondavo.Lot;

namespace Rondavo.Core;

public sealed partial class Controller
{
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
        OnAchievementCountersChanged();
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

    /// <summary>The achievements re-evaluate after a counter changed.</summary>
    partial void OnAchievementCountersChanged();
}
