namespace Rondavo.Server.OperatorConsole;

/// <summary>The names the console's sign-in and forms go by.</summary>
public static class ConsoleAuth
{
    /// <summary>The cookie authentication scheme of the console's sessions.</summary>
    public const string Scheme = "Console";

    public const string CookieName = "rondavo_console";
    public const string CookiePath = "/console";

    /// <summary>The anti-forgery cookie, which the sign-in form and every form of a session are tied to.</summary>
    public const string FormCookieName = "rondavo_console_form";

    /// <summary>The form field every console form carries its anti-forgery token in.</summary>
    public const string FormField = "_token";
}
