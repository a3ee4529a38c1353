/*
 * Appends one tab-separated line per event, stamped in UTC, opening and closing the file each
 * time; the first write that fails ends writing for the life of the object.
 */
using System.Globalization;
using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>Design events appended to "analytics.log" in the data folder: a time stamp and the event per line.</summary>
public sealed class FileAnalytics(string folder, ILog log) : IAnalytics
{
    private bool _failed;

    public string FilePath { get; } = Path.Combine(folder, "analytics.log");

    public void Initialize() => Append("session_start");

    public void DesignEvent(string eventName) => Append(eventName);

    private void Append(string eventName)
    {
        if (_failed)
        {
            return;
        }
        // A tab or line break in the name would upset the one-line format: "level\t3\n" is written
        // as "level3".
        string clean = new(eventName.Where(c => !char.IsControl(c)).ToArray());
        try
        {
            File.AppendAllText(FilePath, DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture) + "\t" + clean + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Later events return early, so a full disk costs one warning, not one per event.
            _failed = true;
            log.Warning($"analytics events are no longer written: {e.Message}");
        }
    }
}
