using System.Text.Encodings.Web;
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
        services.AddSingleton<ConsoleSessions>();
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
        services.AddSingleton<ConsoleFormat>();
        services.AddSingleton<GameLeaderboard>();
        services.AddSingleton<PlayerDirectory>();
        services.AddSingleton<ConsoleGate>();
        // Persian written as itself, not as character references; markup characters are still escaped.
        services.AddSingleton(HtmlEncoder.Create(UnicodeRanges.All));
        return services;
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
