namespace Rondavo.Content;

/// <summary>Texts of the online features (logical order).</summary>
public static class OnlineTexts
{
    /// <summary>The daily gift's message.</summary>
    public const string DailyGift = "10 الماس به شما اضافه شد";
}
