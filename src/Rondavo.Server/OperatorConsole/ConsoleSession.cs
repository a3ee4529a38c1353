namespace Rondavo.Server.OperatorConsole;

/// <summary>A signed-in operator: the name given at sign-in, and the token of the session cookie.</summary>
public sealed record ConsoleSession(string Token, string Operator, long ExpiresMs)
{
    public const string FormPurpose = "console-form";

    /// <summary>The anti-forgery token of this session's forms.</summary>
    public string FormToken => FormTokens.For(Token, FormPurpose);
}
