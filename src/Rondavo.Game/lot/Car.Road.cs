namespace Rondavo.Lot;

public sealed partial class Car
{
    /// <summary>Out on the road and not on its way back.</summary>
    internal bool IsDriving => moving && RoadCopy is { returning: false };

    /// <summary>The drop starts a drive when a run slot is free and the car is on the stretch of road beside
    /// the run-slot column.</summary>
    private bool TryStartDriving()
    {
        if (!OverFreeRoad())
        {
            return false;
        }
        parkingPlace.objBack.Show();
        StartDrive();
        return true;
    }

    /// <summary>A run slot is free and the car stands on the stretch of road beside the run-slot column.</summary>
    private bool OverFreeRoad()
    {
        var slots = controller.slotManager;
        var column = slots.GameObject.Position;
        var at = GameObject.Position;
        return !slots.IsFull() && MathF.Abs(at.X - column.X) < RoadToleranceX && MathF.Abs(at.Y - column.Y) < RoadToleranceY;
    }

    /// <summary>A tap on a driving car calls its road copy back; a copy already coming back is left alone.</summary>
    private void CallBackFromRoad()
    {
        var copy = RoadCopy;
        if (copy == null || copy.returning)
        {
            return;
        }
        controller.guideManager?.ReturnCar();
        copy.Return();
        controller.slotManager.StopACar(GetEarningPerSecond());
    }
}
