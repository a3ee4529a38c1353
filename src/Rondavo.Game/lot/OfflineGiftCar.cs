using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Lot;

/// <summary>Boxes for the time the app was closed: one per full 20 s away beyond the first 20 s, at most as
/// many as there are free places.</summary>
public sealed class OfflineGiftCar : Behaviour
{
    /// <summary>The number of boxes being granted; 0 outside a grant.</summary>
    public int giftNumber;

    public Controller controller = null!;

    public void offGiftCar(int numEmptyPark)
    {
        giftNumber = Math.Min(numEmptyPark, BoxesForTimeAway(controller.AwaySince));
        for (int i = 0; i < giftNumber; i++)
        {
            var place = controller.parkingManager.GetEmptyPlace();
            if (place == null)
            {
                break;
            }
            controller.SpawnABox(controller.FreeBoxCarIndex(), place, 0, 8);
        }
        giftNumber = 0;
    }

    /// <summary>Whole seconds away since <paramref name="left"/> divided by 20, less one; −1 when the app was never
    /// left (0).</summary>
    internal static int BoxesForTimeAway(double left)
    {
        if (left == 0)
        {
            return -1;
        }
        long seconds = (long)(Manager.GetCurrentTime() - left);
        return (int)Math.Clamp(seconds / 20 - 1, int.MinValue, int.MaxValue);
    }
}
