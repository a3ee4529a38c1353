/*
 * Shows and sets the version announcement. Show fills the form from the stored record. Set checks
 * the posted fields, redraws them on an error, asks first when a forced update lacks confirm=1,
 * and otherwise stores the announcement, logs it and redirects to Show. The confirmed form is
 * posted to the same handler and passes through the same checks again.
 */
using System.Globalization;
using Rondavo.Server.Domain;
using Rondavo.Server.OperatorConsole.Pages;

namespace Rondavo.Server.OperatorConsole;

/// <summary>The version announcement the game's update notice reads; a forced update is confirmed first.</summary>
public static class VersionPages
{
    public static void Map(RouteGroupBuilder console)
    {
        console.MapGet("/version", Show);
        console.MapPost("/version", Set);
    }

    public static async Task<IResult> Show(HttpContext context, string? saved, AppInfoService info)
    {
        var current = await info.AnnouncementAsync(AppInfoService.GameAppId, context.RequestAborted);
        // A stored code of 0 is treated as no announcement, so the form opens blank instead of
        // showing "0".
        var form = current.VersionCode == 0 ? VersionForm.Empty : new VersionForm(current.VersionCode.ToString(CultureInfo.InvariantCulture), current.VersionName, current.Force, current.DownloadPage);
        return Page(context, current, form, saved == "1" ? "اعلان ثبت شد." : null, null, StatusCodes.Status200OK);
    }

    public static async Task<IResult> Set(HttpContext context, AppInfoService info, AuditLog audit)
    {
        var ct = context.RequestAborted;
        var form = VersionForm.From(context.Request.Form);
        var name = InputText.Clean(form.Name, AppInfoService.MaxVersionNameLength);
        string? error = null;
        // The first failing check sets the message, so one error is shown at a time. Zero is
        // accepted, and Show then opens a blank form.
        if (!Inputs.TryInt(InputText.AsciiDigits(form.Code), out var code) || code < 0)
        {
            error = "کد نسخه باید عددی صحیح از ۰ به بالا باشد.";
        }
        else if (name.Length == 0)
        {
            error = "نام نسخه را بنویسید.";
        }
        else if (!DownloadPage.TryClean(form.Page, out _, out _))
        {
            error = "صفحهٔ دریافت باید نشانی https:// باشد (بدون فاصله، کروشه و نام کاربری).";
        }
        if (error is not null)
        {
            // The form goes back as typed, next to the stored announcement, so the operator can
            // correct it without starting over.
            return Page(context, await info.AnnouncementAsync(AppInfoService.GameAppId, ct), form, null, error,
                StatusCodes.Status400BadRequest);
        }
        var session = ConsoleGate.SessionOf(context);
        // The confirm page gets the parsed code and the cleaned name, so the operator confirms
        // those values and not the raw typing: "007" appears as 7.
        if (form.Force && context.Request.Form["confirm"] != "1")
        {
            return ConsolePages.Render<VersionConfirmPage>(new()
            {
                ["Session"] = session,
                ["Form"] = form with { Code = code.ToString(CultureInfo.InvariantCulture), Name = name },
            });
        }
        // Stored before it is logged, so a failure while storing leaves no audit entry for a
        // change that did not happen.
        await info.AnnounceAsync(AppInfoService.GameAppId, code, name, form.Force, form.Page, ct);
        await audit.WriteAsync(session.Operator, ConsoleGate.AddressOf(context), AuditLog.VersionSet,
            $"version {code} \"{name}\"{(form.Force ? " forced" : "")}{(form.Page.Length > 0 ? " page " + form.Page : "")}", ct);
        return ConsoleRedirect.SeeOther("/console/version?saved=1");
    }

    private static IResult Page(
        HttpContext context, Storage.AppInfoRecord current, VersionForm form, string? done, string? error, int status) =>
        ConsolePages.Render<VersionPage>(new()
        {
            ["Session"] = ConsoleGate.SessionOf(context),
            ["Current"] = current,
            ["Form"] = form,
            ["Done"] = done,
            ["Error"] = error,
        }, status);
}
