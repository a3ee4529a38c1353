namespace Rondavo.Lot;

public sealed partial class Car
{
    /// <summary>Out on the road and not on its way back.</summary>
    internal bool IsDriving => moving;

    private bool TryStartDriving() => false;

    private void CallBackFromRoad()
    {
    }
}
