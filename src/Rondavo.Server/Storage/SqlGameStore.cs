/*
 * Stores players, devices, accounts, saves, password attempts, invitations, gift codes and
 * comments in an SQL database. OpenAsync comes first, because the operations rely on the schema it
 * brings up to date. An operation then hands a delegate to ReadAsync, which gives it a connection,
 * or to WriteAsync, which adds a transaction and commits it; both turn a failure that Classify
 * recognises into a ServiceUnavailableException. Operations that decide on stored values read the
 * row with LockRow, call the caller's function and write its answer in that same transaction.
 * Outage, _probing and _closed are shared between requests and the background probe.
 */
using System.Globalization;
using System.Data.Common;
using Rondavo.Server.Health;

namespace Rondavo.Server.Storage;

/// <summary>
/// The storage written once in SQL that SQLite and PostgreSQL both speak; each engine supplies its
/// connections, its identity column, row locks, error codes and bulk loading. Every value goes in as
/// a parameter.
/// </summary>
internal abstract partial class SqlGameStore : IGameStore
{
    /// <summary>
    /// The order is a contract with ReadPlayer, which reads by position. A column put in the middle
    /// shifts those after it, so new ones belong at the end or the reader has to change with them.
    /// </summary>
    private const string PlayerColumns = "seq, id, name, coin, hidden";
    /// <summary>
    /// ReadAccount takes these by position and reads gender, age and province without a null test,
    /// so those three columns must hold a value even for an account inserted with nothing but its
    /// creation time.
    /// </summary>
    private const string AccountColumns = "id, phone, pass_hash, gender, age, province, save_json, saved_ms";
    /// <summary>
    /// Read by position in ReadDevice. The last three may be NULL: a device gets its account, its
    /// own code and the friend's code at different moments, in separate operations.
    /// </summary>
    private const string DeviceColumns = "device_id, account_id, invite_code, used_code";
    /// <summary>
    /// Serves as the SELECT list for ReadGift and also as the column list of the INSERT in
    /// AddGiftCodeAsync, so a change of order here must be made in the reader and in that VALUES
    /// list as well.
    /// </summary>
    private const string GiftColumns = "code, category, amount, reason, max_uses, used, expires_ms, created_ms";

    public abstract string Engine { get; }

    /// <summary>Where a failure to reach or keep the database is told (readiness, one log line an outage); the
    /// operator commands run without one.</summary>
    public BackendOutage? Outage { get; set; }

    /// <summary>What a failure of the engine means: the database busy (every connection in use, locked by
    /// another writer), out of reach (refused, shut down, the connection broken), or neither (a fault).</summary>
    protected enum Fault
    {
        /// <summary>
        /// The exception passes through ReadAsync and WriteAsync unchanged, for the caller to
        /// handle.
        /// </summary>
        None,
        /// <summary>
        /// Answered with a ServiceUnavailableException, but without reporting to Outage or dropping
        /// pooled connections, since a busy database is still there.
        /// </summary>
        Busy,
        /// <summary>
        /// Reported to Outage, which may start the probe, and followed by ForgetIdleConnections.
        /// </summary>
        Unreachable,
    }

    /// <summary>
    /// Runs inside exception filters and again in Unavailable, so it should give the same answer
    /// both times and not throw. It sees whatever the work raised, including exceptions that have
    /// nothing to do with the database; those have to come back as None to reach the caller as they
    /// are.
    /// </summary>
    protected abstract Fault Classify(Exception e);

    /// <summary>Drops the idle connections an engine keeps in its pool.</summary>
    protected virtual void ForgetIdleConnections()
    {
    }

    /// <summary>The engine's tag in the schema ("sqlite", "postgres"): a statement that begins with another engine's
    /// tag is left out.</summary>
    protected abstract string SchemaTag { get; }

    /// <summary>The column type of an auto-numbered primary key.</summary>
    protected abstract string IdentityColumn { get; }

    /// <summary>An expression of accounts.save_json that gives the save's leaderboard id (null for none); it
    /// may never fail, whatever the text holds.</summary>
    protected abstract string PlayerIdOfSave { get; }

    /// <summary>Appended to a SELECT whose row the transaction goes on to change.</summary>
    protected abstract string LockRow { get; }

    /// <summary>
    /// The connection must come back already open, since commands run on it at once. The caller
    /// owns it and disposes it after use.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenConnectionAsync(CancellationToken ct);

    /// <summary>
    /// RegisterPhoneAsync and GetOrIssueInviteCodeAsync catch a DbException by this test outside
    /// WriteAsync. That works as long as Classify answers None for such an error; otherwise it
    /// would arrive there wrapped as a ServiceUnavailableException.
    /// </summary>
    protected abstract bool IsUniqueViolation(DbException e);

    /// <summary>A condition that a row's seq is one of the list in the parameter named.</summary>
    protected abstract string SeqInList(string parameter);

    /// <summary>The parameter value for <see cref="SeqInList"/>.</summary>
    protected abstract object SeqList(IReadOnlyList<long> seqs);

    /// <summary>The connection for one write transaction, given back by disposing the lease. By default a
    /// connection of the pool; an engine with a single writer hands out its one writer connection.</summary>
    protected virtual async ValueTask<ConnectionLease> OpenWriterAsync(CancellationToken ct) =>
        new(await OpenConnectionAsync(ct), null);

