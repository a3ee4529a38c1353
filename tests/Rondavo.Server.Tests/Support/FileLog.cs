/*
 * Appends the test servers' log entries to one text file when an environment variable names it,
 * and is otherwise not created at all. Each category gets its own logger, but they share the path
 * and one static lock, so entries from several servers in the process stay whole.
 */
using Microsoft.Extensions.Logging;

namespace Rondavo.Server.Tests.Support;

/// <summary>When RONDAVO_TEST_LOG names a file, the test servers' log goes there (to see why a request failed).</summary>
public sealed class FileLog(string path) : ILoggerProvider
{
    private static readonly Lock Gate = new();

    public static ILoggerProvider? FromEnvironment() =>
        Environment.GetEnvironmentVariable("RONDAVO_TEST_LOG") is { Length: > 0 } path ? new FileLog(path) : null;

    public ILogger CreateLogger(string categoryName) => new Logger(path, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(string path, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // AppendAllText opens and closes the file for each entry, so overlapping calls could
            // fail on a file in use.
            lock (Gate)
            {
                File.AppendAllText(path, $"{DateTime.UtcNow:HH:mm:ss.fff} {logLevel} {category}: {formatter(state, exception)}{(exception is null ? "" : "\n" + exception)}\n");
            }
        }
    }
}
