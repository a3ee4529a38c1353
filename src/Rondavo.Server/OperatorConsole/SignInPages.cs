/*
 * Shows the console's sign-in form, checks the operator password and ends sessions. A posted form
 * passes through the anti-forgery check, the name check, the limiter and the password check in
 * that order; a failure at any of them redraws the form through Form with its own status. The
 * operator name is typed, not looked up, and goes into both the session's name claim and the audit
 * log.
 */
using System.Globalization;
using System.Security.Claims;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Rondavo.Server.Domain;
using Rondavo.Server.OperatorConsole.Pages;
using Rondavo.Server.Settings;

namespace Rondavo.Server.OperatorConsole;

/// <summary>Signing in with the operator password, and out again.</summary>
public static class SignInPages
{
    private const int MaxNameLength = 40;
    private const int MaxPasswordLength = 256;

    public static void Map(RouteGroupBuilder console)
    {
        console.MapGet("/signin", Show).WithMetadata(ConsolePublic.Instance);
        console.MapPost("/signin", SignIn).WithMetadata(ConsolePublic.Instance);
        // Mapped without the public metadata, as SignOut reads the operator from a session that
        // must already exist.
        console.MapPost("/signout", SignOut);
    }

    public static IResult Show(HttpContext context, string? next, IAntiforgery antiforgery)
    {
        if (ConsoleGate.IsSignedIn(context))
        {
            return ConsoleRedirect.SeeOther(ConsoleRedirect.SafeNext(next));
        }
        return Form(context, antiforgery, ConsoleRedirect.SafeNext(next), "", null, StatusCodes.Status200OK);
    }

    public static async Task<IResult> SignIn(
        HttpContext context, ConsoleSettings settings, SignInLimiter limiter, AuditLog audit, ConsoleFormat format, IAntiforgery antiforgery,
        Metrics.ServerMetrics metrics)
    {
        var ct = context.RequestAborted;
        // The sign-in form is tied to the anti-forgery cookie, as no session exists yet.
        if (!await antiforgery.IsRequestValidAsync(context))
        {
            // Read only to keep the destination; the redrawn form carries a new token, so sending
            // it again can succeed.
            var sent = await context.Request.ReadFormAsync(ct);
            return Form(context, antiforgery, ConsoleRedirect.SafeNext(sent["next"]), "", "این فرم کهنه شده است؛ دوباره بفرستید.",
                StatusCodes.Status400BadRequest);
        }
        var form = await context.Request.ReadFormAsync(ct);
        var next = ConsoleRedirect.SafeNext(form["next"]);
        var name = InputText.Clean(form["operator"], MaxNameLength);
        if (name.Length == 0)
        {
            return Form(context, antiforgery, next, "", "نام خود را بنویسید.", StatusCodes.Status400BadRequest);
        }
        var address = ConsoleGate.AddressOf(context);
        // This counts the try, so it comes after the form and name checks: a stale form or an
        // empty name uses none up.
        if (await limiter.TryAsync(address, ct) is { } retryAt)
        {
            metrics.ConsoleSignIn("refused");
            // The header takes whole seconds, so 12.3 seconds left becomes 13, and a window that
            // has just ended still gives 1, not 0 or less.
            context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling((retryAt - DateTimeOffset.UtcNow).TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return Form(context, antiforgery, next, name,
                $"تلاش‌های ناموفق بسیار بود؛ از ساعت {format.Time(retryAt.ToUnixTimeMilliseconds())} دوباره امتحان کنید.",
                StatusCodes.Status429TooManyRequests);
        }
        var password = form["password"].ToString();
        // The length is tested first, so an overlong password is refused without the cost of
        // hashing it.
        if (password.Length > MaxPasswordLength || !PasswordHasher.Verify(password, settings.PasswordHash))
        {
            await audit.WriteAsync(name, address, AuditLog.SignInRefused, "wrong password", ct);
            return Form(context, antiforgery, next, name, "رمز عبور نادرست است.", StatusCodes.Status403Forbidden);
        }
        // Clears this address's count only; the try stays in the count shared by all addresses.
        await limiter.SucceededAsync(address, ct);
        await context.SignInAsync(ConsoleAuth.Scheme,
            new ClaimsPrincipal(new ClaimsIdentity([new Claim(ClaimTypes.Name, name)], ConsoleAuth.Scheme)));
        await audit.WriteAsync(name, address, AuditLog.SignIn, "", ct);
        return ConsoleRedirect.SeeOther(next);
    }

    public static async Task<IResult> SignOut(HttpContext context, AuditLog audit)
    {
        // Taken before the sign-out, as the audit entry needs the operator's name.
        var session = ConsoleGate.SessionOf(context);
        // Removes the session from the database, not just the cookie from the browser.
        await context.SignOutAsync(ConsoleAuth.Scheme);
        await audit.WriteAsync(session.Operator, ConsoleGate.AddressOf(context), AuditLog.SignOut, "", context.RequestAborted);
        return ConsoleRedirect.SeeOther("/console/signin");
    }

    /// <summary>
    /// GetAndStoreTokens also sets the cookie that pairs with the form's token, so it must run
    /// before the response starts. The typed password is not handed back to the page.
    /// </summary>
    private static IResult Form(HttpContext context, IAntiforgery antiforgery, string next, string name, string? error, int status) =>
        ConsolePages.Render<SignInPage>(new()
        {
            ["Token"] = antiforgery.GetAndStoreTokens(context).RequestToken,
            ["Next"] = next,
            ["Operator"] = name,
            ["Error"] = error,
        }, status);
}
