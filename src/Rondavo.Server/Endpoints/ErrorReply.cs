namespace Rondavo.Server.Endpoints;

/// <summary>A refused request: a 4xx status, which the game treats as a failed request, and a short text.</summary>
public sealed class ErrorReply(int status, string message) : IResult
{
    public int Status => status;

    public string Message => message;

    public static ErrorReply BadRequest(string message) => new(StatusCodes.Status400BadRequest, message);

    public static ErrorReply NotFound(string message) => new(StatusCodes.Status404NotFound, message);

    public static ErrorReply TooMany(string message) => new(StatusCodes.Status429TooManyRequests, message);

    public Task ExecuteAsync(HttpContext httpContext) => PlainText.WriteAsync(httpContext, status, message);
}
