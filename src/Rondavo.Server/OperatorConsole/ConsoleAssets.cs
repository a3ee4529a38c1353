/*
 * Serves a fixed set of embedded resources by name; the name is only a key into a table, so no
 * path is built from it. The ConsolePublic mark lets ConsoleGate pass these requests before it
 * looks for a session.
 */
namespace Rondavo.Server.OperatorConsole;

/// <summary>The style sheet and the Persian font, built into the server so the console needs no other files.</summary>
public static class ConsoleAssets
{
    private static readonly Dictionary<string, (string Resource, string ContentType)> Files = new()
    {
        ["console.css"] = ("Rondavo.Server.OperatorConsole.console.css", "text/css; charset=utf-8"),
        ["vazirmatn-regular.ttf"] = ("Rondavo.Server.OperatorConsole.Vazirmatn-Regular.ttf", "font/ttf"),
        ["vazirmatn-bold.ttf"] = ("Rondavo.Server.OperatorConsole.Vazirmatn-Bold.ttf", "font/ttf"),
    };

    public static void Map(RouteGroupBuilder console) =>
        console.MapGet("/assets/{name}", Serve).WithMetadata(ConsolePublic.Instance);

    public static IResult Serve(HttpContext context, string name)
    {
        if (!Files.TryGetValue(name, out var file)
            || typeof(ConsoleAssets).Assembly.GetManifestResourceStream(file.Resource) is not { } stream)
        {
            return Results.NotFound();
        }
        // Replaces the no-store that ConsoleGate set earlier, so browsers may reuse a file for a
        // day.
        context.Response.Headers.CacheControl = "public, max-age=86400";
        return Results.Stream(stream, file.ContentType);
    }
}