    /// <summary>Keeps two servers starting at once from migrating the same database together.</summary>
    protected virtual Task LockSchemaAsync(DbConnection c, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// Runs in the caller's transaction, which WriteAsync commits afterwards, so an implementation
    /// must use the connection and transaction given and leave the commit alone. A failure part way
    /// then leaves none of the import behind.
    /// </summary>
    protected abstract Task BulkInsertPlayersAsync(
        DbConnection c, DbTransaction tx, IReadOnlyList<PlayerImport> players, long nowMs, CancellationToken ct);

    /// <summary>
    /// An engine calls StopProbing as it closes, so that a probe still running ends instead of
    /// asking a closed database again.
    /// </summary>
    public abstract ValueTask DisposeAsync();

    /// <summary>What an engine does before the first statement (SQLite: its writer connection and journal mode).</summary>
    protected virtual Task PrepareAsync(CancellationToken ct) => Task.CompletedTask;

    /// <summary>Makes the store ready for use: the engine's own preparation, then the schema brought up to date.</summary>
    public async Task OpenAsync(CancellationToken ct)
    {
        // The engine's preparation goes first because the migration already opens a connection and
        // runs statements on it.
        await PrepareAsync(ct);
        await MigrateAsync(ct);
    }

    /// <summary>
    /// Runs the missing schema steps, the save backfill, the version rows and the engine's extra
    /// set-up in one transaction, so a failure anywhere leaves the database at its former version
    /// and the next start tries again. It does not go through WriteAsync, so a failure surfaces as
    /// the engine's own exception and is not counted by Outage.
    /// </summary>
    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // The lock has to come before the version is read. Two servers that both read version 3
        // first would both run step 4.
        await LockSchemaAsync(c, tx, ct);
        await ExecAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        // A fresh database has an empty table, where MAX gives NULL and COALESCE makes it 0, so
        // the loop below starts with the first step.
        var current = Convert.ToInt32(await ScalarAsync(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct), CultureInfo.InvariantCulture);
        // An older server must not work on a schema it does not know, so it refuses to start
        // rather than write rows in an outdated form.
        if (current > Schema.Steps.Count)
        {
            throw new InvalidOperationException(
                $"The database has schema version {current}, newer than this server's {Schema.Steps.Count}.");
        }
        // The version counts finished steps, so it is also the index of the next one. With current
        // 3 and five steps, the loop runs indexes 3 and 4 and records versions 4 and 5. Steps are
        // therefore appended to the list; inserting or reordering one would make existing
        // databases skip or repeat a step.
        for (var step = current; step < Schema.Steps.Count; step++)
        {
            foreach (var statement in Schema.Steps[step])
            {
                if (ForThisEngine(statement) is { } sql)
                {
                    // The two marks in braces are filled from the engine's own constants, which
                    // keeps one schema text usable for both engines. They are plain text
                    // replacements, not parameters, because column types and expressions cannot be
                    // sent as parameters.
                    await ExecAsync(c, tx, sql.Replace("{identity}", IdentityColumn).Replace("{player_id_of_save}", PlayerIdOfSave), ct);
                }
            }
            // SaveFactsStep is a version number counted from 1, while step is an index from 0. The
            // backfill runs right after its own step and before later ones, so it sees the tables
            // as that step left them; a database already past that version does not run it again.
            if (step + 1 == Schema.SaveFactsStep)
            {
                await BackfillSaveFactsAsync(c, tx, ct);
            }
            await ExecAsync(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("@v", step + 1));
        }
        await AfterMigrationAsync(c, tx, ct);
        await tx.CommitAsync(ct);
    }

    /// <summary>What an engine sets up at every start beside the numbered steps (PostgreSQL: the indexes of an extension
    /// installed since), under the same lock.</summary>
    protected virtual Task AfterMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    /// <summary>The statement without its engine tag, or null when it is another engine's.</summary>
    private string? ForThisEngine(string statement)
    {
        var colon = statement.IndexOf(':');
        // The upper bound keeps a colon deeper in the SQL from being taken for a tag; "postgres"
        // puts it at 8 and "sqlite" at 6. With SchemaTag "sqlite", a statement beginning
        // "postgres:" gives null and is skipped, one beginning "sqlite:" loses the tag, and one
        // without a tag is returned whole.
        if (colon is > 0 and < 10 && statement[..colon] is "sqlite" or "postgres")
        {
            return statement[..colon] == SchemaTag ? statement[(colon + 1)..].TrimStart() : null;
        }
        return statement;
    }

    /// <summary>The facts of each save kept before they were kept beside it, and the save itself as the first entry of
    /// its history: read in C#, since neither engine can read every stored text as JSON without failing on a bad one.</summary>
    private static async Task BackfillSaveFactsAsync(DbConnection c, DbTransaction tx, CancellationToken ct)
    {
        // Paging goes by the last id seen rather than by an offset: if a batch ends at id 730, the
        // next asks for id > 730. Starting at 0 assumes that account ids are positive.
        long after = 0;
        while (true)
        {
            var batch = new List<(long Id, string Json, long? SavedMs, long? PlayerId)>();
            // The batch is read to its end and the reader closed before the updates start, because
            // a connection cannot in general run another command while a reader is open on it. The
            // limit bounds how many save texts are in memory at once.
            await using (var cmd = Command(c, tx,
                "SELECT id, save_json, saved_ms, player_id FROM accounts WHERE save_json IS NOT NULL AND id > @a ORDER BY id LIMIT 500",
                ("@a", after)))
            await using (var r = await cmd.ExecuteReaderAsync(ct))
            {
                while (await r.ReadAsync(ct))
                {
                    batch.Add((r.GetInt64(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetInt64(2), r.IsDBNull(3) ? null : r.GetInt64(3)));
                }
            }
            if (batch.Count == 0)
            {
                return;
            }
            foreach (var (id, json, savedMs, playerId) in batch)
            {
                // The same facts go to two places with one difference: an unknown coin total
                // becomes 0 in the account row but stays NULL in the history. SaveGameAsync
                // follows the same rule.
                var facts = Domain.SaveDocument.FactsOf(json);
                await ExecAsync(c, tx,
                    "UPDATE accounts SET save_name = @n, save_level = @l, save_car = @car, save_coin_total = @t WHERE id = @a", ct,
                    ("@n", facts.Name), ("@l", facts.Level), ("@car", facts.Car), ("@t", facts.CoinTotal ?? 0), ("@a", id));
                // The entry has no device, because the account row does not say which one sent the
                // save, and a save without a recorded time gets time 0.
                await ExecAsync(c, tx,
                    """
                    INSERT INTO save_history (account_id, device_id, saved_ms, player_id, save_name, save_level, save_car, save_coin_total, source, save_json)
                    VALUES (@a, NULL, @at, @p, @n, @l, @car, @t, 'upload', @j)
                    """, ct, ("@a", id), ("@at", savedMs ?? 0), ("@p", playerId), ("@n", facts.Name), ("@l", facts.Level),
                    ("@car", facts.Car), ("@t", facts.CoinTotal), ("@j", json));
            }
            after = batch[^1].Id;
        }
    }

    // Players

    public Task<PlayerRecord> AddPlayerAsync(string name, double coin, Func<int> newId, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            // Ids are random, so a clash is rare; the loop only guards against it.
            for (var attempt = 0; attempt < 100; attempt++)
            {
                // A taken id makes the INSERT do nothing and return no row, so ScalarAsync gives
                // null and the loop draws again. Because a conflict raises no error, the
                // transaction stays usable; in PostgreSQL a failed statement would have blocked
                // the ones after it.
                var id = newId();
                var seq = await ScalarAsync(c, tx,
                    """
                    INSERT INTO players (id, name, coin, created_ms, updated_ms) VALUES (@id, @name, @coin, @now, @now)
                    ON CONFLICT (id) DO NOTHING RETURNING seq
                    """, ct, ("@id", id), ("@name", name), ("@coin", coin), ("@now", nowMs));
                if (seq is not null and not DBNull)
                {
                    return new PlayerRecord(Convert.ToInt64(seq, CultureInfo.InvariantCulture), id, name, coin);
                }
            }
            throw new InvalidOperationException("No free player id found.");
        }, ct);

