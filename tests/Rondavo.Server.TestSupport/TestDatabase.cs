using Npgsql;

namespace Rondavo.Server.Tests.Support;

/// <summary>A fresh, empty database for one test: a new SQLite file, or a new schema of the PostgreSQL test database.</summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string PostgresVariable = "RONDAVO_TEST_PG";

    private readonly string? _schema;
    private readonly string? _cluster;

    private TestDatabase(string? sqlitePath, string? postgresConnectionString, string? schema, string? cluster = null)
    {
        SqlitePath = sqlitePath;
        PostgresConnectionString = postgresConnectionString;
        _schema = schema;
        _cluster = cluster;
    }

    /// <summary>The PostgreSQL test database named by RONDAVO_TEST_PG, if any.</summary>
    public static string? ConfiguredPostgres { get; } =
        Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } cs ? cs : null;

    public string? SqlitePath { get; }

    /// <summary>Connects to this test's own schema.</summary>
    public string? PostgresConnectionString { get; }

    /// <param name="engine">SQLite or PostgreSQL.</param>
    /// <param name="cluster">A PostgreSQL cluster of the test's own (<see cref="ThrowawayPostgres"/>) instead of the shared one.</param>
    public static async Task<TestDatabase> CreateAsync(Engine engine, string? cluster = null)
    {
        if (engine == Engine.Sqlite)
        {
            var dir = Path.Combine(Path.GetTempPath(), "rondavo-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            return new TestDatabase(Path.Combine(dir, "server.db"), null, null);
        }
        var configured = cluster ?? ConfiguredPostgres ?? throw new InvalidOperationException($"{PostgresVariable} is not set (.ci/setup-postgres.sh sets it)");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await ExecAsync(configured, $"CREATE SCHEMA {schema}");
        var own = new NpgsqlConnectionStringBuilder(configured) { SearchPath = schema }.ToString();
        return new TestDatabase(null, own, schema, configured);
    }

    public async ValueTask DisposeAsync()
    {
        if (SqlitePath is not null)
        {
            try
            {
                Directory.Delete(Path.GetDirectoryName(SqlitePath)!, recursive: true);
            }
            catch (IOException)
            {
                // Left for the temp folder's own clean-up.
            }
        }
        if (_schema is not null)
        {
            try
            {
                await ExecAsync(_cluster!, $"DROP SCHEMA {_schema} CASCADE");
            }
            catch (NpgsqlException) when (_cluster != ConfiguredPostgres)
            {
                // A throwaway cluster that is stopped already goes with its folder.
            }
        }
    }

    private static async Task ExecAsync(string connectionString, string sql)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}
