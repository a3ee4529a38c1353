using System.Globalization;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Rondavo.Server.Hosting;

/// <summary>
/// The game server running inside another program, such as the desktop window, on 127.0.0.1.
/// <code>
/// await using var server = await RondavoServerHost.StartAsync(new ServerHostOptions { SqlitePath = path });
/// var baseUrl = server.BaseUrl; // "http://127.0.0.1:PORT", the game's server base address
/// </code>
/// Only the settings given in the options apply: no appsettings.json or environment variables are read. A bad setting
/// fails the start with an <see cref="Microsoft.Extensions.Options.OptionsValidationException"/> that names it.
/// </summary>
public sealed class RondavoServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    private RondavoServerHost(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The bound address without a trailing slash, e.g. "http://127.0.0.1:43127": the game's server
    /// base address, below which its paths (/zentrova/Time.php, /zentrova/Rondavo/...) lie.</summary>
    public string BaseUrl { get; }

    /// <summary>The server's services, for tests that look inside.</summary>
    internal IServiceProvider Services => _app.Services;

    public static async Task<RondavoServerHost> StartAsync(ServerHostOptions options, CancellationToken ct = default)
    {
        if (string.IsNullOrWhiteSpace(options.SqlitePath) && string.IsNullOrWhiteSpace(options.PostgresConnectionString))
        {
            throw new ArgumentException("Set SqlitePath or PostgresConnectionString.", nameof(options));
        }
        // The emptiest host: no settings files, environment variables or file watchers, no logging providers;
        // only Kestrel and routing are added. Inside the desktop window this keeps the server's own share of
        // memory small (bench/README.md).
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(RondavoServerHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            Args = [],
        });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        var settings = new Dictionary<string, string?>
        {
            ["Storage:SqlitePath"] = options.SqlitePath,
            ["Storage:PostgresConnectionString"] = options.PostgresConnectionString,
            [WebHostDefaults.ServerUrlsKey] = "http://127.0.0.1:" + options.Port.ToString(CultureInfo.InvariantCulture),
        };
        foreach (var (key, value) in options.Settings)
        {
            settings[key] = value;
        }
        builder.Configuration.AddInMemoryCollection(settings);
        builder.Logging.ClearProviders();
        if (options.Logging is not null)
        {
            builder.Logging.AddProvider(options.Logging);
        }

        builder.AddRondavoServer();
        if (options.Operations)
        {
            ReadLogLevels(builder);
            builder.AddRondavoOperations();
        }
        if (options.Time is { } time)
        {
            builder.Services.AddSingleton(time);
        }
        var app = builder.Build();
        try
        {
            app.UseRondavoServer();
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
        return new RondavoServerHost(app, address.TrimEnd('/'));
    }

    // Running as a service also takes the log's levels from the settings ("Logging"), which the empty host reads no
    // more than its settings files; apart, so that the game's own server does not load what reads them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ReadLogLevels(WebApplicationBuilder builder) =>
        builder.Logging.AddConfiguration(builder.Configuration.GetSection("Logging"));

    /// <summary>Stops taking requests, lets running ones finish and closes the database.</summary>
    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1)
        {
            return;
        }
        await _app.StopAsync(ct);
        await _app.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
