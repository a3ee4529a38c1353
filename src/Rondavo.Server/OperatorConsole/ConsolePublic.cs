namespace Rondavo.Server.OperatorConsole;

/// <summary>Marks the console endpoints that answer without a session: the sign-in page and the style files.</summary>
public sealed class ConsolePublic
{
    public static readonly ConsolePublic Instance = new();
}
