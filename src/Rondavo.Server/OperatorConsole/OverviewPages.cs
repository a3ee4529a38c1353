/*
 * Serves three read views of the console, each a GET handler that reads its query strings
 * leniently, gathers data from the stores and passes it to ConsolePages.Render as a dictionary of
 * named page parameters. Store reads carry the request's abort token, so a closed browser tab
 * cancels them. The comment and audit lists share one paging scheme: PageNumber bounds the
 * requested page, the handler turns it into a row offset, and PageCount sizes the pager. The
 * overview flushes this instance's activity tally before it reads the daily figures, so that order
 * matters.
 */
using Rondavo.Server.Domain;
using Rondavo.Server.Domain.Trends;
using Rondavo.Server.OperatorConsole.Pages;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>The pages that mostly read: the overview with the daily figures, the players' comments and the audit log.</summary>
public static class OverviewPages
{
    private const int MaxSearchLength = 100;

    public static void Map(RouteGroupBuilder console)
    {
        console.MapGet("", Overview);
        console.MapGet("/comments", Comments);
        console.MapGet("/audit", Audit);
    }

    public static async Task<IResult> Overview(
        HttpContext context, string? days, OverviewTotals totals, ISupportStore support, AppInfoService info, ServerClock clock,
        ActivityTally tally, TrendDays trendDays)
    {
        var ct = context.RequestAborted;
        // Only the exact text "90" widens the range; anything else gives 30 days, so a
        // hand-written link cannot ask for a longer span.
        var span = days == "90" ? 90 : 30;
        // Has to run before DailyFiguresAsync, or the figures would lack this instance's unwritten
        // counts. Only ServiceUnavailableException is swallowed; a cancelled request still ends
        // here.
        try
        {
            // This instance's latest counts first; other instances' come within a few seconds.
            await tally.FlushAsync(ct);
        }
        catch (ServiceUnavailableException)
        {
            // The page shows what is written.
        }
        var today = trendDays.DayOf(clock.NowMs);
        // Yesterday's end serves as the start of today in the trend zone. It stays the same all
        // day, which lets OverviewTotals reuse its kept counts: they match only on an equal value.
        var since = ServerClock.EndOfDayMs(TrendDays.DateOf(TrendDays.Add(today, -1)), trendDays.Zone);
        // Today is one of the days shown, hence the minus one: a span of 30 runs from 29 days ago
        // through today.
        var first = TrendDays.Add(today, -(span - 1));
        var figures = await support.DailyFiguresAsync(first, ct);
        // Each figure gets exactly one point per day, oldest first, with today at index span - 1.
        var series = Figure.All.ToDictionary(f => f, f => (IReadOnlyList<DayCount>)Enumerable.Range(0, span)
            .Select(i => TrendDays.Add(first, i))
            .Select(day => new DayCount(TrendDays.DateOf(day), figures.Of(day, f))).ToList());
        return ConsolePages.Render<OverviewPage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Counts"] = await totals.CountAsync(since, ct),
            ["Today"] = Figure.All.ToDictionary(f => f, f => figures.Of(today, f)),
            ["Announcement"] = await info.AnnouncementAsync(AppInfoService.GameAppId, ct),
            ["Series"] = series,
            ["Days"] = span,
        });
    }

    public static async Task<IResult> Comments(
        HttpContext context, string? q, string? page, string? done, string? error, IConsoleStore store, ISupportStore support,
        ConsoleSettings settings)
    {
        var ct = context.RequestAborted;
        var query = InputText.Clean(q, MaxSearchLength);
        var size = settings.PageSize;
        var number = PageNumber(page);
        // The offset is worked out as a long and then capped, since page 1,000,000 with 2,148 or
        // more rows a page would overflow an int.
        var found = await store.CommentsAsync(query, (int)Math.Min(int.MaxValue, (number - 1L) * size), size, ct);
        // Who sent each: the device the game named, its account and the leaderboard row that account's save names.
        var devices = await support.DevicesAsync(found.Comments.Select(c => c.DeviceId).OfType<string>().Distinct().ToList(), ct);
        var rows = (await support.ListedPlayersAsync(devices.Select(d => d.PlayerId).OfType<long>().Distinct().ToList(), bySeq: false, ct))
            .ToDictionary(r => (long)r.Id);
        var senders = new Dictionary<string, SearchHit>();
        foreach (var d in devices)
        {
            // A device whose account's save names no id, or an id without a leaderboard row, still
            // gets a hit, with no player id and an empty name.
            senders[d.DeviceId] = d.PlayerId is long p && rows.TryGetValue(p, out var row)
                ? new SearchHit(row.Id, d.AccountId, row.Name, row.Coin, SearchMatch.Device)
                : new SearchHit(null, d.AccountId, "", null, SearchMatch.Device);
        }
        return ConsolePages.Render<CommentsPage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Page"] = found,
            ["Query"] = query,
            ["Number"] = number,
            ["Pages"] = PageCount(found.Total, size),
            ["Senders"] = senders,
            ["Done"] = SupportPages.DoneText(done),
            ["Error"] = error == "reason" ? "دلیل پاک کردن را بنویسید." : null,
        });
    }

    public static async Task<IResult> Audit(
        HttpContext context, string? page, string? who, string? what, string? subject, IConsoleStore store, ConsoleSettings settings,
        PersianDates dates, ServerClock clock)
    {
        var ct = context.RequestAborted;
        var size = settings.PageSize;
        var number = PageNumber(page);
        string? error = null;
        // One unreadable date drops both, so the list is never filtered by half a range; the page
        // is still rendered, with status 400.
        if (!PersianDay.TryRead(context.Request.Query, "from", out var from) || !PersianDay.TryRead(context.Request.Query, "to", out var to))
        {
            error = "تاریخ را کامل برگزینید (روز، ماه و سال) یا هر سه را خالی بگذارید.";
            (from, to) = (null, null);
        }
        // Unknown actions and unreadable subjects become null, meaning no filter, without an
        // error. The upper bound is the start of the day after "to", so the chosen day counts in
        // full. The subject is rebuilt from the parsed key: "p:007" filters as "p:7".
        var filter = new AuditFilter(
            InputText.Clean(who, 40) is { Length: > 0 } w ? w : null,
            AuditLog.IsAction(what) ? what : null,
            from is null ? null : dates.StartMs(from.Date),
            to is null ? null : dates.StartMs(to.Date.AddDays(1)),
            PlayerKey.TryParse(subject, out var key) ? key.Subject : null);
        var total = await store.CountAuditAsync(filter, ct);
        var thisYear = PersianDates.Parts(dates.Today(clock.NowMs)).Year;
        return ConsolePages.Render<AuditPage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Entries"] = await store.AuditAsync(filter, (int)Math.Min(int.MaxValue, (number - 1L) * size), size, ct),
            ["Number"] = number,
            ["Pages"] = PageCount(total, size),
            ["Filter"] = filter,
            ["From"] = from,
            ["To"] = to,
            ["Operators"] = await store.AuditOperatorsAsync(ct),
            ["Year"] = thisYear,
            ["Query"] = FilterQuery(filter, from, to),
            ["Error"] = error,
        }, error is null ? StatusCodes.Status200OK : StatusCodes.Status400BadRequest);
    }

    /// <summary>The filter as the query of the pager's links.</summary>
    private static string FilterQuery(AuditFilter f, PersianDay? from, PersianDay? to)
    {
        // Built from the parsed filter rather than the raw query, so values that were dropped do
        // not return in the links. The date names must match those PersianDay.TryRead looks up.
        var parts = new List<string>();
        void Add(string name, object? value)
        {
            if (value is not null)
            {
                parts.Add(name + "=" + Uri.EscapeDataString(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!));
            }
        }
        Add("who", f.Operator);
        Add("what", f.Action);
        Add("subject", f.Subject);
        Add("from-year", from?.Year);
        Add("from-month", from?.Month);
        Add("from-day", from?.Day);
        Add("to-year", to?.Year);
        Add("to-month", to?.Month);
        Add("to-day", to?.Day);
        return string.Join("&", parts);
    }

    /// <summary>A page number from the query: 1 when missing or not a whole number from 1 up.</summary>
    public static int PageNumber(string? page) => Inputs.TryInt(page, out var n) && n >= 1 ? Math.Min(n, 1_000_000) : 1;

    /// <summary>
    /// Rounds up, and gives one page for an empty list: 101 rows at 50 a page give 150 / 50 = 3.
    /// The size divides, so it must be above zero.
    /// </summary>
    private static int PageCount(long total, int size) => (int)Math.Max(1, (total + size - 1) / size);
}
