/*
 * Carries one log message, with its kind and stack trace, to MessageLogged listeners.
 */
namespace Rondavo.Platform;

public sealed record LogEntry(LogType Type, string Message, string StackTrace);
