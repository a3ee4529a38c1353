using Rondavo.Server.Domain;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>Every change made at the console (or by an operator command that changes a player), and every sign-in:
/// who, when, what and from which address, with its details in Persian and the player it concerns. Kept in the
/// database (shown on the console's audit page) and written to the server log.</summary>
public sealed class AuditLog(IConsoleStore store, ServerClock clock, ILogger<AuditLog> log,
    Metrics.ServerMetrics? metrics = null)
{
    public const string SignIn = "sign-in";
    public const string SignInRefused = "sign-in-refused";
    public const string SignOut = "sign-out";
    public const string GiftCodeAdded = "gift-code-add";
    public const string GiftCodeRemoved = "gift-code-remove";
    public const string VersionSet = "version-set";
    public const string VersionCleared = "version-clear";
    public const string PlayerRenamed = "player-rename";
    public const string RenameTakenBack = "player-rename-undo";
    public const string PlayerHidden = "player-hide";
    public const string PlayerShown = "player-show";
    public const string ReviewAccepted = "review-accept";
    public const string ReviewKeptHidden = "review-keep-hidden";
    public const string UploadsBlocked = "uploads-block";
    public const string UploadsUnblocked = "uploads-unblock";
    public const string SaveRestored = "save-restore";
    public const string CommentDeleted = "comment-delete";
    public const string PlayerExported = "player-export";
    public const string PlayerErased = "player-erase";

    /// <summary>Each kind of entry and its name on the audit page, in the order its filter lists them.</summary>
    public static readonly IReadOnlyList<(string Action, string Label)> Actions =
    [
        (SignIn, "ورود"),
        (SignInRefused, "ورود ناموفق"),
        (SignOut, "خروج"),
        (GiftCodeAdded, "افزودن کد هدیه"),
        (GiftCodeRemoved, "حذف کد هدیه"),
        (VersionSet, "تنظیم اعلان نسخه"),
        (VersionCleared, "پاک کردن اعلان نسخه"),
        (PlayerRenamed, "تغییر نام بازیکن"),
        (RenameTakenBack, "بازگرداندن نام بازیکن"),
        (PlayerHidden, "پنهان کردن از رتبه‌بندی"),
        (PlayerShown, "بازگرداندن به رتبه‌بندی"),
        (ReviewAccepted, "پذیرفتن ردیف بررسی"),
        (ReviewKeptHidden, "پنهان نگه داشتن ردیف بررسی"),
        (UploadsBlocked, "بستن ذخیرهٔ ابری"),
        (UploadsUnblocked, "باز کردن ذخیرهٔ ابری"),
        (SaveRestored, "بازگرداندن ذخیرهٔ ابری"),
        (CommentDeleted, "حذف نظر"),
        (PlayerExported, "برون‌بری داده‌های بازیکن"),
        (PlayerErased, "پاک کردن بازیکن"),
    ];

    public static string Label(string action) => Actions.FirstOrDefault(a => a.Action == action).Label ?? action;

    public static bool IsAction(string? action) => Actions.Any(a => a.Action == action);

    /// <summary>Writes an entry. <c>subject</c> is the player it concerns ("p:" and a leaderboard id, "a:" and an account),
    /// so that the log can be filtered by it and an erasure can take the player's details out of it.</summary>
    public async Task WriteAsync(string operatorName, string address, string action, string detail, CancellationToken ct,
        string? subject = null)
    {
        if (action is SignIn or SignInRefused)
        {
            metrics?.ConsoleSignIn(action == SignIn ? "success" : "failure");
        }
        log.LogInformation("Console {Action} by {Operator} from {Address}: {Detail}", action, operatorName, address, detail);
        await store.AddAuditAsync(new AuditRecord(0, clock.NowMs, operatorName, address, action, detail, subject), ct);
    }

    public Task WriteAsync(Actor who, string action, string detail, CancellationToken ct, string? subject = null) =>
        WriteAsync(who.Operator, who.Address, action, detail, ct, subject);
}
