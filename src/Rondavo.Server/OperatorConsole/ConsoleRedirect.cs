namespace Rondavo.Server.OperatorConsole;

/// <summary>Redirects within the console.</summary>
public static class ConsoleRedirect
{
    public const string Home = "/console";

    /// <summary>303: the browser follows with a GET, so a sent form is not sent twice.</summary>
    public static IResult SeeOther(string location) => new SeeOtherResult(location);

    /// <summary>A page of the console to go back to after signing in; anything else (another site, a path
    /// outside the console, the sign-in itself) goes to the overview.</summary>
    public static string SafeNext(string? next) =>
        next is { Length: > 0 and <= 512 } n
        && (n == Home || n.StartsWith(Home + "/", StringComparison.Ordinal) || n.StartsWith(Home + "?", StringComparison.Ordinal))
        && !n.Contains("//", StringComparison.Ordinal) && !n.Contains('\\') && !n.Any(char.IsControl)
        && !n.StartsWith(Home + "/signin", StringComparison.Ordinal) && !n.StartsWith(Home + "/signout", StringComparison.Ordinal)
            ? n
            : Home;

    private sealed class SeeOtherResult(string location) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            httpContext.Response.StatusCode = StatusCodes.Status303SeeOther;
            httpContext.Response.Headers.Location = location;
            return Task.CompletedTask;
        }
    }
}
