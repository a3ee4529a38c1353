using System.Net;
using Rondavo.Server.Settings;

namespace Rondavo.Server.OperatorConsole;

/// <summary>Who may reach the console: loopback always, other addresses only inside a configured network.
/// The address is the connection's, or the client named by a trusted proxy.</summary>
public sealed class NetworkAllowList
{
    private readonly IPNetwork[] networks;

    public NetworkAllowList(ConsoleSettings settings)
    {
        networks = settings.AllowedNetworks.Where(n => !string.IsNullOrWhiteSpace(n)).Select(Parse).ToArray();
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
        return IPAddress.IsLoopback(address) || networks.Any(n => n.Contains(address));
    }

    private static IPNetwork Parse(string text)
    {
        text = text.Trim();
        if (IPAddress.TryParse(text, out var single))
        {
            return new IPNetwork(single, single.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128);
        }
        return IPNetwork.TryParse(text, out var network)
            ? network
            : throw new FormatException($"Console:AllowedNetworks holds \"{text}\", which is neither an address nor a CIDR range.");
    }
}
