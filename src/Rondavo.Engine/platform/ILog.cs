namespace Rondavo.Platform;

/// <summary>The app log. Every message also reaches <see cref="MessageLogged"/> (the log console listens).</summary>
public interface ILog
{
    event Action<LogEntry>? MessageLogged;

    void Info(string message);

    void Warning(string message);

    void Error(string message, string stackTrace = "");

    /// <summary>Logs a caught exception with what was being done when it happened.</summary>
    void Exception(Exception exception, string context);
}
