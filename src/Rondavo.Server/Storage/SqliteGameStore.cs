using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Rondavo.Server.Storage;

/// <summary>The default engine: one SQLite file in WAL mode, so reads never wait for the writer.</summary>
internal sealed class SqliteGameStore : SqlGameStore
{
    private readonly string _connectionString;
    private readonly TimeSpan _busyWait;

    // SQLite has one writer at a time: writes queue here for one long-lived writer connection, which is
    // cheaper and fairer than letting them spin on SQLITE_BUSY. Other processes (the operator command)
    // still meet the busy timeout.
    private readonly SemaphoreSlim _writerGate = new(1, 1);
    private SqliteConnection? _writer;
    private SqliteInstanceLock? _instanceLock;
    private Metrics.ServerMetrics? _metrics;

    private SqliteGameStore(string connectionString, TimeSpan busyWait)
    {
        _connectionString = connectionString;
        _busyWait = busyWait;
    }

    public override string Engine => "sqlite";

    protected override string SchemaTag => "sqlite";

    public string FilePath => new SqliteConnectionStringBuilder(_connectionString).DataSource;

    protected override string IdentityColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    protected override string LockRow => "";

    // SQLite's LIKE already ignores the case of Latin letters (and, like its LOWER, only theirs): calling LOWER on
    // every row as well doubled the time of a search over a million names.
    protected override string Contains(string column) => $"{column} LIKE @q ESCAPE '\\'";

    // A fragment of three letters or more is looked up in the name's index of three-letter pieces (the phrase @m: those
    // pieces in a row, whatever the case), so a name nobody has costs no pass over every name.
    protected override Task<IReadOnlyList<T>> FindByNameAsync<T>(
        DbConnection c, NameTable names, string columns, string fragment, int limit, Func<DbDataReader, T> read, CancellationToken ct) =>
        fragment.Length >= 3
            ? ListAsync(c, $"SELECT {columns} FROM {names.Index} JOIN {names.Table} t ON t.{names.Key} = {names.Index}.rowid WHERE {names.Index} MATCH @m LIMIT @n",
                read, ct, NameArgs(fragment, limit))
            : base.FindByNameAsync(c, names, columns, fragment, limit, read, ct);

    // json_valid first: CASE stops there, so a text that is not JSON gives null instead of an error.
    protected override string PlayerIdOfSave => """
        CASE WHEN json_valid(save_json)
            AND json_type(save_json, '$.GameData.UserInfoData.userid') = 'integer'
            AND json_extract(save_json, '$.GameData.UserInfoData.userid') BETWEEN 1 AND 2147483647
        THEN json_extract(save_json, '$.GameData.UserInfoData.userid') END
        """;

    /// <summary>The store of the file, not opened yet (<see cref="SqlGameStore.OpenAsync"/>); <paramref name="busyWait"/> is
    /// how long a write waits for the write lock (held by this server's other writes, or by another process such as
    /// an operator command) before it is answered 503: well inside the game's own wait.</summary>
    public static SqliteGameStore Create(string path, TimeSpan busyWait)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(path),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Also how long a statement retries while another process holds the write lock.
            DefaultTimeout = (int)Math.Ceiling(busyWait.TotalSeconds),
        }.ToString();
        return new SqliteGameStore(cs, busyWait);
    }

    protected override async Task PrepareAsync(CancellationToken ct)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Held for as long as the store is open: a restore refuses to run under it.
        _instanceLock = SqliteInstanceLock.Shared(FilePath);
        var writer = new SqliteConnection(_connectionString);
        _writer = writer;
        await writer.OpenAsync(ct);
        await ExecAsync(writer, null, "PRAGMA journal_mode=WAL", ct);
        // Safe with WAL: a crash may lose the last commits but never corrupts the file.
        await ExecAsync(writer, null, "PRAGMA synchronous=NORMAL", ct);
    }

    protected override async ValueTask<DbConnection> OpenConnectionAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        return c;
    }

    /// <summary>Where the waits for the writer are measured.</summary>
    public void UseMetrics(Metrics.ServerMetrics serverMetrics)
    {
        serverMetrics.UseSqliteWriter();
        _metrics = serverMetrics;
    }

    protected override async ValueTask<ConnectionLease> OpenWriterAsync(CancellationToken ct)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!await _writerGate.WaitAsync(_busyWait, ct))
        {
            throw new ServiceUnavailableException("The database's writer is busy.");
        }
        var measured = _metrics;
        measured?.WriterTaken(System.Diagnostics.Stopwatch.GetElapsedTime(started));
        return new ConnectionLease(_writer!, () =>
        {
            measured?.WriterReleased();
            _writerGate.Release();
        });
    }

    // SQLITE_BUSY and SQLITE_LOCKED: another connection (another process) holds the lock past the busy wait.
    protected override Fault Classify(Exception e) =>
        e is SqliteException { SqliteErrorCode: 5 or 6 } ? Fault.Busy : Fault.None;

    protected override bool IsUniqueViolation(DbException e) =>
        e is SqliteException { SqliteErrorCode: 19, SqliteExtendedErrorCode: 2067 or 1555 };

    protected override string SeqInList(string parameter) => $"seq IN (SELECT value FROM json_each({parameter}))";

    protected override object SeqList(IReadOnlyList<long> seqs) =>
        "[" + string.Join(',', seqs.Select(seq => seq.ToString(CultureInfo.InvariantCulture))) + "]";

    protected override async Task BulkInsertPlayersAsync(
        DbConnection c, DbTransaction tx, IReadOnlyList<PlayerImport> players, long nowMs, CancellationToken ct)
    {
        await using var cmd = Command(c, tx,
            "INSERT INTO players (id, name, coin, created_ms, updated_ms) VALUES (@id, @name, @coin, @now, @now)",
            ("@id", 0), ("@name", ""), ("@coin", 0.0), ("@now", nowMs));
        await cmd.PrepareAsync(ct);
        foreach (var p in players)
        {
            cmd.Parameters[0].Value = p.Id;
            cmd.Parameters[1].Value = p.Name;
            cmd.Parameters[2].Value = p.Coin;
            await cmd.ExecuteNonQueryAsync(ct);
        }
    }

    public override async ValueTask DisposeAsync()
    {
        StopProbing();
        if (_writer is not null)
        {
            await _writer.DisposeAsync();
        }
        // Closes the pooled connections so that the file can be moved or deleted.
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
        _writerGate.Dispose();
        _instanceLock?.Dispose();
    }
}
