using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Lot;

public sealed partial class Car
{
    /// <summary>Sends the car onto the road <paramref name="time"/> seconds from now.</summary>
    public void StartDriveInSecond(float time) => Timer.Schedule(this, time, StartDrive);

    /// <summary>Sends the car onto the road: it stays on its place, faded, while it drives.</summary>
    public void StartDrive()
    {
        controller.hand?.Hide();
        controller.handRun?.Hide();
        parkingPlace.objBack.Show();
        controller.colliderCarHelp = GameObject.Touch;
        moving = true;
        GameObject.Position = parkingPlace.GameObject.Position;
        GameObject.Tint = Color.White.WithAlpha(0.5f);
        OnDriveStarted();
    }

    /// <summary>The road's part of a start: the road copy, its laps and the run slot.</summary>
    partial void OnDriveStarted();

    /// <summary>Coins per second this car earns on the road.</summary>
    public double GetEarningPerSecond() => earnings * speed / (double)Content.GameContent.LapLength;
}
