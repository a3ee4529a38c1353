/*
 * Turns the console's support forms into calls on PlayerSupport, and their results into pages or
 * redirects. A change handler checks its fields, takes the reason through TryReason, and calls
 * PlayerSupport with the Actor from Who; success redirects with a word that DoneText turns into a
 * notice, and a refusal usually redraws the player's page through RefuseAsync. Restoring and
 * erasing take two requests: a GET that only asks, then a POST that must carry confirm=1.
 * PlayerKey lets the same code serve a player with a leaderboard id and one known only by a cloud
 * account.
 */
using System.Globalization;
using System.Text;
using Rondavo.Server.Domain;
using Rondavo.Server.OperatorConsole.Pages;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>
/// Supporting a player: moderation (rename, out of the ranking and back, a review's end, uploads refused and taken
/// again), the saves kept before the current one (one shown, two compared, one brought back), a comment deleted, and the
/// player's data taken out or erased. Every change needs a reason and goes to the audit log; a form that lacks one, or
/// names what does not exist, changes nothing and says why.
/// </summary>
public static class SupportPages
{
    // What the operator is told before a save is restored.
    private static readonly string[] RestorePoints =
    [
        "ذخیرهٔ کنونی در فهرست ذخیره‌های پیشین می‌ماند و می‌توان آن را هم بازگرداند.",
        "بازیکن آن را با «بازیابی» در بازی (شماره و رمز خود) می‌گیرد، یا بی‌شماره با پیشنهاد بازگردانی پس از نصب تازهٔ بازی بر همان دستگاه.",
        "اگر پیش از آن با دستگاهی بازی کند، بارگذاری آن دستگاه جای این را می‌گیرد (و آن هم در فهرست می‌ماند)؛ پس نخست بازیابی کند.",
    ];

    /// <summary>
    /// The route constraints do the parsing: an id that is not a number, or does not fit its type,
    /// matches no route and reaches no handler.
    /// </summary>
    public static void Map(RouteGroupBuilder console)
    {
        console.MapPost("/players/{id:int}/rename", Rename);
        console.MapPost("/players/{id:int}/rename/undo", TakeBackName);
        console.MapPost("/players/{id:int}/hide", Hide);
        console.MapPost("/players/{id:int}/show", ShowAgain);
        console.MapGet("/review", Reviews);
        console.MapPost("/review/{id:int}", Review);
        console.MapPost("/devices/block", BlockDevice);
        console.MapPost("/accounts/{id:long}/block", BlockAccount);
        console.MapGet("/accounts/{id:long}/saves/{entry:long}", SaveEntry);
        console.MapGet("/accounts/{id:long}/compare", Compare);
        console.MapGet("/accounts/{id:long}/restore", RestoreQuestion);
        console.MapPost("/accounts/{id:long}/restore", Restore);
        // Export and erase exist under both players and accounts; the lambdas turn either id into
        // a PlayerKey so that one handler serves both.
        console.MapGet("/players/{id:int}/export", (HttpContext c, int id, PlayerSupport s) => ExportAsync(c, PlayerKey.Of(id), s));
        console.MapGet("/accounts/{id:long}/export", (HttpContext c, long id, PlayerSupport s) => ExportAsync(c, PlayerKey.OfAccount(id), s));
        console.MapGet("/players/{id:int}/erase", (HttpContext c, int id, PlayerDirectory d) => EraseQuestionAsync(c, PlayerKey.Of(id), d));
        console.MapGet("/accounts/{id:long}/erase", (HttpContext c, long id, PlayerDirectory d) => EraseQuestionAsync(c, PlayerKey.OfAccount(id), d));
        console.MapPost("/players/{id:int}/erase", (HttpContext c, int id, PlayerSupport s, PlayerDirectory d) => EraseAsync(c, PlayerKey.Of(id), s, d));
        console.MapPost("/accounts/{id:long}/erase", (HttpContext c, long id, PlayerSupport s, PlayerDirectory d) => EraseAsync(c, PlayerKey.OfAccount(id), s, d));
        console.MapPost("/comments/{id:long}/delete", DeleteComment);
    }

