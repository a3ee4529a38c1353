/*
 * Runs the operator's backup and restore commands in the test process against the SQLite file of a
 * real test server. The first test takes a backup while saves keep arriving, stops the server,
 * restores, and reads the saves back through a new server process on the same file. The second
 * gives the commands unusable input and checks exit codes, messages and the unchanged database
 * bytes. In both, the server must be stopped before a restore can get past the check that the
 * database is in use.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Rondavo.Server.Operator;
using Rondavo.Server.Tests.Support;

namespace Rondavo.Server.Tests;

/// <summary>backup and restore of a live SQLite database.</summary>
public sealed class BackupTests
{
    /// <summary>
    /// The same writer is passed twice, so both of the command's output streams land in one text
    /// and an assertion can look for a message without knowing which stream carried it.
    /// </summary>
    private static async Task<(int Code, string Output)> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var code = await OperatorCommand.RunAsync(args, output, output);
        return (code, output.ToString());
    }

    [Fact]
    public async Task ABackupTakenUnderSaveLoadRestoresEverySaveAcknowledgedBeforeIt()
    {
        // The rate limiter is off because the load sends far more saves than it might let through,
        // and refused ones would not count as acknowledged.
        var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["RateLimit:Enabled"] = "false" });
        var database = server.Database.SqlitePath!;
        var folder = Path.GetDirectoryName(database)!;
        var backup = Path.Combine(folder, "backup", "rondavo.db");
        var storage = "--Storage:SqlitePath=" + database;
        SaveLoad load;
        DateTimeOffset backupBegan, takenAt;
        try
        {
            load = new SaveLoad(server.Host.BaseUrl);
            using var stop = new CancellationTokenSource();
            // Not awaited here: the load has to keep running while the backup copies the database.
            // It is awaited only after the token is cancelled.
            var loading = load.RunAsync(6, stop.Token);
            await Task.Delay(1500);
            backupBegan = DateTimeOffset.UtcNow;
            var (code, output) = await RunAsync("backup", backup, storage);
            Assert.True(code == 0, output);
            Assert.Contains("cloud saves", output);
            // The moment the copy was read, as the backup tells it: on a busy machine it comes well after the command
            // was started.
            takenAt = DateTimeOffset.ParseExact(Regex.Match(output, @"as of (\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}) UTC").Groups[1].Value,
                "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
            await Task.Delay(1500);
            await stop.CancelAsync();
            await loading;

            // While the server holds the database, a restore is refused and changes nothing.
            var (refused, why) = await RunAsync("restore", backup, storage);
            Assert.Equal(1, refused);
            Assert.Contains("holds the database", why);
        }
        finally
        {
            // Runs even when an assertion above fails. The restore below also depends on it, as a
            // running server holds the database.
            await server.Host.StopAsync();
        }

        var requests = load.Requests;
        // Saves that overlap the backup are left out, since they may rightly be in it or not. With
        // a copy read at 10.0 s, a save begun at 10.1 s is ignored and one begun at 10.3 s must be
        // missing after the restore.
        var before = requests.Where(r => r.Outcome == SaveLoad.Outcome.Acknowledged && r.Ended < backupBegan).ToList();
        var after = requests.Where(r => r.Outcome == SaveLoad.Outcome.Acknowledged && r.Began > takenAt + TimeSpan.FromSeconds(0.2)).ToList();
        // Without enough saves on both sides the loops below would pass while checking little or
        // nothing.
        Assert.True(before.Count > 20 && after.Count > 20, $"{before.Count} saves before the backup, {after.Count} after");

        var (restored, said) = await RunAsync("restore", backup, storage);
        Assert.True(restored == 0, said);
        // The restore keeps the database it replaces, as one file beside it.
        Assert.Single(Directory.GetFiles(folder, "server.db.before-restore-*"));
        await using var again = await ServerProcess.StartAsync(("Storage:SqlitePath", database), ("RateLimit:Enabled", "false"));
        using var http = new HttpClient();
        foreach (var r in before)
        {
            Assert.Equal(r.Coin, await SaveLoad.StoredCoinAsync(http, again.BaseUrl, r.Device));
        }
        // The backup is the database as of its moment: what came well after it is not in it.
        foreach (var r in after)
        {
            Assert.Null(await SaveLoad.StoredCoinAsync(http, again.BaseUrl, r.Device));
        }
        // The process has to let go of the file before the folder is deleted. That folder also
        // holds the backup and the kept copy, so they go with it.
        await again.DisposeAsync();
        await server.Database.DisposeAsync();
    }

    [Fact]
    public async Task RestoreRefusesAFileThatIsNotABackupAndLosesNothing()
    {
        await using var server = await TestServer.StartAsync();
        Assert.True((await server.PostAsync(Endpoints.ServerPaths.InsertUser, ("username", "p"), ("coin", "5"))).Ok);
        var database = server.Database.SqlitePath!;
        // Stopped first, so that the refusal comes from the junk file and not from a database in
        // use, and so that no server writes between the two byte comparisons.
        await server.Host.StopAsync();
        var junk = Path.Combine(Path.GetDirectoryName(database)!, "junk.db");
        await File.WriteAllTextAsync(junk, "not a database at all");
        var before = await File.ReadAllBytesAsync(database);

        var (code, output) = await RunAsync("restore", junk, "--Storage:SqlitePath=" + database);
        Assert.Equal(1, code);
        Assert.Contains("not a SQLite database", output);
        Assert.Equal(before, await File.ReadAllBytesAsync(database));
        var (missing, _) = await RunAsync("restore", junk + ".none", "--Storage:SqlitePath=" + database);
        Assert.Equal(1, missing);
        // For PostgreSQL the command exits with 2, not the 1 of a failed restore, and points to
        // pg_dump.
        var (postgres, told) = await RunAsync("backup", junk, "--Storage:PostgresConnectionString=Host=127.0.0.1");
        Assert.Equal(2, postgres);
        Assert.Contains("pg_dump", told);
    }
}
