/*
 * Carries out the health, backup and restore commands once their arguments are parsed, and turns
 * each outcome into an exit code: 0 for done, 1 for failed, 2 for a command that does not fit the
 * configured database. Results go to the output writer and failures to the error writer. Health
 * only makes an HTTP request, while backup and restore turn away PostgreSQL first and then leave
 * the work to SqliteBackup, sharing one rule for how long to wait.
 */
using System.Globalization;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Operator;

/// <summary>The commands for running the server as a service: its health for scripts and container checks, and
/// backups of a SQLite database (PostgreSQL has its own tools: docs/deployment.md).</summary>
internal static class OperationsCommands
{
    /// <summary>Asks a running server's /readyz (or /healthz with --live): 0 when it answers 200, else 1.</summary>
    public static async Task<int> HealthAsync(IConfiguration configuration, string? url, bool live, int timeoutSeconds,
        TextWriter output, TextWriter error)
    {
        var baseUrl = url ?? LocalAddress(configuration[WebHostDefaults.ServerUrlsKey]);
        var path = live ? ReadinessEndpoints.LivePath : ReadinessEndpoints.Path;
        // HttpClient refuses a timeout of zero or less, so 0 or -3 becomes one second.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(Math.Max(1, timeoutSeconds)) };
        try
        {
            // Trimming the trailing slash lets an address given with or without one join the path
            // with a single slash.
            using var response = await http.GetAsync(baseUrl.TrimEnd('/') + path);
            var text = (await response.Content.ReadAsStringAsync()).Trim();
            await output.WriteLineAsync($"{(int)response.StatusCode} {text}");
            // Any 2xx status counts as healthy; other statuses are still printed with their body
            // before the 1 is returned.
            return response.IsSuccessStatusCode ? 0 : 1;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException or InvalidOperationException)
        {
            // HttpClient reports its own timeout as a TaskCanceledException, whose message would
            // say little here; a malformed address also ends on this line, not in a stack trace.
            await error.WriteLineAsync($"{baseUrl}{path}: {(e is TaskCanceledException ? "no answer in time" : e.Message)}");
            return 1;
        }
    }

    /// <summary>The first address the server listens on, as this machine reaches it.</summary>
    internal static string LocalAddress(string? urls)
    {
        // Null, empty or separator-only text leaves no entries, so first is null and the default
        // address is used.
        var first = (urls ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        if (first is null)
        {
            return ServerComposition.DefaultUrl;
        }
        // A wildcard host listens on loopback too.
        foreach (var wildcard in new[] { "://*:", "://+:", "://0.0.0.0:", "://[::]:" })
        {
            first = first.Replace(wildcard, "://127.0.0.1:", StringComparison.Ordinal);
        }
        return first;
    }

    public static async Task<int> BackupAsync(StorageSettings storage, string file, TextWriter output, TextWriter error)
    {
        if (!string.IsNullOrWhiteSpace(storage.PostgresConnectionString))
        {
            await error.WriteLineAsync("With PostgreSQL, back up with pg_dump and restore with pg_restore (docs/deployment.md), then run \"ranking rebuild\".");
            return 2;
        }
        try
        {
            // Only a BackupException becomes exit code 1 below; other exceptions go on to the
            // caller.
            var s = await SqliteBackup.BackupAsync(storage.SqlitePath, file, Wait(storage), CancellationToken.None);
            await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                $"Backed up {Path.GetFullPath(storage.SqlitePath)} as of {s.TakenAt:yyyy-MM-dd HH:mm:ss.fff} UTC to {Path.GetFullPath(file)}: {s.Players} players, {s.Saves} cloud saves, {s.Bytes / 1024} KB."));
            return 0;
        }
        catch (BackupException e)
        {
            await error.WriteLineAsync(e.Message);
            return 1;
        }
    }

    public static async Task<int> RestoreAsync(StorageSettings storage, string file, bool force, TextWriter output, TextWriter error)
    {
        if (!string.IsNullOrWhiteSpace(storage.PostgresConnectionString))
        {
            await error.WriteLineAsync("With PostgreSQL, restore with pg_restore (docs/deployment.md), then run \"ranking rebuild\".");
            return 2;
        }
        try
        {
            var s = await SqliteBackup.RestoreAsync(storage.SqlitePath, file, force, Wait(storage), CancellationToken.None);
            // KeptAs is null when there is no earlier database to report. The restart reminder
            // comes with force because a server may then still be holding the replaced database.
            await output.WriteLineAsync($"Restored {Path.GetFullPath(storage.SqlitePath)} from {Path.GetFullPath(file)}: {s.Players} players, {s.Saves} cloud saves."
                + (s.KeptAs is null ? "" : $" The database as it was is kept as {s.KeptAs}.")
                + (force ? " Restart the servers on it now." : ""));
            return 0;
        }
        catch (BackupException e)
        {
            await error.WriteLineAsync(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// At least five seconds: a PoolWaitSeconds of 0 gives 5, one of 30 gives 30.
    /// </summary>
    private static TimeSpan Wait(StorageSettings storage) => TimeSpan.FromSeconds(Math.Max(5, storage.PoolWaitSeconds));
}
