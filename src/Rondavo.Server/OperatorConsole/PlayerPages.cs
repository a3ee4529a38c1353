/*
 * Answers the operator console's GET requests for the player list and search, a single player or
 * account, and the leaderboard. Map binds each route to a static handler, which takes its stores
 * and settings as parameters, so the class keeps no state between requests. Handlers read through
 * the directory, list or leaderboard and pass a dictionary of named parameters to a page
 * component. Player and Account both end in Show, which turns a missing view into the 404 page.
 */
using Rondavo.Server.Domain;
using Rondavo.Server.OperatorConsole.Pages;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>The players' list, finding players, a player's page, and the leaderboard.</summary>
public static class PlayerPages
{
    /// <summary>
    /// The paths are relative to the group, while the links built in this class start with
    /// /console, so the group has to be mounted there. An id that is not a number, or does not fit
    /// the constraint's type, matches no route and reaches no handler.
    /// </summary>
    public static void Map(RouteGroupBuilder console)
    {
        console.MapGet("/players", Players);
        console.MapGet("/players/{id:int}", Player);
        console.MapGet("/accounts/{id:long}", Account);
        console.MapGet("/leaderboard", Leaderboard);
    }

    /// <summary>The list of every player (sorted and paged), or the players a query finds.</summary>
    public static async Task<IResult> Players(
        HttpContext context, string? q, string? sort, string? pa, string? pb, string? done, PlayerDirectory directory, PlayerList list,
        ConsoleSettings settings)
    {
        var ct = context.RequestAborted;
        // A search takes precedence: sort, cursors and done are ignored when q has text. A blank q
        // falls through to the list.
        if (!string.IsNullOrWhiteSpace(q))
        {
            return ConsolePages.Render<PlayersPage>(new()
            {
                ["Session"] = ConsoleGate.SessionOf(context),
                ["Query"] = q,
                ["Hits"] = await directory.SearchAsync(q, ct),
            });
        }
        // A missing or unknown sort falls back to newest first instead of failing the request.
        var order = sort switch
        {
            "seen" => PlayerSort.LastSeen,
            "coins" => PlayerSort.Coins,
            _ => PlayerSort.Newest,
        };
        // The position has two halves, pa for leaderboard rows and pb for accounts. NextLink
        // writes both back along with the sort, since a position only makes sense in the order it
        // was taken from.
        var cursor = PlayerListCursor.Read(pa, pb);
        var page = await list.PageAsync(order, cursor, settings.PageSize, ct);
        return ConsolePages.Render<PlayersPage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["List"] = page,
            ["Sort"] = order,
            ["Done"] = SupportPages.DoneText(done),
            ["First"] = cursor == PlayerListCursor.Start,
            ["NextLink"] = page.Next is { } next
                ? $"/console/players?sort={PlayersPage.SortName(order)}&pa={Uri.EscapeDataString(PlayerListCursor.Write(next.Rows, next.RowsDone))}&pb={Uri.EscapeDataString(PlayerListCursor.Write(next.Accounts, next.AccountsDone))}"
                : null,
        });
    }

    public static async Task<IResult> Player(HttpContext context, int id, string? done, PlayerDirectory directory) =>
        Show(context, await directory.PlayerAsync(id, context.RequestAborted), done);

    /// <summary>The page of an account no leaderboard row is linked to; one whose save names a row goes to that
    /// player's page, so every player has one page.</summary>
    public static async Task<IResult> Account(HttpContext context, long id, string? done, PlayerDirectory directory)
    {
        var (view, linked) = await directory.AccountAsync(id, context.RequestAborted);
        // The redirect carries done along, escaped, so the outcome message still appears on the
        // player's page. Appending "?done=" relies on Page having no query string of its own.
        return linked is int player
            ? ConsoleRedirect.SeeOther(PlayerKey.Of(player).Page + (done is null ? "" : "?done=" + Uri.EscapeDataString(done)))
            : Show(context, view, done);
    }

    public static async Task<IResult> Leaderboard(
        HttpContext context, string? around, GameLeaderboard leaderboard, ConsoleSettings settings)
    {
        var ct = context.RequestAborted;
        IReadOnlyList<RankedPlayer>? rows = null;
        int? aroundId = null;
        string? error = null;
        if (!string.IsNullOrWhiteSpace(around))
        {
            // The conditions short-circuit, so the leaderboard is asked only for a positive id.
            // Text that doesn't parse, "0" and an id with no neighbours found all end in the same
            // error.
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
        // A failed lookup still renders the top rows and the typed query, but with status 404.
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

    /// <summary>The player's page, with the outcome of the change that led to it.</summary>
    public static IResult Show(HttpContext context, PlayerView? view, string? done = null, string? error = null, int status = StatusCodes.Status200OK) =>
        view is null
            ? NotFound(context)
            : ConsolePages.Render<PlayerPage>(new()
            {
                ["Session"] = ConsoleGate.SessionOf(context),
                ["View"] = view,
                ["Done"] = SupportPages.DoneText(done),
                ["Error"] = error,
            }, status);

    public static IResult NotFound(HttpContext context, string text = "بازیکنی با این شناسه نیست.") =>
        ConsolePages.Render<MessagePage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Title"] = "پیدا نشد",
            ["Text"] = text,
            ["Back"] = "/console/players",
        }, StatusCodes.Status404NotFound);
}
