/*
 * Reads a whole test database into memory as text, keyed by table name. It opens its own
 * connection beside the server's, lists the tables from the engine's catalogue, then selects each
 * one in turn. Tables without rows appear with an empty list.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Rondavo.Server.Tests.Support;

/// <summary>Every row of every table of a test server's database, each as "|column=value|column=value|", so that a test
/// can look for what must not be left anywhere.</summary>
public static class TableDump
{
    public static async Task<IReadOnlyDictionary<string, IReadOnlyList<string>>> AllAsync(TestServer server)
    {
        var db = server.Database;
        // Read-only mode keeps the dump from changing the SQLite file or creating a missing one.
        await using DbConnection c = db.SqlitePath is { } path
            ? new SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=false")
            : new NpgsqlConnection(db.PostgresConnectionString);
        await c.OpenAsync();
        var tables = new List<string>();
        await using (var cmd = c.CreateCommand())
        {
            // SQLite's internal tables are left out; on PostgreSQL only the connection's current
            // schema is listed.
            cmd.CommandText = db.SqlitePath is not null
                ? "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'"
                : "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema() AND table_type = 'BASE TABLE'";
            // The names are collected and this reader closed before any table is read, since an
            // Npgsql connection allows one open reader at a time.
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync())
            {
                tables.Add(r.GetString(0));
            }
        }
        var all = new Dictionary<string, IReadOnlyList<string>>();
        foreach (var table in tables)
        {
            var rows = new List<string>();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = $"SELECT * FROM \"{table}\"";
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync())
            {
                // The bar on both sides lets a test match a whole value: "|id=7|" does not match a
                // row with id 17 or 70.
                var row = new System.Text.StringBuilder("|");
                for (var i = 0; i < r.FieldCount; i++)
                {
                    // NULL reads the same as an empty string. Bytes are decoded as UTF-8 so that
                    // text stored in a binary column can be found, and the invariant culture keeps
                    // 1.5 from becoming "1,5" on some machines.
                    var value = r.IsDBNull(i) ? "" : r.GetValue(i) switch
                    {
                        byte[] bytes => System.Text.Encoding.UTF8.GetString(bytes),
                        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
                        var v => v.ToString(),
                    };
                    row.Append(r.GetName(i)).Append('=').Append(value).Append('|');
                }
                rows.Add(row.ToString());
            }
            all[table] = rows;
        }
        return all;
    }
}
