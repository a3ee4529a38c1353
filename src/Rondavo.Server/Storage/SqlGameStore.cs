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
    private const string PlayerColumns = "seq, id, name, coin";
    private const string AccountColumns = "id, phone, pass_hash, gender, age, province, save_json, saved_ms";
    private const string DeviceColumns = "device_id, account_id, invite_code, used_code";
    private const string GiftColumns = "code, category, amount, reason, max_uses, used, expires_ms, created_ms";

    public abstract string Engine { get; }

    /// <summary>Where a failure to reach or keep the database is told (readiness, one log line an outage); the
    /// operator commands run without one.</summary>
    public BackendOutage? Outage { get; set; }

    /// <summary>What a failure of the engine means: the database busy (every connection in use, locked by
    /// another writer), out of reach (refused, shut down, the connection broken), or neither (a fault).</summary>
    protected enum Fault
    {
        None,
        Busy,
        Unreachable,
    }

    protected abstract Fault Classify(Exception e);

    /// <summary>Drops the idle connections an engine keeps in its pool.</summary>
    protected virtual void ForgetIdleConnections()
    {
    }

    /// <summary>The column type of an auto-numbered primary key.</summary>
    protected abstract string IdentityColumn { get; }

    /// <summary>An expression of accounts.save_json that gives the save's leaderboard id (null for none); it
    /// may never fail, whatever the text holds.</summary>
    protected abstract string PlayerIdOfSave { get; }

    /// <summary>Appended to a SELECT whose row the transaction goes on to change.</summary>
    protected abstract string LockRow { get; }

    protected abstract ValueTask<DbConnection> OpenConnectionAsync(CancellationToken ct);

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

    protected abstract Task BulkInsertPlayersAsync(
        DbConnection c, DbTransaction tx, IReadOnlyList<PlayerImport> players, long nowMs, CancellationToken ct);

    public abstract ValueTask DisposeAsync();

    /// <summary>What an engine does before the first statement (SQLite: its writer connection and journal mode).</summary>
    protected virtual Task PrepareAsync(CancellationToken ct) => Task.CompletedTask;

    /// <summary>Makes the store ready for use: the engine's own preparation, then the schema brought up to date.</summary>
    public async Task OpenAsync(CancellationToken ct)
    {
        await PrepareAsync(ct);
        await MigrateAsync(ct);
    }

    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var c = await OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await LockSchemaAsync(c, tx, ct);
        await ExecAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        var current = Convert.ToInt32(await ScalarAsync(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct));
        if (current > Schema.Steps.Count)
        {
            throw new InvalidOperationException(
                $"The database has schema version {current}, newer than this server's {Schema.Steps.Count}.");
        }
        for (var step = current; step < Schema.Steps.Count; step++)
        {
            foreach (var statement in Schema.Steps[step])
            {
                await ExecAsync(c, tx, statement.Replace("{identity}", IdentityColumn).Replace("{player_id_of_save}", PlayerIdOfSave), ct);
            }
            await ExecAsync(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("@v", step + 1));
        }
        await tx.CommitAsync(ct);
    }

    // Players

    public Task<PlayerRecord> AddPlayerAsync(string name, double coin, Func<int> newId, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            // Ids are random, so a clash is rare; the loop only guards against it.
            for (var attempt = 0; attempt < 100; attempt++)
            {
                var id = newId();
                var seq = await ScalarAsync(c, tx,
                    """
                    INSERT INTO players (id, name, coin, created_ms, updated_ms) VALUES (@id, @name, @coin, @now, @now)
                    ON CONFLICT (id) DO NOTHING RETURNING seq
                    """, ct, ("@id", id), ("@name", name), ("@coin", coin), ("@now", nowMs));
                if (seq is not null and not DBNull)
                {
                    return new PlayerRecord(Convert.ToInt64(seq), id, name, coin);
                }
            }
            throw new InvalidOperationException("No free player id found.");
        }, ct);

    public Task<PlayerRecord?> UpdatePlayerAsync(int id, string name, double coin, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            var seq = await ScalarAsync(c, tx,
                "UPDATE players SET name = @name, coin = @coin, updated_ms = @now WHERE id = @id RETURNING seq",
                ct, ("@id", id), ("@name", name), ("@coin", coin), ("@now", nowMs));
            return seq is null or DBNull ? null : new PlayerRecord(Convert.ToInt64(seq), id, name, coin);
        }, ct);

    public Task<PlayerRecord?> FindPlayerAsync(int id, CancellationToken ct) =>
        ReadAsync(c => SingleAsync(c, null, $"SELECT {PlayerColumns} FROM players WHERE id = @id", ReadPlayer, ct, ("@id", id)), ct);

    public Task<PlayerRecord?> FindPlayerBySeqAsync(long seq, CancellationToken ct) =>
        ReadAsync(c => SingleAsync(c, null, $"SELECT {PlayerColumns} FROM players WHERE seq = @s", ReadPlayer, ct, ("@s", seq)), ct);

    public Task<IReadOnlyList<PlayerRecord>> FindPlayersBySeqAsync(IReadOnlyList<long> seqs, CancellationToken ct) =>
        seqs.Count == 0
            ? Task.FromResult<IReadOnlyList<PlayerRecord>>([])
            : ReadAsync(c => ListAsync(c, $"SELECT {PlayerColumns} FROM players WHERE {SeqInList("@seqs")}",
                ReadPlayer, ct, ("@seqs", SeqList(seqs))), ct);

    public Task<IReadOnlyList<PlayerRecord>> TopPlayersAsync(int count, CancellationToken ct) =>
        ReadAsync(c => ListAsync(c, $"SELECT {PlayerColumns} FROM players ORDER BY coin DESC, seq LIMIT @n",
            ReadPlayer, ct, ("@n", count)), ct);

    public Task<RankingRows> LoadRankingAsync(CancellationToken ct) =>
        ReadAsync(async c =>
        {
            var seqs = new List<long>();
            var coins = new List<double>();
            await using var cmd = Command(c, null, "SELECT seq, coin FROM players ORDER BY coin DESC, seq");
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
            {
                seqs.Add(r.GetInt64(0));
                coins.Add(r.GetDouble(1));
            }
            return new RankingRows(seqs.ToArray(), coins.ToArray());
        }, ct);

    public Task<IReadOnlyList<PlayerRecord>> RecentlyWrittenPlayersAsync(long sinceMs, int count, CancellationToken ct) =>
        ReadAsync(c => ListAsync(c, $"SELECT {PlayerColumns} FROM players WHERE updated_ms >= @since ORDER BY updated_ms DESC LIMIT @n",
            ReadPlayer, ct, ("@since", sinceMs), ("@n", count)), ct);

    public Task<IReadOnlyList<PlayerRecord>> SamplePlayersAsync(double from, int count, CancellationToken ct) =>
        ReadAsync(c => ListAsync(c,
            $"SELECT {PlayerColumns} FROM players WHERE seq >= (SELECT COALESCE(MAX(seq), 0) FROM players) * @f ORDER BY seq LIMIT @n",
            ReadPlayer, ct, ("@f", Math.Clamp(from, 0, 1)), ("@n", count)), ct);

    public Task<long> CountPlayersAsync(CancellationToken ct) =>
        ReadAsync(async c => Convert.ToInt64(await ScalarAsync(c, null, "SELECT COUNT(*) FROM players", ct)), ct);

    public Task ImportPlayersAsync(IReadOnlyList<PlayerImport> players, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            await BulkInsertPlayersAsync(c, tx, players, nowMs, ct);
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

    public Task<bool> IsAccountAddressAsync(long accountId, string address, CancellationToken ct) =>
        ReadAsync(async c => await ScalarAsync(c, null,
            "SELECT 1 FROM devices WHERE account_id = @a AND last_address = @addr LIMIT 1", ct,
            ("@a", accountId), ("@addr", address)) is not null and not DBNull, ct);

    public Task SaveGameAsync(
        string deviceId, long? accountId, string saveJson, int? playerId, string? address, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            await EnsureDeviceAsync(c, tx, deviceId, nowMs, ct);
            await ExecAsync(c, tx, "UPDATE devices SET last_address = @addr, seen_ms = @now WHERE device_id = @d", ct,
                ("@addr", address), ("@now", nowMs), ("@d", deviceId));
            long target;
            if (accountId is long moveTo)
            {
                await ExecAsync(c, tx, "UPDATE devices SET account_id = @a WHERE device_id = @d", ct,
                    ("@a", moveTo), ("@d", deviceId));
                target = moveTo;
            }
            else
            {
                target = await DeviceAccountAsync(c, tx, deviceId, nowMs, ct);
            }
            await ExecAsync(c, tx, "UPDATE accounts SET save_json = @j, saved_ms = @now, player_id = @p WHERE id = @a", ct,
                ("@j", saveJson), ("@now", nowMs), ("@p", (long?)playerId), ("@a", target));
            return 0;
        }, ct);

    public async Task<bool> RegisterPhoneAsync(
        string deviceId, string phone, string passHash, PlayerProfile profile, long nowMs, CancellationToken ct)
    {
        try
        {
            return await WriteAsync(async (c, tx) =>
            {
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
                return changed == 1;
            }, ct);
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            // Another request registered the same phone in the meantime.
            return false;
        }
    }

    public Task UpdateProfileAsync(long accountId, PlayerProfile profile, CancellationToken ct) =>
        WriteAsync((c, tx) => ExecAsync(c, tx,
            "UPDATE accounts SET gender = @g, age = @age, province = @pr WHERE id = @a", ct,
            ("@g", profile.Gender), ("@age", profile.Age), ("@pr", profile.Province), ("@a", accountId)), ct);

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
            var known = current is { Failures: 0, LockedUntilMs: 0, TrustedUntilMs: 0 } ? null : current;
            var (next, result) = change(known);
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

    public Task SweepAttemptsAsync(long beforeMs, long nowMs, CancellationToken ct) =>
        WriteAsync((c, tx) => ExecAsync(c, tx,
            "DELETE FROM password_attempts WHERE last_failure_ms < @before AND locked_until_ms < @now AND trusted_until_ms < @now",
            ct, ("@before", beforeMs), ("@now", nowMs)), ct);

    // Invitations

    public async Task<string> GetOrIssueInviteCodeAsync(string deviceId, Func<string> newCode, long nowMs, CancellationToken ct)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return await WriteAsync(async (c, tx) =>
                {
                    await EnsureDeviceAsync(c, tx, deviceId, nowMs, ct);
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

    public Task<T?> ChangeInviteLedgerAsync<T>(
        string code, Func<InviteLedger, (InviteLedger Next, T Result)> change, CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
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
                SELECT COUNT(*) FROM devices f JOIN accounts a ON a.id = f.account_id
                WHERE f.used_code = @c AND (a.save_json IS NOT NULL OR a.phone IS NOT NULL)
                """, ct, ("@c", code)));
            var ledger = row with { Invited = played };
            var (next, result) = change(ledger);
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
            await ExecAsync(c, tx, "DELETE FROM gift_redemptions WHERE code = @c", ct, ("@c", code));
            return await ExecAsync(c, tx, "DELETE FROM gift_codes WHERE code = @c", ct, ("@c", code)) == 1;
        }, ct);

    public Task<IReadOnlyList<GiftCodeRecord>> ListGiftCodesAsync(CancellationToken ct) =>
        ReadAsync(c => ListAsync(c, $"SELECT {GiftColumns} FROM gift_codes ORDER BY created_ms, code", ReadGift, ct), ct);

    public Task<T> RedeemGiftCodeAsync<T>(
        string code, string client, long nowMs, Func<GiftCodeRecord?, bool, (bool Grant, T Result)> decide,
        CancellationToken ct) =>
        WriteAsync(async (c, tx) =>
        {
            var gift = await SingleAsync(c, tx, $"SELECT {GiftColumns} FROM gift_codes WHERE code = @c{LockRow}",
                ReadGift, ct, ("@c", code));
            var redeemed = gift is not null && await ScalarAsync(c, tx,
                "SELECT 1 FROM gift_redemptions WHERE code = @c AND client = @client", ct,
                ("@c", code), ("@client", client)) is not null;
            var (grant, result) = decide(gift, redeemed);
            if (grant)
            {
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

    public Task AddCommentAsync(string text, long nowMs, CancellationToken ct) =>
        WriteAsync((c, tx) => ExecAsync(c, tx, "INSERT INTO comments (text, created_ms) VALUES (@t, @now)", ct,
            ("@t", text), ("@now", nowMs)), ct);

    public Task<IReadOnlyList<CommentRecord>> RecentCommentsAsync(int count, CancellationToken ct) =>
        ReadAsync(c => ListAsync(c, "SELECT id, text, created_ms FROM comments ORDER BY id DESC LIMIT @n",
            r => new CommentRecord(r.GetInt64(0), r.GetString(1), r.GetInt64(2)), ct, ("@n", count)), ct);

    // Shared steps

    private static Task<int> EnsureDeviceAsync(DbConnection c, DbTransaction tx, string deviceId, long nowMs, CancellationToken ct) =>
        ExecAsync(c, tx,
            "INSERT INTO devices (device_id, created_ms) VALUES (@d, @now) ON CONFLICT (device_id) DO NOTHING", ct,
            ("@d", deviceId), ("@now", nowMs));

    /// <summary>The account of a device that exists, made and linked if the device has none yet.</summary>
    private async Task<long> DeviceAccountAsync(DbConnection c, DbTransaction tx, string deviceId, long nowMs, CancellationToken ct)
    {
        var existing = await ScalarAsync(c, tx, $"SELECT account_id FROM devices WHERE device_id = @d{LockRow}", ct,
            ("@d", deviceId));
        if (existing is not null and not DBNull)
        {
            return Convert.ToInt64(existing);
        }
        var account = Convert.ToInt64(await ScalarAsync(c, tx,
            "INSERT INTO accounts (created_ms) VALUES (@now) RETURNING id", ct, ("@now", nowMs)));
        await ExecAsync(c, tx, "UPDATE devices SET account_id = @a WHERE device_id = @d", ct,
            ("@a", account), ("@d", deviceId));
        return account;
    }

    private static PlayerRecord ReadPlayer(DbDataReader r) => new(r.GetInt64(0), r.GetInt32(1), r.GetString(2), r.GetDouble(3));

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

    private async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        var begun = Outage?.Begin() ?? 0;
        try
        {
            T result;
            await using (var lease = await OpenWriterAsync(ct))
            {
                await using var tx = await lease.Connection.BeginTransactionAsync(ct);
                result = await work(lease.Connection, tx);
                await tx.CommitAsync(ct);
            }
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
        if (Outage?.Failed(e.Message) == true)
        {
            StartProbing();
        }
        // Pooled connections opened before the failure are most likely dead too (a restarted server dropped them).
        ForgetIdleConnections();
        return new ServiceUnavailableException("The database is out of reach.", e, Outage);
    }

    private int probing;
    private volatile bool closed;

    /// <summary>Asks the database every second while it is out of reach, so that the outage ends (and the instance is
    /// ready again) even when no request comes, as behind a load balancer that has stopped sending any.</summary>
    private void StartProbing()
    {
        if (Interlocked.Exchange(ref probing, 1) == 1)
        {
            return;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                while (Outage is { IsDown: true } && !closed)
                {
                    await Task.Delay(TimeSpan.FromSeconds(1));
                    try
                    {
                        await ReadAsync(c => ScalarAsync(c, null, "SELECT 1", CancellationToken.None), CancellationToken.None);
                    }
                    catch (ServiceUnavailableException)
                    {
                        // Still away.
                    }
                    catch (ObjectDisposedException)
                    {
                        return;
                    }
                }
            }
            finally
            {
                Volatile.Write(ref probing, 0);
            }
        });
    }

    /// <summary>Ends the probing; called as the engine closes.</summary>
    protected void StopProbing() => closed = true;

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

    protected static async Task<int> ExecAsync(
        DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    protected static async Task<object?> ScalarAsync(
        DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteScalarAsync(ct);
    }

    private static async Task<T?> SingleAsync<T>(
        DbConnection c, DbTransaction? tx, string sql, Func<DbDataReader, T> read, CancellationToken ct,
        params (string, object?)[] args) where T : class
    {
        await using var cmd = Command(c, tx, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? read(r) : null;
    }

    private static async Task<IReadOnlyList<T>> ListAsync<T>(
        DbConnection c, string sql, Func<DbDataReader, T> read, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, null, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<T>();
        while (await r.ReadAsync(ct))
        {
            list.Add(read(r));
        }
        return list;
    }
}