    /// <summary>
    /// Writes a player's new name and coin and returns the row as stored, or null when the id is
    /// unknown. The optional review function can take the player out of the ranking in the same
    /// transaction; the new coin value is stored even then.
    /// </summary>
    public Task<PlayerRecord?> UpdatePlayerAsync(
        int id, string name, double coin, long nowMs, CancellationToken ct, Func<PlayerUpdateState, ReviewRecord?>? review = null) =>
        WriteAsync(async (c, tx) =>
        {
            // The row is locked before its old values are judged, so two updates of one player
            // follow each other and the second is compared with the result of the first. The state
            // carries the coin and time from before this update, and the level and car from the
            // latest save linked to this player; the new coin is not in it, so the review function
            // has to bring that itself.
            var state = await SingleAsync(c, tx,
                $"""
                SELECT seq, coin, updated_ms, hidden, forced_name,
                    (SELECT save_level FROM accounts WHERE player_id = @id ORDER BY saved_ms DESC LIMIT 1),
                    (SELECT save_car FROM accounts WHERE player_id = @id ORDER BY saved_ms DESC LIMIT 1)
                FROM players WHERE id = @id{LockRow}
                """,
                r => new PlayerUpdateState(r.GetInt64(0), id, r.GetDouble(1), r.GetInt64(2), r.GetInt32(3),
                    r.IsDBNull(4) ? null : r.GetString(4), r.IsDBNull(5) ? null : r.GetInt32(5), r.IsDBNull(6) ? null : r.GetInt32(6)),
                ct, ("@id", (long)id));
            if (state is null)
            {
                return null;
            }
            // A name an operator set stays until the operator takes it back; the reply carries it to the game.
            var kept = state.ForcedName ?? name;
            // The review is asked only about a player who is still listed. Someone already hidden,
            // for whatever reason, is not flagged again, so the values recorded at the first flag
            // are not overwritten by later updates.
            var flagged = state.Hidden == 0 && review?.Invoke(state) is { } held ? held : null;
            // Hidden is a set of bits, and zero means listed. An update can add the hold but does
            // not clear a bit, so a held player stays out of the ranking whatever coin values
            // follow.
            var hidden = state.Hidden | (flagged is null ? 0 : PlayerRecord.HeldForReview);
            await ExecAsync(c, tx, "UPDATE players SET name = @name, coin = @coin, updated_ms = @now, hidden = @h WHERE seq = @s",
                ct, ("@name", kept), ("@coin", coin), ("@now", nowMs), ("@h", hidden), ("@s", state.Seq));
            if (flagged is not null)
            {
                // There is one review row per player. If an earlier one is still there when the
                // player is flagged again, its values are replaced.
                await ExecAsync(c, tx,
                    """
                    INSERT INTO ranking_reviews (player_id, flagged_ms, from_coin, from_ms, to_coin, to_ms, allowed, save_level, save_car)
                    VALUES (@p, @f, @fc, @fm, @tc, @tm, @a, @l, @car)
                    ON CONFLICT (player_id) DO UPDATE SET flagged_ms = excluded.flagged_ms, from_coin = excluded.from_coin,
                        from_ms = excluded.from_ms, to_coin = excluded.to_coin, to_ms = excluded.to_ms, allowed = excluded.allowed,
                        save_level = excluded.save_level, save_car = excluded.save_car
                    """, ct, ("@p", (long)id), ("@f", flagged.FlaggedMs), ("@fc", flagged.FromCoin), ("@fm", flagged.FromMs),
                    ("@tc", flagged.ToCoin), ("@tm", flagged.ToMs), ("@a", flagged.Allowed), ("@l", flagged.Level), ("@car", flagged.Car));
            }
            return new PlayerRecord(state.Seq, id, kept, coin, hidden == 0);
        }, ct);

    public Task<PlayerRecord?> FindPlayerAsync(int id, CancellationToken ct) =>
        ReadAsync(c => SingleAsync(c, null, $"SELECT {PlayerColumns} FROM players WHERE id = @id", ReadPlayer, ct, ("@id", id)), ct);

    public Task<PlayerRecord?> FindPlayerBySeqAsync(long seq, CancellationToken ct) =>
        ReadAsync(c => SingleAsync(c, null, $"SELECT {PlayerColumns} FROM players WHERE seq = @s", ReadPlayer, ct, ("@s", seq)), ct);

    /// <summary>
    /// An empty list is answered without a query. The rows come in no promised order and unknown
    /// seqs are simply missing, so a caller has to match the results by seq and not by position.
    /// </summary>
    public Task<IReadOnlyList<PlayerRecord>> FindPlayersBySeqAsync(IReadOnlyList<long> seqs, CancellationToken ct) =>
        seqs.Count == 0
            ? Task.FromResult<IReadOnlyList<PlayerRecord>>([])
            : ReadAsync(c => ListAsync(c, $"SELECT {PlayerColumns} FROM players WHERE {SeqInList("@seqs")}",
                ReadPlayer, ct, ("@seqs", SeqList(seqs))), ct);

    /// <summary>
    /// Equal coins are ordered by seq, the same rule LoadRankingAsync uses, so both agree on who
    /// stands first in a tie.
    /// </summary>
    public Task<IReadOnlyList<PlayerRecord>> TopPlayersAsync(int count, CancellationToken ct) =>
        ReadAsync(c => ListAsync(c, $"SELECT {PlayerColumns} FROM players WHERE hidden = 0 ORDER BY coin DESC, seq LIMIT @n",
            ReadPlayer, ct, ("@n", count)), ct);

    /// <summary>
    /// Gives the ranking as two parallel arrays: index i in both belongs to the same player, and i
    /// is the place counted from 0. With coins 50 for seq 7, 50 for seq 3 and 20 for seq 1, the
    /// seqs are 3, 7, 1 and the coins 50, 50, 20.
    /// </summary>
    public Task<RankingRows> LoadRankingAsync(CancellationToken ct) =>
        ReadAsync(async c =>
        {
            // The rank index alone (covering, in order), then the few rows kept out of the ranking taken away: a
            // condition on the hidden column would read every row of the table besides its index entry.
            var hidden = (await ListAsync(c, "SELECT seq FROM players WHERE hidden <> 0", r => r.GetInt64(0), ct)).ToHashSet();
            var seqs = new List<long>();
            var coins = new List<double>();
            await using var cmd = Command(c, null, "SELECT seq, coin FROM players ORDER BY coin DESC, seq");
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
            {
                var seq = r.GetInt64(0);
                if (hidden.Count == 0 || !hidden.Contains(seq))
                {
                    seqs.Add(seq);
                    coins.Add(r.GetDouble(1));
                }
            }
            return new RankingRows(seqs.ToArray(), coins.ToArray());
        }, ct);

