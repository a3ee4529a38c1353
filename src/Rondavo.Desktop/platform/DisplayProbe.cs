using System.Runtime.InteropServices;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// Asks, before the window library tries, whether there is a display to open a window on: the window
/// library crashes the process when its X11 display cannot be reached, so the game checks first and
/// says so in one line.
/// </summary>
internal static partial class DisplayProbe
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
        if (string.IsNullOrEmpty(x11) || !NativeLibrary.TryLoad("libX11.so.6", out nint library))
        {
            // Wayland only, or no X11 client library to ask with: the window library finds out itself.
            return null;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out nint close))
            {
                return null;
            }
            nint display = OpenDisplay(open);
            if (display == 0)
            {
                return $"the display '{x11}' cannot be reached; start it from a desktop session or under xvfb-run";
            }
            CloseDisplay(close, display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    private static unsafe nint OpenDisplay(nint open) => ((delegate* unmanaged<nint, nint>)open)(0);

    private static unsafe void CloseDisplay(nint close, nint display) => ((delegate* unmanaged<nint, int>)close)(display);
}
