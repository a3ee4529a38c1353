using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Road;

namespace Rondavo.Lot;

public sealed partial class Car
{
    /// <summary>The sound at the end of each lap, and the mixer group it plays through.</summary>
    public string khatePayan = SoundClips.LapEnd;
    public string audioMixerKhatePayan = MixerGroups.Effects;

    /// <summary>The road copy's driving part while the car drives (null when parked).</summary>
    public MoveCar? RoadCopy => moveCar is { IsDestroyed: false } copy ? copy.GetBehaviour<MoveCar>() : null;

    /// <summary>Sends the car onto the road <paramref name="time"/> seconds from now, from the place it stands on
    /// now. A restored car waits for its turn; if the player takes it in hand first (holds it, moves it onto
    /// another place), it stays where the player put it.</summary>
    public void StartDriveInSecond(float time)
    {
        var place = parkingPlace;
        _restorePlace = place;
        // Owned by the lot, as a merge's completion is: hiding the places for the boost panel must not drop the
        // car's turn (it would stay parked while the lot is saved with it driving).
        Timer.Schedule(controller.parkingManager, time, () =>
        {
            if (GameObject.IsDestroyed)
            {
                return;
            }
            _restorePlace = null;
            // The player may have filled the road meanwhile: without a free slot the car stays parked.
            if (parkingPlace == place && place.GetCar() == this && !_held && !controller.slotManager.IsFull())
            {
                StartDrive();
            }
        });
    }

    /// <summary>The place of a restored car waiting for its turn on the road; null once the turn has come.</summary>
    private ParkingPlace? _restorePlace;

    /// <summary>A restored car still waiting for its turn on the road, on the place it was restored to: the lot is
    /// saved with it driving, as it was.</summary>
    internal bool LeavesOnRestore => _restorePlace != null && parkingPlace == _restorePlace;

    /// <summary>Sends the car onto the road: it stays on its place, faded, while its road copy drives laps.</summary>
    public void StartDrive()
    {
        // A restored car waits up to a few seconds before it drives; a player may have sent it out already,
        // or merged it: a car about to be removed must leave no road copy behind.
        if (moving || merging || GameObject.IsDestroyed)
        {
            return;
        }
        controller.hand?.Hide();
        controller.handRun?.Hide();
        parkingPlace.objBack.Show();
        controller.colliderCarHelp = GameObject.Touch;
        controller.guideManager?.StartDrive();
        moving = true;
        var copy = SpawnACar();
        moveCar = copy.GameObject;
        copy.GameObject.Position = controller.slotManager.GameObject.Position;
        copy.DiverARound();
        GameObject.Position = parkingPlace.GameObject.Position;
        GameObject.Tint = Color.White.WithAlpha(0.5f);
        controller.slotManager.RunACar(GetEarningPerSecond());
    }

    /// <summary>Makes the car's road copy: at the origin, scaled 0.45, linked back to this car.</summary>
    public MoveCar SpawnACar()
    {
        var copy = RoadFactory.CreateRoadCar(Scene, CarIndex);
        copy.GameObject.Position = System.Numerics.Vector2.Zero;
        copy.GameObject.LocalScale = new System.Numerics.Vector2(0.45f, 0.45f);
        copy.car = this;
        return copy;
    }

    /// <summary>Pays one lap: the lap pay times the earning factor, into the wallet and the lifetime total.</summary>
    public void FinishRound()
    {
        try
        {
            audioSource.Group = audioMixerKhatePayan;
            audioSource.Clip = khatePayan;
            audioSource.Play();
            float r = controller.EarningRatio();
            var prefs = Scene.Services.Prefs;
            prefs.Add(PrefKeys.Coin, earnings * r, 5000.0);
            prefs.Add(PrefKeys.CoinTotal, earnings * r, 5000.0);
            controller.SetText();
            controller.slotManager.ShowGoalAnimation();
        }
        catch (Exception e)
        {
            // The lap is lost, the car drives on.
            Scene.Services.Log.Error("Error in Finish Round", e.ToString());
        }
    }

    /// <summary>The road copy is back: the car is plain again and can be dragged.</summary>
    public void OnCompleteReturn()
    {
        GameObject.Tint = Color.White;
        moving = false;
        moveCar = null;
    }

    /// <summary>Coins per second this car earns on the road.</summary>
    public double GetEarningPerSecond() => earnings * speed / (double)GameContent.LapLength;
}
