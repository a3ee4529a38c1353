using Microsoft.AspNetCore.Antiforgery;
using Rondavo.Server.Web;

namespace Rondavo.Server.OperatorConsole;

/// <summary>
/// In front of every console endpoint: only allowed addresses get in; without a session (the cookie authentication's)
/// a request gets the sign-in page, never data; and a form sent without its session's anti-forgery token changes
/// nothing.
/// </summary>
public sealed class ConsoleGate(NetworkAllowList allowList, IAntiforgery antiforgery, ConsoleForms forms) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        // The security headers come from ConsoleHeaders, which covers paths no endpoint matches as well.
        var http = context.HttpContext;
        if (!allowList.Allows(http.Connection.RemoteIpAddress))
        {
            return Results.Text("forbidden", "text/plain; charset=utf-8", statusCode: StatusCodes.Status403Forbidden);
        }
        var isPost = HttpMethods.IsPost(http.Request.Method);
        if (isPost && !http.Request.HasFormContentType)
        {
            return Results.Text("a form is expected", "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
        }
        if (http.GetEndpoint()?.Metadata.GetMetadata<ConsolePublic>() is not null)
        {
            return await next(context);
        }
        if (!IsSignedIn(http))
        {
            // A form sent after the session ended is dropped; its page is asked for again after signing in.
            var back = isPost ? http.Request.Headers.Referer.ToString() : http.Request.Path.Value + http.Request.QueryString.Value;
            return ConsoleRedirect.SeeOther("/console/signin?next=" + Uri.EscapeDataString(ConsoleRedirect.SafeNext(LocalPart(back))));
        }
        var session = new ConsoleSession(http.User.Identity!.Name!, forms.TokenFor(http));
        http.Items[typeof(ConsoleSession)] = session;
        if (isPost && !await antiforgery.IsRequestValidAsync(http))
        {
            return ConsolePages.Render<Pages.MessagePage>(new()
            {
                ["Session"] = session,
                ["Title"] = "فرم پذیرفته نشد",
                ["Text"] = "این فرم از این نشست نیست یا کهنه شده است؛ صفحه را دوباره باز کنید و دوباره بفرستید.",
            }, StatusCodes.Status400BadRequest);
        }
        return await next(context);
    }

    /// <summary>Whether the request came with a live session (the authentication middleware read its cookie): the
    /// request's user is its operator then.</summary>
    public static bool IsSignedIn(HttpContext context) =>
        context.User.Identity is { IsAuthenticated: true, Name: not null, AuthenticationType: ConsoleAuth.Scheme };

    /// <summary>The signed-in operator of a request that passed the gate.</summary>
    public static ConsoleSession SessionOf(HttpContext context) =>
        context.Items[typeof(ConsoleSession)] as ConsoleSession
        ?? throw new InvalidOperationException("The console gate has not run for this request.");

    public static string AddressOf(HttpContext context) => ClientAddress.Of(context);

    // A referring page comes as an absolute address; a path alone counts as one too on Unix, hence the scheme test.
    private static string LocalPart(string url) =>
        url.StartsWith("http", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(url, UriKind.Absolute, out var absolute)
            ? absolute.PathAndQuery
            : url;
}
