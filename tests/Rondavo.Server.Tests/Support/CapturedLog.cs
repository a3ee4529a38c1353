/*
 * Collects log entries in memory for tests: each logger it creates adds to one queue shared by all
 * categories, and Lines reads that queue. Entries are also passed on when FileLog.FromEnvironment
 * supplies a second provider.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Rondavo.Server.Tests.Support;

/// <summary>Keeps every line a test server logs, to count what an outage wrote.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    public sealed record Line(LogLevel Level, string Category, string Message, Exception? Exception);

    private readonly ConcurrentQueue<Line> _lines = new();
    private readonly ILoggerProvider? _alsoTo = FileLog.FromEnvironment();

    /// <summary>
    /// A snapshot: entries logged later do not appear in a list already taken.
    /// </summary>
    public IReadOnlyList<Line> Lines => _lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName, _alsoTo?.CreateLogger(categoryName));

    /// <summary>
    /// Nothing is cleared, so Lines can still be read after the server has disposed its logging.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Logger(CapturedLog owner, string category, ILogger? alsoTo) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Log can be called without asking IsEnabled first, so the level is checked again
            // here.
            if (IsEnabled(logLevel))
            {
                owner._lines.Enqueue(new Line(logLevel, category, formatter(state, exception), exception));
                alsoTo?.Log(logLevel, eventId, state, exception, formatter);
            }
        }
    }
}
