/*
 * Turns a builder into a web application that is ready to run but not yet listening. BuildAsync
 * reads the settings, opens the store and, if configured, connects to Redis before the container
 * is built, so the singletons share those same objects. Middleware is then added in the order
 * requests meet it, the endpoints are mapped, and the ranking is started last; the caller runs the
 * result, which also starts the hosted services.
 */
using System.Net;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Rondavo.Server.Domain;
using Rondavo.Server.Domain.Ranking;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Health;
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
        // UseUrls writes this same key, so calling it unconditionally would replace an address the
        // operator gave.
        if (string.IsNullOrWhiteSpace(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
        {
            // Only loopback unless told otherwise.
            builder.WebHost.UseUrls(DefaultUrl);
        }
        var proxies = settings.TrustedProxies.Where(p => !string.IsNullOrWhiteSpace(p)).Select(p => IPAddress.Parse(p.Trim())).ToArray();
        ConnectionsPerAddress? perAddress = null;
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.Limits.MaxBodyBytes;
            // Kestrel takes null as no limit and rejects zero, so 10000 stays 10000 while 0 or
            // less becomes null.
            kestrel.Limits.MaxConcurrentConnections = settings.Limits.MaxConnections > 0 ? settings.Limits.MaxConnections : null;
            // Kestrel counts upgraded connections (WebSockets) apart from ordinary ones, so they
            // need their own limit.
            kestrel.Limits.MaxConcurrentUpgradedConnections = kestrel.Limits.MaxConcurrentConnections;
            if (settings.Limits.MaxConnectionsPerAddress > 0)
            {
                kestrel.ConfigureEndpointDefaults(listen => listen.Use(next =>
                {
                    // Made on first use, because the logger comes from services that exist only
                    // once the application is built. The captured variable gives all listening
                    // endpoints one shared instance, so a client's connections are counted
                    // together. It works below the HTTP pipeline, where a proxied connection still
                    // bears the proxy's address; hence it is given the proxies.
                    perAddress ??= new ConnectionsPerAddress(settings.Limits.MaxConnectionsPerAddress, proxies,
                        kestrel.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger<ConnectionsPerAddress>());
                    return perAddress.Wrap(next);
                }));
            }
        });
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueLengthLimit = settings.Limits.MaxBodyBytes;
            form.MultipartBodyLengthLimit = settings.Limits.MaxBodyBytes;
            // Reading a form with a 33rd value, or with a key longer than 256, fails.
            form.ValueCountLimit = 32;
            form.KeyLengthLimit = 256;
        });

        // Made before the store, which reports to it from the moment it opens; its log is attached
        // only after Build, when a logger factory exists.
        var outages = new Outages(GameStoreFactory.EngineName(settings.Storage));
        var store = await GameStoreFactory.OpenAsync(settings.Storage, ct, outages.Database);
        var services = builder.Services;
        services.AddSingleton(outages);
        // Registered through a factory so that the container disposes the store, once resolved,
        // with the application; an instance passed in directly would be left to its creator. The
        // Redis connection below is registered the same way.
        services.AddSingleton(_ => store);
        services.AddSingleton(settings.Limits);
        services.AddSingleton(settings.Leaderboard);
        services.AddSingleton(settings.RateLimit);
        services.AddSingleton(settings.PasswordChecks);
        services.AddSingleton(TimeProvider.System);
        // The zone is looked up when the clock is first resolved, not here.
        services.AddSingleton(sp => new ServerClock(sp.GetRequiredService<TimeProvider>(), ServerClock.FindZone(settings.TimeZone)));
        services.AddSingleton<MemoryWindowCounter>();
        if (string.IsNullOrWhiteSpace(settings.Redis.Connection))
        {
            // On "postgres", 30 gives 30 seconds and -5 gives zero; another engine gets zero
            // whatever the setting says.
            var reload = store.Engine == "postgres" ? TimeSpan.FromSeconds(Math.Max(0, settings.Leaderboard.ReloadSeconds)) : TimeSpan.Zero;
            services.AddSingleton<IRanking>(sp => new MemoryRanking(store, reload, sp.GetRequiredService<ILogger<MemoryRanking>>()));
            services.AddSingleton<IAttemptStore, DatabaseAttemptStore>();
            // Forwards to the singleton above, so both types share the same counts; registering
            // the class again would create a second counter.
            services.AddSingleton<IWindowCounter>(sp => sp.GetRequiredService<MemoryWindowCounter>());
        }
        else
        {
            // What the instances sharing a database must see live: the ranking, wrong passwords, request counts,
            // console sign-ins.
            var redis = await RedisConnection.ConnectAsync(settings.Redis, outages.Redis);
            services.AddSingleton(_ => redis);
            services.AddSingleton<RedisRanking>();
            services.AddSingleton<IRanking>(sp => sp.GetRequiredService<RedisRanking>());
            services.AddSingleton<IAttemptStore, RedisAttemptStore>();
            services.AddSingleton<IWindowCounter, RedisWindowCounter>();
            services.AddSingleton<MemoryAttemptCounter>();
            services.AddSingleton<IAttemptCounter, RedisAttemptCounter>();
        }
        services.AddSingleton<RankingWriter>();
        services.AddSingleton<RankingCheck>();
        // Runs the same instance that other classes can inject, not a second check beside it.
        services.AddHostedService(sp => sp.GetRequiredService<RankingCheck>());
        services.AddSingleton<ILeaderboard, LiveLeaderboard>();
        services.AddSingleton<PasswordAttempts>();
        services.AddSingleton(_ => new PasswordVerifier());
        services.AddSingleton<UploadLimits>();
        services.AddSingleton<SensitiveLimits>();
        services.AddSingleton<PlayerService>();
        services.AddSingleton<CloudSaveService>();
        services.AddSingleton<InvitationService>();
        services.AddSingleton<GiftCodeService>();
        services.AddSingleton<AppInfoService>();
        // Must come before Build, since it adds services; the state it returns decides below
        // whether the console's endpoints are mapped.
        var console = ConsoleSetup.Add(services, settings.Console, store);
        if (proxies.Length > 0)
        {
            services.Configure<ForwardedHeadersOptions>(options =>
            {
                // The client's address, and whether it came over HTTPS (the console's cookie is Secure then).
                options.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
                // The framework trusts loopback by default. With both lists cleared, a proxy on
                // this machine must be listed in the settings too.
                options.KnownProxies.Clear();
                options.KnownIPNetworks.Clear();
                foreach (var proxy in proxies)
                {
                    options.KnownProxies.Add(proxy);
                }
            });
        }

        var app = builder.Build();
        outages.UseLog(app.Services.GetRequiredService<ILoggerFactory>());
        // Added first, so it wraps the middleware and endpoints below.
        app.UseMiddleware<ErrorReplies>();
        // Acts only on error statuses (400 to 599) whose response has no body yet, such as the 404
        // of an unknown path.
        app.UseStatusCodePages(context => ErrorReplies.Reply(context.HttpContext, context.HttpContext.Response.StatusCode));
        if (proxies.Length > 0)
        {
            // Replaces the connection's address and scheme with the forwarded ones, so it must
            // stay ahead of whatever reads them, such as the request limits.
            app.UseForwardedHeaders();
        }
        app.UseMiddleware<ConsoleHeaders>();
        app.UseMiddleware<BodyPace>();
        // The limits below go by the endpoint that routing chose, never by the spelling of the path.
        app.UseRouting();
        if (settings.RateLimit.Enabled)
        {
            app.UseMiddleware<RequestLimits>();
        }
        ReadinessEndpoints.Map(app);
        // The empty prefix leaves the paths as they are; the group only serves to exempt the
        // game's form posts from antiforgery tokens. The console is mapped on the application
        // itself, outside this exemption.
        var game = app.MapGroup("").DisableAntiforgery();
        TimeEndpoints.Map(game);
        UserEndpoints.Map(game);
        StorageEndpoints.Map(game);
        InfoEndpoints.Map(game);
        GiftEndpoints.Map(game);
        if (console == ConsoleState.On)
        {
            ConsoleEndpoints.Map(app);
        }
        else if (console == ConsoleState.BadHash)
        {
            // A bad hash does not stop the server: the console's routes are left unmapped and the
            // game is served as usual.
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
