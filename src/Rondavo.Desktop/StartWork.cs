using Rondavo.Content;
using Rondavo.Desktop.Audio;
using Rondavo.Desktop.Diagnostics;
using Rondavo.Desktop.Rendering;
using Rondavo.Platform;

namespace Rondavo.Desktop;

/// <summary>
/// What the start makes on worker threads while the window opens: the pictures (the splash's first, the rest
/// go up between the splash's frames), the sounds, the fonts (their glyphs are rasterised when first drawn) and,
/// without --server, the game's own server, which takes about a second (the splash asks nothing of it; the game
/// scene waits for it). The start waits for them here, and only here, before the frame that needs them; the
/// frames look at <see cref="ServerKnown"/> instead of waiting. Disposing it stops the server and the painting.
/// </summary>
internal sealed class StartWork : IDisposable
{
    /// <summary>The pictures the splash shows, painted and uploaded before its first frame.</summary>
    public static readonly string[] SplashPictures = ["car/0", "bar_fill", "bar_back"];

    private StartWork(GameContent content, PicturePainter painter, Task<Dictionary<string, float[]>> sounds, Task<TextDrawer> fonts, Task<(string Url, EmbeddedServer? Server)> server)
    {
        Content = content;
        Painter = painter;
        Sounds = sounds;
        Fonts = fonts;
        Server = server;
    }

    public GameContent Content { get; }

    public PicturePainter Painter { get; }

    private Task<Dictionary<string, float[]>> Sounds { get; }

    private Task<TextDrawer> Fonts { get; }

    /// <summary>The server's base address, and the server the window runs itself (null with --server).</summary>
    private Task<(string Url, EmbeddedServer? Server)> Server { get; }

    /// <summary>The server's address is known: <see cref="WaitForServer"/> answers at once.</summary>
    public bool ServerKnown => Server.IsCompleted;

    // Waiting rethrows the worker's own exception, not one wrapped in an AggregateException.
    public TextDrawer WaitForFonts() => Fonts.GetAwaiter().GetResult();

    public Dictionary<string, float[]> WaitForSounds() => Sounds.GetAwaiter().GetResult();

    public string WaitForServer() => Server.GetAwaiter().GetResult().Url;

    /// <summary>Stops the game's own server (once it has started) and the painting still under way.</summary>
    public void Dispose()
    {
        Painter.Dispose();
        Server.GetAwaiter().GetResult().Server?.Dispose();
    }

    public static StartWork Begin(DesktopOptions options, string data, ILog log, StartupStages stages)
    {
        var content = GameContent.Default;
        var catalog = GameSprites.Catalog(content);
        var painter = new PicturePainter(catalog.Keys
            .Select(k => new KeyValuePair<string, System.Numerics.Vector2>(k, Size(catalog, k)))
            .OrderBy(p => SplashPictures.Contains(p.Key) ? 0 : 1)
            .ToList());
        _ = painter.Finished.ContinueWith(_ => stages.Mark("pictures painted"), CancellationToken.None, TaskContinuationOptions.NotOnCanceled, TaskScheduler.Default);
        var sounds = Task.Run(SynthAudioDevice.Synthesise);
        string fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var fontLoading = Task.Run(() => TextDrawer.Load(fonts));
        var server = Task.Run(() =>
        {
            string url = DesktopApp.ResolveServerBaseUrl(options, data, log, out var started);
            stages.Mark("game server ready");
            return (Url: url, Server: started);
        });
        return new StartWork(content, painter, sounds, fontLoading, server);
    }

    private static System.Numerics.Vector2 Size(SpriteCatalog catalog, string key) =>
        catalog.TryGetSize(key, out var size) ? size : new System.Numerics.Vector2(64, 64);
}
