namespace Rondavo.Online;

/// <summary>
/// Whether a text the server or a setting gives may be opened as the download page: an absolute https:// address, or
/// http:// to this machine, without a user name. Anything else (another scheme, a file, a program's link) is never
/// handed to the system's link opener.
/// </summary>
public static class DownloadLink
{
    public static bool IsWebPage(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 2000 || text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))
            || !Uri.TryCreate(text, UriKind.Absolute, out var uri))
        {
            return false;
        }
        bool web = uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
        return web && uri.Host.Length > 0 && uri.UserInfo.Length == 0;
    }
}