    /// <summary>
    /// Goes by the time of the last write and does not filter on hidden, so players kept out of the
    /// ranking appear here too.
    /// </summary>
    public Task<IReadOnlyList<PlayerRecord>> RecentlyWrittenPlayersAsync(long sinceMs, int count, CancellationToken ct) =>
        ReadAsync(c => ListAsync(c, $"SELECT {PlayerColumns} FROM players WHERE updated_ms >= @since ORDER BY updated_ms DESC, seq DESC LIMIT @n",
            ReadPlayer, ct, ("@since", sinceMs), ("@n", count)), ct);

    /// <summary>
    /// Takes a run of neighbouring players from a point given as a fraction of the highest seq.
    /// With a highest seq of 2000 and from 0.25, it reads up to count rows from seq 500 on; from 1
    /// gives just the last row. Gaps in seq do no harm, because the comparison is &gt;= and not
    /// equality.
    /// </summary>
    public Task<IReadOnlyList<PlayerRecord>> SamplePlayersAsync(double from, int count, CancellationToken ct) =>
        ReadAsync(c => ListAsync(c,
            $"SELECT {PlayerColumns} FROM players WHERE seq >= (SELECT COALESCE(MAX(seq), 0) FROM players) * @f ORDER BY seq LIMIT @n",
            ReadPlayer, ct, ("@f", Math.Clamp(from, 0, 1)), ("@n", count)), ct);

    /// <summary>
    /// Counts hidden players as well, so the number can be larger than the length of the ranking.
    /// </summary>
    public Task<long> CountPlayersAsync(CancellationToken ct) =>
        ReadAsync(async c => Convert.ToInt64(await ScalarAsync(c, null, "SELECT COUNT(*) FROM players", ct), CultureInfo.InvariantCulture), ct);

