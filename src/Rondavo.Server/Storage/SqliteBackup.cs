using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Rondavo.Server.Storage;

/// <summary>
/// Backups of a SQLite database through SQLite's online backup API: a consistent copy of the database as it stood at
/// one moment, taken while servers go on reading and writing it (with WAL they are not held up), and the way back.
/// </summary>
internal static class SqliteBackup
{
    /// <summary>Copies the live database at <paramref name="database"/> to <paramref name="file"/> (through a file
    /// beside it, renamed once whole, so a backup that fails half-way leaves nothing that looks like one).</summary>
    public static async Task<BackupSummary> BackupAsync(string database, string file, TimeSpan busyWait, CancellationToken ct)
    {
        database = Path.GetFullPath(database);
        file = Path.GetFullPath(file);
        if (!File.Exists(database))
        {
            throw new BackupException($"There is no database at {database}.");
        }
        if (file == database)
        {
            throw new BackupException("The backup cannot be the database itself.");
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var partial = file + ".partial";
        File.Delete(partial);
        var taken = DateTimeOffset.UtcNow;
        await using (var source = Open(database, SqliteOpenMode.ReadOnly, busyWait))
        await using (var target = Open(partial, SqliteOpenMode.ReadWriteCreate, busyWait))
        {
            await source.OpenAsync(ct);
            await target.OpenAsync(ct);
            taken = DateTimeOffset.UtcNow;
            // One step: the whole copy is read in one read transaction, so it is the database as of that moment.
            source.BackupDatabase(target);
            // A backup is one file: no write-ahead log beside it.
            await ExecAsync(target, "PRAGMA journal_mode=DELETE", ct);
        }
        SqliteConnection.ClearAllPools();
        var summary = await CheckAsync(partial, ct) with { TakenAt = taken };
        File.Move(partial, file, overwrite: true);
        return summary;
    }

    /// <summary>Replaces the database at <paramref name="database"/> by the backup in <paramref name="file"/>, after
    /// checking it; the database as it was is kept beside it (<see cref="BackupSummary.KeptAs"/>). Refused while any
    /// process holds the database, unless <paramref name="force"/>.</summary>
    public static async Task<BackupSummary> RestoreAsync(string database, string file, bool force, TimeSpan busyWait, CancellationToken ct)
    {
        database = Path.GetFullPath(database);
        file = Path.GetFullPath(file);
        if (!File.Exists(file))
        {
            throw new BackupException($"There is no backup at {file}.");
        }
        if (file == database)
        {
            throw new BackupException("The backup is the database itself.");
        }
        var summary = await CheckAsync(file, ct);
        Directory.CreateDirectory(Path.GetDirectoryName(database)!);
        using var exclusive = SqliteInstanceLock.TryExclusive(database);
        if (exclusive is null && !force)
        {
            throw new BackupException(
                $"A server (or another program) holds the database {database}: stop it first, or give --force to restore under it and restart it afterwards.");
        }
        string? kept = null;
        if (File.Exists(database))
        {
            kept = database + ".before-restore-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            await using var current = Open(database, SqliteOpenMode.ReadOnly, busyWait);
            await using var copy = Open(kept, SqliteOpenMode.ReadWriteCreate, busyWait);
            await current.OpenAsync(ct);
            await copy.OpenAsync(ct);
            current.BackupDatabase(copy);
            await ExecAsync(copy, "PRAGMA journal_mode=DELETE", ct);
        }
        await using (var source = Open(file, SqliteOpenMode.ReadOnly, busyWait))
        await using (var target = Open(database, SqliteOpenMode.ReadWriteCreate, busyWait))
        {
            await source.OpenAsync(ct);
            await target.OpenAsync(ct);
            // Page by page into the database, through its own journal: a restore cut short leaves the old database.
            source.BackupDatabase(target);
            await ExecAsync(target, "PRAGMA journal_mode=WAL", ct);
        }
        SqliteConnection.ClearAllPools();
        return summary with { KeptAs = kept };
    }

    /// <summary>Whether the file is a whole database of this server's, and what it holds.</summary>
    private static async Task<BackupSummary> CheckAsync(string file, CancellationToken ct)
    {
        await using var c = Open(file, SqliteOpenMode.ReadOnly, TimeSpan.FromSeconds(1));
        try
        {
            await c.OpenAsync(ct);
            var integrity = (string?)await ScalarAsync(c, "PRAGMA integrity_check", ct);
            if (integrity != "ok")
            {
                throw new BackupException($"{file} is damaged: {integrity}");
            }
            if (await ScalarAsync(c, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'schema_version'", ct) is not long and > 0)
            {
                throw new BackupException($"{file} is not a database of this server.");
            }
            var version = Convert.ToInt32(await ScalarAsync(c, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct), CultureInfo.InvariantCulture);
            if (version > Schema.Steps.Count)
            {
                throw new BackupException($"{file} has schema version {version}, newer than this server's {Schema.Steps.Count}.");
            }
            var players = Convert.ToInt64(await ScalarAsync(c, "SELECT COUNT(*) FROM players", ct), CultureInfo.InvariantCulture);
            var saves = Convert.ToInt64(await ScalarAsync(c, "SELECT COUNT(*) FROM accounts WHERE save_json IS NOT NULL", ct), CultureInfo.InvariantCulture);
            return new BackupSummary(players, saves, new FileInfo(file).Length, null, null);
        }
        catch (SqliteException e)
        {
            throw new BackupException($"{file} is not a SQLite database of this server: {e.Message}");
        }
        finally
        {
            SqliteConnection.ClearPool(c);
        }
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode, TimeSpan busyWait) => new(new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Pooling = false,
        DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyWait.TotalSeconds)),
    }.ToString());

    private static async Task ExecAsync(SqliteConnection c, string sql, CancellationToken ct)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync(ct);
    }

    private static async Task<object?> ScalarAsync(SqliteConnection c, string sql, CancellationToken ct)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return await cmd.ExecuteScalarAsync(ct);
    }
}

/// <summary>What a backup holds: players on the leaderboard, accounts with a cloud save, its size; when it was taken
/// (a backup made now) and where the replaced database was kept (a restore).</summary>
internal sealed record BackupSummary(long Players, long Saves, long Bytes, DateTimeOffset? TakenAt, string? KeptAs);

/// <summary>A backup or restore that cannot be made, with the reason for the operator.</summary>
internal sealed class BackupException(string message) : Exception(message);
