namespace Rondavo.Server.OperatorConsole;

/// <summary>Who makes a change: the operator's name as they signed in (or the shell's user for an operator command)
/// and the client address it came from.</summary>
public sealed record Actor(string Operator, string Address);
