namespace Rondavo.Server.Domain;

/// <summary>
/// The download page a version announcement names: an absolute https:// address (http:// only to this machine), with
/// no user name, no spaces or control characters, and none of the characters the game strips from the reply before
/// reading it ("[", "]", "\", '"'), so the game opens exactly the address the operator typed.
/// </summary>
public static class DownloadPage
{
    public const int MaxLength = 300;

    /// <summary>An empty text is no page (the game opens its own default); anything else must be such an address.</summary>
    public static bool TryClean(string? raw, out string page, out string why)
    {
        page = (raw ?? "").Trim();
        why = "";
        if (page.Length == 0)
        {
            return true;
        }
        if (page.Length > MaxLength)
        {
            why = $"the download page is longer than {MaxLength} characters";
        }
        else if (page.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c is '[' or ']' or '\\' or '"'))
        {
            why = "the download page holds a space, a control character, a bracket, a backslash or a quotation mark";
        }
        else if (!Uri.TryCreate(page, UriKind.Absolute, out var uri)
            || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
            || uri.UserInfo.Length > 0 || uri.Host.Length == 0)
        {
            why = "the download page must be an https:// address (http:// only to this machine) without a user name";
        }
        if (why.Length > 0)
        {
            page = "";
            return false;
        }
        return true;
    }
}
