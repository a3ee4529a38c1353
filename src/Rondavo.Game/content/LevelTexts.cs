namespace Rondavo.Content;

/// <summary>Texts of the player level, the level-up bonus, the feature unlocks and the gift popup.</summary>
public static class LevelTexts
{
    /// <summary>A level mark reads this followed by the level number ("سطح 8").</summary>
    public const string LevelPrefix = "سطح ";

    /// <summary>Feature names by feature number: rank, quest, wheel, time boost, boosters.</summary>
    public static readonly IReadOnlyList<string> FeatureNames =
    [
        "رتبه‌بندی",
        "ماموریت",
        "گردونه شانس",
        "سفر در زمان",
        "شتاب‌دهنده",
    ];

    public const string BonusTitle = "سطح جدید!";
    public const string Claim = "دریافت جایزه";
    public const string NewFeatureTitle = "امکان جدید باز شد";
    public const string TapToContinue = "ادامه";
    public const string GiftTitle = "جایزه شما";
}
