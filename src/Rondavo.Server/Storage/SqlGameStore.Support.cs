/*
 * Builds the SQL for supporting players: daily figures, paged lists, one player's page,
 * moderation, restoring a save and erasing a player's data. Changes of several steps run in one
 * WriteAsync callback, whose transaction goes to each statement, so they belong together. The list
 * methods page by a cursor, not an offset. The hidden column of players holds bit flags that
 * SetHiddenAsync and ResolveReviewAsync change bit by bit, leaving the others alone. Column
 * constants and row mappers agree by position and must change together.
 */
using System.Data.Common;
using System.Globalization;
using Rondavo.Server.Domain.Trends;

namespace Rondavo.Server.Storage;

/// <summary>Supporting players, in the SQL both engines speak.</summary>
internal abstract partial class SqlGameStore : ISupportStore
{
    /// <summary>
    /// Read by position in ReadListedPlayer.
    /// </summary>
    private const string ListedPlayerColumns = "seq, id, name, coin, created_ms, updated_ms, hidden";
    /// <summary>
    /// The two COALESCE calls turn a missing coin total or save time into 0, so ReadListedAccount
    /// needs no null test for them. Prefixed rewrites this list for name searches, so names stay in
    /// lower case and are parted by a comma and a space.
    /// </summary>
    private const string ListedAccountColumns =
        "id, player_id, save_name, save_level, save_car, COALESCE(save_coin_total, 0), created_ms, COALESCE(saved_ms, 0), blocked_reason";
    /// <summary>
    /// ReadConsolePlayer takes these by position; the last three may be null.
    /// </summary>
    private const string ConsolePlayerColumns = "seq, id, name, coin, created_ms, updated_ms, hidden, hide_reason, forced_name, previous_name";
    /// <summary>
    /// ReadReview takes these by position; level and car may be null.
    /// </summary>
    private const string ReviewColumns = "player_id, flagged_ms, from_coin, from_ms, to_coin, to_ms, allowed, save_level, save_car";
    /// <summary>
    /// Ten columns, positions 0 to 9. A query that also wants the save appends save_json, which
    /// ReadHistory then finds at position 10.
    /// </summary>
    private const string HistoryColumns =
        "id, account_id, device_id, saved_ms, player_id, save_name, save_level, save_car, save_coin_total, source";

    /// <summary>What the audit log says in place of a change's details once the player it concerned is erased.</summary>
    public const string ErasedDetail = "بازیکن پاک شد";

    // Daily figures

