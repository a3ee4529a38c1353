/*
 * Appends log entries to one text file when the environment names it. FromEnvironment yields the
 * provider, or null when there is no file; the provider makes one logger per category, all writing
 * to the same path. BeginScope links scopes into a chain that follows the async flow, and Log
 * walks that chain to prefix its entry.
 */
using Microsoft.Extensions.Logging;

namespace Rondavo.Server.Tests.Support;

/// <summary>When RONDAVO_TEST_LOG names a file, the test servers' log goes there (to see why a request failed), every
/// level from Debug up with the request's scopes, so that .ci/run can check that no secret ever reaches a log.</summary>
public sealed class FileLog(string path) : ILoggerProvider
{
    /// <summary>
    /// Static, so that providers of several servers in one process take turns on the file; a lock
    /// per provider would let their appends collide.
    /// </summary>
    private static readonly Lock Gate = new();

    public static string? Path => Environment.GetEnvironmentVariable("RONDAVO_TEST_LOG") is { Length: > 0 } path ? path : null;

    public static ILoggerProvider? FromEnvironment() => Path is { } path ? new FileLog(path) : null;

    public ILogger CreateLogger(string categoryName) => new Logger(path, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(string path, string category) : ILogger
    {
        /// <summary>
        /// Static, so a scope opened through one category's logger also shows in entries of the
        /// others.
        /// </summary>
        private static readonly AsyncLocal<Scope?> Current = new();

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull
        {
            var scope = new Scope(state.ToString() ?? "", Current.Value);
            Current.Value = scope;
            return scope;
        }

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Debug;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var scopes = new List<string>();
            for (var s = Current.Value; s is not null; s = s.Parent)
            {
                // The walk starts at the innermost scope, so inserting at the front puts the
                // outermost first: B opened inside A gives " [A => B]".
                scopes.Insert(0, s.Text);
            }
            var where = scopes.Count == 0 ? "" : " [" + string.Join(" => ", scopes) + "]";
            lock (Gate)
            {
                File.AppendAllText(path, $"{DateTime.UtcNow:HH:mm:ss.fff} {logLevel} {category}{where}: {formatter(state, exception)}{(exception is null ? "" : "\n" + exception)}\n");
            }
        }

        private sealed class Scope(string text, Scope? parent) : IDisposable
        {
            public string Text => text;

            public Scope? Parent => parent;

            /// <summary>
            /// Puts back the scope that was current at BeginScope, so nested scopes must be
            /// disposed innermost first.
            /// </summary>
            public void Dispose() => Current.Value = parent;
        }
    }
}
