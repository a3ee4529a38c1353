namespace Rondavo.Content;

/// <summary>Texts of the shop, in logical order unless noted.</summary>
public static class ShopTexts
{
    public const string NotEnoughTokens = "به مقدار کافی پول ندارید";

    /// <summary>Follows the amount of a coin pack, with no space between.</summary>
    public const string CoinsAdded = "سکه اضافه شد";

    /// <summary>The name of a car the player has not reached yet.</summary>
    public const string Unknown = "???";

    public const string TabTaxi = "تاکسی‌ها";
    public const string TabOther = "ارتقا";
    public const string IncomeLadder = "درآمد هر دور";
    public const string DiscountLadder = "تخفیف خرید ماشین";
    public const string Packs = "بسته‌های سکه";
    public const string IncomeStep = "درآمد ";
    public const string DiscountStep = "تخفیف ";
    public const string HoursOfIncome = " ساعت درآمد";
    public const string Video = "ویدئو";
    public const string UpgradeTitle = "ماشین بهتر بگیر!";
    public const string UpgradeBody = "به جای این ماشین، ماشین بهتری بگیر";
    public const string NoThanks = "نه، ممنون";
}
