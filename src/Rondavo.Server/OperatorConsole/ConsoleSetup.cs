using System.Text.Encodings.Web;
using System.Text.Unicode;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Rondavo.Server.Domain;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>Registers the console's services when its password is set.</summary>
public static class ConsoleSetup
{
    /// <summary>Whether the console is on: a password hash made by "console password" is set. A setting that is
    /// not such a hash keeps it off (and says so) rather than letting no password open it.</summary>
    public static ConsoleState Add(IServiceCollection services, ConsoleSettings settings, IGameStore store)
    {
        if (string.IsNullOrWhiteSpace(settings.PasswordHash))
        {
            return ConsoleState.Off;
        }
        if (!PasswordHasher.IsWellFormed(settings.PasswordHash.Trim()))
        {
            return ConsoleState.BadHash;
        }
        settings.PasswordHash = settings.PasswordHash.Trim();
        var allowList = new NetworkAllowList(settings);
        services.AddSingleton(settings);
        services.AddSingleton(allowList);
        services.AddSingleton(store as IConsoleStore
            ?? throw new InvalidOperationException($"The {store.Engine} storage has no console queries; the console cannot run on it."));
        services.AddSingleton<ConsoleSessions>();
        // Counted in Redis instead when it is set (registered before this), so that N instances allow no more tries than one.
        services.TryAddSingleton<MemoryAttemptCounter>();
        services.TryAddSingleton<IAttemptCounter>(sp => sp.GetRequiredService<MemoryAttemptCounter>());
        services.AddSingleton<SignInLimiter>();
        services.AddSingleton<AuditLog>();
        services.AddSingleton<ConsoleFormat>();
        services.AddSingleton<GameLeaderboard>();
        services.AddSingleton<PlayerDirectory>();
        services.AddSingleton<ConsoleGate>();
        // Persian written as itself, not as character references; markup characters are still escaped.
        services.AddSingleton(HtmlEncoder.Create(UnicodeRanges.All));
        return ConsoleState.On;
    }
}
