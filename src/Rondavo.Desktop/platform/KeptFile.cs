namespace Rondavo.Desktop.Platform;

/// <summary>The window's small files in the data folder (its place, its settings).</summary>
internal static class KeptFile
{
    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> through a temporary file, so a crash
    /// mid-write leaves the old one; false, logged as <paramref name="what"/> could not be kept, when it cannot.</summary>
    public static bool Write(string path, string text, string what, Rondavo.Platform.ILog log)
    {
        try
        {
            string temp = path + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{what} could not be kept in {path}: {e.Message}");
            return false;
        }
    }
}
