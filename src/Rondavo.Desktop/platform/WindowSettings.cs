using System.Text.Json;
using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// The window's own settings, kept per data folder in window-settings.json (written with the defaults on the
/// first start, so a player finds it beside the other files): how many frames a second the game is drawn while
/// another window has the focus. The game keeps running in full there, only drawn less often; the rules keep
/// their time whatever the rate. <c>--background-fps N</c> changes it and keeps it.
/// </summary>
public sealed record WindowSettings(int BackgroundFrameRate)
{
    public const string FileName = "window-settings.json";

    /// <summary>Frames a second in front.</summary>
    public const int FrameRate = 60;

    public const int DefaultBackgroundFrameRate = 10;

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    public static WindowSettings Default { get; } = new(DefaultBackgroundFrameRate);

    /// <summary>A usable rate: at least one frame a second, at most the rate in front.</summary>
    public static bool IsValidRate(int rate) => rate is >= 1 and <= FrameRate;

    /// <summary>The data folder's settings; a missing file is written with the defaults, a damaged file or a
    /// rate out of range is logged and the default used (the file is left for the player to mend).</summary>
    public static WindowSettings Load(string dataFolder, ILog log)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            Default.Save(dataFolder, log);
            return Default;
        }
        try
        {
            var settings = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(path), Json);
            if (settings == null || !IsValidRate(settings.BackgroundFrameRate))
            {
                log.Warning($"{FileName}: backgroundFrameRate must be a whole number from 1 to {FrameRate}; the window uses {DefaultBackgroundFrameRate}");
                return Default;
            }
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"{FileName} could not be read ({e.Message}); the window uses its default settings");
            return Default;
        }
    }

    /// <summary>Writes the file through a temporary one, so a crash mid-write leaves the old one.</summary>
    public void Save(string dataFolder, ILog log) =>
        KeptFile.Write(Path.Combine(dataFolder, FileName), JsonSerializer.Serialize(this, Json), "the window's settings", log);
}
