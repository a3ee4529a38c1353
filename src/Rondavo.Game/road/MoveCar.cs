using Rondavo.Core;
using Rondavo.Lot;
using Rondavo.Platform;

namespace Rondavo.Road;

/// <summary>
/// The road copy of a driving car. It drives laps along the path "Road", each at the speed factor read at
/// its start, and pays the car's lap at the finish line once per lap. Called back, it drives straight to
/// the car in the lot and disappears.
/// </summary>
public sealed class MoveCar : Behaviour
{
    public const string RoadPath = "Road";
    public const string FinishTag = "FinishGoal";

    /// <summary>Speed of the way back to the lot, in world units per second.</summary>
    public const float ReturnSpeed = 20f;

    /// <summary>The car in the lot this copy drives for.</summary>
    public Car car = null!;

    /// <summary>The copy is driving back to the lot.</summary>
    public bool returning;

    /// <summary>The finish line is armed: set at the start of every lap, cleared when the lap pays.</summary>
    public bool getStart;

    /// <summary>Flames, shown while a speed boost is in force.</summary>
    public readonly List<SceneObject?> objNitro = [];

    /// <summary>Exhaust smoke, shown while no speed boost is in force.</summary>
    public readonly List<SceneObject?> dodObjects = [];

    /// <summary>Starts one lap from where the copy stands.</summary>
    public void DiverARound()
    {
        getStart = true;
        float f = car.controller.SpeedRatio(false);
        bool boosted = Manager.IsActive(ActionNames.SpeedX2) || Manager.IsActive(ActionNames.Speed2xFor150s);
        ShowPair(objNitro, boosted);
        ShowPair(dodObjects, !boosted);
        Scene.Tweens.MoveAlong(GameObject, RoadPath, f * car.speed, CompleteMoving, faceDirection: true);
    }

    /// <summary>The lap path has been driven to its end: the next lap starts.</summary>
    public void CompleteMoving() => DiverARound();

    protected override void OnTriggerEnter(SceneObject area)
    {
        if (getStart && area.Tag == FinishTag)
        {
            getStart = false;
            car.FinishRound();
        }
    }

    /// <summary>Calls the copy back: the lap stops at once and the copy drives straight to its car.
    /// The finish line stays armed, so a lap not yet paid still pays if the way back crosses it.</summary>
    public void Return()
    {
        returning = true;
        Scene.Tweens.Kill(GameObject);
        Scene.Tweens.MoveTo(GameObject, car.GameObject.Position, ReturnSpeed, CompleteReturn, faceDirection: true);
    }

    /// <summary>The copy has arrived back in the lot.</summary>
    public void CompleteReturn()
    {
        returning = false;
        GameObject.Destroy();
        car.OnCompleteReturn();
        var prefs = Scene.Services.Prefs;
        if (prefs.Get(PrefKeys.ReturnedCar, 0) == 0)
        {
            prefs.Set(PrefKeys.ReturnedCar, 1);
        }
    }

    private static void ShowPair(List<SceneObject?> effects, bool show)
    {
        for (int i = 0; i < 2 && i < effects.Count; i++)
        {
            effects[i]?.SetActive(show);
        }
    }
}
