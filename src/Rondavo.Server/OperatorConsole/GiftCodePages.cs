/*
 * Lists, adds and removes gift codes through handlers that Map binds to routes. A post that
 * succeeds writes an audit entry and redirects to the list with the code in the query, from which
 * List builds its notice. A refused post renders the same page at once through PageAsync, with an
 * error and a status to match. No state is held here; each rendering reads the codes from the
 * store again.
 */
using System.Globalization;
using Rondavo.Server.Domain;
using Rondavo.Server.OperatorConsole.Pages;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>The gift codes: listed, added with the same checks as the operator command, removed.</summary>
public static class GiftCodePages
{
    /// <summary>
    /// The paths are relative to the group, while the redirects below spell out /console/giftcodes
    /// in full, so a change of prefix or path must be made in both.
    /// </summary>
    public static void Map(RouteGroupBuilder console)
    {
        console.MapGet("/giftcodes", List);
        console.MapPost("/giftcodes", Add);
        console.MapPost("/giftcodes/remove", Remove);
    }

    public static Task<IResult> List(HttpContext context, string? added, string? removed, IGameStore store)
    {
        // The notice names only a code of the dial pad's keys, whatever the link says.
        string? done = null;
        // The notice rests on the query alone, not on the store, so reloading the link shows it
        // again. With both values valid, added wins.
        if (Inputs.TryGiftCode(added, out var a))
        {
            done = $"کد {ConsoleFormat.Ltr(a)} افزوده شد.";
        }
        else if (Inputs.TryGiftCode(removed, out var r))
        {
            done = $"کد {ConsoleFormat.Ltr(r)} حذف شد.";
        }
        return PageAsync(context, store, GiftCodeForm.Empty, done, null, StatusCodes.Status200OK);
    }

    public static async Task<IResult> Add(HttpContext context, GiftCodeService gifts, IGameStore store, AuditLog audit, PersianDates dates)
    {
        var ct = context.RequestAborted;
        var form = GiftCodeForm.From(context.Request.Form);
        // Only whether the three fields parse is settled here; numbers out of range come back from
        // TryAddAsync as BadNumbers.
        if (!Inputs.TryInt(InputText.AsciiDigits(form.Gems), out var gems) || !Inputs.TryInt(InputText.AsciiDigits(form.Uses), out var uses)
            || !Inputs.TryInt(InputText.AsciiDigits(form.Category), out var category))
        {
            return await PageAsync(context, store, form, null, "الماس، تعداد استفاده و دسته باید عدد صحیح باشند.", StatusCodes.Status400BadRequest);
        }
        // A null Expires means no last day, so without this check a date that does not exist could
        // pass as a code without end.
        if (!form.ExpiresValid)
        {
            return await PageAsync(context, store, form, null, "آخرین روز را کامل برگزینید (روز، ماه و سال، روزی که در آن ماه هست) یا هر سه را خالی بگذارید.",
                StatusCodes.Status400BadRequest);
        }
        DateOnly? expires = form.Expires?.Date;
        // The last day is a day of the console's calendar and zone: the code works until that day ends there.
        var refusal = await gifts.TryAddAsync(form.Code, gems, uses, expires, form.Reason, category, ct, dates.Zone);
        // Gives the code as the texts, the audit entry and the redirect name it. The result goes
        // unchecked because a malformed code is refused as BadCode, whose text does not use it.
        Inputs.TryGiftCode(form.Code, out var code);
        if (refusal is { } why)
        {
            return await PageAsync(context, store, form, null, RefusalText(why, code),
                why == GiftCodeRefusal.Exists ? StatusCodes.Status409Conflict : StatusCodes.Status400BadRequest);
        }
        var session = ConsoleGate.SessionOf(context);
        await audit.WriteAsync(session.Operator, ConsoleGate.AddressOf(context), AuditLog.GiftCodeAdded,
            string.Create(CultureInfo.InvariantCulture,
                $"کد {ConsoleFormat.Ltr(code)}: {gems} الماس، {uses} بار، دستهٔ {category}، {(expires is { } d ? "تا پایان " + PersianDates.Date(d) : "بی‌پایان")}"),
            ct);
        // A code may hold #, which unescaped would start the URL's fragment and cut the code
        // short: 12# travels as 12%23.
        return ConsoleRedirect.SeeOther("/console/giftcodes?added=" + Uri.EscapeDataString(code));
    }

    public static async Task<IResult> Remove(HttpContext context, IGameStore store, AuditLog audit)
    {
        var ct = context.RequestAborted;
        // A malformed code never reaches the store. Removing a code that is already gone also
        // gives 404 and leaves no audit entry.
        if (!Inputs.TryGiftCode(context.Request.Form["code"], out var code) || !await store.RemoveGiftCodeAsync(code, ct))
        {
            return await PageAsync(context, store, GiftCodeForm.Empty, null, "این کد پیدا نشد.", StatusCodes.Status404NotFound);
        }
        var session = ConsoleGate.SessionOf(context);
        await audit.WriteAsync(session.Operator, ConsoleGate.AddressOf(context), AuditLog.GiftCodeRemoved, $"کد {ConsoleFormat.Ltr(code)} حذف شد", ct);
        return ConsoleRedirect.SeeOther("/console/giftcodes?removed=" + Uri.EscapeDataString(code));
    }

    /// <summary>
    /// The last arm answers for Exists and for any value without an arm of its own, so a new
    /// refusal needs one here.
    /// </summary>
    public static string RefusalText(GiftCodeRefusal refusal, string code) => refusal switch
    {
        GiftCodeRefusal.BadCode => $"کد باید ۱ تا {ConsoleFormat.PersianDigits(Inputs.MaxGiftCodeLength)} نویسه از کلیدهای ۰ تا ۹، * و # باشد.",
        GiftCodeRefusal.BadNumbers => "الماس و تعداد استفاده دست‌کم ۱ و دسته دست‌کم ۰ باشد.",
        GiftCodeRefusal.BadReason => "دلیل نباید خالی باشد و هیچ سطر آن با «---» آغاز نشود.",
        _ => $"کد {ConsoleFormat.Ltr(code)} از پیش هست.",
    };

    /// <summary>
    /// The keys are matched by name to the page's parameters at run time, so renaming one there
    /// means renaming it here.
    /// </summary>
    private static async Task<IResult> PageAsync(
        HttpContext context, IGameStore store, GiftCodeForm form, string? done, string? error, int status) =>
        ConsolePages.Render<GiftCodesPage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Year"] = PersianDates.Parts(context.RequestServices.GetRequiredService<PersianDates>().Today(
                context.RequestServices.GetRequiredService<ServerClock>().NowMs)).Year,
            ["Codes"] = await store.ListGiftCodesAsync(context.RequestAborted),
            ["Form"] = form,
            ["Done"] = done,
            ["Error"] = error,
        }, status);
}
