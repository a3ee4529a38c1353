using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>The installation's identifier: a GUID made at the first start and kept in the data folder.
/// A missing or unreadable file gets a new one (and a log line); the game never runs without one.</summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    public static string LoadOrCreate(string folder, ILog log)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out var kept))
            {
                return kept.ToString("N");
            }
            if (File.Exists(path))
            {
                log.Warning($"the device identifier in {path} is damaged; making a new one");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot read the device identifier: {e.Message}");
        }
        string id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(folder);
            string temp = path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot keep the device identifier: {e.Message}");
        }
        return id;
    }
}
