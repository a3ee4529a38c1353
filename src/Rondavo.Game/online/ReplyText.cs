namespace Rondavo.Online;

/// <summary>Server replies as they go into the log: short, so a whole error page does not.</summary>
internal static class ReplyText
{
    public static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
