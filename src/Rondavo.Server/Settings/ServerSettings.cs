namespace Rondavo.Server.Settings;

/// <summary>The server's settings that stand outside any section: its time zone and the proxies it trusts.</summary>
public sealed class ServerSettings
{
    /// <summary>Time zone of the server time sent to the game (an IANA id such as "Asia/Tehran");
    /// empty means the machine's own zone.</summary>
    public string TimeZone { get; set; } = "";

    /// <summary>Addresses of reverse proxies whose X-Forwarded-For header names the real client.</summary>
    public string[] TrustedProxies { get; set; } = [];

    /// <summary>The trusted proxies as addresses (blank entries left out).</summary>
    public System.Net.IPAddress[] ProxyAddresses() =>
        TrustedProxies.Where(p => !string.IsNullOrWhiteSpace(p)).Select(p => System.Net.IPAddress.Parse(p.Trim())).ToArray();
}
