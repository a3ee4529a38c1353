using System.Globalization;
using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// The share sheet of a desktop: the picture and the message are saved together in a new folder under
/// "shared" in the data folder, the message is copied to the clipboard, and the folder is opened in the
/// file manager, from where the player sends them on.
/// </summary>
public sealed class FolderShareSheet(string dataFolder, IClipboard clipboard, Func<string, bool> openFolder, Action<string> notice, ILog log) : IShareSheet
{
    public string? LastFolder { get; private set; }

    public void Share(string filePath, string subject, string text)
    {
        clipboard.SetText(text ?? "");
        try
        {
            string folder = Path.Combine(dataFolder, "shared", DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            if (!string.IsNullOrEmpty(filePath) && File.Exists(filePath))
            {
                File.Copy(filePath, Path.Combine(folder, Path.GetFileName(filePath)), overwrite: true);
            }
            File.WriteAllText(Path.Combine(folder, "message.txt"), (string.IsNullOrEmpty(subject) ? "" : subject + "\n\n") + text + "\n");
            LastFolder = folder;
            bool opened = openFolder(folder);
            notice(opened ? DesktopTexts.Shared : DesktopTexts.SharedNoFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"sharing could not save its files: {e.Message}");
            notice(DesktopTexts.SharedNoFolder);
        }
    }
}
