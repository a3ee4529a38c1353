namespace Rondavo.Platform;

/// <summary>A log that hands every message to its listeners and keeps the last few in memory.
/// The desktop adds a listener that writes the log file.</summary>
public sealed class AppLog : ILog
{
    private readonly Queue<LogEntry> _recent = new();

    public event Action<LogEntry>? MessageLogged;

    public int Capacity { get; init; } = 500;

    public IReadOnlyCollection<LogEntry> Recent => _recent;

    public void Info(string message) => Write(new LogEntry(LogType.Log, message, ""));

    public void Warning(string message) => Write(new LogEntry(LogType.Warning, message, ""));

    public void Error(string message, string stackTrace = "") => Write(new LogEntry(LogType.Error, message, stackTrace));

    public void Exception(Exception exception, string context) =>
        Write(new LogEntry(LogType.Exception, $"{context}: {exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? ""));

    public bool Contains(string text)
    {
        foreach (var e in _recent)
        {
            if (e.Message.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    private void Write(LogEntry entry)
    {
        lock (_recent)
        {
            _recent.Enqueue(entry);
            while (_recent.Count > Capacity)
            {
                _recent.Dequeue();
            }
        }
        try
        {
            MessageLogged?.Invoke(entry);
        }
        catch (Exception)
        {
            // A failing listener (a full disk, say) must not take the message's sender down with it.
        }
    }
}
