using System.Diagnostics;
using Rondavo.Desktop.Platform;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Desktop.Tests.Support;

/// <summary>The window's in-process server on a fresh database in a temporary folder, with the desktop's web
/// client, for game scenes run by the test host against it. Removed with its folder when disposed.</summary>
public sealed class RunningServer : IDisposable
{
    public RunningServer(IReadOnlyDictionary<string, string?>? settings = null)
    {
        Directory.CreateDirectory(Folder);
        Server = EmbeddedServer.Start(Folder, Log, settings);
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "rondavo-server-" + Guid.NewGuid().ToString("N"));

    public AppLog Log { get; } = new();

    public EmbeddedServer Server { get; }

    public DesktopHttpClient Http { get; } = new();

    /// <summary>The game's settings for this server: its base address and its gift-code service.</summary>
    public GameSettings Settings() => new() { ServerBaseUrl = Server.BaseUrl, GiftCodeUrl = Server.BaseUrl + "/zentrova/Rondavo/gift.php" };

    /// <summary>Plays frames, taking in finished requests as the window does, until the condition holds.</summary>
    public bool PlayUntil(TestHost host, Func<bool> condition, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }
            host.Step();
            Http.Pump();
            Thread.Sleep(2);
        }
        return true;
    }

    public void Dispose()
    {
        Http.Dispose();
        Server.Dispose();
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
