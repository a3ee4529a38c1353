using Rondavo.Core;

namespace Rondavo.Shop;

/// <summary>The discount ladder: each step lowers the coin price of every car (<c>offCar</c>).</summary>
public sealed class ShopItemOff : ShopLadder
{
    public readonly List<ShopItem> itemsOff = [];

    /// <summary><c>offCar</c> after buying step i + 1.</summary>
    public float[] offShopCar = [];

    protected override IReadOnlyList<ShopItem> Items => itemsOff;

    protected override IReadOnlyList<float> Values => offShopCar;

    protected override IntKey LevelKey => PrefKeys.OffShopCarLevel;

    protected override FloatKey ValueKey => PrefKeys.OffCar;

    protected override int Kind => 1;

    /// <summary>Buys the next step; the buy button shows the discounted price at once, as the purchase takes it.</summary>
    public void BtnOff(float price) => Buy(price, controller.UpdatePrice);
}
