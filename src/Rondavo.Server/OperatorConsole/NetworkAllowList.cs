using System.Net;
using Rondavo.Server.Settings;

namespace Rondavo.Server.OperatorConsole;

/// <summary>Who may reach the console: loopback always, other addresses only inside a configured network.
/// The address is the connection's, or the client named by a trusted proxy.</summary>
public sealed class NetworkAllowList
{
    private readonly IPNetwork[] _networks;

    public NetworkAllowList(ConsoleSettings settings)
    {
        _networks = settings.AllowedNetworks.Where(n => !string.IsNullOrWhiteSpace(n)).Select(Parse).ToArray();
    }

    public bool Allows(IPAddress? address)
    {
        if (address is null)
        {
            return false;
        }
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        return IPAddress.IsLoopback(address) || _networks.Any(n => n.Contains(address));
    }

    /// <summary>An address (a network of one) or a CIDR range.</summary>
    public static bool TryParse(string text, out IPNetwork network)
    {
        text = text.Trim();
        if (IPAddress.TryParse(text, out var single))
        {
            network = new IPNetwork(single, single.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128);
            return true;
        }
        return IPNetwork.TryParse(text, out network);
    }

    // The settings were checked at start.
    private static IPNetwork Parse(string text) =>
        TryParse(text, out var network) ? network : throw new FormatException($"Not an address nor a CIDR range: \"{text}\".");
}
