using Rondavo.Lot;

namespace Rondavo.Core;

public sealed partial class Controller
{
    /// <summary>The new-car panel.</summary>
    public MergeCar mergeCar = null!;

    /// <summary>Shows the new-car panel for a merge of two cars of <paramref name="fromIndex"/>.</summary>
    public void ShowMergeNewCar(int fromIndex)
    {
        // On top of whatever the merge opens after it (the comment offer waits beneath).
        mergeCar.panel.SetAsLastSibling();
        mergeCar.panel.Show();
        mergeCar.ShowMergeCar(fromIndex);
    }

    /// <summary>The buy button shows the coin price of the car it sells, and that car's picture.</summary>
    public void UpdatePrice()
    {
        int index = CurrentCarIndex();
        buyPrice.Value = NumberText.Pattern(CoinPrice(index));
        imgBuyCar.Sprite = activeCar[index];
    }

    /// <summary>What a car costs in coins now: its stored price less the shop discount, not rounded.</summary>
    public double CoinPrice(int carIndex)
    {
        float keep = 1f - Prefs.Get(PrefKeys.OffCar, 0f);
        return StoredCarPrice(carIndex) * keep;
    }

    /// <summary>The stored coin price of a car before the discount; the first price rounded, ties to even.</summary>
    public double StoredCarPrice(int carIndex) =>
        Prefs.Get(PrefKeys.CarPrice(carIndex), Math.Round((double)basePrice[carIndex], MidpointRounding.ToEven));

    /// <summary>The car sold by the main buy button, kept inside the table.</summary>
    internal int CurrentCarIndex() => Math.Clamp(Prefs.Get(PrefKeys.CurrCarIndex, 0), 0, carTemplates.Count - 1);

    partial void InitBuyPrice() => UpdatePrice();
}
