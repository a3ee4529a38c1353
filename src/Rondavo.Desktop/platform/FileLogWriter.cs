using System.Text;
using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// Appends every message of the app log to "Log.txt" in the data folder, one line per message
/// ("Log->", "Warning->", "Error->" with the stack trace), flushed at once so a crash keeps the last words.
/// A log that cannot be written says so once on the console and the game goes on without it.
/// </summary>
public sealed class FileLogWriter : IDisposable
{
    public const string FileName = "Log.txt";

    /// <summary>A log that grew past this is set aside as Log.old.txt at start.</summary>
    public const long RollOverBytes = 4 * 1024 * 1024;

    private readonly ILog _log;
    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLogWriter(string folder, ILog log)
    {
        _log = log;
        FilePath = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length > RollOverBytes)
            {
                File.Move(FilePath, Path.Combine(folder, "Log.old.txt"), overwrite: true);
            }
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Rondavo: cannot write the log file {FilePath}: {e.Message}");
        }
        log.MessageLogged += Write;
    }

    public string FilePath { get; }

    public static string Line(LogEntry entry) => entry.Type switch
    {
        LogType.Error or LogType.Exception => "Error->" + entry.Message + "\n" + entry.StackTrace,
        LogType.Warning => "Warning->" + entry.Message,
        _ => "Log->" + entry.Message,
    };

    private void Write(LogEntry entry)
    {
        lock (_gate)
        {
            if (_writer == null)
            {
                return;
            }
            try
            {
                _writer.WriteLine(Line(entry));
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                Console.Error.WriteLine($"Rondavo: the log file stopped taking lines: {e.Message}");
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        _log.MessageLogged -= Write;
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
