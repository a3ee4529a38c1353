using System.Diagnostics.CodeAnalysis;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// The game server the player chose in the settings: kept in the plain store (an installation's setting, not
/// progress, so the cloud save does not carry it), applied to the settings when a scene is built.
/// </summary>
public static class ServerAddress
{
    /// <summary>The plain store's key of the chosen address; empty for the default server.</summary>
    public const string Key = "serverUrl";

    /// <summary>Longest address taken.</summary>
    public const int MaxLength = 200;

    /// <summary>The address as the game keeps it (no trailing slash), or false when it is not one the game
    /// takes (see <see cref="Check"/>).</summary>
    public static bool TryNormalise(string? text, [NotNullWhen(true)] out string? url) => Check(text, out url) == AddressProblem.None;

    /// <summary>
    /// Whether the game takes <paramref name="text"/> as its server's address: an absolute http or https address
    /// with a host, no user name or password in it, no query and no fragment. Plain http only to this machine
    /// (a loopback host): the cloud save sends the player's password, which must not cross a network in the
    /// clear, so a server elsewhere is reached through https.
    /// </summary>
    public static AddressProblem Check(string? text, out string? url)
    {
        url = null;
        string t = (text ?? "").Trim();
        if (t.Length == 0 || t.Length > MaxLength || !Uri.TryCreate(t, UriKind.Absolute, out var uri))
        {
            return AddressProblem.NotAnAddress;
        }
        if (uri.Scheme is not ("http" or "https") || uri.Host.Length == 0 || uri.UserInfo.Length > 0
            || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            return AddressProblem.NotAnAddress;
        }
        if (uri.Scheme == "http" && !uri.IsLoopback)
        {
            return AddressProblem.NeedsHttps;
        }
        url = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        return AddressProblem.None;
    }

    /// <summary>The stored choice, if any and valid, goes into the settings; otherwise the default server.</summary>
    public static void ApplyStored(GameServices services)
    {
        string stored = services.PlainPrefs.GetString(Key, "");
        if (stored.Length == 0)
        {
            return;
        }
        if (TryNormalise(stored, out string? url))
        {
            services.Settings.UseServer(url);
        }
        else
        {
            services.Log.Warning($"the stored game server address '{ReplyText.Shorten(stored)}' is not an address; the default server is used");
        }
    }
}
