using Rondavo.Server.Domain;
using Rondavo.Server.OperatorConsole.Pages;
using Rondavo.Server.Settings;

namespace Rondavo.Server.OperatorConsole;

/// <summary>Signing in with the operator password, and out again.</summary>
public static class SignInPages
{
    // The sign-in form is guarded by a cookie of its own (double submit), as no session exists yet.
    private const string FormCookie = "rondavo_console_signin";
    private const string FormCookiePath = "/console/signin";
    private const string FormPurpose = "console-sign-in";
    private const int MaxNameLength = 40;
    private const int MaxPasswordLength = 256;

    public static void Map(RouteGroupBuilder console)
    {
        console.MapGet("/signin", Show).WithMetadata(ConsolePublic.Instance);
        console.MapPost("/signin", SignIn).WithMetadata(ConsolePublic.Instance);
        console.MapPost("/signout", SignOut);
    }

    public static async Task<IResult> Show(HttpContext context, string? next, ConsoleSessions sessions)
    {
        if (await sessions.FindAsync(context, context.RequestAborted) is not null)
        {
            return ConsoleRedirect.SeeOther(ConsoleRedirect.SafeNext(next));
        }
        return await FormAsync(context, ConsoleRedirect.SafeNext(next), "", null, StatusCodes.Status200OK);
    }

    public static async Task<IResult> SignIn(
        HttpContext context, ConsoleSettings settings, ConsoleSessions sessions, SignInLimiter limiter, AuditLog audit,
        ConsoleFormat format, Metrics.ServerMetrics metrics)
    {
        var ct = context.RequestAborted;
        var form = await context.Request.ReadFormAsync(ct);
        var next = ConsoleRedirect.SafeNext(form["next"]);
        if (context.Request.Cookies[FormCookie] is not { Length: > 0 } secret
            || !FormTokens.Matches(secret, FormPurpose, form[FormTokens.Field]))
        {
            return await FormAsync(context, next, "", "این فرم کهنه شده است؛ دوباره بفرستید.", StatusCodes.Status400BadRequest);
        }
        var name = InputText.Clean(form["operator"], MaxNameLength);
        if (name.Length == 0)
        {
            return await FormAsync(context, next, "", "نام خود را بنویسید.", StatusCodes.Status400BadRequest);
        }
        var address = ConsoleGate.AddressOf(context);
        if (await limiter.TryAsync(address, ct) is { } retryAt)
        {
            metrics.ConsoleSignIn("refused");
            context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling((retryAt - DateTimeOffset.UtcNow).TotalSeconds)).ToString();
            return await FormAsync(context, next, name,
                $"تلاش‌های ناموفق بسیار بود؛ از ساعت {format.Time(retryAt.ToUnixTimeMilliseconds())} دوباره امتحان کنید.",
                StatusCodes.Status429TooManyRequests);
        }
        var password = form["password"].ToString();
        if (password.Length > MaxPasswordLength || !PasswordHasher.Verify(password, settings.PasswordHash))
        {
            await audit.WriteAsync(name, address, AuditLog.SignInRefused, "wrong password", ct);
            return await FormAsync(context, next, name, "رمز عبور نادرست است.", StatusCodes.Status403Forbidden);
        }
        await limiter.SucceededAsync(address, ct);
        var session = await sessions.StartAsync(name, address, ct);
        sessions.WriteCookie(context, session);
        context.Response.Cookies.Delete(FormCookie, ConsoleSessions.Cookie(context, TimeSpan.Zero, FormCookiePath));
        await audit.WriteAsync(name, address, AuditLog.SignIn, "", ct);
        return ConsoleRedirect.SeeOther(next);
    }

    public static async Task<IResult> SignOut(HttpContext context, ConsoleSessions sessions, AuditLog audit)
    {
        var session = ConsoleGate.SessionOf(context);
        await sessions.EndAsync(session, context.RequestAborted);
        ConsoleSessions.ClearCookie(context);
        await audit.WriteAsync(session.Operator, ConsoleGate.AddressOf(context), AuditLog.SignOut, "", context.RequestAborted);
        return ConsoleRedirect.SeeOther("/console/signin");
    }

    private static Task<IResult> FormAsync(HttpContext context, string next, string name, string? error, int status)
    {
        if (context.Request.Cookies[FormCookie] is not { Length: > 0 and <= 100 } secret)
        {
            secret = FormTokens.NewSecret();
            context.Response.Cookies.Append(FormCookie, secret, ConsoleSessions.Cookie(context, TimeSpan.FromHours(1), FormCookiePath));
        }
        return ConsolePages.RenderAsync<SignInPage>(context, new()
        {
            ["Token"] = FormTokens.For(secret, FormPurpose),
            ["Next"] = next,
            ["Operator"] = name,
            ["Error"] = error,
        }, status);
    }
}
