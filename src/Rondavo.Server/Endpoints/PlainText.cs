/*
 * Encodes a reply as UTF-8 and sends it in one body write, after setting the status and headers.
 */
using System.Text;

namespace Rondavo.Server.Endpoints;

/// <summary>Writes the plain-text replies the game reads.</summary>
internal static class PlainText
{
    public const string ContentType = "text/plain; charset=utf-8";

    public static Task WriteAsync(HttpContext context, int status, string text)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = ContentType;
        var body = Encoding.UTF8.GetBytes(text);
        // Counts bytes, not characters: a Persian letter takes two bytes in UTF-8.
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }
}
