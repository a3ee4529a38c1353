using Rondavo.Server.Domain.Economy;
using Rondavo.Server.Domain.Trends;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain.Support;

/// <summary>What supporting players needs whether or not the console is on: the economy the leaderboard's coins are
/// judged by, and the daily figures counted as the game's requests come.</summary>
public static class SupportRegistration
{
    public static IServiceCollection AddRondavoSupport(this IServiceCollection services)
    {
        services.AddSingleton(EconomyLimits.Default);
        services.AddSingleton<TamperCheck>();
        services.AddSingleton<ISupportStore>(sp => sp.GetRequiredService<SqlGameStore>());
        services.AddSingleton(sp => new TrendDays(ServerClock.FindZone(sp.GetRequiredService<ConsoleSettings>().TimeZone)));
        services.AddSingleton<ActivityTally>();
        services.AddHostedService(sp => sp.GetRequiredService<ActivityTally>());
        return services;
    }
}
