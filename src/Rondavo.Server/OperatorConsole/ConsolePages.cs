using Microsoft.AspNetCore.Components;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Rondavo.Server.OperatorConsole;

/// <summary>A console page (a Razor component) rendered to HTML on the server; the browser runs no script.</summary>
public static class ConsolePages
{
    public static IResult Render<TPage>(Dictionary<string, object?> parameters, int status = StatusCodes.Status200OK)
        where TPage : IComponent =>
        new RazorComponentResult<TPage>(parameters!)
        {
            StatusCode = status,
            ContentType = "text/html; charset=utf-8",
            PreventStreamingRendering = true,
        };
}
