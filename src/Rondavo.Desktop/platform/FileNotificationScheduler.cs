using System.Text.Json;
using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// The game's local notifications on a desktop: pending ones are kept in "notifications.json" in the data
/// folder with the time they are due, so they outlive the run that scheduled them. The window asks for the
/// ones that came due (<see cref="TakeDue"/>) and shows them as a notice in the game, and on the desktop
/// (notify-send) while the game is in the background. Those that came due while the game was closed show
/// at the next start.
/// </summary>
public sealed class FileNotificationScheduler : INotificationScheduler
{
    public const string FileName = "notifications.json";

    private readonly string _path;
    private readonly ILog _log;
    private readonly Func<DateTime> _utcNow;
    private readonly List<Pending> _pending;

    public FileNotificationScheduler(string folder, ILog log, Func<DateTime>? utcNow = null)
    {
        _path = Path.Combine(folder, FileName);
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _pending = Load();
    }

    public sealed record Pending(int Id, DateTime DueUtc, string Title, string Message, string Ticker);

    public IReadOnlyList<Pending> All => _pending;

    public void Schedule(LocalNotification notification)
    {
        _pending.RemoveAll(p => p.Id == notification.Id);
        _pending.Add(new Pending(notification.Id, _utcNow() + notification.Delay, notification.Title, notification.Message, notification.Ticker));
        Save();
    }

    public void Cancel(int id)
    {
        if (_pending.RemoveAll(p => p.Id == id) > 0)
        {
            Save();
        }
    }

    /// <summary>Removes and returns the notifications whose time has come.</summary>
    public List<Pending> TakeDue()
    {
        var now = _utcNow();
        var due = _pending.Where(p => p.DueUtc <= now).OrderBy(p => p.DueUtc).ToList();
        if (due.Count > 0)
        {
            _pending.RemoveAll(p => p.DueUtc <= now);
            Save();
        }
        return due;
    }

    private List<Pending> Load()
    {
        try
        {
            if (!File.Exists(_path))
            {
                return [];
            }
            return JsonSerializer.Deserialize<List<Pending>>(File.ReadAllText(_path)) ?? [];
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            _log.Warning($"pending notifications could not be read ({e.Message}); starting without them");
            return [];
        }
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            string temp = _path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(_pending));
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"pending notifications could not be kept: {e.Message}");
        }
    }
}
