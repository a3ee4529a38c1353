namespace Rondavo.Server.Storage;

/// <summary>
/// An advisory lock on a file beside the SQLite database: every process that uses the database (a server, the game's
/// own server, an operator command) holds it shared while the database is open; a restore takes it alone, so it
/// refuses to run while any of them holds the database, and none can open it while a restore runs. (On Unix .NET
/// takes these as flock locks: shared for a file opened only to read with sharing, exclusive for one shared with
/// no one.)
/// </summary>
internal sealed class SqliteInstanceLock : IDisposable
{
    private readonly FileStream _file;

    private SqliteInstanceLock(FileStream file) => _file = file;

    public static string PathFor(string database) => database + ".lock";

    /// <summary>Held by a process using the database.</summary>
    /// <exception cref="IOException">A restore holds the database now.</exception>
    public static SqliteInstanceLock Shared(string database)
    {
        Create(database);
        try
        {
            return new SqliteInstanceLock(new FileStream(PathFor(database), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        }
        catch (IOException e)
        {
            throw new IOException($"The database {database} is being restored from a backup; start again once the restore has ended.", e);
        }
    }

    /// <summary>Held by a restore; null while any process uses the database.</summary>
    public static SqliteInstanceLock? TryExclusive(string database)
    {
        Create(database);
        try
        {
            return new SqliteInstanceLock(new FileStream(PathFor(database), FileMode.Open, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static void Create(string database)
    {
        try
        {
            using var _ = new FileStream(PathFor(database), FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (IOException)
        {
            // Exists and is locked by someone; opening it below tells which way.
        }
    }

    public void Dispose() => _file.Dispose();
}
