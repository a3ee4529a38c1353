using Rondavo.Server.Domain;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>
/// Console sign-ins, kept in the database (so every server instance knows them and signing out ends them for
/// good) under the hash of a random token that only the browser's cookie holds.
/// </summary>
public sealed class ConsoleSessions(IConsoleStore store, ServerClock clock, ConsoleSettings settings)
{
    public const string CookieName = "rondavo_console";
    public const string CookiePath = "/console";

    public async Task<ConsoleSession> StartAsync(string operatorName, string address, CancellationToken ct)
    {
        var token = FormTokens.NewSecret();
        var now = clock.NowMs;
        var expires = now + (long)Lifetime.TotalMilliseconds;
        await store.AddSessionAsync(new ConsoleSessionRecord(FormTokens.Hash(token), operatorName, address, now, expires), ct);
        return new ConsoleSession(token, operatorName, expires);
    }

    /// <summary>The request's session, or null when its cookie is missing, unknown or expired.</summary>
    public async Task<ConsoleSession?> FindAsync(HttpContext context, CancellationToken ct)
    {
        if (context.Request.Cookies[CookieName] is not { Length: > 0 and <= 100 } token)
        {
            return null;
        }
        var found = await store.FindSessionAsync(FormTokens.Hash(token), clock.NowMs, ct);
        return found is null ? null : new ConsoleSession(token, found.Operator, found.ExpiresMs);
    }

    public Task EndAsync(ConsoleSession session, CancellationToken ct) => store.DeleteSessionAsync(FormTokens.Hash(session.Token), ct);

    public void WriteCookie(HttpContext context, ConsoleSession session) =>
        context.Response.Cookies.Append(CookieName, session.Token, Cookie(context, Lifetime));

    public static void ClearCookie(HttpContext context) =>
        context.Response.Cookies.Delete(CookieName, Cookie(context, TimeSpan.Zero));

    /// <summary>HttpOnly, SameSite=Strict, only under /console, Secure over HTTPS, gone when the session ends.</summary>
    public static CookieOptions Cookie(HttpContext context, TimeSpan lifetime, string path = CookiePath) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = context.Request.IsHttps,
        Path = path,
        MaxAge = lifetime,
        IsEssential = true,
    };

    private TimeSpan Lifetime => TimeSpan.FromMinutes(settings.SessionMinutes);
}
