namespace Rondavo.Server.OperatorConsole;

/// <summary>Attempts in a key's window so far, and when that window ends.</summary>
public readonly record struct AttemptCount(int Count, DateTimeOffset WindowEnds);
