namespace Rondavo.Server.OperatorConsole;

/// <summary>
/// The console's security headers on every reply under /console, whatever answers it: its pages, the gate's
/// refusals, and the plain 404 of a path no page matches. Set as the reply starts, after anything that clears the
/// reply first (the error pages do).
/// </summary>
internal sealed class ConsoleHeaders(RequestDelegate next)
{
    public Task InvokeAsync(HttpContext context)
    {
        if (context.Request.Path.StartsWithSegments(ConsoleAuth.CookiePath, StringComparison.OrdinalIgnoreCase))
        {
            context.Response.OnStarting(() =>
            {
                var headers = context.Response.Headers;
                // The style sheet and fonts say how long they may be kept; nothing else is kept.
                if (headers.CacheControl.Count == 0)
                {
                    headers.CacheControl = "no-store";
                }
                headers.ContentSecurityPolicy =
                    "default-src 'none'; style-src 'self'; font-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
                headers.XContentTypeOptions = "nosniff";
                headers.XFrameOptions = "DENY";
                headers["Referrer-Policy"] = "no-referrer";
                // The page renderer's hint for a script that the console never sends.
                headers.Remove("blazor-enhanced-nav");
                return Task.CompletedTask;
            });
        }
        return next(context);
    }
}
