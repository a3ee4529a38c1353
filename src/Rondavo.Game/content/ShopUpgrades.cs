namespace Rondavo.Content;

/// <summary>The shop's token-priced ladders and the gem prices of its coin packs.</summary>
public sealed class ShopUpgrades
{
    public const int Steps = 10;

    /// <summary>The gem prices that buy the 24- and 96-hour packs; any other price buys 4 hours.</summary>
    public const int DayPackGems = 225;
    public const int FourDayPackGems = 400;

    /// <summary><c>incomeLine</c> after each step of the income ladder.</summary>
    public required float[] upIncome { get; init; }

    public required float[] upIncomePrice { get; init; }

    /// <summary><c>offCar</c> after each step of the discount ladder.</summary>
    public required float[] offShopCar { get; init; }

    public required float[] offShopCarPrice { get; init; }

    /// <summary>Gem prices of the 4-, 24- and 96-hour packs.</summary>
    public required int[] packGems { get; init; }
}
