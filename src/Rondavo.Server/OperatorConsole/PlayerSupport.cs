using System.Globalization;
using System.Text;
using System.Text.Json;
using Rondavo.Server.Domain;
using Rondavo.Server.Domain.Ranking;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>
/// What an operator does for a player: rename, take out of the ranking and back, end a review, refuse a device's or an
/// account's uploads and take them again, bring back a kept save, delete a comment, and take out or erase the player's
/// data. Each change is written to the audit log with its reason; each is undone by its counterpart (an erasure aside).
/// The ranking follows at once through <paramref name="ranking"/> (absent for an operator command without Redis: the
/// servers' own rankings then catch up at their next reload or start).
/// </summary>
public sealed class PlayerSupport(
    IGameStore game, IConsoleStore console, ISupportStore support, RankingWriter? ranking, IAttemptStore attempts,
    ServerClock clock, StorageSettings storage, LimitSettings limits, AuditLog audit)
{
    public const int MaxReasonLength = 200;

    /// <summary>A reason as kept: one line, cleaned; empty when none was given.</summary>
    public static string CleanReason(string? reason) => InputText.Clean(reason, MaxReasonLength);

    /// <summary>A player's text inside an audit line: in its own direction, whatever marks it holds, so the line around
    /// it reads as written.</summary>
    public static string Isolated(string text) =>
        "\u2068" + new string(text.Where(c => c is not (>= '\u202a' and <= '\u202e') and not (>= '\u2066' and <= '\u2069')).ToArray()) + "\u2069";

    /// <summary>A name as the leaderboard keeps one.</summary>
    public string CleanName(string? name) => InputText.Clean(name, limits.NameLength);

    public async Task<PlayerRecord?> RenameAsync(Actor who, int id, string name, string reason, CancellationToken ct)
    {
        if (await support.ConsolePlayerAsync(id, ct) is not { } before || await support.RenameAsync(id, name, ct) is not { } after)
        {
            return null;
        }
        await RankAsync(after);
        await audit.WriteAsync(who, AuditLog.PlayerRenamed, $"نام {PlayerKey.Of(id).Words} از «{Isolated(before.Name)}» به «{Isolated(after.Name)}» تغییر کرد؛ دلیل: {reason}",
            ct, PlayerKey.Of(id).Subject);
        return after;
    }

    public async Task<PlayerRecord?> TakeBackNameAsync(Actor who, int id, string reason, CancellationToken ct)
    {
        if (await support.ConsolePlayerAsync(id, ct) is not { ForcedName: not null } before || await support.RenameAsync(id, null, ct) is not { } after)
        {
            return null;
        }
        await RankAsync(after);
        await audit.WriteAsync(who, AuditLog.RenameTakenBack, $"نام {PlayerKey.Of(id).Words} از «{Isolated(before.Name)}» به «{Isolated(after.Name)}» برگشت؛ دلیل: {reason}",
            ct, PlayerKey.Of(id).Subject);
        return after;
    }

    public async Task<PlayerRecord?> HideAsync(Actor who, int id, string reason, CancellationToken ct)
    {
        if (await support.SetHiddenAsync(id, reason, ct) is not { } after)
        {
            return null;
        }
        await RankAsync(after);
        await audit.WriteAsync(who, AuditLog.PlayerHidden, $"{PlayerKey.Of(id).Words} از رتبه‌بندی پنهان شد؛ دلیل: {reason}", ct, PlayerKey.Of(id).Subject);
        return after;
    }

    public async Task<PlayerRecord?> ShowAsync(Actor who, int id, string reason, CancellationToken ct)
    {
        if (await support.SetHiddenAsync(id, null, ct) is not { } after)
        {
            return null;
        }
        await RankAsync(after);
        await audit.WriteAsync(who, AuditLog.PlayerShown,
            $"{PlayerKey.Of(id).Words} به رتبه‌بندی برگشت{(after.Ranked ? "" : " (هنوز در انتظار بررسی است)")}؛ دلیل: {reason}", ct, PlayerKey.Of(id).Subject);
        return after;
    }

    /// <summary>Accepts a row held for review (it is ranked again, and judged from its coins now on) or keeps it hidden.</summary>
    public async Task<PlayerRecord?> ResolveReviewAsync(Actor who, int id, bool accept, string reason, CancellationToken ct)
    {
        if (await support.ResolveReviewAsync(id, accept, reason, ct) is not { } after)
        {
            return null;
        }
        await RankAsync(after);
        await audit.WriteAsync(who, accept ? AuditLog.ReviewAccepted : AuditLog.ReviewKeptHidden,
            accept ? $"سکه‌های {PlayerKey.Of(id).Words} پذیرفته شد و به رتبه‌بندی برگشت؛ دلیل: {reason}"
                : $"{PlayerKey.Of(id).Words} پس از بررسی پنهان ماند؛ دلیل: {reason}",
            ct, PlayerKey.Of(id).Subject);
        return after;
    }

    /// <summary>Refuses (with a reason) or takes again (<paramref name="reason"/> null) a device's uploads.</summary>
    public async Task<bool> BlockDeviceAsync(Actor who, string deviceId, string? reason, string why, CancellationToken ct)
    {
        if (!await support.BlockDeviceAsync(deviceId, reason, ct))
        {
            return false;
        }
        var device = await FirstDeviceAsync(support, deviceId, ct);
        var key = await KeyOfAsync(device?.AccountId, device?.PlayerId, ct);
        await audit.WriteAsync(who, reason is null ? AuditLog.UploadsUnblocked : AuditLog.UploadsBlocked,
            reason is null
                ? $"ذخیرهٔ ابری دستگاه {deviceId} ({key?.Words ?? "بی‌حساب"}) دوباره پذیرفته می‌شود؛ دلیل: {why}"
                : $"ذخیرهٔ ابری دستگاه {deviceId} ({key?.Words ?? "بی‌حساب"}) بسته شد؛ دلیل: {why}",
            ct, key?.Subject);
        return true;
    }

    public async Task<bool> BlockAccountAsync(Actor who, long accountId, string? reason, string why, CancellationToken ct)
    {
        if (!await support.BlockAccountAsync(accountId, reason, ct))
        {
            return false;
        }
        var account = await console.FindConsoleAccountAsync(accountId, ct);
        var key = await KeyOfAsync(accountId, account?.PlayerId, ct);
        await audit.WriteAsync(who, reason is null ? AuditLog.UploadsUnblocked : AuditLog.UploadsBlocked,
            reason is null
                ? $"ذخیرهٔ ابری حساب {accountId} دوباره پذیرفته می‌شود؛ دلیل: {why}"
                : $"ذخیرهٔ ابری حساب {accountId} بسته شد؛ دلیل: {why}",
            ct, key?.Subject);
        return true;
    }

    /// <summary>Makes a kept save the account's current one. The player gets it through the game's recovery (phone and
    /// password), or the restore offer of a new installation; uploads from the player's devices meanwhile replace it
    /// again, each kept in the history too.</summary>
    public async Task<HistoryRecord?> RestoreAsync(Actor who, long accountId, long historyId, string reason, CancellationToken ct)
    {
        if (await support.RestoreSaveAsync(accountId, historyId, clock.NowMs, storage.SaveHistory, ct) is not { } entry)
        {
            return null;
        }
        var key = await KeyOfAsync(accountId, entry.PlayerId, ct);
        await audit.WriteAsync(who, AuditLog.SaveRestored,
            $"ذخیرهٔ شمارهٔ {historyId} (سطح {entry.Facts.Level?.ToString(CultureInfo.InvariantCulture) ?? "؟"}، بالاترین ماشین {entry.Facts.Car?.ToString(CultureInfo.InvariantCulture) ?? "؟"}) ذخیرهٔ کنونی حساب {accountId} شد؛ دلیل: {reason}",
            ct, key?.Subject);
        return entry;
    }

    public async Task<bool> DeleteCommentAsync(Actor who, CommentRecord comment, string reason, CancellationToken ct)
    {
        if (!await support.DeleteCommentAsync(comment.Id, ct))
        {
            return false;
        }
        var device = comment.DeviceId is { } d ? await FirstDeviceAsync(support, d, ct) : null;
        var key = await KeyOfAsync(device?.AccountId, device?.PlayerId, ct);
        var text = comment.Text.ReplaceLineEndings(" ");
        await audit.WriteAsync(who, AuditLog.CommentDeleted,
            $"نظر شمارهٔ {comment.Id} پاک شد: «{Isolated(text.Length > 60 ? text[..60] + "…" : text)}»؛ دلیل: {reason}", ct, key?.Subject);
        return true;
    }

    /// <summary>Everything the server keeps of the player, as one JSON document (never the password or its hash).</summary>
    public async Task<string?> ExportAsync(Actor who, PlayerKey key, CancellationToken ct)
    {
        var (row, accountIds) = await ResolveAsync(key, ct);
        if (row is null && accountIds.Count == 0)
        {
            return null;
        }
        var accounts = new List<ConsoleAccountRecord>();
        foreach (var id in accountIds)
        {
            if (await console.FindConsoleAccountAsync(id, ct) is { } a)
            {
                accounts.Add(a);
            }
        }
        var devices = await console.DevicesOfAccountsAsync(accountIds, ct);
        var history = await support.FullHistoryAsync(accountIds, ct);
        var comments = await support.CommentsOfDevicesAsync(devices.Select(d => d.DeviceId).ToList(), 10_000, ct);
        var review = row is null ? null : await support.ReviewOfAsync(row.Id, ct);

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("exportedAt", PersianDates.Iso(clock.NowMs));
            w.WriteString("player", key.Subject);
            if (row is not null)
            {
                w.WriteStartObject("leaderboard");
                w.WriteNumber("id", row.Id);
                w.WriteString("name", row.Name);
                w.WriteNumber("coinTotal", row.Coin);
                w.WriteString("registered", PersianDates.Iso(row.CreatedMs));
                w.WriteString("lastUpdate", PersianDates.Iso(row.UpdatedMs));
                w.WriteBoolean("hiddenFromRanking", row.HiddenByOperator);
                w.WriteBoolean("heldForReview", row.HeldForReview);
                if (row.ForcedName is not null)
                {
                    w.WriteString("nameSetBySupport", row.ForcedName);
                    w.WriteString("nameBefore", row.PreviousName);
                }
                if (review is not null)
                {
                    w.WriteStartObject("review");
                    w.WriteNumber("fromCoin", review.FromCoin);
                    w.WriteNumber("toCoin", review.ToCoin);
                    w.WriteString("flagged", PersianDates.Iso(review.FlaggedMs));
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteStartArray("accounts");
            foreach (var a in accounts)
            {
                var profile = await support.ProfileAsync(a.Id, ct);
                w.WriteStartObject();
                w.WriteNumber("id", a.Id);
                w.WriteString("phone", a.Phone);
                if (profile is { } p)
                {
                    w.WriteNumber("gender", p.Gender);
                    w.WriteNumber("age", p.Age);
                    w.WriteNumber("province", p.Province);
                }
                w.WriteString("created", PersianDates.Iso(a.CreatedMs));
                if (a.SavedMs is long saved)
                {
                    w.WriteString("lastSaved", PersianDates.Iso(saved));
                }
                w.WriteBoolean("uploadsBlocked", a.BlockedReason is not null);
                if (a.SaveJson is { } json)
                {
                    w.WritePropertyName("save");
                    WriteJson(w, json);
                }
                w.WriteStartArray("savesKept");
                foreach (var h in history.Where(h => h.AccountId == a.Id))
                {
                    w.WriteStartObject();
                    w.WriteNumber("id", h.Id);
                    w.WriteString("saved", PersianDates.Iso(h.SavedMs));
                    w.WriteString("device", h.DeviceId);
                    w.WriteString("source", h.Source);
                    w.WritePropertyName("save");
                    WriteJson(w, h.SaveJson!);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("devices");
            foreach (var d in devices)
            {
                w.WriteStartObject();
                w.WriteString("id", d.DeviceId);
                w.WriteNumber("account", d.AccountId ?? 0);
                w.WriteString("inviteCode", d.InviteCode is { } code ? "0" + code : null);
                w.WriteString("friendsCodeEntered", d.UsedCode is { } used ? "0" + used : null);
                w.WriteNumber("friendsWhoEnteredItsCode", d.Invited);
                w.WriteString("lastAddress", d.LastAddress);
                if (d.SeenMs is long seen)
                {
                    w.WriteString("lastSeen", PersianDates.Iso(seen));
                }
                w.WriteString("firstSeen", PersianDates.Iso(d.CreatedMs));
                w.WriteBoolean("uploadsBlocked", d.BlockedReason is not null);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("comments");
            foreach (var c in comments)
            {
                w.WriteStartObject();
                w.WriteString("sent", PersianDates.Iso(c.CreatedMs));
                w.WriteString("device", c.DeviceId);
                if (c.VersionCode is int v)
                {
                    w.WriteNumber("gameVersion", v);
                }
                w.WriteString("text", c.Text);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        await audit.WriteAsync(who, AuditLog.PlayerExported, $"داده‌های {key.Words} برون‌بری شد", ct, key.Subject);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Erases the player: the leaderboard row (and its place in the ranking), every account that names it with its
    /// saves and history, their devices and the devices' comments, the password tries of their phones; the audit log
    /// keeps its rows about the player without their details. A device that took part in an invitation stays without
    /// anything of the person (its codes and counts), so the friends' rewards are kept. The audit row of the erasure
    /// names no one.
    /// </summary>
    public async Task<ErasedCounts?> EraseAsync(Actor who, PlayerKey key, string reason, CancellationToken ct)
    {
        var (row, accountIds) = await ResolveAsync(key, ct);
        if (row is null && accountIds.Count == 0)
        {
            return null;
        }
        var phones = new List<string>();
        foreach (var id in accountIds)
        {
            if ((await console.FindConsoleAccountAsync(id, ct))?.Phone is { } phone)
            {
                phones.Add(CloudSaveService.AttemptKey(phone));
            }
        }
        var subjects = accountIds.Select(a => PlayerKey.OfAccount(a).Subject)
            .Concat(row is null ? [] : [PlayerKey.Of(row.Id).Subject]).ToList();
        var counts = await support.EraseAsync(new ErasePlan(row?.Id, accountIds, [], phones, subjects), ct);
        if (row is not null && ranking is not null)
        {
            try
            {
                await ranking.RepairAsync(row.Seq);
            }
            catch (ServiceUnavailableException)
            {
                // The ranking check takes the row out once Redis is back: the database no longer has it.
            }
        }
        foreach (var attempt in phones)
        {
            // Where the tries are counted in Redis; the database's went with the erasure.
            await attempts.ChangeAsync(attempt, _ => ((AttemptRecord?)null, 0), TimeSpan.FromMinutes(1), ct);
        }
        await audit.WriteAsync(who, AuditLog.PlayerErased,
            string.Create(CultureInfo.InvariantCulture,
                $"بازیکنی پاک شد: {counts.Rows} ردیف رتبه‌بندی، {counts.Accounts} حساب، {counts.Saves} ذخیرهٔ ابری، {counts.Devices} دستگاه ({counts.DevicesKept} بی‌نام برای دعوت‌ها ماند)، {counts.Comments} نظر، {counts.AuditRows} ردیف گزارش بی‌جزئیات شد؛ دلیل: {reason}"),
            ct);
        return counts;
    }

    /// <summary>The leaderboard row and every account of a player.</summary>
    private async Task<(ConsolePlayerRecord? Row, IReadOnlyList<long> Accounts)> ResolveAsync(PlayerKey key, CancellationToken ct)
    {
        var playerId = key.PlayerId;
        if (playerId is null && key.AccountId is long account)
        {
            if (await console.FindConsoleAccountAsync(account, ct) is not { } a)
            {
                return (null, []);
            }
            if (a.PlayerId is not (long linked and > 0 and <= int.MaxValue) || await support.ConsolePlayerAsync((int)linked, ct) is null)
            {
                return (null, [account]);
            }
            playerId = (int)linked;
        }
        var row = await support.ConsolePlayerAsync(playerId!.Value, ct);
        return (row, await support.AccountIdsOfPlayerAsync(playerId.Value, ct));
    }

    private async Task<PlayerKey?> KeyOfAsync(long? accountId, long? playerId, CancellationToken ct)
    {
        if (playerId is long p and > 0 and <= int.MaxValue && await game.FindPlayerAsync((int)p, ct) is not null)
        {
            return PlayerKey.Of((int)p);
        }
        return accountId is long a ? PlayerKey.OfAccount(a) : null;
    }

    private async Task RankAsync(PlayerRecord record)
    {
        if (ranking is not null)
        {
            await ranking.RecordAsync(record, null);
        }
    }

    /// <summary>A kept save as JSON in the document (it was checked as JSON when it came; anything else as a text).</summary>
    private static void WriteJson(Utf8JsonWriter w, string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
            doc.RootElement.WriteTo(w);
        }
        catch (JsonException)
        {
            w.WriteStringValue(json);
        }
    }

    /// <summary>The one device of that id, or null.</summary>
    public static async Task<ConsoleDeviceRecord?> FirstDeviceAsync(ISupportStore store, string deviceId, CancellationToken ct) =>
        await store.DevicesAsync([deviceId], ct) is [var device, ..] ? device : null;
}
