using System.Collections.Concurrent;
using System.Security.Claims;
using Microsoft.AspNetCore.Antiforgery;

namespace Rondavo.Server.OperatorConsole;

/// <summary>
/// The anti-forgery token of a signed-in page's forms. Every page has one (its sign-out form at least), and the
/// framework makes each anew with two data-protection operations (reading the cookie's token, writing the form's),
/// which came to more than a third of a plain page's time. A token it issued for one browser's anti-forgery cookie and
/// one session is good for all their pages, so it is given again for a few minutes; forms are still checked by the
/// framework in full.
/// </summary>
public sealed class ConsoleForms(IAntiforgery antiforgery)
{
    private const int MostKept = 10_000;
    private static readonly long KeepMs = (long)TimeSpan.FromMinutes(10).TotalMilliseconds;

    private readonly ConcurrentDictionary<(string Cookie, string Session), (string Token, long UntilMs)> _kept = new();

    /// <summary>The token for the forms of the request's page; the request's user is its session's operator.</summary>
    public string TokenFor(HttpContext context)
    {
        var cookie = context.Request.Cookies[ConsoleAuth.FormCookieName];
        var session = context.User.FindFirst(ClaimTypes.NameIdentifier)?.Value;
        var now = Environment.TickCount64;
        if (cookie is null || session is null)
        {
            return antiforgery.GetAndStoreTokens(context).RequestToken!;
        }
        if (_kept.TryGetValue((cookie, session), out var found) && found.UntilMs > now)
        {
            return found.Token;
        }
        var tokens = antiforgery.GetAndStoreTokens(context);
        // Kept only when the browser's cookie was taken as it is (no new one was issued in its place).
        if (tokens.CookieToken is null)
        {
            if (_kept.Count >= MostKept)
            {
                foreach (var (key, value) in _kept)
                {
                    if (value.UntilMs <= now)
                    {
                        _kept.TryRemove(key, out _);
                    }
                }
                if (_kept.Count >= MostKept)
                {
                    _kept.Clear();
                }
            }
            _kept[(cookie, session)] = (tokens.RequestToken!, now + KeepMs);
        }
        return tokens.RequestToken!;
    }
}
