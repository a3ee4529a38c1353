using Microsoft.Extensions.Options;

namespace Rondavo.Server.Settings;

/// <summary>Binds every settings section from the configuration (appsettings.json, environment variables, the
/// command line) and checks it before the server starts.</summary>
public static class SettingsRegistration
{
    public static IServiceCollection AddRondavoSettings(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddSingleton<SettingsValidation>();
        services.AddSection<StorageSettings>(configuration, "Storage");
        services.AddSection<RateLimitSettings>(configuration, "RateLimit");
        services.AddSection<LimitSettings>(configuration, "Limits");
        services.AddSection<LeaderboardSettings>(configuration, "Leaderboard");
        services.AddSection<PasswordCheckSettings>(configuration, "PasswordChecks");
        services.AddSection<RedisSettings>(configuration, "Redis");
        services.AddSection<ConsoleSettings>(configuration, "Console");
        services.AddSection<HealthSettings>(configuration, "Health");
        services.AddSection<MetricsSettings>(configuration, "Metrics");
        services.AddSection<LogSettings>(configuration, "Log");
        services.AddSection<ShutdownSettings>(configuration, "Shutdown");
        services.AddSection<ServerSettings>(configuration, null);
        return services;
    }

    /// <summary>The section bound to <typeparamref name="T"/>, checked at start, and its checked value as a service of
    /// its own for the classes that take the plain settings.</summary>
    private static void AddSection<T>(this IServiceCollection services, IConfiguration configuration, string? section)
        where T : class
    {
        services.AddOptions<T>().Bind(section is null ? configuration : configuration.GetSection(section)).ValidateOnStart();
        // A section of switches alone (Log) has nothing to check beyond what binding it checks.
        if (typeof(IValidateOptions<T>).IsAssignableFrom(typeof(SettingsValidation)))
        {
            services.AddSingleton<IValidateOptions<T>>(sp => (IValidateOptions<T>)(object)sp.GetRequiredService<SettingsValidation>());
        }
        services.AddSingleton(sp => sp.GetRequiredService<IOptions<T>>().Value);
    }

    /// <summary>A section as the configuration holds it now, for what must be set up before the server is built (the
    /// log's format, the metrics port, the host's time to stop); null when it does not bind or fails its check, which
    /// the check at start then reports with every other.</summary>
    internal static T? Peek<T>(IConfiguration configuration, string section) where T : class, new()
    {
        T value;
        try
        {
            value = configuration.GetSection(section).Get<T>() ?? new T();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        return new SettingsValidation() is IValidateOptions<T> check && check.Validate(null, value).Failed ? null : value;
    }

    /// <summary>Checks every setting now; throws <see cref="OptionsValidationException"/> naming each bad one.</summary>
    public static void ValidateRondavoSettings(this IServiceProvider services) => services.GetRequiredService<IStartupValidator>().Validate();

    /// <summary>What is wrong with the settings, when <paramref name="e"/> says so: each failed check, or a value
    /// that is not of its setting's kind at all (a word where a number goes); null for any other failure.</summary>
    public static string? Describe(Exception e) => e switch
    {
        OptionsValidationException invalid => string.Join(Environment.NewLine, invalid.Failures),
        InvalidOperationException bind when bind.Message.StartsWith("Failed to convert configuration value", StringComparison.Ordinal) => bind.Message,
        AggregateException all when all.InnerExceptions.Select(Describe).ToList() is var each && each.All(d => d is not null) =>
            string.Join(Environment.NewLine, each),
        _ => null,
    };
}