    public Task ImportPlayersAsync(IReadOnlyList<PlayerImport> players, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            await BulkInsertPlayersAsync(c, tx, players, nowMs, ct);
            // WriteAsync needs a result from its work; the caller sees a plain Task and not this
            // 0.
            return 0;
        }, ct);

    // Devices, accounts and saves

    public Task<DeviceRecord?> FindDeviceAsync(string deviceId, CancellationToken ct) =>
        ReadAsync(c => SingleAsync(c, null, $"SELECT {DeviceColumns} FROM devices WHERE device_id = @d",
            ReadDevice, ct, ("@d", deviceId)), ct);

    public Task<AccountRecord?> FindAccountAsync(long accountId, CancellationToken ct) =>
        ReadAsync(c => SingleAsync(c, null, $"SELECT {AccountColumns} FROM accounts WHERE id = @a",
            ReadAccount, ct, ("@a", accountId)), ct);

    public Task<AccountRecord?> FindAccountByPhoneAsync(string phone, CancellationToken ct) =>
        ReadAsync(c => SingleAsync(c, null, $"SELECT {AccountColumns} FROM accounts WHERE phone = @p",
            ReadAccount, ct, ("@p", phone)), ct);

    /// <summary>
    /// True when a device now linked to the account made its latest save attempt from this address.
    /// SaveGameAsync keeps one address per device, so an earlier address is no longer recognised
    /// once the device sends a save from another.
    /// </summary>
    public Task<bool> IsAccountAddressAsync(long accountId, string address, CancellationToken ct) =>
        ReadAsync(async c => await ScalarAsync(c, null,
            "SELECT 1 FROM devices WHERE account_id = @a AND last_address = @addr LIMIT 1", ct,
            ("@a", accountId), ("@addr", address)) is not null and not DBNull, ct);

    /// <summary>
    /// Stores a save and returns the id of the account it went to, or null when the device or the
    /// account is blocked. A null is an ordinary result and the transaction still commits, so the
    /// device row with its new address and time is kept even though the save is refused.
    /// </summary>
    public Task<long?> SaveGameAsync(
        string deviceId, long? accountId, string saveJson, int? playerId, SaveFacts facts, string? address, long nowMs,
        int keepHistory, CancellationToken ct) =>
        WriteAsync<long?>(async (c, tx) =>
        {
            // The device row has to exist before the UPDATE below, which would otherwise change
            // nothing for a device seen for the first time.
            await EnsureDeviceAsync(c, tx, deviceId, nowMs, ct);
            await ExecAsync(c, tx, "UPDATE devices SET last_address = @addr, seen_ms = @now WHERE device_id = @d", ct,
                ("@addr", address), ("@now", nowMs), ("@d", deviceId));
            // A blocked row has text in blocked_reason. NULL arrives as DBNull and a missing row
            // as null, and neither is a string, so both count as not blocked.
            if (await ScalarAsync(c, tx, "SELECT blocked_reason FROM devices WHERE device_id = @d", ct, ("@d", deviceId)) is string)
            {
                return null;
            }
            long target;
            // A given account id links the device to that account from now on. The block is
            // checked before the link is written, so a refused save leaves the device with the
            // account it had.
            if (accountId is long moveTo)
            {
                if (await IsAccountBlockedAsync(c, tx, moveTo, ct))
                {
                    return null;
                }
                await ExecAsync(c, tx, "UPDATE devices SET account_id = @a WHERE device_id = @d", ct,
                    ("@a", moveTo), ("@d", deviceId));
                target = moveTo;
            }
            else
            {
                // Without an account id the save goes to the device's own account, which is
                // created here on its first save.
                target = await DeviceAccountAsync(c, tx, deviceId, nowMs, ct);
                if (await IsAccountBlockedAsync(c, tx, target, ct))
                {
                    return null;
                }
            }
            // A save that names no leaderboard id (made before the player joined it, or restored from such a one) keeps
            // the account's link.
            await ExecAsync(c, tx,
                """
                UPDATE accounts SET save_json = @j, saved_ms = @now, player_id = COALESCE(@p, player_id), save_name = @n,
                    save_level = @l, save_car = @car, save_coin_total = @t
                WHERE id = @a
                """, ct, ("@j", saveJson), ("@now", nowMs), ("@p", (long?)playerId), ("@n", facts.Name), ("@l", facts.Level),
                ("@car", facts.Car), ("@t", facts.CoinTotal ?? 0), ("@a", target));
            // The history records the leaderboard id as this save gave it, possibly NULL, while
            // the account row above keeps its earlier link in that case. Both are written in one
            // transaction, so the current save is also the newest history entry.
            await AddHistoryAsync(c, tx, target, deviceId, nowMs, playerId, facts, "upload", saveJson, keepHistory, ct);
            return target;
        }, ct);

    private static async Task<bool> IsAccountBlockedAsync(DbConnection c, DbTransaction tx, long accountId, CancellationToken ct) =>
        await ScalarAsync(c, tx, "SELECT blocked_reason FROM accounts WHERE id = @a", ct, ("@a", accountId)) is string;

    /// <summary>Keeps a save in the account's history and lets go of the oldest beyond <paramref name="keep"/>.</summary>
    protected static async Task AddHistoryAsync(
        DbConnection c, DbTransaction tx, long accountId, string? deviceId, long nowMs, long? playerId, SaveFacts facts,
        string source, string saveJson, int keep, CancellationToken ct)
    {
        await ExecAsync(c, tx,
            """
            INSERT INTO save_history (account_id, device_id, saved_ms, player_id, save_name, save_level, save_car, save_coin_total, source, save_json)
            VALUES (@a, @d, @now, @p, @n, @l, @car, @t, @s, @j)
            """, ct, ("@a", accountId), ("@d", deviceId), ("@now", nowMs), ("@p", playerId), ("@n", facts.Name),
            ("@l", facts.Level), ("@car", facts.Car), ("@t", facts.CoinTotal), ("@s", source), ("@j", saveJson));
        // The inner query takes the newest k ids and the rows below the smallest of them go. With
        // ids 1 to 5 and keep 3, the kept ids are 5, 4 and 3, the smallest is 3, and 1 and 2 are
        // deleted. A keep of 0 or less counts as 1, so the entry just inserted survives.
        await ExecAsync(c, tx,
            """
            DELETE FROM save_history WHERE account_id = @a AND id < (
                SELECT MIN(id) FROM (SELECT id FROM save_history WHERE account_id = @a ORDER BY id DESC LIMIT @k) AS kept)
            """, ct, ("@a", accountId), ("@k", Math.Max(1, keep)));
    }

    /// <summary>
    /// Puts a phone, password hash and profile on the device's account. False means that the phone
    /// is taken or that this account already has one; an existing phone is not replaced.
    /// </summary>
    public async Task<bool> RegisterPhoneAsync(
        string deviceId, string phone, string passHash, PlayerProfile profile, long nowMs, CancellationToken ct)
    {
        try
        {
            return await WriteAsync(async (c, tx) =>
            {
                // This check settles the usual case of a taken phone before a device or account
                // row is made. Two simultaneous requests can both pass it, and then the unique
                // constraint decides in the catch below.
                if (await ScalarAsync(c, tx, "SELECT 1 FROM accounts WHERE phone = @p", ct, ("@p", phone)) is not null)
                {
                    return false;
                }
                await EnsureDeviceAsync(c, tx, deviceId, nowMs, ct);
                var account = await DeviceAccountAsync(c, tx, deviceId, nowMs, ct);
                var changed = await ExecAsync(c, tx,
                    """
                    UPDATE accounts SET phone = @p, pass_hash = @h, gender = @g, age = @age, province = @pr
                    WHERE id = @a AND phone IS NULL
                    """, ct, ("@p", phone), ("@h", passHash), ("@g", profile.Gender), ("@age", profile.Age),
                    ("@pr", profile.Province), ("@a", account));
                // Zero rows means that the phone was no longer NULL, so the device's account is
                // already registered.
                return changed == 1;
            }, ct);
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            // Another request registered the same phone in the meantime.
            return false;
        }
    }

    /// <summary>
    /// An unknown account id changes no row and raises no error.
    /// </summary>
    public Task UpdateProfileAsync(long accountId, PlayerProfile profile, CancellationToken ct) =>
        WriteAsync((c, tx) => ExecAsync(c, tx,
            "UPDATE accounts SET gender = @g, age = @age, province = @pr WHERE id = @a", ct,
            ("@g", profile.Gender), ("@age", profile.Age), ("@pr", profile.Province), ("@a", accountId)), ct);

    /// <summary>
    /// Reads the attempts of one key, lets the caller's function decide and stores its answer, all
    /// under the row's lock. A null Next deletes the record; Result goes back to the caller
    /// untouched. The function runs while the transaction is open, so it should be quick and must
    /// not call the store again.
    /// </summary>
    public Task<T> ChangeAttemptsAsync<T>(
        string key, Func<AttemptRecord?, (AttemptRecord? Next, T Result)> change, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            // A placeholder row first, so that concurrent checks of one key queue on its row lock.
            await ExecAsync(c, tx,
                "INSERT INTO password_attempts (key, failures, locked_until_ms, last_failure_ms) VALUES (@k, 0, 0, 0) ON CONFLICT (key) DO NOTHING",
                ct, ("@k", key));
            var current = await SingleAsync(c, tx,
                $"SELECT failures, locked_until_ms, last_failure_ms, trusted_until_ms FROM password_attempts WHERE key = @k{LockRow}",
                r => new AttemptRecord(r.GetInt32(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3)), ct, ("@k", key));
            // A row with no failures, no lock and no trust says nothing, whether it is the
            // placeholder just inserted or an old one, so the function receives null for it and
            // need not know about placeholders.
            var known = current is { Failures: 0, LockedUntilMs: 0, TrustedUntilMs: 0 } ? null : current;
            var (next, result) = change(known);
            // An unchanged record needs no write. The null test matters: when both are null the
            // placeholder is still in the table, and the branch below has to delete it.
            if (next is not null && next == known)
            {
                return result;
            }
            if (next is null)
            {
                await ExecAsync(c, tx, "DELETE FROM password_attempts WHERE key = @k", ct, ("@k", key));
            }
            else
            {
                await ExecAsync(c, tx,
                    """
                    UPDATE password_attempts SET failures = @f, locked_until_ms = @l, last_failure_ms = @t, trusted_until_ms = @u
                    WHERE key = @k
                    """,
                    ct, ("@f", next.Failures), ("@l", next.LockedUntilMs), ("@t", next.LastFailureMs),
                    ("@u", next.TrustedUntilMs), ("@k", key));
            }
            return result;
        }, ct);

    /// <summary>
    /// A row goes when its last failure is old and neither a lock nor a trust is still running.
    /// With beforeMs 1000 and nowMs 5000, a last failure at 900 is swept, but not if the row is
    /// locked until 6000.
    /// </summary>
    public Task SweepAttemptsAsync(long beforeMs, long nowMs, CancellationToken ct) =>
        WriteAsync((c, tx) => ExecAsync(c, tx,
            "DELETE FROM password_attempts WHERE last_failure_ms < @before AND locked_until_ms < @now AND trusted_until_ms < @now",
            ct, ("@before", beforeMs), ("@now", nowMs)), ct);

    // Invitations

    public async Task<string> GetOrIssueInviteCodeAsync(string deviceId, Func<string> newCode, long nowMs, CancellationToken ct)
    {
        // Each try is a whole new transaction, because in PostgreSQL a unique violation makes the
        // current one unusable. The tries count from 0 and the filter lets 100 failures pass, so
        // the 101st violation reaches the caller.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return await WriteAsync(async (c, tx) =>
                {
                    await EnsureDeviceAsync(c, tx, deviceId, nowMs, ct);
                    // The lock makes two first requests of one device wait for each other, so the
                    // second finds the code of the first instead of overwriting it.
                    var existing = await ScalarAsync(c, tx,
                        $"SELECT invite_code FROM devices WHERE device_id = @d{LockRow}", ct, ("@d", deviceId));
                    if (existing is string code)
                    {
                        return code;
                    }
                    var issued = newCode();
                    await ExecAsync(c, tx, "UPDATE devices SET invite_code = @c WHERE device_id = @d", ct,
                        ("@c", issued), ("@d", deviceId));
                    return issued;
                }, ct);
            }
            catch (DbException e) when (IsUniqueViolation(e) && attempt < 100)
            {
                // The random code was taken: draw another.
            }
        }
    }

    public Task<DeviceRecord?> FindDeviceByInviteCodeAsync(string code, CancellationToken ct) =>
        ReadAsync(c => SingleAsync(c, null, $"SELECT {DeviceColumns} FROM devices WHERE invite_code = @c",
            ReadDevice, ct, ("@c", code)), ct);

    /// <summary>
    /// Records the friend's code that a device entered, once per device. The condition used_code IS
    /// NULL makes the first code final: a second call changes no row, returns false and does not
    /// raise the inviter's count again.
    /// </summary>
    public Task<bool> SetFriendCodeAsync(string deviceId, string friendCode, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            await EnsureDeviceAsync(c, tx, deviceId, nowMs, ct);
            var set = await ExecAsync(c, tx,
                "UPDATE devices SET used_code = @c, used_ms = @now WHERE device_id = @d AND used_code IS NULL", ct,
                ("@c", friendCode), ("@now", nowMs), ("@d", deviceId));
            if (set == 0)
            {
                return false;
            }
            await ExecAsync(c, tx, "UPDATE devices SET invited_count = invited_count + 1 WHERE invite_code = @c", ct,
                ("@c", friendCode));
            return true;
        }, ct);

    /// <summary>
    /// Reads the invitation counts of one code, lets the caller's function change them and stores
    /// the result under the row's lock. An unknown code gives the default of T without calling the
    /// function; for a value type that is its zero value and not null, so a caller with such a T
    /// cannot tell the two apart by a null test.
    /// </summary>
    public Task<T?> ChangeInviteLedgerAsync<T>(
        string code, Func<InviteLedger, (InviteLedger Next, T Result)> change, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            // The 0 holds the place of Invited, which comes from the count below. Locking the
            // inviter's row first keeps two changes of one ledger from starting with the same old
            // counts.
            var row = await SingleAsync(c, tx,
                $"SELECT invite_code, ack_count, offered_count, acked_since_status, last_ack FROM devices WHERE invite_code = @c{LockRow}",
                r => new InviteLedger(r.GetString(0), 0, r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)),
                ct, ("@c", code));
            if (row is null)
            {
                return default;
            }
            // Only friends who have played count: their device's account holds a save or a registered phone.
            var played = Convert.ToInt32(await ScalarAsync(c, tx,
                """
                SELECT COUNT(*) FROM devices f LEFT JOIN accounts a ON a.id = f.account_id
                WHERE f.used_code = @c AND (a.save_json IS NOT NULL OR a.phone IS NOT NULL OR f.kept_played = 1)
                """, ct, ("@c", code)), CultureInfo.InvariantCulture);
            var ledger = row with { Invited = played };
            var (next, result) = change(ledger);
            // Invited is not written back, because it is counted afresh on each call; a change the
            // function makes to it is lost.
            await ExecAsync(c, tx,
                """
                UPDATE devices SET ack_count = @ack, offered_count = @offered, acked_since_status = @since, last_ack = @last
                WHERE invite_code = @c
                """, ct, ("@ack", next.Acknowledged), ("@offered", next.Offered), ("@since", next.AckedSinceStatus),
                ("@last", next.LastAckCount), ("@c", code));
            return result;
        }, ct);

    // Gift codes

    public Task<bool> AddGiftCodeAsync(GiftCodeRecord code, CancellationToken ct) =>
        WriteAsync(async (c, tx) => await ExecAsync(c, tx,
            $"""
            INSERT INTO gift_codes ({GiftColumns})
            VALUES (@code, @cat, @amount, @reason, @max, 0, @expires, @created)
            ON CONFLICT (code) DO NOTHING
            """, ct, ("@code", code.Code), ("@cat", code.Category), ("@amount", code.Amount), ("@reason", code.Reason),
            ("@max", code.MaxUses), ("@expires", code.ExpiresMs), ("@created", code.CreatedMs)) == 1, ct);

    public Task<bool> RemoveGiftCodeAsync(string code, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            // The redemptions go together with the code. If they stayed, a code added again under
            // the same text would still look redeemed to the clients that used it before.
            await ExecAsync(c, tx, "DELETE FROM gift_redemptions WHERE code = @c", ct, ("@c", code));
            return await ExecAsync(c, tx, "DELETE FROM gift_codes WHERE code = @c", ct, ("@c", code)) == 1;
        }, ct);

    public Task<IReadOnlyList<GiftCodeRecord>> ListGiftCodesAsync(CancellationToken ct) =>
        ReadAsync(c => ListAsync(c, $"SELECT {GiftColumns} FROM gift_codes ORDER BY created_ms, code", ReadGift, ct), ct);

    /// <summary>
    /// Lets the caller's function decide on a redemption and records it if granted. The function
    /// receives null for an unknown code, and whether this client has redeemed the code before. The
    /// number of uses and the expiry are not tested here, so the function has to weigh them itself.
    /// </summary>
    public Task<T> RedeemGiftCodeAsync<T>(
        string code, string client, long nowMs, Func<GiftCodeRecord?, bool, (bool Grant, T Result)> decide,
        CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            // The lock on the gift row lasts until the commit, so two clients going for the last
            // use are handled in turn and the second sees the raised count.
            var gift = await SingleAsync(c, tx, $"SELECT {GiftColumns} FROM gift_codes WHERE code = @c{LockRow}",
                ReadGift, ct, ("@c", code));
            var redeemed = gift is not null && await ScalarAsync(c, tx,
                "SELECT 1 FROM gift_redemptions WHERE code = @c AND client = @client", ct,
                ("@c", code), ("@client", client)) is not null;
            var (grant, result) = decide(gift, redeemed);
            if (grant)
            {
                // The redemption and the count are written together, so used grows by one for each
                // redemption recorded here.
                await ExecAsync(c, tx,
                    "INSERT INTO gift_redemptions (code, client, redeemed_ms) VALUES (@c, @client, @now)", ct,
                    ("@c", code), ("@client", client), ("@now", nowMs));
                await ExecAsync(c, tx, "UPDATE gift_codes SET used = used + 1 WHERE code = @c", ct, ("@c", code));
            }
            return result;
        }, ct);

    // Version announcement and comments

    public Task<AppInfoRecord?> GetAppInfoAsync(int appId, CancellationToken ct) =>
        ReadAsync(c => SingleAsync(c, null,
            "SELECT app_id, version_code, version_name, force_update, download_page FROM app_info WHERE app_id = @a",
            r => new AppInfoRecord(r.GetInt32(0), r.GetInt32(1), r.GetString(2), r.GetInt32(3) != 0, r.GetString(4)), ct, ("@a", appId)), ct);

    /// <summary>
    /// There is one row per app id; a later announcement replaces the earlier one, and no history
    /// is kept.
    /// </summary>
    public Task SetAppInfoAsync(AppInfoRecord info, CancellationToken ct) =>
        WriteAsync((c, tx) => ExecAsync(c, tx,
            """
            INSERT INTO app_info (app_id, version_code, version_name, force_update, download_page)
            VALUES (@a, @code, @name, @force, @page)
            ON CONFLICT (app_id) DO UPDATE SET version_code = excluded.version_code,
                version_name = excluded.version_name, force_update = excluded.force_update,
                download_page = excluded.download_page
            """, ct, ("@a", info.AppId), ("@code", info.VersionCode), ("@name", info.VersionName),
            ("@force", info.Force ? 1 : 0), ("@page", info.DownloadPage)), ct);

    public Task AddCommentAsync(string text, long nowMs, CancellationToken ct, string? deviceId = null, int? versionCode = null) =>
        WriteAsync((c, tx) => ExecAsync(c, tx,
            "INSERT INTO comments (text, created_ms, device_id, version_code) VALUES (@t, @now, @d, @v)", ct,
            ("@t", text), ("@now", nowMs), ("@d", deviceId), ("@v", versionCode)), ct);

    public Task<IReadOnlyList<CommentRecord>> RecentCommentsAsync(int count, CancellationToken ct) =>
        ReadAsync(c => ListAsync(c, $"SELECT {CommentColumns} FROM comments ORDER BY id DESC LIMIT @n", ReadComment, ct, ("@n", count)), ct);

    /// <summary>
    /// Read by position in ReadComment; the device and the version code may be NULL, since
    /// AddCommentAsync takes both as optional.
    /// </summary>
    private const string CommentColumns = "id, text, created_ms, device_id, version_code";

    private static CommentRecord ReadComment(DbDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.IsDBNull(3) ? null : r.GetString(3), r.IsDBNull(4) ? null : r.GetInt32(4));

    // Shared steps

    private static Task<int> EnsureDeviceAsync(DbConnection c, DbTransaction tx, string deviceId, long nowMs, CancellationToken ct) =>
        ExecAsync(c, tx,
            "INSERT INTO devices (device_id, created_ms) VALUES (@d, @now) ON CONFLICT (device_id) DO NOTHING", ct,
            ("@d", deviceId), ("@now", nowMs));

    /// <summary>The account of a device that exists, made and linked if the device has none yet.</summary>
    private async Task<long> DeviceAccountAsync(DbConnection c, DbTransaction tx, string deviceId, long nowMs, CancellationToken ct)
    {
        // The caller has to make sure that the device exists: without a row there is nothing to
        // lock, and the account made below would be linked to no device. With the lock, two
        // simultaneous first saves of one device end up in one account instead of two.
        var existing = await ScalarAsync(c, tx, $"SELECT account_id FROM devices WHERE device_id = @d{LockRow}", ct,
            ("@d", deviceId));
        if (existing is not null and not DBNull)
        {
            return Convert.ToInt64(existing, CultureInfo.InvariantCulture);
        }
        var account = Convert.ToInt64(await ScalarAsync(c, tx,
            "INSERT INTO accounts (created_ms) VALUES (@now) RETURNING id", ct, ("@now", nowMs)), CultureInfo.InvariantCulture);
        await ExecAsync(c, tx, "UPDATE devices SET account_id = @a WHERE device_id = @d", ct,
            ("@a", account), ("@d", deviceId));
        return account;
    }

    /// <summary>
    /// Any bit in hidden makes the last value false, so the record tells that a player is not
    /// listed but not why.
    /// </summary>
    private static PlayerRecord ReadPlayer(DbDataReader r) => new(r.GetInt64(0), r.GetInt32(1), r.GetString(2), r.GetDouble(3), r.GetInt32(4) == 0);

    private static DeviceRecord ReadDevice(DbDataReader r) => new(
        r.GetString(0), r.IsDBNull(1) ? null : r.GetInt64(1), r.IsDBNull(2) ? null : r.GetString(2),
        r.IsDBNull(3) ? null : r.GetString(3));

    private static AccountRecord ReadAccount(DbDataReader r) => new(
        r.GetInt64(0), r.IsDBNull(1) ? null : r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2),
        r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.IsDBNull(6) ? null : r.GetString(6),
        r.IsDBNull(7) ? null : r.GetInt64(7));

    private static GiftCodeRecord ReadGift(DbDataReader r) => new(
        r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetString(3), r.GetInt32(4), r.GetInt32(5),
        r.IsDBNull(6) ? null : r.GetInt64(6), r.GetInt64(7));

    /// <summary>A trivial query, for the readiness check: a fault to reach the database counts as for any request.</summary>
    internal Task PingAsync(CancellationToken ct) => ReadAsync(c => ScalarAsync(c, null, "SELECT 1", ct), ct);

    // Plumbing

    private async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        // The value from Begin is taken before the connection is opened and handed back on
        // success. Without an Outage it is 0 and goes nowhere.
        var begun = Outage?.Begin() ?? 0;
        try
        {
            T result;
            await using (var c = await OpenConnectionAsync(ct))
            {
                result = await work(c);
            }
            Outage?.Succeeded(begun);
            return result;
        }
        catch (Exception e) when (Classify(e) != Fault.None)
        {
            throw Unavailable(e);
        }
    }

    /// <summary>
    /// Runs the work in one transaction and commits when it returns, whatever it returns: a result
    /// such as false or null does not undo earlier statements, only an exception does.
    /// </summary>
    private async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        var begun = Outage?.Begin() ?? 0;
        try
        {
            T result;
            await using (var lease = await OpenWriterAsync(ct))
            {
                // Declared inside the lease's block, so the transaction is disposed, and rolled
                // back if it was not committed, before the connection is given back. The next
                // writer must not receive a connection with an open transaction.
                await using var tx = await lease.Connection.BeginTransactionAsync(ct);
                result = await work(lease.Connection, tx);
                await tx.CommitAsync(ct);
            }
            // Success is reported after the commit and the return of the connection, so a failure
            // in either of them does not count as a working database.
            Outage?.Succeeded(begun);
            return result;
        }
        catch (Exception e) when (Classify(e) != Fault.None)
        {
            throw Unavailable(e);
        }
    }

    /// <summary>The 503 for a failure that <see cref="Classify"/> recognised; an outage begins with the first.</summary>
    private ServiceUnavailableException Unavailable(Exception e)
    {
        if (Classify(e) == Fault.Busy)
        {
            return new ServiceUnavailableException("The database is busy.", e);
        }
        // When Failed answers true, the background probe is started. The later failures of
        // requests and of the probe itself pass through here too, and the gate in StartProbing
        // keeps them from starting a second loop.
        if (Outage?.Failed(e.Message) == true)
        {
            StartProbing();
        }
        // Pooled connections opened before the failure are most likely dead too (a restarted server dropped them).
        ForgetIdleConnections();
        return new ServiceUnavailableException("The database is out of reach.", e, Outage);
    }

    /// <summary>
    /// 1 while a probe loop runs, otherwise 0. It is changed by an atomic exchange, so of several
    /// requests that fail together one starts the loop.
    /// </summary>
    private int _probing;
    /// <summary>
    /// Set once by StopProbing and not cleared again. It is volatile because the probe reads it on
    /// another thread.
    /// </summary>
    private volatile bool _closed;

    /// <summary>Asks the database every second while it is out of reach, so that the outage ends (and the instance is
    /// ready again) even when no request comes, as behind a load balancer that has stopped sending any.</summary>
    private void StartProbing()
    {
        if (Interlocked.Exchange(ref _probing, 1) == 1)
        {
            return;
        }
        // The task is not awaited, so the request that met the failure gets its answer without
        // waiting for the database to return.
        _ = Task.Run(async () =>
        {
            try
            {
                while (Outage is { IsDown: true } && !_closed)
                {
                    await Task.Delay(TimeSpan.FromSeconds(1));
                    try
                    {
                        // Going through ReadAsync is what ends the outage: a successful query
                        // reports to Outage, and the loop condition then finds it no longer down.
                        // The request's cancellation token is not used, because the probe has to
                        // outlive that request.
                        await ReadAsync(c => ScalarAsync(c, null, "SELECT 1", CancellationToken.None), CancellationToken.None);
                    }
                    catch (ServiceUnavailableException)
                    {
                        // Still away.
                    }
                    catch (ObjectDisposedException)
                    {
                        // The store was closed while the probe was waiting or asking, so there is
                        // nothing left to ask.
                        return;
                    }
                }
            }
            finally
            {
                // Opens the gate again however the loop ended, so that a later outage can start a
                // new probe.
                Volatile.Write(ref _probing, 0);
            }
        });
    }

    /// <summary>Ends the probing; called as the engine closes.</summary>
    protected void StopProbing() => _closed = true;

    /// <summary>A connection for one write; <paramref name="release"/> null means the connection is closed after it.</summary>
    protected sealed class ConnectionLease(DbConnection connection, Action? release) : IAsyncDisposable
    {
        public DbConnection Connection => connection;

        public ValueTask DisposeAsync()
        {
            if (release is null)
            {
                return connection.DisposeAsync();
            }
            release();
            return ValueTask.CompletedTask;
        }
    }

    /// <summary>
    /// Builds a command that the caller disposes. The transaction has to be set on the command,
    /// because ADO.NET providers may refuse one that runs without it while the connection has a
    /// transaction open. A null value becomes DBNull, since a plain null means a parameter without
    /// a value to many providers.
    /// </summary>
    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of rows changed. Several methods decide by it: 0 after an INSERT with ON
    /// CONFLICT DO NOTHING means that the row existed, and 0 after an UPDATE means that its
    /// condition did not hold.
    /// </summary>
    protected static async Task<int> ExecAsync(
        DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Two kinds of nothing come back and callers must tell them apart: null when there is no row,
    /// DBNull when there is a row whose first column is NULL.
    /// </summary>
    protected static async Task<object?> ScalarAsync(
        DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteScalarAsync(ct);
    }

    /// <summary>
    /// Reads at most the first row and gives null when there is none; the class constraint is what
    /// lets null carry that meaning. Command and reader are closed on return, so the transaction
    /// can go on with its next statement.
    /// </summary>
    private static async Task<T?> SingleAsync<T>(
        DbConnection c, DbTransaction? tx, string sql, Func<DbDataReader, T> read, CancellationToken ct,
        params (string, object?)[] args) where T : class
    {
        await using var cmd = Command(c, tx, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? read(r) : null;
    }

    protected static Task<IReadOnlyList<T>> ListAsync<T>(
        DbConnection c, string sql, Func<DbDataReader, T> read, CancellationToken ct, params (string, object?)[] args) =>
        ListAsync(c, null, sql, read, ct, args);

    /// <summary>
    /// Reads the whole result into memory before returning, so the connection is free for the next
    /// command. No rows give an empty list and not null; a query over a large table needs its own
    /// LIMIT.
    /// </summary>
    protected static async Task<IReadOnlyList<T>> ListAsync<T>(
        DbConnection c, DbTransaction? tx, string sql, Func<DbDataReader, T> read, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<T>();
        while (await r.ReadAsync(ct))
        {
            list.Add(read(r));
        }
        return list;
    }
}
