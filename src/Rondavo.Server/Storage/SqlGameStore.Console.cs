using System.Globalization;
using System.Data.Common;

namespace Rondavo.Server.Storage;

/// <summary>The operator console's queries, in the SQL both engines speak.</summary>
internal abstract partial class SqlGameStore : IConsoleStore
{
    /// <summary>
    /// ReadConsoleAccount reads these by position, 0 to 6, so a new column goes at the end or moves
    /// the mapper's indexes.
    /// </summary>
    private const string ConsoleAccountColumns = "id, phone, save_json, saved_ms, player_id, created_ms, blocked_reason";
    /// <summary>
    /// The prefixes need a query that names devices "d" and left-joins accounts as "a". Position 2,
    /// the player id, comes from the account and is null for a device without one.
    /// ReadConsoleDevice reads by this order.
    /// </summary>
    private const string ConsoleDeviceColumns =
        "d.device_id, d.account_id, a.player_id, d.invite_code, d.invited_count, d.ack_count, d.used_code, d.used_ms, " +
        "d.last_address, d.seen_ms, d.created_ms, d.blocked_reason";
    /// <summary>
    /// AuditAsync reads these by position; only the last, subject, may be null there.
    /// </summary>
    private const string AuditColumns = "id, at_ms, operator, address, action, detail, subject";

    // Sessions and the audit log

