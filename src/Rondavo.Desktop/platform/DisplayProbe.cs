using System.Net.Sockets;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// Asks, before the window library tries, whether there is a display to open a window on: the window
/// library crashes the process when its X11 display cannot be reached, so the game checks first and
/// says so in one line. The check only knocks at the display server's door (its socket); it speaks no X.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
        {
            return "no display to open the window on (DISPLAY is not set); start it from a desktop session or under xvfb-run";
        }
        if (string.IsNullOrEmpty(x11) || Reachable(x11) != false)
        {
            return null;
        }
        return $"the display '{x11}' cannot be reached; start it from a desktop session or under xvfb-run";
    }

    /// <summary>Whether the X server of <paramref name="display"/> ("[host]:number[.screen]") takes a
    /// connection; null when the name is of a form the window library may know better.</summary>
    internal static bool? Reachable(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return null;
        }
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], out int number) || number < 0 || host.Contains('/'))
        {
            return null;
        }
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                string path = $"/tmp/.X11-unix/X{number}";
                return TryUnix(path) || (OperatingSystem.IsLinux() && TryUnix("\0" + path));
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool TryUnix(string path)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
