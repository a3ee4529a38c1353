namespace Rondavo.Server.OperatorConsole;

/// <summary>How many cars of one level stand in a saved lot.</summary>
public readonly record struct CarCount(int Level, int Count);
