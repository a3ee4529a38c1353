using Rondavo.Server.Storage;
using Rondavo.Server.Storage.Redis;

namespace Rondavo.Server.Domain;

/// <summary>What the game's requests are answered by: players, cloud saves, invitations, gift codes, the version
/// announcement and comments, and the password checks (their wrong tries counted in Redis when it is set, so that
/// every instance holds an account to the same locks; in the database otherwise).</summary>
public static class GameRegistration
{
    public static IServiceCollection AddRondavoGame(this IServiceCollection services, IConfiguration configuration)
    {
        if (StorageRegistration.HasRedis(configuration))
        {
            services.AddSingleton<IAttemptStore, RedisAttemptStore>();
        }
        else
        {
            services.AddSingleton<IAttemptStore, DatabaseAttemptStore>();
        }
        services.AddSingleton<PasswordAttempts>();
        services.AddSingleton(_ => new PasswordVerifier());
        services.AddSingleton<PlayerService>();
        services.AddSingleton<CloudSaveService>();
        services.AddSingleton<InvitationService>();
        services.AddSingleton<GiftCodeService>();
        services.AddSingleton<AppInfoService>();
        return services;
    }
}
