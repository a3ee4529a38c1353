/*
 * Holds Persian wording as compile-time constants, so other assemblies see a changed string only
 * once rebuilt.
 */
namespace Rondavo.Content;

/// <summary>Texts of the achievements panel.</summary>
public static class AchievementTexts
{
    public const string Title = "ماموریت‌ها";
    public const string Hint = "کارها را انجام بده و الماس جایزه بگیر";
    public const string Claim = "دریافت";
    public const string New = "جدید";
}
