namespace Rondavo.Server.OperatorConsole;

public enum ConsoleState
{
    Off,
    On,

    /// <summary>Console:PasswordHash is set but is not a hash that "console password" makes.</summary>
    BadHash,
}
