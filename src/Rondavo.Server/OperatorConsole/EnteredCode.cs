namespace Rondavo.Server.OperatorConsole;

/// <summary>A friend's invitation code that one of the player's devices entered, and whose code it is.</summary>
public sealed record EnteredCode(string Code, long? AtMs, long? OwnerPlayerId, long? OwnerAccountId);
