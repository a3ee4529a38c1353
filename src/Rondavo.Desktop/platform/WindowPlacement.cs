using System.Text.Json;
using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// The window as the player left it: its place and size in windowed mode (kept also while fullscreen, to go
/// back to) and whether it was fullscreen. Kept as window.json in the data folder, so each profile has its
/// own. A damaged or missing file means the first start's window.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>Smallest window: half the phone size.</summary>
    public const int MinWidth = 270, MinHeight = 480;

    /// <summary>How much of the window must lie on a screen for it to count as visible: enough to grab.</summary>
    public const int MinVisible = 64;

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    public static WindowPlacement? Load(string dataFolder, ILog log)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            var placement = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path), Json);
            if (placement == null || placement.Width <= 0 || placement.Height <= 0)
            {
                log.Warning($"{FileName} holds no window size; the window starts as on a first start");
                return null;
            }
            return placement;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"{FileName} could not be read ({e.Message}); the window starts as on a first start");
            return null;
        }
    }

    /// <summary>Writes the file through a temporary one, so a crash mid-write leaves the old one.</summary>
    public void Save(string dataFolder, ILog log) =>
        KeptFile.Write(Path.Combine(dataFolder, FileName), JsonSerializer.Serialize(this, Json), "the window's place", log);

    /// <summary>The first start's window: the phone's shape at the screen's scale (540 x 960 logical pixels are
    /// twice as many device pixels on a screen of scale 2), centred, smaller on a screen too short for it.</summary>
    public static WindowPlacement FirstStart(ScreenArea screen, float scale)
    {
        float dpi = float.IsFinite(scale) && scale >= 1f ? MathF.Min(scale, 4f) : 1f;
        int height = (int)(960 * dpi);
        int margin = (int)(80 * dpi);
        if (screen.Height > 0 && screen.Height - margin < height)
        {
            height = Math.Max(MinHeight, screen.Height - margin);
        }
        int width = height * 9 / 16;
        return new WindowPlacement(screen.X + (screen.Width - width) / 2, screen.Y + (screen.Height - height) / 2, width, height, false);
    }

    /// <summary>
    /// This placement made to fit the screens there are: the size at least the smallest window and at most the
    /// screen it lands on; a place with too little of the window on any screen becomes the centre of the
    /// first screen.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<ScreenArea> screens)
    {
        if (screens.Count == 0)
        {
            return this;
        }
        int width = Math.Max(MinWidth, Width), height = Math.Max(MinHeight, Height);
        ScreenArea? on = null;
        foreach (var s in screens)
        {
            int overlapX = Math.Min(X + width, s.X + s.Width) - Math.Max(X, s.X);
            int overlapY = Math.Min(Y + height, s.Y + s.Height) - Math.Max(Y, s.Y);
            if (overlapX >= MinVisible && overlapY >= MinVisible)
            {
                on = s;
                break;
            }
        }
        var screen = on ?? screens[0];
        width = Math.Min(width, Math.Max(MinWidth, screen.Width));
        height = Math.Min(height, Math.Max(MinHeight, screen.Height));
        if (on == null)
        {
            return this with { X = screen.X + (screen.Width - width) / 2, Y = screen.Y + (screen.Height - height) / 2, Width = width, Height = height };
        }
        return this with { Width = width, Height = height };
    }
}
