/*
 * Opens a plain ADO.NET connection to a test database on either engine and runs SQL on it,
 * bypassing the server's own code.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Rondavo.Server.Tests.Support;

/// <summary>A test database opened below the server's storage, to set up what an older server left behind.</summary>
public static class RawDatabase
{
    /// <summary>
    /// The caller owns the open connection and must dispose it; with pooling off, that also closes
    /// the SQLite file instead of keeping it open in a pool.
    /// </summary>
    public static async Task<DbConnection> OpenAsync(Engine engine, TestDatabase db)
    {
        DbConnection c = engine == Engine.Sqlite
            ? new SqliteConnection("Data Source=" + db.SqlitePath + ";Pooling=false")
            : new NpgsqlConnection(db.PostgresConnectionString);
        await c.OpenAsync();
        return c;
    }

    /// <summary>
    /// Values are bound as parameters, so only the SQL text itself must suit the engine.
    /// </summary>
    public static async Task ExecAsync(DbConnection c, string sql, params (string Name, object Value)[] args)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        await cmd.ExecuteNonQueryAsync();
    }
}
