/*
 * Builds the web application up to the point where it can be run. BuildAsync reads the settings,
 * sets the server's limits, opens the store and registers the services, with the ranking and
 * counters either in this process or in Redis. It then builds the app, adds the middleware in the
 * order requests pass through it, maps the endpoints and starts the ranking. The caller gets an
 * app that is not yet listening.
 */
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Rondavo.Server.Domain;
using Rondavo.Server.Domain.Ranking;
using Rondavo.Server.Endpoints;
using Rondavo.Server.OperatorConsole;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;
using Rondavo.Server.Storage.Redis;
using Rondavo.Server.Web;

namespace Rondavo.Server;

/// <summary>Puts the server together: settings, storage, services, the request pipeline and the endpoints.</summary>
public static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public static async Task<WebApplication> BuildAsync(WebApplicationBuilder builder, CancellationToken ct = default)
    {
        var settings = ServerSettings.From(builder.Configuration);
        if (string.IsNullOrWhiteSpace(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
        {
            // Only loopback unless told otherwise.
            builder.WebHost.UseUrls(DefaultUrl);
        }
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.Limits.MaxBodyBytes;
        });
        // A single field may fill the whole allowed body, but reading a form with more than 32
        // values or a key over 256 characters fails, so a larger form needs these raised.
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueLengthLimit = settings.Limits.MaxBodyBytes;
            form.MultipartBodyLengthLimit = settings.Limits.MaxBodyBytes;
            form.ValueCountLimit = 32;
            form.KeyLengthLimit = 256;
        });

        // Opened before the container exists, because the choice of reload interval and the
        // console setup below need it.
        var store = await GameStoreFactory.OpenAsync(settings.Storage, ct);
        var services = builder.Services;
        // The container disposes what its factories return but not instances handed to it, so the
        // factory form makes it the store's owner. The Redis connection is registered the same
        // way.
        services.AddSingleton(_ => store);
        services.AddSingleton(settings.Limits);
        services.AddSingleton(settings.Leaderboard);
        services.AddSingleton(settings.RateLimit);
        services.AddSingleton(settings.PasswordChecks);
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(sp => new ServerClock(sp.GetRequiredService<TimeProvider>(), ServerClock.FindZone(settings.TimeZone)));
        services.AddSingleton<MemoryWindowCounter>();
        // Both branches must register IRanking, IAttemptStore and IWindowCounter, since the
        // services below are the same in either case.
        if (string.IsNullOrWhiteSpace(settings.Redis.Connection))
        {
            // Only postgres gets a reload interval; a negative setting becomes 0, the value other
            // engines get.
            var reload = store.Engine == "postgres" ? TimeSpan.FromSeconds(Math.Max(0, settings.Leaderboard.ReloadSeconds)) : TimeSpan.Zero;
            services.AddSingleton<IRanking>(sp => new MemoryRanking(store, reload, sp.GetRequiredService<ILogger<MemoryRanking>>()));
            services.AddSingleton<IAttemptStore, DatabaseAttemptStore>();
            // Hands out the instance registered above. Registering the class again under the
            // interface would create a second counter with counts of its own.
            services.AddSingleton<IWindowCounter>(sp => sp.GetRequiredService<MemoryWindowCounter>());
        }
        else
        {
            // What the instances sharing a database must see live: the ranking, wrong passwords, request counts.
            var redis = await RedisConnection.ConnectAsync(settings.Redis);
            services.AddSingleton(_ => redis);
            services.AddSingleton<RedisRanking>();
            services.AddSingleton<IRanking>(sp => sp.GetRequiredService<RedisRanking>());
            services.AddSingleton<IAttemptStore, RedisAttemptStore>();
            services.AddSingleton<IWindowCounter, RedisWindowCounter>();
        }
        services.AddSingleton<ILeaderboard, LiveLeaderboard>();
        services.AddSingleton<PasswordAttempts>();
        services.AddSingleton<UploadLimits>();
        services.AddSingleton<PlayerService>();
        services.AddSingleton<CloudSaveService>();
        services.AddSingleton<InvitationService>();
        services.AddSingleton<GiftCodeService>();
        services.AddSingleton<AppInfoService>();
        // Must run before Build, after which no service can be added; the state it returns decides
        // below whether the console is mapped.
        var console = ConsoleSetup.Add(services, settings.Console, store);
        if (settings.TrustedProxies.Length > 0)
        {
            services.Configure<ForwardedHeadersOptions>(options =>
            {
                options.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                // The framework's defaults already include loopback. Clearing both lists leaves
                // only the configured addresses as proxies whose header is believed.
                options.KnownProxies.Clear();
                options.KnownIPNetworks.Clear();
                foreach (var proxy in settings.TrustedProxies)
                {
                    options.KnownProxies.Add(System.Net.IPAddress.Parse(proxy));
                }
            });
        }

        var app = builder.Build();
        // Added first, so it wraps everything that follows and can answer for errors thrown there.
        app.UseMiddleware<ErrorReplies>();
        app.UseStatusCodePages(context => ErrorReplies.Reply(context.HttpContext, context.HttpContext.Response.StatusCode));
        if (settings.TrustedProxies.Length > 0)
        {
            // Placed before the request limits and endpoints, so they see the client's address as
            // the remote one instead of the proxy's.
            app.UseForwardedHeaders();
        }
        if (settings.RateLimit.Enabled)
        {
            app.UseMiddleware<RequestLimits>();
        }
        // The empty prefix leaves paths unchanged; the group exists to turn off antiforgery checks
        // for the game's routes. The console is mapped on the app itself and is not covered by
        // this.
        var game = app.MapGroup("").DisableAntiforgery();
        TimeEndpoints.Map(game);
        UserEndpoints.Map(game);
        StorageEndpoints.Map(game);
        InfoEndpoints.Map(game);
        GiftEndpoints.Map(game);
        // A bad hash is logged but does not stop the server. In any other state the console's
        // routes are left out silently.
        if (console == ConsoleState.On)
        {
            ConsoleEndpoints.Map(app);
        }
        else if (console == ConsoleState.BadHash)
        {
            app.Logger.LogError("Console:PasswordHash is not a hash made by \"console password\"; the console stays off");
        }

        // Before the first request: a player's rank is exact from the first reply on.
        await app.Services.GetRequiredService<IRanking>().StartAsync(ct);
        app.Logger.LogInformation("Storage: {Engine}{Where}; ranking {Ranking}", store.Engine,
            store is SqliteGameStore sqlite ? " at " + sqlite.FilePath : "",
            string.IsNullOrWhiteSpace(settings.Redis.Connection) ? "in memory" : "in Redis");
        return app;
    }
}
