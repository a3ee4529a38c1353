using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Shop;

/// <summary>The coin packs: a lump of coins worth 4, 24 or 96 hours of the earning rate seen when the panel
/// opened, paid with gems.</summary>
public sealed class ShopItemPanel : Behaviour
{
    public Controller controller = null!;

    /// <summary>The effective earning rate taken when the panel opened.</summary>
    public double earnPerSec;

    public TrimNumberText txtPack1 = null!;
    public TrimNumberText txtPack2 = null!;
    public TrimNumberText txtPack3 = null!;

    private PrefStore Prefs => controller.Services.Prefs;

    public void OpenPanel()
    {
        controller.slotManager.RefreshRate();
        earnPerSec = controller.slotManager.earnPerSec;
        txtPack1.SetAmount(earnPerSec * 14400);
        txtPack2.SetAmount(earnPerSec * 86400);
        txtPack3.SetAmount(earnPerSec * 345600);
    }

    /// <summary>Buys a pack for <paramref name="Gem"/> gems; the price tells the packs apart.</summary>
    public void BtnTimeBoosts(int Gem)
    {
        double gems = Prefs.Get(PrefKeys.Gem, 0.0);
        if (gems < Gem)
        {
            controller.ShowNoGem();
            return;
        }
        int hours = Gem switch
        {
            ShopUpgrades.DayPackGems => 24,
            ShopUpgrades.FourDayPackGems => 96,
            _ => 4,
        };
        double amount = hours * earnPerSec * 3600;
        Prefs.Add(PrefKeys.Coin, amount, 5000.0);
        Prefs.Add(PrefKeys.CoinTotal, amount, 0.0);
        Prefs.Set(PrefKeys.Gem, gems - Gem);
        controller.SetText();
        controller.ShowError(ShopTexts.CoinsAddedMessage(Manager.ChangeNumber(amount)), 1.5);
    }
}
