namespace Rondavo.Lot;

public sealed partial class Car
{
    /// <summary>Out on the road and not on its way back.</summary>
    internal bool IsDriving => moving && RoadCopy is { returning: false };

    /// <summary>The drop starts a drive when a run slot is free and the car is on the stretch of road beside
    /// the run-slot column.</summary>
    private bool TryStartDriving()
    {
        var slots = controller.slotManager;
        var column = slots.GameObject.Position;
        var at = GameObject.Position;
        if (slots.IsFull() || !(MathF.Abs(at.X - column.X) < RoadToleranceX) || !(MathF.Abs(at.Y - column.Y) < RoadToleranceY))
        {
            return false;
        }
        parkingPlace.objBack.Show();
        StartDrive();
        return true;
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
