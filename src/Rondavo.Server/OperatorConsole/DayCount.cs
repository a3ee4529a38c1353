namespace Rondavo.Server.OperatorConsole;

/// <summary>A figure's count on one day.</summary>
public sealed record DayCount(DateOnly Day, long Count);
