using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage.Redis;

namespace Rondavo.Server.Web;

/// <summary>What a client may send and hold: sizes of bodies and forms, connections per address and in all, and the
/// request limits per address and device (ASP.NET Core's rate limiter; the counts shared through Redis when it is set).
/// Behind trusted proxies, the client is the one their X-Forwarded-For names.</summary>
public static class LimitRegistration
{
    public static IServiceCollection AddRondavoLimits(this IServiceCollection services)
    {
        services.AddOptions<KestrelServerOptions>().Configure<LimitSettings, ServerSettings, ILoggerFactory>((kestrel, limits, server, logs) =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = limits.MaxBodyBytes;
            kestrel.Limits.MaxConcurrentConnections = limits.MaxConnections > 0 ? limits.MaxConnections : null;
            kestrel.Limits.MaxConcurrentUpgradedConnections = kestrel.Limits.MaxConcurrentConnections;
            if (limits.MaxConnectionsPerAddress > 0)
            {
                var perAddress = new ConnectionsPerAddress(limits.MaxConnectionsPerAddress, server.ProxyAddresses(),
                    logs.CreateLogger<ConnectionsPerAddress>());
                kestrel.ConfigureEndpointDefaults(listen => listen.Use(perAddress.Wrap));
            }
        });
        services.AddOptions<FormOptions>().Configure<LimitSettings>((form, limits) =>
        {
            form.ValueLengthLimit = limits.MaxBodyBytes;
            form.MultipartBodyLengthLimit = limits.MaxBodyBytes;
            form.ValueCountLimit = 32;
            form.KeyLengthLimit = 256;
        });
        services.AddOptions<ForwardedHeadersOptions>().Configure<ServerSettings>((forwarded, server) =>
        {
            // The client's address, and whether it came over HTTPS (the console's cookie is Secure then).
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in server.ProxyAddresses())
            {
                forwarded.KnownProxies.Add(proxy);
            }
        });
        services.AddSingleton(sp => new RequestLimiters(sp.GetRequiredService<RateLimitSettings>(), sp.GetService<RedisConnection>(),
            sp.GetRequiredService<TimeProvider>(), sp.GetRequiredService<ILogger<RequestLimiters>>()));
        services.AddSingleton<SensitiveLimits>();
        services.AddSingleton<UploadLimits>();
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<RequestLimiters>((options, limiters) =>
        {
            options.GlobalLimiter = limiters.Requests;
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.OnRejected = (rejected, _) => new ValueTask(limiters.RefuseAsync(rejected.HttpContext));
        });
        return services;
    }

    /// <summary>The client's address and scheme as a trusted proxy names them (nothing without trusted proxies).</summary>
    public static void UseRondavoForwardedHeaders(this WebApplication app)
    {
        if (app.Services.GetRequiredService<ServerSettings>().ProxyAddresses().Length > 0)
        {
            app.UseForwardedHeaders();
        }
    }

    /// <summary>The per-address limit, after routing: by the endpoint that routing chose, never by the spelling of the
    /// path (unless RateLimit:Enabled is false).</summary>
    public static void UseRondavoRequestLimits(this WebApplication app)
    {
        if (app.Services.GetRequiredService<RateLimitSettings>().Enabled)
        {
            app.UseRateLimiter();
        }
    }

    /// <summary>Leaves the cheap reads (<see cref="CheapRead"/>) out of the per-address limit, unless the settings
    /// count them too.</summary>
    public static TBuilder WithCheapReadsFree<TBuilder>(this TBuilder builder, RateLimitSettings settings)
        where TBuilder : IEndpointConventionBuilder
    {
        if (!settings.LimitCheapReads)
        {
            builder.Finally(endpoint =>
            {
                if (endpoint.Metadata.Any(m => m is CheapRead))
                {
                    endpoint.Metadata.Add(new DisableRateLimitingAttribute());
                }
            });
        }
        return builder;
    }

    /// <summary>Leaves the endpoint out of every request limit, whatever the settings, and out of the refusal counts
    /// (<see cref="Web.Unlimited"/>): the health checks and the scrape, which a load balancer and a scraper ask for
    /// all the time from one address.</summary>
    public static TBuilder Unlimited<TBuilder>(this TBuilder builder)
        where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(Web.Unlimited.Instance).DisableRateLimiting();
}
