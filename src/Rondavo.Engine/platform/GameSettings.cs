namespace Rondavo.Platform;

/// <summary>Settings of the game that are not player state: where the server is, links, identifiers.</summary>
public sealed class GameSettings
{
    /// <summary>Base address of the game server, without a trailing slash.</summary>
    public string ServerBaseUrl { get; set; } = "http://127.0.0.1:5080";

    /// <summary>Address of the gift-code service.</summary>
    public string GiftCodeUrl { get; set; } = "http://127.0.0.1:5080/zentrova/Rondavo/gift.php";

    /// <summary>The game server used while the player has chosen none in the settings (the window's own).</summary>
    public string DefaultServerBaseUrl { get; set; } = "http://127.0.0.1:5080";

    /// <summary>The gift-code service's path on the game server.</summary>
    public const string GiftCodePath = "/zentrova/Rondavo/gift.php";

    /// <summary>From now on every request goes to the game server at <paramref name="baseUrl"/>, gift codes too.</summary>
    public void UseServer(string baseUrl)
    {
        ServerBaseUrl = baseUrl.TrimEnd('/');
        GiftCodeUrl = ServerBaseUrl + GiftCodePath;
    }

    /// <summary>Free-form settings that single features read (link targets, ad identifiers, ...).</summary>
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    public string Get(string key, string fallback) => Values.TryGetValue(key, out var v) ? v : fallback;
}
