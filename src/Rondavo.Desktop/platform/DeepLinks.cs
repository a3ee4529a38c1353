namespace Rondavo.Desktop.Platform;

/// <summary>The web form of an app's deep link, for a machine where no app takes the link:
/// tg://resolve?domain=x → https://t.me/x, instagram://user?username=x → https://www.instagram.com/x/,
/// and the store apps' details?id=pkg pages.</summary>
public static class DeepLinks
{
    /// <summary>Schemes of the apps the game links into.</summary>
    public static readonly IReadOnlySet<string> AppSchemes = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        "tg", "instagram", "bazaar", "myket", "market",
    };

    public static string? WebForm(Uri link)
    {
        string scheme = link.Scheme.ToLowerInvariant();
        string host = link.Host.ToLowerInvariant();
        string? Query(string name)
        {
            foreach (string part in link.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = part.IndexOf('=');
                if (eq > 0 && Uri.UnescapeDataString(part[..eq]) == name)
                {
                    string value = Uri.UnescapeDataString(part[(eq + 1)..]);
                    return IsPlainName(value) ? value : null;
                }
            }
            return null;
        }
        return (scheme, host) switch
        {
            ("tg", "resolve") when Query("domain") is { } d => "https://t.me/" + d,
            ("instagram", "user") when Query("username") is { } u => "https://www.instagram.com/" + u + "/",
            ("bazaar", "details") when Query("id") is { } id => "https://cafebazaar.ir/app/" + id,
            ("myket", "details") when Query("id") is { } id => "https://myket.ir/app/" + id,
            ("market", "details") when Query("id") is { } id => "https://play.google.com/store/apps/details?id=" + id,
            _ => null,
        };
    }

    /// <summary>Account names and package identifiers: letters, digits, dot, underscore and dash only.</summary>
    private static bool IsPlainName(string value) =>
        value.Length is > 0 and <= 100 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');
}
