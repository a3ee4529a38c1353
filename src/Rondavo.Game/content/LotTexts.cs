namespace Rondavo.Content;

/// <summary>Texts of the lot's panels, in logical order (the window shapes them).</summary>
public static class LotTexts
{
    /// <summary>A boost step's title is this followed by the step number.</summary>
    public const string StepTitle = "سطح ";
    public const string TycoonTitle = "شتاب‌دهنده";
    public const string TycoonSpeed = "سرعت ماشین‌ها";
    public const string TycoonOffline = "درآمد آفلاین";
    public const string TycoonExchange = "کاهش نرخ تبدیل سکه";
    public const string TycoonHint = "سه ماشین از این سطح در پارکینگ داشته باش";
    public const string Claim = "دریافت";
    public const string New = "جدید";
    public const string NewCarTitle = "ماشین جدید!";
    public const string Great = "عالیه";
    public const string CommentTitle = "از بازی راضی هستی؟";
    public const string CommentBody = "نظرت را برای ما بنویس تا بازی را بهتر کنیم";
    public const string Later = "بعدا";
}