    /// <summary>The notice of a change, by the word its redirect carries.</summary>
    public static string? DoneText(string? done) => done switch
    {
        "renamed" => "نام تغییر کرد؛ بازی آن را در پاسخ به‌روزرسانی بعدی رتبه‌بندی می‌گیرد.",
        "name-back" => "نام پیشین برگشت؛ بازی آن را در پاسخ به‌روزرسانی بعدی می‌گیرد.",
        "hidden" => "بازیکن از رتبه‌بندی پنهان شد؛ دیگران او را نمی‌بینند و خودش رتبه‌ای را که سکه‌هایش می‌گیرد می‌بیند.",
        "shown" => "بازیکن به رتبه‌بندی برگشت.",
        "accepted" => "سکه‌ها پذیرفته شد و ردیف به رتبه‌بندی برگشت.",
        "kept" => "ردیف پنهان ماند.",
        "blocked" => "ذخیرهٔ ابری بسته شد؛ بارگذاری‌ها پاسخ «ذخیره نشد» می‌گیرند.",
        "unblocked" => "ذخیرهٔ ابری دوباره پذیرفته می‌شود.",
        "restored" => "ذخیره بازگردانده شد؛ بازیکن آن را با «بازیابی» در بازی (شماره و رمز خود) یا پیشنهاد بازگردانی در نصب تازه می‌گیرد.",
        "erased" => "بازیکن پاک شد.",
        "comment-deleted" => "نظر پاک شد.",
        _ => null,
    };

    /// <summary>
    /// The name is judged after cleaning, so one that cleaning leaves empty counts as missing. A
    /// null from RenameAsync is answered as a player that does not exist.
    /// </summary>
    public static async Task<IResult> Rename(HttpContext context, int id, PlayerSupport support, PlayerDirectory directory)
    {
        var form = context.Request.Form;
        var name = support.CleanName(form["name"]);
        if (name.Length == 0)
        {
            return await RefuseAsync(context, PlayerKey.Of(id), directory, "نام تازه را بنویسید.");
        }
        if (!TryReason(form, out var reason))
        {
            return await NoReasonAsync(context, PlayerKey.Of(id), directory);
        }
        return await support.RenameAsync(Who(context), id, name, reason, context.RequestAborted) is null
            ? PlayerPages.NotFound(context)
            : Back(PlayerKey.Of(id), "renamed");
    }

    /// <summary>
    /// A null result is answered with 409 on the player's page, since the usual cause is that no
    /// name set by support is there to take back. If the player does not exist either, RefuseAsync
    /// finds no view and the answer becomes 404.
    /// </summary>
    public static async Task<IResult> TakeBackName(HttpContext context, int id, PlayerSupport support, PlayerDirectory directory)
    {
        if (!TryReason(context.Request.Form, out var reason))
        {
            return await NoReasonAsync(context, PlayerKey.Of(id), directory);
        }
        return await support.TakeBackNameAsync(Who(context), id, reason, context.RequestAborted) is null
            ? await RefuseAsync(context, PlayerKey.Of(id), directory, "نامی که پشتیبانی گذاشته باشد نیست.", StatusCodes.Status409Conflict)
            : Back(PlayerKey.Of(id), "name-back");
    }

    /// <summary>
    /// Null is taken as no such player, hence 404 here where ShowAgain answers 409.
    /// </summary>
    public static async Task<IResult> Hide(HttpContext context, int id, PlayerSupport support, PlayerDirectory directory)
    {
        if (!TryReason(context.Request.Form, out var reason))
        {
            return await NoReasonAsync(context, PlayerKey.Of(id), directory);
        }
        return await support.HideAsync(Who(context), id, reason, context.RequestAborted) is null
            ? PlayerPages.NotFound(context)
            : Back(PlayerKey.Of(id), "hidden");
    }

    /// <summary>
    /// Null is taken as a player who is not hidden, so the page is drawn again with 409; an unknown
    /// id still ends as 404 inside RefuseAsync.
    /// </summary>
    public static async Task<IResult> ShowAgain(HttpContext context, int id, PlayerSupport support, PlayerDirectory directory)
    {
        if (!TryReason(context.Request.Form, out var reason))
        {
            return await NoReasonAsync(context, PlayerKey.Of(id), directory);
        }
        return await support.ShowAsync(Who(context), id, reason, context.RequestAborted) is null
            ? await RefuseAsync(context, PlayerKey.Of(id), directory, "این بازیکن پنهان نیست.", StatusCodes.Status409Conflict)
            : Back(PlayerKey.Of(id), "shown");
    }

