namespace Rondavo.Server.Endpoints;

/// <summary>A successful reply: status 200 and a plain text the game reads.</summary>
public sealed class TextReply(string text) : IResult
{
    public string Text => text;

    public Task ExecuteAsync(HttpContext httpContext) => PlainText.WriteAsync(httpContext, StatusCodes.Status200OK, text);
}
