using Rondavo.Core;

namespace Rondavo.Shop;

/// <summary>What every item of one refresh of the shop list reads from the store, read once for all 70.</summary>
/// <param name="Unlocked">`unlocked_car` (u).</param>
/// <param name="LastSalable">The last salable level (L).</param>
/// <param name="Gap">The gap below L where gem prices start (D).</param>
/// <param name="Off">`offCar`, the shop discount.</param>
/// <param name="Coins">The coins in the wallet.</param>
/// <param name="VideoOffer">Enough merges for the video item (`mergeCarForVideo` at least 10).</param>
/// <param name="ButtonCar">The car index the main buy button sells.</param>
public readonly record struct ShopView(int Unlocked, int LastSalable, int Gap, float Off, double Coins, bool VideoOffer, int ButtonCar)
{
    public static ShopView Read(Controller c, int lastSalable, int gap)
    {
        var prefs = c.Services.Prefs;
        return new ShopView(c.UnlockedCarLevel(), lastSalable, gap, prefs.Get(PrefKeys.OffCar, 0f), prefs.Get(PrefKeys.Coin, 5000.0),
            prefs.Get(PrefKeys.MergeCarForVideo, 1) >= 10, c.CurrentCarIndex());
    }
}
