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
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        // The security headers come from ConsoleHeaders, which covers paths no endpoint matches as well.
        var context = invocation.HttpContext;
        if (!allowList.Allows(context.Connection.RemoteIpAddress))
        {
            return Results.Text("forbidden", "text/plain; charset=utf-8", statusCode: StatusCodes.Status403Forbidden);
        }
        var isPost = HttpMethods.IsPost(context.Request.Method);
        if (isPost && !context.Request.HasFormContentType)
        {
            return Results.Text("a form is expected", "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
        }
        if (context.GetEndpoint()?.Metadata.GetMetadata<ConsolePublic>() is not null)
        {
            return await next(invocation);
        }
        if (!IsSignedIn(context))
        {
            // A form sent after the session ended is dropped; its page is asked for again after signing in.
            var back = isPost ? context.Request.Headers.Referer.ToString() : context.Request.Path.Value + context.Request.QueryString.Value;
            return ConsoleRedirect.SeeOther("/console/signin?next=" + Uri.EscapeDataString(ConsoleRedirect.SafeNext(LocalPart(back))));
        }
        var session = new ConsoleSession(context.User.Identity!.Name!, forms.TokenFor(context));
        context.Items[typeof(ConsoleSession)] = session;
        if (isPost && !await antiforgery.IsRequestValidAsync(context))
        {
            return ConsolePages.Render<Pages.MessagePage>(new()
            {
                ["Session"] = session,
                ["Title"] = "فرم پذیرفته نشد",
                ["Text"] = "این فرم از این نشست نیست یا کهنه شده است؛ صفحه را دوباره باز کنید و دوباره بفرستید.",
            }, StatusCodes.Status400BadRequest);
        }
        return await next(invocation);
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
