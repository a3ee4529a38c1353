using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;

namespace Rondavo.Server.Tests.Support;

/// <summary>
/// A PostgreSQL cluster of one test's own, on a free loopback port with its files in a temporary folder, that the
/// test may stop and start (the shared test cluster is never touched). Made with Debian's initdb and pg_ctl, which
/// .ci/setup-postgres.sh installs; as root they run as the postgres user, since PostgreSQL refuses root.
/// </summary>
public sealed class ThrowawayPostgres : IAsyncDisposable
{
    private readonly string _bin;
    private readonly string _folder;
    private readonly string _password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
    private readonly bool _asPostgres = Environment.UserName == "root";

    private ThrowawayPostgres(string bin, string folder, int port)
    {
        _bin = bin;
        _folder = folder;
        Port = port;
    }

    public int Port { get; }

    /// <summary>The cluster's superuser on its one database.</summary>
    public string ConnectionString => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = Port,
        Username = "postgres",
        Password = _password,
        Database = "postgres",
        Pooling = false,
        Timeout = 5,
    }.ToString();

    private string Data => Path.Combine(_folder, "data");

    /// <param name="locale">The cluster's locale (none, the C locale, unless given: "C.UTF-8" takes every Unicode letter
    /// for a letter).</param>
    public static async Task<ThrowawayPostgres> StartAsync(string? locale = null)
    {
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderBy(d => d, StringComparer.Ordinal).LastOrDefault()
            : null;
        if (bin is null)
        {
            throw new InvalidOperationException("No PostgreSQL binaries under /usr/lib/postgresql (.ci/setup-postgres.sh installs them)");
        }
        var folder = Path.Combine(Path.GetTempPath(), "rondavo-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var pg = new ThrowawayPostgres(bin, folder, FreePort());
        try
        {
            var pwfile = Path.Combine(folder, "pw");
            await File.WriteAllTextAsync(pwfile, pg._password);
            if (pg._asPostgres)
            {
                await RunAsync("chown", "-R", "postgres", folder);
            }
            await pg.PgAsync("initdb", "-D", pg.Data, "-U", "postgres", "-E", "UTF8", locale is null ? "--no-locale" : "--locale=" + locale, "--no-sync",
                "--pwfile=" + pwfile, "--auth-local=trust", "--auth-host=scram-sha-256");
            await pg.StartServerAsync();
            return pg;
        }
        catch
        {
            await pg.DisposeAsync();
            throw;
        }
    }

    /// <summary>Starts the server again on the same port.</summary>
    public Task StartServerAsync() => PgAsync("pg_ctl", "-D", Data, "-l", Path.Combine(_folder, "server.log"), "-w",
        "-o", $"-c listen_addresses=127.0.0.1 -p {Port} -k {_folder} -c fsync=off -c synchronous_commit=off -c max_connections=40", "start");

    /// <summary>Stops the server: "fast" ends every session with 57P01 first; "immediate" drops them at once, as
    /// a crash would (a client in the middle of a reply sees its stream break).</summary>
    public Task StopServerAsync(string mode = "fast") => PgAsync("pg_ctl", "-D", Data, "-m", mode, "-w", "stop");

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (File.Exists(Path.Combine(Data, "postmaster.pid")))
            {
                await StopServerAsync("immediate");
            }
        }
        catch (InvalidOperationException)
        {
            // Stopped already.
        }
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private Task PgAsync(string tool, params string[] args) =>
        _asPostgres
            ? RunAsync("runuser", ["-u", "postgres", "--", Path.Combine(_bin, tool), .. args])
            : RunAsync(Path.Combine(_bin, tool), args);

    private static async Task RunAsync(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(file)} {string.Join(' ', args)} failed ({process.ExitCode}): {await error}{await output}");
        }
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