    public Task AddTrendsAsync(
        IReadOnlyDictionary<(int Day, string Figure), long> counts, IReadOnlyList<(int Day, string Who)> seen, int keepSeenFrom,
        CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            // A copy, because the first sightings found below are added to it and the caller's
            // counts must stay as they were.
            var added = new Dictionary<(int, string), long>(counts);
            foreach (var group in (await ResolvePlayersAsync(c, tx, seen, ct)).Distinct().GroupBy(s => (s.Day, Time: s.Who.StartsWith("t:", StringComparison.Ordinal))))
            {
                var figure = group.Key.Time ? Figure.TimeAddresses : Figure.Active;
                // At most 200 rows a statement, so at most 201 parameters: 450 sightings go out as
                // 200, 200 and 50.
                foreach (var chunk in group.Chunk(200))
                {
                    var args = new List<(string, object?)> { ("@d", group.Key.Day) };
                    var values = string.Join(", ", chunk.Select((s, i) =>
                    {
                        args.Add(("@w" + i, s.Who));
                        return "(@d, @w" + i + ")";
                    }));
                    // Only the first sighting of the day is inserted, so each player adds one, on every instance alike.
                    var inserted = await ExecAsync(c, tx, $"INSERT INTO daily_active (day, who) VALUES {values} ON CONFLICT (day, who) DO NOTHING",
                        ct, [.. args]);
                    // Adds only the rows really inserted: of 200 sent with 150 already stored that
                    // day, 50 count. Later chunks of the group add to the same entry.
                    added[(group.Key.Day, figure)] = added.GetValueOrDefault((group.Key.Day, figure)) + inserted;
                }
            }
            // Figures that did not grow, such as a group where everyone had been seen before, are
            // not written.
            foreach (var ((day, figure), n) in added.Where(a => a.Value > 0))
            {
                // The count is an increase, not a total: 5 sent onto a stored 40 makes 45, so
                // several instances can add to one row. Sending the same counts twice therefore
                // adds them twice, unlike sightings, which daily_active keeps unique.
                await ExecAsync(c, tx,
                    """
                    INSERT INTO daily_counts (day, figure, count) VALUES (@d, @f, @n)
                    ON CONFLICT (day, figure) DO UPDATE SET count = daily_counts.count + excluded.count
                    """, ct, ("@d", day), ("@f", figure), ("@n", n));
            }
            // Only the marks go; the totals in daily_counts stay. Once a day's marks are gone its
            // players would count as new again, so keepSeenFrom must not pass a day that is still
            // being reported.
            await ExecAsync(c, tx, "DELETE FROM daily_active WHERE day < @d", ct, ("@d", keepSeenFrom));
            return 0;
        }, ct);

    /// <summary>"p:" sightings as the account whose latest save names that leaderboard id, where one does.</summary>
    private static async Task<IEnumerable<(int Day, string Who)>> ResolvePlayersAsync(
        DbConnection c, DbTransaction tx, IReadOnlyList<(int Day, string Who)> seen, CancellationToken ct)
    {
        // A "p:" mark must carry a whole number after the prefix ("p:42" gives 42); anything else
        // makes the parse throw and ends the write.
        var ids = seen.Where(s => s.Who.StartsWith("p:", StringComparison.Ordinal))
            .Select(s => long.Parse(s.Who.AsSpan(2), CultureInfo.InvariantCulture)).Distinct().ToList();
        var accountOf = new Dictionary<long, long>();
        // Split so that one query takes at most 500 parameters.
        foreach (var chunk in ids.Chunk(500))
        {
            var args = chunk.Select((id, i) => ("@v" + i, (object?)id)).ToArray();
            // Rows come in rising save time and each overwrites the one before, so the latest save
            // wins: if accounts 3 (saved at 100) and 8 (saved at 200) both name player 7, the map
            // ends with 7 to 8. Without the order the choice would be arbitrary.
            foreach (var (player, account) in await ListAsync(c, tx,
                $"SELECT player_id, id FROM accounts WHERE player_id IN ({string.Join(", ", args.Select(a => a.Item1))}) AND save_json IS NOT NULL ORDER BY saved_ms",
                r => (r.GetInt64(0), r.GetInt64(1)), ct, args))
            {
                accountOf[player] = account;
            }
        }
        // A player whom no saved account names keeps the "p:" mark, and marks of other kinds pass
        // through untouched.
        return seen.Select(s => s.Who.StartsWith("p:", StringComparison.Ordinal)
            && accountOf.TryGetValue(long.Parse(s.Who.AsSpan(2), CultureInfo.InvariantCulture), out var account)
            ? (s.Day, "a:" + account.ToString(CultureInfo.InvariantCulture))
            : s);
    }

    /// <summary>
    /// A day and figure occur in one row only, as the upsert in AddTrendsAsync requires, so the
    /// dictionary meets no duplicate key. A figure with no row has no entry here, not a zero.
    /// </summary>
    public Task<DailyFigures> DailyFiguresAsync(int fromDay, CancellationToken ct) =>
        ReadAsync(async c => new DailyFigures((await ListAsync(c, "SELECT day, figure, count FROM daily_counts WHERE day >= @d",
                r => (r.GetInt32(0), r.GetString(1), r.GetInt64(2)), ct, ("@d", fromDay)))
            .ToDictionary(x => (x.Item1, x.Item2), x => x.Item3)), ct);

    // The players' list

    public Task<IReadOnlyList<ListedPlayer>> ListPlayersAsync(PlayerSort sort, ListKey? after, int count, CancellationToken ct) =>
        ReadAsync(async c =>
        {
            // The cursor holds the sort value and seq of the row to continue after; null starts at
            // the top. Each order ends in seq, which is unique, so rows with equal values are
            // neither repeated nor skipped between pages, and rows added meanwhile do not shift
            // them as an offset would.
            switch (sort)
            {
                // A higher seq means a later registration, so seq alone is both the order and the
                // cursor.
                case PlayerSort.Newest:
                    return await ListAsync(c,
                        $"SELECT {ListedPlayerColumns} FROM players {(after is null ? "" : "WHERE seq < @s")} ORDER BY seq DESC LIMIT @n",
                        ReadListedPlayer, ct, ("@s", after?.Id), ("@n", count));
                case PlayerSort.LastSeen:
                    // The pair compares by time first, then by seq: after (500, 12) comes 500 with
                    // seq 11, but not 500 with seq 13. The cursor's value is cast to a whole
                    // number to match updated_ms.
                    return await ListAsync(c,
                        $"SELECT {ListedPlayerColumns} FROM players {(after is null ? "" : "WHERE (updated_ms, seq) < (@t, @s)")} ORDER BY updated_ms DESC, seq DESC LIMIT @n",
                        ReadListedPlayer, ct, ("@t", (long?)after?.Value), ("@s", after?.Id), ("@n", count));
                default:
                    // Coins fall while seq rises, so one pair comparison cannot express "after
                    // this row" as it does for the last-seen order; past the first page it takes
                    // two queries.
                    if (after is not { } key)
                    {
                        return await ListAsync(c, $"SELECT {ListedPlayerColumns} FROM players ORDER BY coin DESC, seq LIMIT @n",
                            ReadListedPlayer, ct, ("@n", count));
                    }
                    // In rank order (more coins, then the earlier registration): the rest of the cursor's coins, then fewer
                    // coins; each part a range of the rank index.
                    var same = await ListAsync(c, $"SELECT {ListedPlayerColumns} FROM players WHERE coin = @c AND seq > @s ORDER BY coin DESC, seq LIMIT @n",
                        ReadListedPlayer, ct, ("@c", key.Value), ("@s", key.Id), ("@n", count));
                    // Ties alone filled the page, so players with fewer coins belong to a later
                    // one.
                    if (same.Count >= count)
                    {
                        return same;
                    }
                    // Asks only for what is missing: a page of 50 with 3 ties takes 47 more.
                    var fewer = await ListAsync(c, $"SELECT {ListedPlayerColumns} FROM players WHERE coin < @c ORDER BY coin DESC, seq LIMIT @n",
                        ReadListedPlayer, ct, ("@c", key.Value), ("@n", count - same.Count));
                    return [.. same, .. fewer];
            }
        }, ct);

    public Task<IReadOnlyList<ListedAccount>> ListAccountsAsync(PlayerSort sort, ListKey? after, int count, CancellationToken ct)
    {
        // The column name goes into the SQL text, so it comes from this fixed choice, never from
        // the caller. A sort not named here falls to coins.
        var column = sort switch
        {
            PlayerSort.Newest => "created_ms",
            PlayerSort.LastSeen => "saved_ms",
            _ => "save_coin_total",
        };
        // A time as a whole number: compared with a fraction, PostgreSQL reads no index of a whole-number column.
        object? value = after is not { } key ? null : sort == PlayerSort.Coins ? key.Value : (object)(long)key.Value;
        // Only accounts with a save are listed. Column and id both fall here, so one pair
        // comparison continues the page: after (900, 14) comes 900 with id 13, then lower values.
        return ReadAsync(c => ListAsync(c,
            $"""
            SELECT {ListedAccountColumns} FROM accounts WHERE save_json IS NOT NULL{(after is null ? "" : $" AND ({column}, id) < (@v, @i)")}
            ORDER BY {column} DESC, id DESC LIMIT @n
            """, ReadListedAccount, ct, ("@v", value), ("@i", after?.Id), ("@n", count)), ct);
    }

    /// <summary>
    /// The ids are registration numbers (seq) when bySeq is set, otherwise leaderboard ids; mixing
    /// the two up would find other players without an error. Rows come in no set order.
    /// </summary>
    public Task<IReadOnlyList<ListedPlayer>> ListedPlayersAsync(IReadOnlyList<long> ids, bool bySeq, CancellationToken ct) =>
        ListInAsync(ids, list => $"SELECT {ListedPlayerColumns} FROM players WHERE {(bySeq ? "seq" : "id")} IN ({list})", ReadListedPlayer, ct);

    /// <summary>
    /// Several accounts may name one player, so the result can hold more rows than ids given, in no
    /// set order.
    /// </summary>
    public Task<IReadOnlyList<ListedAccount>> ListedAccountsOfPlayersAsync(IReadOnlyList<long> playerIds, CancellationToken ct) =>
        ListInAsync(playerIds, list => $"SELECT {ListedAccountColumns} FROM accounts WHERE player_id IN ({list}) AND save_json IS NOT NULL",
            ReadListedAccount, ct);

    /// <summary>
    /// The search calls its table "t", so the columns are prefixed to match.
    /// </summary>
    public Task<IReadOnlyList<ListedAccount>> FindAccountsByNameAsync(string fragment, int limit, CancellationToken ct) =>
        ReadAsync(c => FindByNameAsync(c, AccountNames, Prefixed(ListedAccountColumns), fragment, limit, ReadListedAccount, ct), ct);

    // A player's page

    public Task<ConsolePlayerRecord?> ConsolePlayerAsync(int id, CancellationToken ct) =>
        ReadAsync(c => SingleAsync(c, null, $"SELECT {ConsolePlayerColumns} FROM players WHERE id = @id", ReadConsolePlayer, ct, ("@id", id)), ct);

    /// <summary>
    /// One player has at most one review open to decide, looked up by leaderboard id; the id is
    /// widened because the column is read as a 64-bit number.
    /// </summary>
    public Task<ReviewRecord?> ReviewOfAsync(int id, CancellationToken ct) =>
        ReadAsync(c => SingleAsync(c, null, $"SELECT {ReviewColumns} FROM ranking_reviews WHERE player_id = @p", ReadReview, ct, ("@p", (long)id)), ct);

    /// <summary>
    /// Leaves the saves themselves out, so SaveJson is null in these entries; HistoryEntryAsync
    /// loads one with its save.
    /// </summary>
    public Task<IReadOnlyList<HistoryRecord>> HistoryAsync(long accountId, int count, CancellationToken ct) =>
        ReadAsync(c => ListAsync(c, $"SELECT {HistoryColumns} FROM save_history WHERE account_id = @a ORDER BY id DESC LIMIT @n",
            r => ReadHistory(r, withSave: false), ct, ("@a", accountId), ("@n", count)), ct);

    /// <summary>
    /// save_json must stay right after HistoryColumns, as withSave reads it at position 10.
    /// </summary>
    public Task<HistoryRecord?> HistoryEntryAsync(long id, CancellationToken ct) =>
        ReadAsync(c => SingleAsync(c, null, $"SELECT {HistoryColumns}, save_json FROM save_history WHERE id = @h",
            r => ReadHistory(r, withSave: true), ct, ("@h", id)), ct);

    public Task<IReadOnlyList<CommentRecord>> CommentsOfDevicesAsync(IReadOnlyList<string> deviceIds, int count, CancellationToken ct) =>
        ListInAsync(deviceIds, list => $"SELECT {CommentColumns} FROM comments WHERE device_id IN ({list}) ORDER BY id DESC LIMIT @n",
            ReadComment, ct, ("@n", count));

    /// <summary>
    /// The id is the primary key, so the list has one row or none; the pattern takes that row, or
    /// gives null for an unknown account.
    /// </summary>
    public Task<PlayerProfile?> ProfileAsync(long accountId, CancellationToken ct) =>
        ReadAsync(async c => (await ListAsync(c, "SELECT gender, age, province FROM accounts WHERE id = @a",
            r => (PlayerProfile?)new PlayerProfile(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)), ct, ("@a", accountId))) is [var profile, ..] ? profile : null, ct);

    public Task<IReadOnlyList<ConsoleDeviceRecord>> DevicesAsync(IReadOnlyList<string> deviceIds, CancellationToken ct) =>
        ListInAsync(deviceIds, list =>
            $"SELECT {ConsoleDeviceColumns} FROM devices d LEFT JOIN accounts a ON a.id = d.account_id WHERE d.device_id IN ({list})",
            ReadConsoleDevice, ct);

    // Moderation

    public Task<PlayerRecord?> RenameAsync(int id, string? name, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            // A null name lifts a forced one and brings back the name from before it; a player
            // without a forced name is not touched. Forcing stores the old name only the first
            // time: "A" forced to "B", then to "C", still remembers "A". SQL computes each
            // assignment from the row as it was, so previous_name gets the old name although name
            // changes in the same statement.
            var changed = name is null
                ? await ExecAsync(c, tx,
                    "UPDATE players SET name = COALESCE(previous_name, name), forced_name = NULL, previous_name = NULL WHERE id = @id AND forced_name IS NOT NULL",
                    ct, ("@id", id))
                : await ExecAsync(c, tx,
                    """
                    UPDATE players SET previous_name = CASE WHEN forced_name IS NULL THEN name ELSE previous_name END,
                        forced_name = @n, name = @n
                    WHERE id = @id
                    """, ct, ("@id", id), ("@n", name));
            // Null means nothing was changed: no such player, or no forced name to lift.
            return changed == 0 ? null : await SingleAsync(c, tx, $"SELECT {PlayerColumns} FROM players WHERE id = @id", ReadPlayer, ct, ("@id", id));
        }, ct);

    public Task<PlayerRecord?> SetHiddenAsync(int id, string? reason, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            // Subtracting clears the flag only because the WHERE requires it to be set; if the
            // flag were 2, hidden 3 becomes 1, and a second call matches no row and returns null.
            // Setting uses OR, so hiding someone twice only replaces the reason. Flags of other
            // kinds stay in both cases.
            var changed = reason is null
                ? await ExecAsync(c, tx, "UPDATE players SET hidden = hidden - @b, hide_reason = NULL WHERE id = @id AND (hidden & @b) <> 0", ct,
                    ("@id", id), ("@b", PlayerRecord.HiddenByOperator))
                : await ExecAsync(c, tx, "UPDATE players SET hidden = (hidden | @b), hide_reason = @r WHERE id = @id", ct,
                    ("@id", id), ("@b", PlayerRecord.HiddenByOperator), ("@r", reason));
            return changed == 0 ? null : await SingleAsync(c, tx, $"SELECT {PlayerColumns} FROM players WHERE id = @id", ReadPlayer, ct, ("@id", id));
        }, ct);

    public Task<PlayerRecord?> ResolveReviewAsync(int id, bool accept, string reason, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            // Deleting the review comes first and decides who acts: if two operators resolve the
            // same one, the second finds no row and leaves the player alone.
            if (await ExecAsync(c, tx, "DELETE FROM ranking_reviews WHERE player_id = @p", ct, ("@p", (long)id)) == 0)
            {
                return null;
            }
            // Setting the flag and then subtracting it clears it whether or not it was set: with a
            // flag of 2, both 3 and 1 end as 1. Accepting only lifts the hold; refusing also sets
            // the operator's flag with the reason, so the player stays hidden once the review is
            // gone.
            await ExecAsync(c, tx,
                accept
                    ? "UPDATE players SET hidden = (hidden | @r) - @r WHERE id = @id"
                    : "UPDATE players SET hidden = ((hidden | @r) - @r) | @o, hide_reason = @why WHERE id = @id",
                ct, ("@id", id), ("@r", PlayerRecord.HeldForReview), ("@o", PlayerRecord.HiddenByOperator), ("@why", reason));
            return await SingleAsync(c, tx, $"SELECT {PlayerColumns} FROM players WHERE id = @id", ReadPlayer, ct, ("@id", id));
        }, ct);

    // The reviews first, then their rows by id: joined, an engine that knows the reviews as few may still walk every
    // player to find them.
    public async Task<IReadOnlyList<ReviewRow>> ReviewsAsync(int count, CancellationToken ct)
    {
        var reviews = await ReadAsync(c => ListAsync(c, $"SELECT {ReviewColumns} FROM ranking_reviews ORDER BY flagged_ms DESC LIMIT @n",
            ReadReview, ct, ("@n", count)), ct);
        // Leaderboard ids are unique in players, so the dictionary meets no duplicate key.
        var rows = (await ListInAsync(reviews.Select(r => (long)r.PlayerId).ToList(), list => $"SELECT {PlayerColumns} FROM players WHERE id IN ({list})",
            ReadPlayer, ct)).ToDictionary(p => p.Id);
        // Walks the reviews, not the rows, to keep the newest first. A review whose player no
        // longer exists is left out, so fewer than count may come back.
        return reviews.Where(r => rows.ContainsKey(r.PlayerId)).Select(r => new ReviewRow(r, rows[r.PlayerId].Name, rows[r.PlayerId].Coin)).ToList();
    }

    // The few rows out of the ranking come from their own index and are sorted here: asked to sort, the engine walks
    // the index of write times through every row instead.
    public Task<IReadOnlyList<ConsolePlayerRecord>> HiddenPlayersAsync(int count, CancellationToken ct) =>
        ReadAsync(async c => (IReadOnlyList<ConsolePlayerRecord>)(await ListAsync(c, $"SELECT {ConsolePlayerColumns} FROM players WHERE hidden <> 0",
                ReadConsolePlayer, ct))
            .Where(p => p.HiddenByOperator).OrderByDescending(p => p.UpdatedMs).Take(count).ToList(), ct);

    /// <summary>
    /// The reason is itself the block: a text blocks the device, null lifts it. False means there
    /// is no such device.
    /// </summary>
    public Task<bool> BlockDeviceAsync(string deviceId, string? reason, CancellationToken ct) =>
        WriteAsync(async (c, tx) => await ExecAsync(c, tx, "UPDATE devices SET blocked_reason = @r WHERE device_id = @d", ct,
            ("@r", reason), ("@d", deviceId)) == 1, ct);

    /// <summary>
    /// Works as for devices: null lifts the block, and ReadListedAccount reports any reason present
    /// as blocked.
    /// </summary>
    public Task<bool> BlockAccountAsync(long accountId, string? reason, CancellationToken ct) =>
        WriteAsync(async (c, tx) => await ExecAsync(c, tx, "UPDATE accounts SET blocked_reason = @r WHERE id = @a", ct,
            ("@r", reason), ("@a", accountId)) == 1, ct);

    public Task<HistoryRecord?> RestoreSaveAsync(long accountId, long historyId, long nowMs, int keepHistory, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            // The entry must belong to this account; a history id of another account gives null
            // and changes nothing.
            var entry = await SingleAsync(c, tx, $"SELECT {HistoryColumns}, save_json FROM save_history WHERE id = @h AND account_id = @a",
                r => ReadHistory(r, withSave: true), ct, ("@h", historyId), ("@a", accountId));
            if (entry is null)
            {
                return null;
            }
            // The save and the facts kept beside it are replaced together, so lists and searches
            // agree with it. An entry without a player id leaves the account's present one, and a
            // missing coin total is stored as 0. The save time is the time of the restore, not of
            // the old save.
            await ExecAsync(c, tx,
                """
                UPDATE accounts SET save_json = @j, saved_ms = @now, player_id = COALESCE(@p, player_id), save_name = @n,
                    save_level = @l, save_car = @car, save_coin_total = @t
                WHERE id = @a
                """, ct, ("@j", entry.SaveJson), ("@now", nowMs), ("@p", entry.PlayerId), ("@n", entry.Facts.Name),
                ("@l", entry.Facts.Level), ("@car", entry.Facts.Car), ("@t", entry.Facts.CoinTotal ?? 0), ("@a", accountId));
            // The restore becomes a history entry of its own, with no device and a source such as
            // "restore:15". SaveJson cannot be null here, because the entry was read with its
            // save.
            await AddHistoryAsync(c, tx, accountId, null, nowMs, entry.PlayerId, entry.Facts,
                "restore:" + historyId.ToString(CultureInfo.InvariantCulture), entry.SaveJson!, keepHistory, ct);
            // Returns the old entry that was restored, not the one just added.
            return entry;
        }, ct);

    public Task<bool> DeleteCommentAsync(long id, CancellationToken ct) =>
        WriteAsync(async (c, tx) => await ExecAsync(c, tx, "DELETE FROM comments WHERE id = @i", ct, ("@i", id)) == 1, ct);

    // A player's data

    public Task<IReadOnlyList<HistoryRecord>> FullHistoryAsync(IReadOnlyList<long> accountIds, CancellationToken ct) =>
        ListInAsync(accountIds, list => $"SELECT {HistoryColumns}, save_json FROM save_history WHERE account_id IN ({list}) ORDER BY id DESC",
            r => ReadHistory(r, withSave: true), ct);

    public Task<IReadOnlyList<long>> AccountIdsOfPlayerAsync(int playerId, CancellationToken ct) =>
        ReadAsync(c => ListAsync(c, "SELECT id FROM accounts WHERE player_id = @p ORDER BY id", r => r.GetInt64(0), ct, ("@p", (long)playerId)), ct);

    /// <summary>
    /// The order matters: devices are handled while their accounts still exist, because the
    /// accounts tell whether they were played and devices.account_id refers to them. Accounts go
    /// next, then the player's row and the traces kept under text keys.
    /// </summary>
    public Task<ErasedCounts> EraseAsync(ErasePlan plan, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            // A set, because a device may be both named in the plan and bound to one of its
            // accounts; it must be handled and counted once.
            var devices = new HashSet<string>(plan.DeviceIds);
            foreach (var account in plan.AccountIds)
            {
                devices.UnionWith(await ListAsync(c, tx, "SELECT device_id FROM devices WHERE account_id = @a", r => r.GetString(0), ct,
                    ("@a", account)));
            }
            int comments = 0, kept = 0, dropped = 0;
            foreach (var device in devices)
            {
                // Comments are found by device id, so they go before that id is deleted or
                // replaced below.
                comments += await ExecAsync(c, tx, "DELETE FROM comments WHERE device_id = @d", ct, ("@d", device));
                // The CASE gives 1 when the account has a save or a phone, or when an earlier
                // erasure had already recorded it in kept_played. A device without an account
                // takes its answer from kept_played alone.
                var part = await SingleAsync(c, tx,
                    """
                    SELECT d.invite_code, d.used_code,
                        CASE WHEN a.save_json IS NOT NULL OR a.phone IS NOT NULL OR d.kept_played = 1 THEN 1 ELSE 0 END
                    FROM devices d LEFT JOIN accounts a ON a.id = d.account_id WHERE d.device_id = @d
                    """, r => new InvitePart(r.IsDBNull(0) ? null : r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt32(2)),
                    ct, ("@d", device));
                // A device named only in the plan may have no row; its comments are gone and there
                // is nothing more to do.
                if (part is null)
                {
                    continue;
                }
                // With neither a code of its own nor one entered, no invitation hangs on the row,
                // so it can go whole.
                if (part.Invite is null && part.Used is null)
                {
                    dropped += await ExecAsync(c, tx, "DELETE FROM devices WHERE device_id = @d", ct, ("@d", device));
                    continue;
                }
                // Friends' invitations stay whole: the device stays under a name of no one's, with only its codes and counts.
                kept += await ExecAsync(c, tx,
                    """
                    UPDATE devices SET device_id = @anon, account_id = NULL, last_address = NULL, seen_ms = NULL, blocked_reason = NULL,
                        kept_played = @p
                    WHERE device_id = @d
                    """, ct, ("@anon", "erased:" + Guid.NewGuid().ToString("N")), ("@p", part.Played), ("@d", device));
            }
            int saves = 0, accounts = 0;
            // No device handled above points to these accounts any longer, so the reference from
            // devices does not stop the delete.
            foreach (var account in plan.AccountIds)
            {
                saves += await ExecAsync(c, tx, "DELETE FROM save_history WHERE account_id = @a", ct, ("@a", account));
                accounts += await ExecAsync(c, tx, "DELETE FROM accounts WHERE id = @a", ct, ("@a", account));
            }
            var rows = 0;
            // A plan without a player id erases the accounts only and reports 0 leaderboard rows.
            if (plan.PlayerId is int id)
            {
                await ExecAsync(c, tx, "DELETE FROM ranking_reviews WHERE player_id = @p", ct, ("@p", (long)id));
                rows = await ExecAsync(c, tx, "DELETE FROM players WHERE id = @p", ct, ("@p", id));
            }
            // Rebuilds the marks AddTrendsAsync stores, such as "a:12" and "p:7". Both kinds are
            // needed, because a player seen before any account named them was stored under "p:".
            // The daily totals stay.
            var whos = plan.AccountIds.Select(a => "a:" + a.ToString(CultureInfo.InvariantCulture))
                .Concat(plan.PlayerId is int p ? ["p:" + p.ToString(CultureInfo.InvariantCulture)] : []);
            foreach (var who in whos)
            {
                await ExecAsync(c, tx, "DELETE FROM daily_active WHERE who = @w", ct, ("@w", who));
            }
            // The key's own wildcards are escaped before "@%" is added: "a_b" gives the pattern
            // "a\_b@%", so the underscore does not match another letter in someone else's key.
            foreach (var key in plan.AttemptKeys)
            {
                // The account's record and those of each address that tried it ("key@address").
                await ExecAsync(c, tx, "DELETE FROM password_attempts WHERE key = @k OR key LIKE @p ESCAPE '\\'", ct,
                    ("@k", key), ("@p", key.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "@%"));
            }
            var audit = 0;
            // The audit entries stay, with their time, operator and action; only the detail is
            // replaced and the link to the player cut.
            foreach (var subject in plan.Subjects)
            {
                audit += await ExecAsync(c, tx, "UPDATE console_audit SET detail = @e, subject = NULL WHERE subject = @s", ct,
                    ("@e", ErasedDetail), ("@s", subject));
            }
            // The device figure includes the kept ones, which are also given on their own: 3
            // deleted and 2 kept report as 5 and 2.
            return new ErasedCounts(rows, accounts, dropped + kept, kept, saves, comments, audit);
        }, ct);

    /// <summary>
    /// What is read of a device before it is erased: its two codes decide whether the row stays,
    /// and Played (0 or 1) is carried into kept_played, since the account it came from is about to
    /// go.
    /// </summary>
    private sealed record InvitePart(string? Invite, string? Used, int Played);

    // Helpers

    /// <summary>A table of names to search: its key column, the name column and the SQLite index of the name's pieces.</summary>
    protected sealed record NameTable(string Table, string Key, string Column, string Index);

    /// <summary>
    /// Table and column names cannot be parameters and go into the SQL text as they stand, so they
    /// come from constants such as these.
    /// </summary>
    protected static readonly NameTable PlayerNames = new("players", "seq", "name", "players_names");

    protected static readonly NameTable AccountNames = new("accounts", "id", "save_name", "accounts_names");

    /// <summary>The rows of the table (as table "t") whose name holds <paramref name="fragment"/>, whatever the case of its
    /// Latin letters: the first <paramref name="limit"/> found, in no particular order. One pass over the table, unless
    /// the engine has a better way.</summary>
    protected virtual Task<IReadOnlyList<T>> FindByNameAsync<T>(
        DbConnection c, NameTable names, string columns, string fragment, int limit, Func<DbDataReader, T> read, CancellationToken ct) =>
        ListAsync(c, $"SELECT {columns} FROM {names.Table} t WHERE {Contains("t." + names.Column)} LIMIT @n", read, ct, NameArgs(fragment, limit));

    /// <summary>The arguments of a name search: the pattern @q, its FTS phrase @m and the limit @n.</summary>
    protected static (string, object?)[] NameArgs(string fragment, int limit) =>
        [("@q", ContainsPattern(fragment)), ("@m", "\"" + fragment.Replace("\"", "\"\"") + "\""), ("@n", limit)];

    /// <summary>The columns of table "t": each plain column name prefixed, those inside COALESCE(...) too.</summary>
    private static string Prefixed(string columns) =>
        System.Text.RegularExpressions.Regex.Replace(columns, @"(?<=^|, |\()([a-z_]+)(?=,|$|\))", "t.$1");

    private static ListedPlayer ReadListedPlayer(DbDataReader r) => new(
        r.GetInt64(0), r.GetInt32(1), r.GetString(2), r.GetDouble(3), r.GetInt64(4), r.GetInt64(5), r.GetInt32(6));

    /// <summary>
    /// The block reason is reduced to whether there is one; its text is not passed on.
    /// </summary>
    private static ListedAccount ReadListedAccount(DbDataReader r) => new(
        r.GetInt64(0), r.IsDBNull(1) ? null : r.GetInt64(1), r.IsDBNull(2) ? null : r.GetString(2), r.IsDBNull(3) ? null : r.GetInt32(3),
        r.IsDBNull(4) ? null : r.GetInt32(4), r.GetDouble(5), r.GetInt64(6), r.GetInt64(7), !r.IsDBNull(8));

    private static ConsolePlayerRecord ReadConsolePlayer(DbDataReader r) => new(
        r.GetInt64(0), r.GetInt32(1), r.GetString(2), r.GetDouble(3), r.GetInt64(4), r.GetInt64(5), r.GetInt32(6),
        r.IsDBNull(7) ? null : r.GetString(7), r.IsDBNull(8) ? null : r.GetString(8), r.IsDBNull(9) ? null : r.GetString(9));

    /// <summary>
    /// The player id is read as a 64-bit number and narrowed, since leaderboard ids are 32-bit
    /// elsewhere.
    /// </summary>
    private static ReviewRecord ReadReview(DbDataReader r) => new(
        (int)r.GetInt64(0), r.GetInt64(1), r.GetDouble(2), r.GetInt64(3), r.GetDouble(4), r.GetInt64(5), r.GetDouble(6),
        r.IsDBNull(7) ? null : r.GetInt32(7), r.IsDBNull(8) ? null : r.GetInt32(8));

    /// <summary>
    /// Set withSave only for a query that appended save_json; otherwise there is no position 10 to
    /// read. The four facts may each be null, where the save did not give them.
    /// </summary>
    private static HistoryRecord ReadHistory(DbDataReader r, bool withSave) => new(
        r.GetInt64(0), r.GetInt64(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetInt64(3), r.IsDBNull(4) ? null : r.GetInt64(4),
        new SaveFacts(r.IsDBNull(5) ? null : r.GetString(5), r.IsDBNull(6) ? null : r.GetInt32(6), r.IsDBNull(7) ? null : r.GetInt32(7),
            r.IsDBNull(8) ? null : r.GetDouble(8)),
        r.GetString(9), withSave ? r.GetString(10) : null);
}
