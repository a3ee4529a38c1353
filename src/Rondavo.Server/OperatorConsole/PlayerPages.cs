using Rondavo.Server.Domain;
using Rondavo.Server.OperatorConsole.Pages;
using Rondavo.Server.Settings;

namespace Rondavo.Server.OperatorConsole;

/// <summary>Finding players, a player's page, and the leaderboard.</summary>
public static class PlayerPages
{
    public static void Map(RouteGroupBuilder console)
    {
        console.MapGet("/players", Search);
        console.MapGet("/players/{id:int}", Player);
        console.MapGet("/accounts/{id:long}", Account);
        console.MapGet("/leaderboard", Leaderboard);
    }

    public static async Task<IResult> Search(HttpContext context, string? q, PlayerDirectory directory) =>
        ConsolePages.Render<PlayersPage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Query"] = q ?? "",
            ["Hits"] = q is null ? null : await directory.SearchAsync(q, context.RequestAborted),
        });

    public static async Task<IResult> Player(HttpContext context, int id, PlayerDirectory directory) =>
        Show(context, await directory.PlayerAsync(id, context.RequestAborted));

    public static async Task<IResult> Account(HttpContext context, long id, PlayerDirectory directory) =>
        Show(context, await directory.AccountAsync(id, context.RequestAborted));

    public static async Task<IResult> Leaderboard(
        HttpContext context, string? around, GameLeaderboard leaderboard, ConsoleSettings settings)
    {
        var ct = context.RequestAborted;
        IReadOnlyList<RankedPlayer>? rows = null;
        int? aroundId = null;
        string? error = null;
        if (!string.IsNullOrWhiteSpace(around))
        {
            if (Inputs.TryInt(InputText.AsciiDigits(around), out var id) && id > 0
                && await leaderboard.AroundAsync(id, settings.NeighbourRows, ct) is { } found)
            {
                (rows, aroundId) = (found, id);
            }
            else
            {
                error = "بازیکنی با این شناسه در رتبه\u200cبندی نیست.";
            }
        }
        return ConsolePages.Render<LeaderboardPage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Top"] = await leaderboard.TopAsync(ct),
            ["Around"] = rows,
            ["AroundId"] = aroundId,
            ["AroundQuery"] = around ?? "",
            ["Error"] = error,
        }, error is null ? StatusCodes.Status200OK : StatusCodes.Status404NotFound);
    }

    private static IResult Show(HttpContext context, PlayerView? view) => view is null
        ? ConsolePages.Render<MessagePage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Title"] = "پیدا نشد",
            ["Text"] = "بازیکنی با این شناسه نیست.",
            ["Back"] = "/console/players",
        }, StatusCodes.Status404NotFound)
        : ConsolePages.Render<PlayerPage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["View"] = view,
        });
}
