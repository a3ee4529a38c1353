using Rondavo.Server.Domain;
using Rondavo.Server.OperatorConsole.Pages;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>The pages that only read: the overview, the players' comments and the audit log.</summary>
public static class OverviewPages
{
    private const int MaxSearchLength = 100;

    public static void Map(RouteGroupBuilder console)
    {
        console.MapGet("", Overview);
        console.MapGet("/comments", Comments);
        console.MapGet("/audit", Audit);
    }

    public static async Task<IResult> Overview(HttpContext context, IConsoleStore store, AppInfoService info, ServerClock clock)
    {
        var ct = context.RequestAborted;
        var since = clock.NowMs - (long)TimeSpan.FromDays(1).TotalMilliseconds;
        return ConsolePages.Render<OverviewPage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Counts"] = await store.CountActivityAsync(since, ct),
            ["Announcement"] = await info.AnnouncementAsync(AppInfoService.GameAppId, ct),
        });
    }

    public static async Task<IResult> Comments(HttpContext context, string? q, string? page, IConsoleStore store, ConsoleSettings settings)
    {
        var query = InputText.Clean(q, MaxSearchLength);
        var size = settings.PageSize;
        var number = PageNumber(page);
        var found = await store.CommentsAsync(query, (int)Math.Min(int.MaxValue, (number - 1L) * size), size, context.RequestAborted);
        return ConsolePages.Render<CommentsPage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Page"] = found,
            ["Query"] = query,
            ["Number"] = number,
            ["Pages"] = PageCount(found.Total, size),
        });
    }

    public static async Task<IResult> Audit(HttpContext context, string? page, IConsoleStore store, ConsoleSettings settings)
    {
        var size = settings.PageSize;
        var number = PageNumber(page);
        var total = await store.CountAuditAsync(context.RequestAborted);
        return ConsolePages.Render<AuditPage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Entries"] = await store.AuditAsync((int)Math.Min(int.MaxValue, (number - 1L) * size), size, context.RequestAborted),
            ["Number"] = number,
            ["Pages"] = PageCount(total, size),
        });
    }

    /// <summary>A page number from the query: 1 when missing or not a whole number from 1 up.</summary>
    public static int PageNumber(string? page) => Inputs.TryInt(page, out var n) && n >= 1 ? Math.Min(n, 1_000_000) : 1;

    private static int PageCount(long total, int size) => (int)Math.Max(1, (total + size - 1) / size);
}
