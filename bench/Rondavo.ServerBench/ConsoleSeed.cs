/*
 * Fills a benchmark database, SQLite or PostgreSQL, with accounts, devices, saves, comments and
 * daily figures worked out from a zero-based index, so that the tables agree with one another.
 * SeedAsync restamps the player rows already there, then hands over to InsertAsync (SQLite, one
 * transaction) or CopyAsync (PostgreSQL, binary COPY). Both write the same rows from the same
 * small formulas and finish with FiguresAsync and ANALYZE, so a change to a column has to be made
 * in both. Index i stands for account id i + 1, player id ids[i] and device DeviceId(i).
 */
using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Rondavo.Server.Tests.Support;

namespace Rondavo.ServerBench;

/// <summary>
/// What the console reads at a million players besides their leaderboard rows: a cloud save account for each (seven in
/// ten naming their row, the others a player who never opened the leaderboard, under a name of their own), a device for
/// each, a kept save for each (and twenty for the first thousand), comments, and 90 days of daily figures with a day's
/// worth of active players. The saves are small (their facts are what the pages sort and show); times are spread over
/// two years so the lists' orders mean something.
/// </summary>
public static class ConsoleSeed
{
    public const int Linked = 7;
    public static readonly long BaseMs = new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();

    /// <summary>
    /// One account a minute: index 1,440 falls a day after BaseMs, index 999,999 some 694 days
    /// after. The long parameter keeps the products here and below from overflowing an int.
    /// </summary>
    public static long CreatedMs(long index) => BaseMs + index * 60_000;

    /// <summary>
    /// The multiplier and the wrap at 30 days scatter the offsets, so the order by update differs
    /// from the order by creation. Index 1,000,000 gives 7,919,000,000 % 2,592,000,000 =
    /// 143,000,000 ms, about 1.7 days after its creation.
    /// </summary>
    public static long UpdatedMs(long index) => CreatedMs(index) + index * 7919 % (30L * 86_400_000);

    /// <summary>
    /// The same scheme with another multiplier and a 40-day wrap, for a third order. Index 1,000
    /// lands 104,729,000 ms after its creation, about 29 hours.
    /// </summary>
    public static long SavedMs(long index) => CreatedMs(index) + index * 104_729 % (40L * 86_400_000);

    /// <summary>
    /// Decided by the last digit: 10 to 16 are linked, 17 to 19 are not. The player_id column, the
    /// save's userid and the name all ask here, so they agree.
    /// </summary>
    public static bool IsLinked(int index) => index % 10 < Linked;

    public static string SaveName(int index) => IsLinked(index)
        ? "تاکسی ران " + index.ToString(CultureInfo.InvariantCulture)
        : "مسافر " + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// ids is read at the linked indices below count, so it must reach that far. nowMs anchors the
    /// comments and daily figures; the other times hang on BaseMs.
    /// </summary>
    public static async Task SeedAsync(TestDatabase db, int[] ids, int count, long nowMs)
    {
        var watch = Stopwatch.StartNew();
        await using DbConnection c = db.SqlitePath is { } path
            ? new SqliteConnection("Data Source=" + path)
            // A million rows a statement: no time limit.
            : new NpgsqlConnection(new NpgsqlConnectionStringBuilder(db.PostgresConnectionString) { CommandTimeout = 0 }.ToString());
        await c.OpenAsync();
        // CreatedMs and UpdatedMs written as SQL, with seq - 1 as the index; the two forms must
        // change together. This commits on its own before the filling starts.
        await ExecAsync(c, null,
            $"UPDATE players SET created_ms = {BaseMs} + (seq - 1) * 60000, updated_ms = {BaseMs} + (seq - 1) * 60000 + ((seq - 1) * 7919) % {30L * 86_400_000}");
        if (c is NpgsqlConnection pg)
        {
            await CopyAsync(pg, ids, count, nowMs);
        }
        else
        {
            await InsertAsync((SqliteConnection)c, ids, count, nowMs);
        }
        Console.WriteLine($"{(c is NpgsqlConnection ? "postgres" : "sqlite")}: seeded the console's accounts, devices, saves, comments and figures in {watch.Elapsed.TotalSeconds:0.0} s");
    }

