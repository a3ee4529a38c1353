namespace Rondavo.Content;

/// <summary>Texts of the shop, in logical order unless noted.</summary>
public static class ShopTexts
{
    public const string NotEnoughTokens = "به مقدار کافی پول ندارید";

    public const string CoinsAdded = "سکه اضافه شد";

    /// <summary>"1.5 K سکه اضافه شد": the amount, a space, then the words, so the line reads right to left
    /// from the amount. A left-to-right mark opens the line so that an abbreviated amount ("1.5 K") stays one
    /// left-to-right group instead of its suffix landing on the number's other side.</summary>
    public static string CoinsAddedMessage(string amount) => "\u200E" + amount + " " + CoinsAdded;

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
