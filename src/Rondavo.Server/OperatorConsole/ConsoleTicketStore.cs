using System.Buffers.Text;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Rondavo.Server.Domain;
using Rondavo.Server.Storage;
using Rondavo.Server.Web;

namespace Rondavo.Server.OperatorConsole;

/// <summary>
/// Where the cookie authentication keeps the console's sessions: in the database, so that every server instance
/// knows them and signing out ends a session for good (the cookie alone opens nothing once its row is gone). The
/// session's key is a random token that only the browser's cookie holds; the database keeps its SHA-256.
/// </summary>
public sealed class ConsoleTicketStore(IConsoleStore store, ServerClock clock) : ITicketStore
{
    /// <summary>The claim that ties the session's anti-forgery tokens to it.</summary>
    private const string SessionClaim = ClaimTypes.NameIdentifier;

    public Task<string> StoreAsync(AuthenticationTicket ticket) => StoreAsync(ticket, CancellationToken.None);

    public Task<string> StoreAsync(AuthenticationTicket ticket, CancellationToken cancellationToken) =>
        Store(ticket, "unknown", cancellationToken);

    public Task<string> StoreAsync(AuthenticationTicket ticket, HttpContext httpContext, CancellationToken cancellationToken) =>
        Store(ticket, ClientAddress.Of(httpContext), cancellationToken);

    private async Task<string> Store(AuthenticationTicket ticket, string address, CancellationToken ct)
    {
        var key = NewKey();
        var now = clock.NowMs;
        var expires = ticket.Properties.ExpiresUtc?.ToUnixTimeMilliseconds()
            ?? throw new InvalidOperationException("A console session is stored without its end.");
        await store.AddSessionAsync(new ConsoleSessionRecord(Hash(key), ticket.Principal.Identity?.Name ?? "", address, now, expires), ct);
        return key;
    }

    public Task RenewAsync(string key, AuthenticationTicket ticket) => Task.CompletedTask;

    public Task RenewAsync(string key, AuthenticationTicket ticket, CancellationToken cancellationToken) => Task.CompletedTask;

    public Task RenewAsync(string key, AuthenticationTicket ticket, HttpContext httpContext, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    public Task<AuthenticationTicket?> RetrieveAsync(string key) => RetrieveAsync(key, CancellationToken.None);

    public Task<AuthenticationTicket?> RetrieveAsync(string key, HttpContext httpContext, CancellationToken cancellationToken) =>
        RetrieveAsync(key, cancellationToken);

    /// <summary>The session of the key, or null when it is unknown, ended or expired.</summary>
    public async Task<AuthenticationTicket?> RetrieveAsync(string key, CancellationToken cancellationToken)
    {
        if (key.Length is 0 or > 100)
        {
            return null;
        }
        var hash = Hash(key);
        var found = await store.FindSessionAsync(hash, clock.NowMs, cancellationToken);
        if (found is null)
        {
            return null;
        }
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, found.Operator), new Claim(SessionClaim, hash)], ConsoleAuth.Scheme);
        return new AuthenticationTicket(new ClaimsPrincipal(identity), new AuthenticationProperties
        {
            IssuedUtc = DateTimeOffset.FromUnixTimeMilliseconds(found.CreatedMs),
            ExpiresUtc = DateTimeOffset.FromUnixTimeMilliseconds(found.ExpiresMs),
        }, ConsoleAuth.Scheme);
    }

    public Task RemoveAsync(string key) => RemoveAsync(key, CancellationToken.None);

    public Task RemoveAsync(string key, HttpContext httpContext, CancellationToken cancellationToken) => RemoveAsync(key, cancellationToken);

    public Task RemoveAsync(string key, CancellationToken cancellationToken) => store.DeleteSessionAsync(Hash(key), cancellationToken);

    /// <summary>A fresh random key of 256 bits.</summary>
    private static string NewKey() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    private static string Hash(string key) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    /// <summary>
    /// What the session cookie holds: the session's key and nothing else. The cookie authentication keeps the ticket
    /// in <see cref="ConsoleTicketStore"/> and puts only the key into the cookie, which this writes as it is: a random
    /// token needs no encryption, and every instance reads it without sharing keys.
    /// </summary>
    public sealed class CookieFormat : ISecureDataFormat<AuthenticationTicket>
    {
        // The claim in which the cookie authentication passes the session's key (CookieAuthenticationHandler's own name).
        private const string SessionKeyClaim = "Microsoft.AspNetCore.Authentication.Cookies-SessionId";

        public string Protect(AuthenticationTicket data) => Protect(data, null);

        public string Protect(AuthenticationTicket data, string? purpose) =>
            data.Principal.FindFirst(SessionKeyClaim)?.Value
            ?? throw new InvalidOperationException("The console's cookie carries a session key only.");

        public AuthenticationTicket? Unprotect(string? protectedText) => Unprotect(protectedText, null);

        public AuthenticationTicket? Unprotect(string? protectedText, string? purpose) =>
            protectedText is { Length: > 0 and <= 100 } key
                ? new AuthenticationTicket(new ClaimsPrincipal(new ClaimsIdentity([new Claim(SessionKeyClaim, key)], ConsoleAuth.Scheme)), ConsoleAuth.Scheme)
                : null;
    }
}
