using System.Diagnostics;
using Rondavo.Platform;
using Rondavo.Server.Hosting;

namespace Rondavo.Desktop;

/// <summary>
/// The game's own server, run inside the window when no --server address is given, so that every online
/// feature works with the one command that starts the game. It listens on 127.0.0.1 at a free port and keeps
/// its SQLite database in the player's data folder. A server that cannot start is logged and the game goes
/// on: its requests then fail as they would without internet.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    /// <summary>The server's database, in the data folder.</summary>
    public const string DatabaseFile = "server.db";

    /// <summary>An address that takes no connections (port 0), used when the server did not start.</summary>
    public const string Unreachable = "http://127.0.0.1:0";

    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    private readonly ILog _log;
    private RondavoServerHost? _host;

    private EmbeddedServer(RondavoServerHost? host, string baseUrl, ILog log)
    {
        _host = host;
        BaseUrl = baseUrl;
        _log = log;
    }

    /// <summary>"http://127.0.0.1:PORT" of the running server, or <see cref="Unreachable"/>.</summary>
    public string BaseUrl { get; }

    public bool IsRunning => _host != null;

    /// <summary>Starts the server on the data folder's database; waits until it listens.</summary>
    public static EmbeddedServer Start(string dataFolder, ILog log, IReadOnlyDictionary<string, string?>? settings = null)
    {
        string database = Path.Combine(dataFolder, DatabaseFile);
        var watch = Stopwatch.StartNew();
        try
        {
            var host = RondavoServerHost.StartAsync(new ServerHostOptions
            {
                SqlitePath = database,
                Port = 0,
                Settings = settings ?? new Dictionary<string, string?>(),
            }).GetAwaiter().GetResult();
            log.Info($"game server started at {host.BaseUrl} after {watch.ElapsedMilliseconds} ms (database {database})");
            return new EmbeddedServer(host, host.BaseUrl, log);
        }
        catch (Exception e)
        {
            // The game is still playable offline; online features fail as without internet.
            log.Error($"the game server could not start on {database}: {e.GetType().Name}: {e.Message}", e.StackTrace ?? "");
            return new EmbeddedServer(null, Unreachable, log);
        }
    }

    /// <summary>Stops the server: running requests may finish for a few seconds, then it closes the database.</summary>
    public void Dispose()
    {
        var host = Interlocked.Exchange(ref _host, null);
        if (host == null)
        {
            return;
        }
        try
        {
            using var wait = new CancellationTokenSource(StopWait);
            host.StopAsync(wait.Token).GetAwaiter().GetResult();
            _log.Info("game server stopped");
        }
        catch (Exception e)
        {
            _log.Warning($"the game server did not stop cleanly: {e.GetType().Name}: {e.Message}");
        }
    }
}