    /// <summary>
    /// The word from the address goes through DoneText, so an unknown one shows no notice and its
    /// text never reaches the page.
    /// </summary>
    public static async Task<IResult> Reviews(HttpContext context, string? done, ISupportStore store) =>
        await ReviewPageAsync(context, store, DoneText(done), null, StatusCodes.Status200OK);

    /// <summary>
    /// The form can come from the review list or from the player's page. The field back=review
    /// tells which, and both the errors and the final redirect return the operator there.
    /// </summary>
    public static async Task<IResult> Review(HttpContext context, int id, PlayerSupport support, PlayerDirectory directory, ISupportStore store)
    {
        var form = context.Request.Form;
        var fromReview = form["back"] == "review";
        var decision = form["decision"].ToString();
        // A decision other than these two is refused rather than read as "keep", so a form sent
        // without pressing either button changes nothing.
        if (decision is not ("accept" or "keep") || !TryReason(form, out var reason))
        {
            const string why = "دلیل را بنویسید و «پذیرفتن» یا «پنهان بماند» را بزنید.";
            return fromReview
                ? await ReviewPageAsync(context, store, null, why, StatusCodes.Status400BadRequest)
                : await RefuseAsync(context, PlayerKey.Of(id), directory, why);
        }
        // Null is reported as a row that is not waiting for review. The review list is then read
        // again, so the operator sees the rows as they now stand.
        if (await support.ResolveReviewAsync(Who(context), id, decision == "accept", reason, context.RequestAborted) is null)
        {
            const string gone = "این ردیف در انتظار بررسی نیست.";
            return fromReview
                ? await ReviewPageAsync(context, store, null, gone, StatusCodes.Status409Conflict)
                : await RefuseAsync(context, PlayerKey.Of(id), directory, gone, StatusCodes.Status409Conflict);
        }
        var word = decision == "accept" ? "accepted" : "kept";
        return fromReview ? ConsoleRedirect.SeeOther("/console/review?done=" + word) : Back(PlayerKey.Of(id), word);
    }

    /// <summary>
    /// Blocks or unblocks the cloud saves of a device. The device is looked up before the reason is
    /// checked, because the form names only the device and a refusal needs a player's page to be
    /// drawn on.
    /// </summary>
    public static async Task<IResult> BlockDevice(HttpContext context, PlayerSupport support, PlayerDirectory directory, ISupportStore store)
    {
        var form = context.Request.Form;
        if (!Inputs.TryDeviceId(form["device"], out var deviceId)
            || await PlayerSupport.FirstDeviceAsync(store, deviceId, context.RequestAborted) is not { } device)
        {
            return PlayerPages.NotFound(context, "دستگاهی با این شناسه نیست.");
        }
        // Used by both the refusal below and the redirect at the end, so it is worked out before
        // either.
        var key = await KeyOfDeviceAsync(device, store, context.RequestAborted);
        if (!TryReason(form, out var reason))
        {
            return await NoReasonAsync(context, key, directory);
        }
        var block = form["block"] == "1";
        // The reason is passed twice: first as the block itself, where null lifts it, then as the
        // reason for the change. With block=1 and the reason "spam" the call gets "spam" and
        // "spam"; without block=1 it gets null and "spam".
        await support.BlockDeviceAsync(Who(context), deviceId, block ? reason : null, reason, context.RequestAborted);
        return Back(key, block ? "blocked" : "unblocked");
    }

    /// <summary>
    /// Follows the same convention as BlockDevice, but the key comes straight from the route, so a
    /// missing reason is noticed before the account is known to exist.
    /// </summary>
    public static async Task<IResult> BlockAccount(HttpContext context, long id, PlayerSupport support, PlayerDirectory directory, IConsoleStore store)
    {
        var form = context.Request.Form;
        var key = PlayerKey.OfAccount(id);
        if (!TryReason(form, out var reason))
        {
            return await NoReasonAsync(context, key, directory);
        }
        var block = form["block"] == "1";
        // False is answered as an account that does not exist; only true leads to the redirect.
        return await support.BlockAccountAsync(Who(context), id, block ? reason : null, reason, context.RequestAborted)
            ? Back(key, block ? "blocked" : "unblocked")
            : PlayerPages.NotFound(context, "حسابی با این شناسه نیست.");
    }

