using Rondavo.Core;

namespace Rondavo.Shop;

/// <summary>The income ladder: each step raises the pay of every lap (<c>incomeLine</c>).</summary>
public sealed class ShopItemEarn : ShopLadder
{
    public readonly List<ShopItem> itemsEarn = [];

    /// <summary><c>incomeLine</c> after buying step i + 1.</summary>
    public float[] upIncome = [];

    protected override IReadOnlyList<ShopItem> Items => itemsEarn;

    protected override IReadOnlyList<float> Values => upIncome;

    protected override IntKey LevelKey => PrefKeys.UpIncomeLevel;

    protected override FloatKey ValueKey => PrefKeys.IncomeLine;

    protected override int Kind => 0;

    public void BtnUpEarnLine(float price) => Buy(price, () => StartSequence(controller.IEEarningRatio()));
}
