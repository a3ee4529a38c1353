namespace Rondavo.Platform;

/// <summary>Kinds of log message, numbered as the log console expects them.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
