using System.Numerics;
using Raylib_cs;
using Rondavo.Desktop.Rendering;
using Rondavo.Desktop.Rendering.Pictures;
using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// The window itself: opened where the player left it (<see cref="WindowPlacement"/>, per data folder), or on
/// a first start in the phone's shape at the screen's scale (a high-DPI screen gets a window of as many
/// device pixels, which the game fills at that resolution, so text and pictures are sharp); F11 and
/// Alt+Enter switch a borderless fullscreen on and off; closing keeps the place for the next start.
/// </summary>
public sealed class GameWindow
{
    private readonly string _dataFolder;
    private readonly ILog _log;
    private WindowPlacement _windowed = new(0, 0, (int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight, false);

    public GameWindow(string dataFolder, ILog log)
    {
        _dataFolder = dataFolder;
        _log = log;
    }

    private (int W, int H) _size;

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Opens the game's window where it was left; false (and why) when there is no display to open it on.</summary>
    public bool Open(out string why)
    {
        why = DisplayProbe.WhyNoDisplay() ?? "";
        if (why.Length > 0)
        {
            return false;
        }
        // The windowing library's own complaints about a display it cannot open become the caller's one line.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // Always run: a minimised window would otherwise block the loop in the windowing library until it is
        // shown again, and a quit signal would wait for that. The loop paces itself (FramePacer).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow((int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight, "Rondavo");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsWindowReady())
        {
            why = "the display could not open a window";
            return false;
        }
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        SetIcon();

        var screens = Screens();
        var saved = WindowPlacement.Load(_dataFolder, _log);
        var placement = saved?.FitTo(screens) ?? FirstStart(screens);
        if (saved != null && placement != saved)
        {
            _log.Info($"the window's kept place {saved.X},{saved.Y} {saved.Width}x{saved.Height} does not fit the screens; it opens at {placement.X},{placement.Y} {placement.Width}x{placement.Height}");
        }
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        _windowed = placement with { Fullscreen = false };
        if (placement.Fullscreen)
        {
            ToggleFullscreen();
        }
        return true;
    }

    /// <summary>The game's icon, painted at the sizes a title bar and a task switcher use, as the window's own (systems
    /// that take the icon from the installed application instead, macOS and Wayland, ignore it).</summary>
    private unsafe void SetIcon()
    {
        try
        {
            int[] sizes = [32, 48, 64, 128];
            var pixels = sizes.Select(IconFiles.Rgba).ToArray();
            var pins = pixels.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
            try
            {
                var images = stackalloc Raylib_cs.Image[sizes.Length];
                for (int i = 0; i < sizes.Length; i++)
                {
                    images[i] = new Raylib_cs.Image
                    {
                        Data = (void*)pins[i].AddrOfPinnedObject(),
                        Width = sizes[i],
                        Height = sizes[i],
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                }
                // The windowing library copies the pixels before it returns.
                Raylib.SetWindowIcons(images, sizes.Length);
            }
            finally
            {
                foreach (var pin in pins)
                {
                    pin.Free();
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            _log.Warning("the window's icon could not be painted: " + e.Message);
        }
    }

    /// <summary>Borderless fullscreen on the window's screen, or back to the window as it was.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            _windowed = Current();
        }
        Raylib.ToggleBorderlessWindowed();
        var at = Raylib.GetWindowPosition();
        _log.Info($"{(IsFullscreen ? "fullscreen" : "windowed")}: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} at {at.X:0},{at.Y:0}");
    }

    /// <summary>Once a frame: a change of size (the player's, or fullscreen's) goes to the log.</summary>
    public void Update()
    {
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size != _size)
        {
            _size = size;
            _log.Info($"window size {size.Item1}x{size.Item2}{(IsFullscreen ? ", fullscreen" : "")}");
        }
    }

    /// <summary>Keeps the window's place for the next start (call before the window closes).</summary>
    public void Keep()
    {
        bool fullscreen = IsFullscreen;
        var placement = (fullscreen ? _windowed : Current()) with { Fullscreen = fullscreen };
        placement.Save(_dataFolder, _log);
    }

    private static WindowPlacement Current()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private static WindowPlacement FirstStart(IReadOnlyList<ScreenArea> screens)
    {
        var scale = Raylib.GetWindowScaleDPI();
        int monitor = Raylib.GetCurrentMonitor();
        var screen = monitor >= 0 && monitor < screens.Count ? screens[monitor] : screens.Count > 0 ? screens[0] : new ScreenArea(0, 0, 0, 0);
        return WindowPlacement.FirstStart(screen, scale.Y);
    }

    private static List<ScreenArea> Screens()
    {
        var list = new List<ScreenArea>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            list.Add(new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }
}
