using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using System.Text.Unicode;
using Rondavo.Server.Domain;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;
using Rondavo.Server.Storage.Redis;

namespace Rondavo.Server.OperatorConsole;

/// <summary>The operator console under /console, when its password hash is set.</summary>
public static class ConsoleRegistration
{
    /// <summary>Whether the console is on: a password hash made by "console password" is set. A setting that is
    /// not such a hash keeps it off (and says so) rather than letting no password open it.</summary>
    public static ConsoleState StateOf(IConfiguration configuration) =>
        configuration["Console:PasswordHash"]?.Trim() switch
        {
            null or "" => ConsoleState.Off,
            var hash when PasswordHasher.IsWellFormed(hash) => ConsoleState.On,
            _ => ConsoleState.BadHash,
        };

    public static IServiceCollection AddRondavoConsole(this IServiceCollection services, IConfiguration configuration)
    {
        var state = StateOf(configuration);
        services.AddSingleton(new ConsoleStatus(state));
        if (state != ConsoleState.On)
        {
            return services;
        }
        services.PostConfigure<ConsoleSettings>(settings => settings.PasswordHash = settings.PasswordHash.Trim());
        services.AddSingleton<NetworkAllowList>();
        AddSignIn(services);
        // Counted in Redis when it is set, so that N instances allow no more tries than one.
        services.AddSingleton<MemoryAttemptCounter>();
        if (StorageRegistration.HasRedis(configuration))
        {
            services.AddSingleton<IAttemptCounter, RedisAttemptCounter>();
        }
        else
        {
            services.AddSingleton<IAttemptCounter>(sp => sp.GetRequiredService<MemoryAttemptCounter>());
        }
        services.AddSingleton<SignInLimiter>();
        services.AddSingleton<AuditLog>();
        services.AddSingleton(sp => new PersianDates(ServerClock.FindZone(sp.GetRequiredService<ConsoleSettings>().TimeZone)));
        services.AddSingleton<ConsoleFormat>();
        services.AddSingleton<GameLeaderboard>();
        services.AddSingleton<PlayerDirectory>();
        services.AddSingleton<PlayerList>();
        services.AddSingleton<PlayerSupport>();
        services.AddSingleton<OverviewTotals>();
        services.AddSingleton<ConsoleGate>();
        // The pages: Razor components rendered on the server; the browser runs no script. Persian is written as
        // itself, not as character references; markup characters are still escaped.
        services.AddRazorComponents();
        services.AddSingleton(HtmlEncoder.Create(UnicodeRanges.All));
        return services;
    }

    /// <summary>
    /// Sessions by cookie authentication, kept in the database (<see cref="ConsoleTicketStore"/>): an HttpOnly,
    /// SameSite=Strict cookie for /console that lasts Console:SessionMinutes (Secure over HTTPS, also as a trusted
    /// proxy tells it). Anti-forgery tokens on every form, tied to a cookie of their own and, once signed in, to the
    /// session; their keys are kept in the database too (<see cref="ConsoleKeyRepository"/>).
    /// </summary>
    private static void AddSignIn(IServiceCollection services)
    {
        services.AddSingleton<ConsoleTicketStore>();
        services.AddSingleton<ConsoleForms>();
        services.AddAuthentication(ConsoleAuth.Scheme).AddCookie(ConsoleAuth.Scheme);
        services.AddOptions<CookieAuthenticationOptions>(ConsoleAuth.Scheme).Configure<ConsoleSettings, ConsoleTicketStore>((cookie, settings, tickets) =>
        {
            var lifetime = TimeSpan.FromMinutes(settings.SessionMinutes);
            ConsoleCookie(cookie.Cookie, ConsoleAuth.CookieName);
            cookie.Cookie.MaxAge = lifetime;
            cookie.ExpireTimeSpan = lifetime;
            // A sign-in lasts its time from the sign-in, however busy the operator is.
            cookie.SlidingExpiration = false;
            cookie.SessionStore = tickets;
            cookie.TicketDataFormat = new ConsoleTicketStore.CookieFormat();
        });
        services.AddAntiforgery(forms =>
        {
            forms.FormFieldName = ConsoleAuth.FormField;
            forms.HeaderName = null;
            ConsoleCookie(forms.Cookie, ConsoleAuth.FormCookieName);
            // The console's own headers forbid every framing.
            forms.SuppressXFrameOptionsHeader = true;
        });
        services.AddDataProtection().SetApplicationName("Rondavo.Server");
        services.AddSingleton<ConsoleKeyRepository>();
        services.AddOptions<KeyManagementOptions>().Configure<ConsoleKeyRepository>((keys, repository) => keys.XmlRepository = repository);
    }

    /// <summary>A cookie of the console's: for /console only, out of scripts' reach, sent by no other site's pages,
    /// Secure when the request came over HTTPS.</summary>
    private static void ConsoleCookie(CookieBuilder cookie, string name)
    {
        cookie.Name = name;
        cookie.Path = ConsoleAuth.CookiePath;
        cookie.HttpOnly = true;
        cookie.SameSite = SameSiteMode.Strict;
        cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
        cookie.IsEssential = true;
    }

    /// <summary>The console's sign-in in the request pipeline, when it is on: ASP.NET Core's authentication middleware,
    /// here (inside the error replies, after the forwarded headers) rather than where the framework would put it of
    /// itself, in front of everything; and only for the console's paths, so that the game's requests never meet it.</summary>
    public static void UseRondavoConsole(this WebApplication app)
    {
        if (app.Services.GetRequiredService<ConsoleStatus>().State != ConsoleState.On)
        {
            return;
        }
        // Marks the middleware as placed (the framework's own key), so the framework adds no second one in front.
        ((IApplicationBuilder)app).Properties["__AuthenticationMiddlewareSet"] = true;
        app.UseWhen(context => context.Request.Path.StartsWithSegments(ConsoleAuth.CookiePath, StringComparison.OrdinalIgnoreCase),
            console => console.UseAuthentication());
    }

    public static void MapRondavoConsole(this WebApplication app)
    {
        switch (app.Services.GetRequiredService<ConsoleStatus>().State)
        {
            case ConsoleState.On:
                ConsoleEndpoints.Map(app);
                break;
            case ConsoleState.BadHash:
                app.Logger.LogError("Console:PasswordHash is not a hash made by \"console password\"; the console stays off");
                break;
        }
    }

    /// <summary>Whether the console is on, as decided when the server was composed.</summary>
    public sealed record ConsoleStatus(ConsoleState State);
}