    /// <summary>
    /// Shows one kept save. Entries are fetched by their own id alone, so the account in the
    /// address must be compared as well: entry 9 of account 7 asked for under account 5 gets the
    /// same 404 as an entry that does not exist.
    /// </summary>
    public static async Task<IResult> SaveEntry(HttpContext context, long id, long entry, ISupportStore store)
    {
        var ct = context.RequestAborted;
        if (await store.HistoryEntryAsync(entry, ct) is not { } found || found.AccountId != id)
        {
            return PlayerPages.NotFound(context, "این ذخیره پیدا نشد.");
        }
        // One entry is enough to tell whether the shown save is the current one: the first in the
        // list is taken as the newest. With an empty history newest is null and the comparison
        // gives false.
        var history = await store.HistoryAsync(id, 1, ct);
        var newest = history.Count > 0 ? history[0] : null;
        return ConsolePages.Render<SavePage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Entry"] = found,
            ["Save"] = SaveSummary.Read(found.SaveJson!),
            ["Key"] = PlayerKey.OfAccount(id),
            ["Current"] = newest?.Id == found.Id,
        });
    }

    /// <summary>
    /// Takes both ids as text, so a missing or malformed one gets the console's own not-found page
    /// instead of the framework's bare 400.
    /// </summary>
    public static async Task<IResult> Compare(HttpContext context, long id, string? a, string? b, ISupportStore store)
    {
        var ct = context.RequestAborted;
        // NumberStyles.None admits digits only: "12" passes, while "-12", " 12" and "1,2" fail.
        // The tests run left to right, so the store is not asked until both ids have parsed, and
        // each entry must belong to this account.
        if (!long.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var first)
            || !long.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out var second)
            || await store.HistoryEntryAsync(first, ct) is not { } one || one.AccountId != id
            || await store.HistoryEntryAsync(second, ct) is not { } two || two.AccountId != id)
        {
            return PlayerPages.NotFound(context, "دو ذخیرهٔ این حساب را برگزینید.");
        }
        return ConsolePages.Render<ComparePage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Key"] = PlayerKey.OfAccount(id),
            ["A"] = one,
            ["B"] = two,
            ["SaveA"] = SaveSummary.Read(one.SaveJson!),
            ["SaveB"] = SaveSummary.Read(two.SaveJson!),
        });
    }

    /// <summary>
    /// Asks before a restore and changes nothing itself. The save is loaded here so that the
    /// question can show its time, level and car, and so that another account's save is turned
    /// away.
    /// </summary>
    public static async Task<IResult> RestoreQuestion(HttpContext context, long id, string? h, ISupportStore store, ConsoleFormat format)
    {
        if (!long.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out var entry)
            || await store.HistoryEntryAsync(entry, context.RequestAborted) is not { } found || found.AccountId != id)
        {
            return PlayerPages.NotFound(context, "این ذخیره پیدا نشد.");
        }
        // The entry id travels on in the field h, which Restore reads back from the form under the
        // same name.
        return ConsolePages.Render<ConfirmPage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Title"] = "بازگرداندن ذخیره",
            ["Text"] = $"ذخیرهٔ شمارهٔ {entry} ({format.Time(found.SavedMs)}، سطح {ConsoleFormat.Whole(found.Facts.Level)}، بالاترین ماشین {ConsoleFormat.Whole(found.Facts.Car)}) ذخیرهٔ کنونی حساب {id} شود؟",
            ["Points"] = RestorePoints,
            ["Action"] = $"/console/accounts/{id}/restore",
            ["Fields"] = new[] { ("h", entry.ToString(CultureInfo.InvariantCulture)) },
            ["Yes"] = "بله، بازگردانده شود",
            ["Back"] = PlayerKey.OfAccount(id).Page,
        });
    }

    /// <summary>
    /// Carries out the restore that RestoreQuestion asked about. RestoreAsync gets both the account
    /// and the entry, and its null is answered as a save that was not found.
    /// </summary>
    public static async Task<IResult> Restore(HttpContext context, long id, PlayerSupport support, PlayerDirectory directory)
    {
        var form = context.Request.Form;
        // The confirmation is checked again here, since a POST can arrive without the question
        // page having been seen.
        if (!long.TryParse(form["h"], NumberStyles.None, CultureInfo.InvariantCulture, out var entry) || form["confirm"] != "1")
        {
            return await RefuseAsync(context, PlayerKey.OfAccount(id), directory, "ذخیره را از فهرست برگزینید و بازگرداندن را تأیید کنید.");
        }
        if (!TryReason(form, out var reason))
        {
            return await NoReasonAsync(context, PlayerKey.OfAccount(id), directory);
        }
        return await support.RestoreAsync(Who(context), id, entry, reason, context.RequestAborted) is null
            ? PlayerPages.NotFound(context, "این ذخیره پیدا نشد.")
            : Back(PlayerKey.OfAccount(id), "restored");
    }

    /// <summary>
    /// Sends the player's data as a JSON download. It changes nothing and asks for no reason, but
    /// ExportAsync still gets the operator as its Actor.
    /// </summary>
    public static async Task<IResult> ExportAsync(HttpContext context, PlayerKey key, PlayerSupport support)
    {
        if (await support.ExportAsync(Who(context), key, context.RequestAborted) is not { } json)
        {
            return PlayerPages.NotFound(context);
        }
        // Windows does not allow a colon in a file name, so a subject such as "x:12" gives
        // "rondavo-x-12.json".
        return Results.File(Encoding.UTF8.GetBytes(json), "application/json; charset=utf-8",
            "rondavo-" + key.Subject.Replace(':', '-') + ".json");
    }

    /// <summary>
    /// Draws the question before an erase and deletes nothing. The view is loaded so that the page
    /// can name the player and count what will go.
    /// </summary>
    public static async Task<IResult> EraseQuestionAsync(HttpContext context, PlayerKey key, PlayerDirectory directory)
    {
        if (await ViewOfAsync(key, directory, context.RequestAborted) is not { } view)
        {
            return PlayerPages.NotFound(context);
        }
        // The account count is the player's own, if there is one, plus the others: one and two
        // others give 3. The action is built from key.Page, so that path plus "/erase" must stay
        // equal to the erase routes in Map.
        return ConsolePages.Render<ConfirmPage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Title"] = "پاک کردن بازیکن",
            ["Text"] = $"همهٔ داده‌های «{PlayerSupport.Isolated(view.Name)}» ({view.Key.Words}) برای همیشه پاک شود؟ این کار برنمی‌گردد؛ پیش از آن می‌توانید داده‌ها را برون‌بری کنید.",
            ["Points"] = new[]
            {
                view.Player is null ? "ردیف رتبه‌بندی ندارد." : "ردیف رتبه‌بندی (و جای او در رتبه‌بندی)",
                $"{ConsoleFormat.PersianDigits((view.Account is null ? 0 : 1) + view.OtherAccounts.Count)} حساب با ذخیره‌ها و ذخیره‌های پیشین، شماره تلفن و رمز",
                $"{ConsoleFormat.PersianDigits(view.Devices.Count)} دستگاه و نظرهای فرستاده از آن‌ها",
                "دعوت‌ها می‌مانند، بی‌نام: دوستانی که کد او را وارد کردند پاداش خود را نگه می‌دارند.",
                "ردیف‌های گزارش تغییرات دربارهٔ او می‌مانند، بی‌جزئیات.",
            },
            ["Action"] = key.Page + "/erase",
            ["Yes"] = "بله، همه پاک شود",
            ["Danger"] = true,
            ["Back"] = key.Page,
        });
    }

    /// <summary>
    /// Erases for either kind of key once confirm=1 and a reason are present. Success goes to the
    /// player list, not through Back, because the player's own page no longer exists.
    /// </summary>
    public static async Task<IResult> EraseAsync(HttpContext context, PlayerKey key, PlayerSupport support, PlayerDirectory directory)
    {
        var form = context.Request.Form;
        if (form["confirm"] != "1")
        {
            return await RefuseAsync(context, key, directory, "پاک کردن را در صفحهٔ پرسش تأیید کنید.");
        }
        if (!TryReason(form, out var reason))
        {
            return await NoReasonAsync(context, key, directory);
        }
        return await support.EraseAsync(Who(context), key, reason, context.RequestAborted) is null
            ? PlayerPages.NotFound(context)
            : ConsoleRedirect.SeeOther("/console/players?done=erased");
    }

    /// <summary>
    /// A comment has no player's page here to be redrawn, so a missing reason goes back to the
    /// comment list as a word in the query.
    /// </summary>
    public static async Task<IResult> DeleteComment(HttpContext context, long id, PlayerSupport support, IConsoleStore comments)
    {
        var form = context.Request.Form;
        var back = "/console/comments";
        if (!TryReason(form, out var reason))
        {
            return ConsoleRedirect.SeeOther(back + "?error=reason");
        }
        // DeleteCommentAsync takes the comment itself, not its id, so it is read first. Not
        // finding it and failing to delete it get the same 404.
        var comment = await comments.CommentAsync(id, context.RequestAborted);
        if (comment is null || !await support.DeleteCommentAsync(Who(context), comment, reason, context.RequestAborted))
        {
            return PlayerPages.NotFound(context, "این نظر پیدا نشد.");
        }
        return ConsoleRedirect.SeeOther(back + "?done=comment-deleted");
    }

    /// <summary>
    /// The name comes from the session and the address from the request, so nothing typed in a form
    /// decides whom a change is recorded under.
    /// </summary>
    private static Actor Who(HttpContext context) => new(ConsoleGate.SessionOf(context).Operator, ConsoleGate.AddressOf(context));

    /// <summary>
    /// The length is tested after cleaning, so a reason that cleaning leaves empty counts as
    /// missing. On false the out value is the empty string, and the callers stop before changing
    /// anything.
    /// </summary>
    private static bool TryReason(IFormCollection form, out string reason)
    {
        reason = PlayerSupport.CleanReason(form["reason"]);
        return reason.Length > 0;
    }

    /// <summary>
    /// Redirects after the POST, so that reloading the page repeats a GET and not the change. A
    /// word with no arm in DoneText shows no notice, so a new one must be added there; the words go
    /// into the address unescaped and must stay plain.
    /// </summary>
    private static IResult Back(PlayerKey key, string done) => ConsoleRedirect.SeeOther(key.Page + "?done=" + done);

    private static Task<IResult> NoReasonAsync(HttpContext context, PlayerKey key, PlayerDirectory directory) =>
        RefuseAsync(context, key, directory, "دلیل را بنویسید؛ هر تغییر با دلیلش در گزارش تغییرات می‌ماند.");

    /// <summary>The player's page again with why the form changed nothing.</summary>
    private static async Task<IResult> RefuseAsync(
        HttpContext context, PlayerKey key, PlayerDirectory directory, string why, int status = StatusCodes.Status400BadRequest) =>
        await ViewOfAsync(key, directory, context.RequestAborted) is { } view
            ? PlayerPages.Show(context, view, error: why, status: status)
            : PlayerPages.NotFound(context);

    /// <summary>
    /// Finds the page to show for a key, or null when there is none. An account linked to a
    /// leaderboard player gives the player's view instead of its own: account 7 linked to player 12
    /// shows player 12, and unlinked it shows itself.
    /// </summary>
    private static async Task<PlayerView?> ViewOfAsync(PlayerKey key, PlayerDirectory directory, CancellationToken ct)
    {
        if (key.PlayerId is int p)
        {
            return await directory.PlayerAsync(p, ct);
        }
        var (view, linked) = await directory.AccountAsync(key.AccountId ?? 0, ct);
        return linked is int id ? await directory.PlayerAsync(id, ct) : view;
    }

    /// <summary>
    /// Chooses the page a device belongs to: its leaderboard player if that row still exists,
    /// otherwise its cloud account.
    /// </summary>
    private static async Task<PlayerKey> KeyOfDeviceAsync(ConsoleDeviceRecord device, ISupportStore store, CancellationToken ct)
    {
        // The id is held as a long, and the range test must come before the cast: 4294967297 would
        // otherwise wrap to 1 and point at another player.
        if (device.PlayerId is long p and > 0 and <= int.MaxValue && await store.ConsolePlayerAsync((int)p, ct) is not null)
        {
            return PlayerKey.Of((int)p);
        }
        return PlayerKey.OfAccount(device.AccountId ?? 0);
    }

    /// <summary>
    /// Reads both lists anew for each drawing, whether it follows a plain visit or a refused
    /// decision.
    /// </summary>
    private static async Task<IResult> ReviewPageAsync(HttpContext context, ISupportStore store, string? done, string? error, int status) =>
        ConsolePages.Render<ReviewPage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Reviews"] = await store.ReviewsAsync(200, context.RequestAborted),
            ["Hidden"] = await store.HiddenPlayersAsync(200, context.RequestAborted),
            ["Done"] = done,
            ["Error"] = error,
        }, status);
}