    public Task AddSessionAsync(ConsoleSessionRecord session, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            // Signing in also sweeps expired sessions, in the same transaction as the insert, with
            // the new session's creation time as the present. The bound mirrors FindSessionAsync,
            // so no session it would still accept is deleted.
            await ExecAsync(c, tx, "DELETE FROM console_sessions WHERE expires_ms <= @now", ct, ("@now", session.CreatedMs));
            return await ExecAsync(c, tx,
                """
                INSERT INTO console_sessions (token_hash, operator, address, created_ms, expires_ms)
                VALUES (@h, @o, @a, @c, @e)
                """, ct, ("@h", session.TokenHash), ("@o", session.Operator), ("@a", session.Address),
                ("@c", session.CreatedMs), ("@e", session.ExpiresMs));
        }, ct);

    /// <summary>
    /// The expiry moment itself is already too late: a session with expires_ms 5000 is found at
    /// 4999 and no longer at 5000.
    /// </summary>
    public Task<ConsoleSessionRecord?> FindSessionAsync(string tokenHash, long nowMs, CancellationToken ct) =>
        ReadAsync(c => SingleAsync(c, null,
            """
            SELECT token_hash, operator, address, created_ms, expires_ms FROM console_sessions
            WHERE token_hash = @h AND expires_ms > @now
            """,
            r => new ConsoleSessionRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4)),
            ct, ("@h", tokenHash), ("@now", nowMs)), ct);

    public Task DeleteSessionAsync(string tokenHash, CancellationToken ct) =>
        WriteAsync((c, tx) => ExecAsync(c, tx, "DELETE FROM console_sessions WHERE token_hash = @h", ct, ("@h", tokenHash)), ct);

    /// <summary>
    /// The name settles ties between keys created in the same millisecond, so the order is the same
    /// on each read.
    /// </summary>
    public Task<IReadOnlyList<string>> ConsoleKeysAsync(CancellationToken ct) =>
        ReadAsync(c => ListAsync(c, "SELECT xml FROM console_keys ORDER BY created_ms, name", r => r.GetString(0), ct), ct);

    /// <summary>
    /// The first key stored under a name wins: a second insert with that name changes nothing and
    /// raises no error.
    /// </summary>
    public Task AddConsoleKeyAsync(string name, string xml, long nowMs, CancellationToken ct) =>
        WriteAsync((c, tx) => ExecAsync(c, tx,
            "INSERT INTO console_keys (name, xml, created_ms) VALUES (@n, @x, @c) ON CONFLICT (name) DO NOTHING", ct,
            ("@n", name), ("@x", xml), ("@c", nowMs)), ct);

    /// <summary>
    /// The entry's own id is not sent, because the table numbers its rows; AuditAsync relies on
    /// that number for its order.
    /// </summary>
    public Task AddAuditAsync(AuditRecord entry, CancellationToken ct) =>
        WriteAsync((c, tx) => ExecAsync(c, tx,
            "INSERT INTO console_audit (at_ms, operator, address, action, detail, subject) VALUES (@at, @o, @a, @act, @d, @s)", ct,
            ("@at", entry.AtMs), ("@o", entry.Operator), ("@a", entry.Address), ("@act", entry.Action),
            ("@d", entry.Detail), ("@s", entry.Subject)), ct);

    /// <summary>
    /// Pages run from the newest id down, and the offset counts only rows that pass the filter:
    /// offset 50 with count 25 gives the 51st to 75th newest matches. AuditWhere and AuditArgs must
    /// get the same filter, since one names the parameters the other fills.
    /// </summary>
    public Task<IReadOnlyList<AuditRecord>> AuditAsync(AuditFilter filter, int offset, int count, CancellationToken ct) =>
        ReadAsync(c => ListAsync(c, $"SELECT {AuditColumns} FROM console_audit{AuditWhere(filter)} ORDER BY id DESC LIMIT @n OFFSET @o",
            r => new AuditRecord(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5),
                r.IsDBNull(6) ? null : r.GetString(6)),
            ct, [.. AuditArgs(filter), ("@n", count), ("@o", offset)]), ct);

    /// <summary>
    /// Shares its condition with AuditAsync, so the total belongs to the same filter as the page.
    /// The scalar arrives as an untyped object, hence the conversion.
    /// </summary>
    public Task<long> CountAuditAsync(AuditFilter filter, CancellationToken ct) =>
        ReadAsync(async c => Convert.ToInt64(await ScalarAsync(c, null, "SELECT COUNT(*) FROM console_audit" + AuditWhere(filter), ct,
            AuditArgs(filter)), CultureInfo.InvariantCulture), ct);

    /// <summary>The operators who appear in the audit log, for its filter.</summary>
    public Task<IReadOnlyList<string>> AuditOperatorsAsync(CancellationToken ct) =>
        ReadAsync(c => ListAsync(c, "SELECT DISTINCT operator FROM console_audit ORDER BY operator LIMIT 200", r => r.GetString(0), ct), ct);

    private string AuditWhere(AuditFilter f)
    {
        var terms = new List<string>();
        if (!string.IsNullOrEmpty(f.Operator))
        {
            // Matches part of an operator's name, whereas action and subject must match exactly.
            terms.Add(Contains("operator"));
        }
        if (!string.IsNullOrEmpty(f.Action))
        {
            terms.Add("action = @act");
        }
        if (f.FromMs is not null)
        {
            terms.Add("at_ms >= @from");
        }
        if (f.UntilMs is not null)
        {
            // The end is exclusive and the start inclusive, so two ranges that meet at one moment
            // never both hold the same entry.
            terms.Add("at_ms < @until");
        }
        if (!string.IsNullOrEmpty(f.Subject))
        {
            terms.Add("subject = @subj");
        }
        return terms.Count == 0 ? "" : " WHERE " + string.Join(" AND ", terms);
    }

    /// <summary>
    /// Hands over the full set whatever the filter holds; the SQL names only the ones AuditWhere
    /// used. An empty operator becomes "%%" here, which no condition then refers to.
    /// </summary>
    private static (string, object?)[] AuditArgs(AuditFilter f) =>
        [("@q", ContainsPattern(f.Operator ?? "")), ("@act", f.Action), ("@from", f.FromMs), ("@until", f.UntilMs), ("@subj", f.Subject)];

    // Overview

    public Task<ActivityCounts> CountActivityAsync(long sinceMs, CancellationToken ct) =>
        ReadAsync(async c =>
        {
            // Gathers the five figures in one statement. The second is the number of accounts with
            // a save, found by subtraction: 10 accounts, 3 of them without a save, give 7.
            // Comments written exactly at sinceMs count as recent.
            await using var cmd = Command(c, null,
                """
                SELECT (SELECT COUNT(*) FROM players),
                    (SELECT COUNT(*) FROM accounts) - (SELECT COUNT(*) FROM accounts WHERE save_json IS NULL),
                    (SELECT COUNT(*) FROM comments), (SELECT COUNT(*) FROM comments WHERE created_ms >= @s),
                    (SELECT COUNT(*) FROM gift_redemptions)
                """, ("@s", sinceMs));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            // The outer SELECT has no FROM, so it yields exactly one row and the result needs no
            // check.
            await r.ReadAsync(ct);
            return new ActivityCounts(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4));
        }, ct);

    // Players

    // The first hits found, in no order: sorting every hit of a common fragment ("ران") would read them all, a
    // million rows; the page sorts the few it shows.
    public Task<IReadOnlyList<PlayerRecord>> FindPlayersByNameAsync(string fragment, int limit, CancellationToken ct) =>
        ReadAsync(c => FindByNameAsync(c, PlayerNames, Prefixed(PlayerColumns), fragment, limit, ReadPlayer, ct), ct);

    public Task<ConsoleAccountRecord?> FindConsoleAccountAsync(long accountId, CancellationToken ct) =>
        ReadAsync(c => SingleAsync(c, null, $"SELECT {ConsoleAccountColumns} FROM accounts WHERE id = @a",
            ReadConsoleAccount, ct, ("@a", accountId)), ct);

    /// <summary>
    /// The latest save comes first; accounts that never saved count as time 0 and fall to the end,
    /// where the higher id leads.
    /// </summary>
    public Task<IReadOnlyList<ConsoleAccountRecord>> AccountsOfPlayerAsync(int playerId, CancellationToken ct) =>
        ReadAsync(c => ListAsync(c,
            $"SELECT {ConsoleAccountColumns} FROM accounts WHERE player_id = @p ORDER BY COALESCE(saved_ms, 0) DESC, id DESC LIMIT 20",
            ReadConsoleAccount, ct, ("@p", (long)playerId)), ct);

    /// <summary>
    /// Rows come in no set order and unknown ids are simply absent, so match the result by id, not
    /// by position.
    /// </summary>
    public Task<IReadOnlyList<PlayerRecord>> PlayersByIdAsync(IReadOnlyList<long> ids, CancellationToken ct) =>
        ListInAsync(ids, list => $"SELECT {PlayerColumns} FROM players WHERE id IN ({list})", ReadPlayer, ct);

    /// <summary>
    /// The limit of 100 covers the accounts together, not each one. Devices without a seen time
    /// sort last, newest first among themselves.
    /// </summary>
    public Task<IReadOnlyList<ConsoleDeviceRecord>> DevicesOfAccountsAsync(IReadOnlyList<long> accountIds, CancellationToken ct) =>
        ListInAsync(accountIds, list =>
            $"""
            SELECT {ConsoleDeviceColumns} FROM devices d LEFT JOIN accounts a ON a.id = d.account_id
            WHERE d.account_id IN ({list}) ORDER BY COALESCE(d.seen_ms, 0) DESC, d.created_ms DESC LIMIT 100
            """, ReadConsoleDevice, ct);

    /// <summary>
    /// Finds the devices on which one of these codes was entered, the latest entry first; the cap
    /// of 200 is shared by the codes.
    /// </summary>
    public Task<IReadOnlyList<ConsoleDeviceRecord>> DevicesThatEnteredAsync(IReadOnlyList<string> codes, CancellationToken ct) =>
        ListInAsync(codes, list =>
            $"""
            SELECT {ConsoleDeviceColumns} FROM devices d LEFT JOIN accounts a ON a.id = d.account_id
            WHERE d.used_code IN ({list}) ORDER BY COALESCE(d.used_ms, 0) DESC, d.created_ms DESC LIMIT 200
            """, ReadConsoleDevice, ct);

    /// <summary>
    /// The limit is shared by the clients: one with many recent redemptions can fill the whole
    /// list.
    /// </summary>
    public Task<IReadOnlyList<RedemptionRecord>> RedemptionsFromAsync(IReadOnlyList<string> clients, int limit, CancellationToken ct) =>
        ListInAsync(clients, list =>
            $"SELECT code, client, redeemed_ms FROM gift_redemptions WHERE client IN ({list}) ORDER BY redeemed_ms DESC LIMIT @n",
            r => new RedemptionRecord(r.GetString(0), r.GetString(1), r.GetInt64(2)), ct, ("@n", limit));

    // Comments

    public Task<CommentRecord?> CommentAsync(long id, CancellationToken ct) =>
        ReadAsync(c => SingleAsync(c, null, $"SELECT {CommentColumns} FROM comments WHERE id = @i", ReadComment, ct, ("@i", id)), ct);

    public Task<CommentPage> CommentsAsync(string search, int offset, int count, CancellationToken ct) =>
        ReadAsync(async c =>
        {
            // An empty search drops the condition instead of matching every text against "%%".
            var where = search.Length > 0 ? " WHERE " + Contains("text") : "";
            (string, object?)[] args = [("@q", ContainsPattern(search)), ("@n", count), ("@o", offset)];
            // The total counts each match, not only the page, for the same condition as the rows
            // below.
            var total = Convert.ToInt64(await ScalarAsync(c, null, "SELECT COUNT(*) FROM comments" + where, ct, args), CultureInfo.InvariantCulture);
            var rows = await ListAsync(c, $"SELECT {CommentColumns} FROM comments{where} ORDER BY id DESC LIMIT @n OFFSET @o",
                ReadComment, ct, args);
            return new CommentPage(rows, total);
        }, ct);

    // Helpers

    /// <summary>The condition that a text column holds the pattern @q (see <see cref="ContainsPattern"/>), whatever the
    /// case of its Latin letters.</summary>
    protected virtual string Contains(string column) => $"LOWER({column}) LIKE @q ESCAPE '\\'";

    /// <summary>A LIKE pattern that finds the text anywhere, its own wildcards taken literally.</summary>
    protected static string ContainsPattern(string text) =>
        "%" + text.ToLowerInvariant().Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";

    /// <summary>A query over "IN (...)" with one parameter per value; no query at all for no values.</summary>
    private async Task<IReadOnlyList<T>> ListInAsync<TValue, T>(
        IReadOnlyList<TValue> values, Func<string, string> sql, Func<DbDataReader, T> read, CancellationToken ct,
        params (string, object?)[] more)
    {
        // PostgreSQL rejects an empty "IN ()", so this case must not reach the SQL.
        if (values.Count == 0)
        {
            return [];
        }
        var args = values.Select((v, i) => ("@v" + i, (object?)v)).Concat(more).ToArray();
        return await ReadAsync(c => ListAsync(c, sql(string.Join(", ", args.Take(values.Count).Select(a => a.Item1))), read, ct, args), ct);
    }

    /// <summary>
    /// Follows ConsoleAccountColumns. Only id and created_ms are read without a null test.
    /// </summary>
    private static ConsoleAccountRecord ReadConsoleAccount(DbDataReader r) => new(
        r.GetInt64(0), r.IsDBNull(1) ? null : r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2),
        r.IsDBNull(3) ? null : r.GetInt64(3), r.IsDBNull(4) ? null : r.GetInt64(4), r.GetInt64(5), r.IsDBNull(6) ? null : r.GetString(6));

    /// <summary>
    /// Follows ConsoleDeviceColumns. The device id, the two counters and created_ms are read
    /// without a null test; the rest may be missing.
    /// </summary>
    private static ConsoleDeviceRecord ReadConsoleDevice(DbDataReader r) => new(
        r.GetString(0), r.IsDBNull(1) ? null : r.GetInt64(1), r.IsDBNull(2) ? null : r.GetInt64(2),
        r.IsDBNull(3) ? null : r.GetString(3), r.GetInt32(4), r.GetInt32(5), r.IsDBNull(6) ? null : r.GetString(6),
        r.IsDBNull(7) ? null : r.GetInt64(7), r.IsDBNull(8) ? null : r.GetString(8), r.IsDBNull(9) ? null : r.GetInt64(9),
        r.GetInt64(10), r.IsDBNull(11) ? null : r.GetString(11));
}