    /// <summary>
    /// The JSON is joined from pieces, and braces opened in the first are closed in the last, so
    /// they must balance across all of them. An unlinked account has userid 0 here but a null
    /// player_id in its row. Level, car and coins come from the helpers that fill the columns, so
    /// both tell the same facts.
    /// </summary>
    private static string Save(int index, int[] ids)
    {
        // JSON kept as a string inside the JSON: its quotes already carry a backslash, because it
        // is set between plain quotes as saved_list_cars below.
        var lot = "{\\\"listCars\\\":[{\\\"level\\\":" + Car(index) + ",\\\"driving\\\":true,\\\"parkingIndex\\\":0},"
            + "{\\\"level\\\":1,\\\"driving\\\":false,\\\"parkingIndex\\\":3}],\\\"listBoxes\\\":[]}";
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"UserInfo\":{{\"phoneNumber\":\"\",\"gender\":-1,\"age\":-1,\"province\":-1}},\"GameData\":{{\"incomeLine\":1.2,\"offCar\":0.05,")
            + string.Create(CultureInfo.InvariantCulture,
                $"\"UserInfoData\":{{\"userid\":{(IsLinked(index) ? ids[index] : 0)},\"username\":{Rondavo.Server.Domain.SaveDocument.Quote(SaveName(index))},")
            + string.Create(CultureInfo.InvariantCulture,
                $"\"coinTotal\":{Coin(index):0.0},\"coin\":{Coin(index) / 3:0.0},\"gem\":55.0,\"Level\":{Level(index)},\"Xp\":10,\"maxXp\":118000,\"token\":3.0,")
            + string.Create(CultureInfo.InvariantCulture,
                $"\"num_of_places\":{8 + index % 8},\"num_of_slot\":{2 + index % 6}}},\"CarsData\":{{\"saved_list_cars\":\"{lot}\",\"unlocked_car\":{Car(index)}}}}}}}");
    }

    /// <summary>
    /// Runs from 1 to 60 and starts over: index 59 gives 60, index 60 gives 1.
    /// </summary>
    private static int Level(int index) => 1 + index % 60;

    private static int Car(int index) => 1 + index % 70;

    /// <summary>
    /// Climbs from 1,000 to roughly 65.6 billion and restarts at index 600,000. Totals repeat:
    /// rounding gives indices 0 to 16 the same 1,000, and index 600,000 has it again.
    /// </summary>
    private static double Coin(int index) => Math.Round(1000 * Math.Pow(1.00003, index % 600_000));

    private static async Task InsertAsync(SqliteConnection c, int[] ids, int count, long nowMs)
    {
        // One transaction for the whole fill, as SQLite would otherwise commit after each row. A
        // failure before the commit leaves none of these rows.
        await using var tx = (SqliteTransaction)await c.BeginTransactionAsync();
        var account = Prepare(c, tx,
            "INSERT INTO accounts (id, save_json, saved_ms, created_ms, player_id, save_name, save_level, save_car, save_coin_total) VALUES (@a, @j, @s, @c, @p, @n, @l, @car, @t)");
        var device = Prepare(c, tx,
            "INSERT INTO devices (device_id, account_id, invite_code, created_ms, last_address, seen_ms) VALUES (@d, @a, @i, @c, @addr, @s)");
        var history = Prepare(c, tx,
            "INSERT INTO save_history (account_id, device_id, saved_ms, player_id, save_name, save_level, save_car, save_coin_total, source, save_json) VALUES (@a, @d, @s, @p, @n, @l, @car, @t, 'upload', @j)");
        for (var i = 0; i < count; i++)
        {
            var json = Save(i, ids);
            // Values stand in the order their parameters first appear in the statement, which is
            // how Set matches them.
            Set(account, i + 1L, json, SavedMs(i), CreatedMs(i), IsLinked(i) ? ids[i] : null, SaveName(i), Level(i), Car(i), Coin(i));
            await account.ExecuteNonQueryAsync();
            Set(device, DeviceId(i), i + 1L, InviteCode(i), CreatedMs(i), Address(i), SavedMs(i));
            await device.ExecuteNonQueryAsync();
            // k counts hours back, so the oldest save goes in first and the last one carries the
            // account's own saved time. Indices 0 to 999 get twenty rows, the others one; a
            // million accounts make 1,019,000.
            for (var k = i < 1000 ? 19 : 0; k >= 0; k--)
            {
                Set(history, i + 1L, DeviceId(i), SavedMs(i) - k * 3_600_000L, IsLinked(i) ? ids[i] : null, SaveName(i), Level(i), Car(i), Coin(i), json);
                await history.ExecuteNonQueryAsync();
            }
        }
        var comment = Prepare(c, tx, "INSERT INTO comments (text, created_ms, device_id, version_code) VALUES (@t, @c, @d, 14)");
        for (var i = 0; i < 20_000; i++)
        {
            // A comment a minute, the newest at nowMs - 60,000 and the oldest almost 14 days back.
            // The modulo keeps to devices that were seeded, so count must not be zero.
            Set(comment, "نظر شمارهٔ " + i.ToString(CultureInfo.InvariantCulture), nowMs - (20_000 - i) * 60_000L, DeviceId(i * 37 % count));
            await comment.ExecuteNonQueryAsync();
        }
        await FiguresAsync(c, tx, nowMs, count);
        await tx.CommitAsync();
        // Comes after the fill so that the query planner's statistics describe the full tables.
        await ExecAsync(c, null, "ANALYZE");
    }

    /// <summary>
    /// Streams the rows of InsertAsync instead of inserting them. Each import commits by itself, so
    /// a failure in a later one leaves the earlier tables filled. The connection can run nothing
    /// else until an import is disposed, hence the separate blocks.
    /// </summary>
    private static async Task CopyAsync(NpgsqlConnection c, int[] ids, int count, long nowMs)
    {
        await using (var copy = await c.BeginBinaryImportAsync(
            "COPY accounts (id, save_json, saved_ms, created_ms, player_id, save_name, save_level, save_car, save_coin_total) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < count; i++)
            {
                await copy.StartRowAsync();
                // Binary COPY converts nothing: values must follow the column list, each in its
                // column's type, which is why the int player id is widened to long below.
                await copy.WriteAsync(i + 1L, NpgsqlDbType.Bigint);
                await copy.WriteAsync(Save(i, ids), NpgsqlDbType.Text);
                await copy.WriteAsync(SavedMs(i), NpgsqlDbType.Bigint);
                await copy.WriteAsync(CreatedMs(i), NpgsqlDbType.Bigint);
                if (IsLinked(i))
                {
                    await copy.WriteAsync((long)ids[i], NpgsqlDbType.Bigint);
                }
                else
                {
                    await copy.WriteNullAsync();
                }
                await copy.WriteAsync(SaveName(i), NpgsqlDbType.Text);
                await copy.WriteAsync(Level(i), NpgsqlDbType.Integer);
                await copy.WriteAsync(Car(i), NpgsqlDbType.Integer);
                await copy.WriteAsync(Coin(i), NpgsqlDbType.Double);
            }
            // Disposing the import without this call cancels it and drops its rows.
            await copy.CompleteAsync();
        }
        // Ids given explicitly do not advance the sequence. Setting it to count makes the next
        // generated id count + 1 rather than one already taken.
        await ExecAsync(c, null, $"SELECT setval(pg_get_serial_sequence('accounts', 'id'), {count})");
        await using (var copy = await c.BeginBinaryImportAsync(
            "COPY devices (device_id, account_id, invite_code, created_ms, last_address, seen_ms) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < count; i++)
            {
                await copy.StartRowAsync();
                await copy.WriteAsync(DeviceId(i), NpgsqlDbType.Text);
                await copy.WriteAsync(i + 1L, NpgsqlDbType.Bigint);
                await copy.WriteAsync(InviteCode(i), NpgsqlDbType.Text);
                await copy.WriteAsync(CreatedMs(i), NpgsqlDbType.Bigint);
                await copy.WriteAsync(Address(i), NpgsqlDbType.Text);
                await copy.WriteAsync(SavedMs(i), NpgsqlDbType.Bigint);
            }
            await copy.CompleteAsync();
        }
        await using (var copy = await c.BeginBinaryImportAsync(
            "COPY save_history (account_id, device_id, saved_ms, player_id, save_name, save_level, save_car, save_coin_total, source, save_json) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < count; i++)
            {
                var json = Save(i, ids);
                for (var k = i < 1000 ? 19 : 0; k >= 0; k--)
                {
                    await copy.StartRowAsync();
                    await copy.WriteAsync(i + 1L, NpgsqlDbType.Bigint);
                    await copy.WriteAsync(DeviceId(i), NpgsqlDbType.Text);
                    await copy.WriteAsync(SavedMs(i) - k * 3_600_000L, NpgsqlDbType.Bigint);
                    if (IsLinked(i))
                    {
                        await copy.WriteAsync((long)ids[i], NpgsqlDbType.Bigint);
                    }
                    else
                    {
                        await copy.WriteNullAsync();
                    }
                    await copy.WriteAsync(SaveName(i), NpgsqlDbType.Text);
                    await copy.WriteAsync(Level(i), NpgsqlDbType.Integer);
                    await copy.WriteAsync(Car(i), NpgsqlDbType.Integer);
                    await copy.WriteAsync(Coin(i), NpgsqlDbType.Double);
                    await copy.WriteAsync("upload", NpgsqlDbType.Text);
                    await copy.WriteAsync(json, NpgsqlDbType.Text);
                }
            }
            await copy.CompleteAsync();
        }
        // Ordinary inserts from here on, since FiguresAsync works with either database; the
        // transaction spares a commit for each row.
        await using (var tx = await c.BeginTransactionAsync())
        {
            await using (var cmd = Prepare(c, tx, "INSERT INTO comments (text, created_ms, device_id, version_code) VALUES (@t, @c, @d, 14)"))
            {
                for (var i = 0; i < 20_000; i++)
                {
                    Set(cmd, "نظر شمارهٔ " + i.ToString(CultureInfo.InvariantCulture), nowMs - (20_000 - i) * 60_000L, DeviceId(i * 37 % count));
                    await cmd.ExecuteNonQueryAsync();
                }
            }
            await FiguresAsync(c, tx, nowMs, count);
            await tx.CommitAsync();
        }
        await ExecAsync(c, null, "ANALYZE");
    }

    /// <summary>90 days of each figure, and today's active players as they are kept until the day is over.</summary>
    private static async Task FiguresAsync(DbConnection c, DbTransaction tx, long nowMs, int count)
    {
        // Days turn over at midnight in Tehran: 21:00 UTC is already 00:30 of the next day there.
        var tehran = TimeZoneInfo.FindSystemTimeZoneById("Asia/Tehran");
        var today = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(nowMs), tehran).DateTime);
        await using var figure = Prepare(c, tx, "INSERT INTO daily_counts (day, figure, count) VALUES (@d, @f, @n)");
        var random = new Random(9);
        // Today and the 99 days before it, five figures each, make 500 rows.
        for (var back = 0; back < 100; back++)
        {
            var day = today.AddDays(-back);
            foreach (var f in new[] { "new", "active", "saves", "gifts", "time" })
            {
                // The day becomes a number that sorts by date, 7 March 2025 as 20250307.
                // Random.Next throws when its lower bound is above the upper, so count must be at
                // least 5,000; a million gives 1,000 to 199,999.
                Set(figure, day.Year * 10000 + day.Month * 100 + day.Day, f, (long)random.Next(1_000, count / 5));
                await figure.ExecuteNonQueryAsync();
            }
        }
        await using var active = Prepare(c, tx, "INSERT INTO daily_active (day, who) VALUES (@d, @w)");
        for (var i = 0; i < 100_000; i++)
        {
            // The step of 7 gives 100,000 distinct keys, a:1 to a:699994, whatever count is.
            Set(active, today.Year * 10000 + today.Month * 100 + today.Day, "a:" + (i * 7 + 1).ToString(CultureInfo.InvariantCulture));
            await active.ExecuteNonQueryAsync();
        }
    }

    public static string DeviceId(int index) => "bench-device-" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Padded to eight digits: index 42 becomes 9800000042.
    /// </summary>
    private static string InviteCode(int index) => "98" + index.ToString("D8", CultureInfo.InvariantCulture);

    /// <summary>
    /// The low 24 bits of the index, a byte to each part, with the shifts binding before the masks:
    /// 70,000 becomes 10.1.17.112. Addresses repeat after 16,777,216 indices.
    /// </summary>
    private static string Address(int index) =>
        string.Create(CultureInfo.InvariantCulture, $"10.{index >> 16 & 255}.{index >> 8 & 255}.{index & 255}");

    /// <summary>
    /// Leaves the parameters to the first call of Set. The transaction is handed on because
    /// Microsoft.Data.Sqlite refuses a command that lacks the connection's open one.
    /// </summary>
    private static DbCommand Prepare(DbConnection c, DbTransaction? tx, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    /// <summary>The command's parameters, in the order they appear in its text.</summary>
    private static void Set(DbCommand cmd, params object?[] values)
    {
        if (cmd.Parameters.Count == 0)
        {
            // On first use the names are read from the SQL, once each; later calls just replace
            // the values. The pattern takes lower-case letters, so a name with a digit or a
            // capital would be cut short.
            var names = System.Text.RegularExpressions.Regex.Matches(cmd.CommandText, "@[a-z]+").Select(m => m.Value).Distinct().ToList();
            foreach (var name in names)
            {
                var p = cmd.CreateParameter();
                p.ParameterName = name;
                cmd.Parameters.Add(p);
            }
        }
        // Matched by position: a value left out would keep the previous row's, and one too many
        // would throw.
        for (var i = 0; i < values.Length; i++)
        {
            cmd.Parameters[i].Value = values[i] ?? DBNull.Value;
        }
    }

    private static async Task ExecAsync(DbConnection c, DbTransaction? tx, string sql)
    {
        await using var cmd = Prepare(c, tx, sql);
        // Ten minutes for this command, in place of the connection's own limit.
        cmd.CommandTimeout = 600;
        await cmd.ExecuteNonQueryAsync();
    }
}
