namespace Rondavo.Server.OperatorConsole;

/// <summary>A signed-in operator as the pages show them: the name given at sign-in, and the anti-forgery token of
/// this session's forms.</summary>
public sealed record ConsoleSession(string Operator, string FormToken);
