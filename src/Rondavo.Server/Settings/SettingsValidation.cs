/*
 * Checks the bound settings objects, one Validate overload for each options type, which the
 * options framework reaches through IValidateOptions. An overload builds a SettingRules for its
 * configuration section, chains range checks on it, adds the conditions that depend on several
 * values or on a parser, and returns its Result. Parses turns a parser's exception into a failed
 * rule, and Networks applies one address-list check to two sections. The class holds nothing but
 * constants, so the overloads need no order among themselves; within one, Result is read last.
 */
using System.Net;
using Microsoft.Extensions.Options;
using Npgsql;
using StackExchange.Redis;

namespace Rondavo.Server.Settings;

/// <summary>
/// What each setting may be. The server checks them all before it starts (and so do the operator commands): one
/// outside its range stops it with a sentence naming the setting, rather than being mended quietly into something
/// the operator did not write. The ranges hold every documented default and special value (0 for "off" or
/// "no limit" where the setting has one).
/// </summary>
internal sealed class SettingsValidation :
    IValidateOptions<StorageSettings>, IValidateOptions<RateLimitSettings>, IValidateOptions<LimitSettings>,
    IValidateOptions<LeaderboardSettings>, IValidateOptions<PasswordCheckSettings>, IValidateOptions<RedisSettings>,
    IValidateOptions<ConsoleSettings>, IValidateOptions<ServerSettings>, IValidateOptions<HealthSettings>,
    IValidateOptions<MetricsSettings>, IValidateOptions<ShutdownSettings>
{
    /// <summary>
    /// Seconds in a day; the ceiling of several settings counted in seconds, and with 365L the year
    /// (31,536,000 s) that bounds the password locks.
    /// </summary>
    private const int Day = 86_400;

    // The engine's own ceilings of a pool and of its wait.
    private const int PostgresPoolLimit = 1024;
    private const int PostgresTimeoutLimit = 1024;

    // A body is read whole into memory before the endpoint sees it.
    private const int BodyLimit = 64 * 1024 * 1024;

    /// <summary>
    /// The options name is ignored here and in the other overloads, so a named instance would meet
    /// the same rules as the default one.
    /// </summary>
    public ValidateOptionsResult Validate(string? name, StorageSettings s)
    {
        var rules = new SettingRules("Storage")
            .Between(nameof(s.MaxPoolSize), s.MaxPoolSize, 1, PostgresPoolLimit)
            .Between(nameof(s.PoolWaitSeconds), s.PoolWaitSeconds, 1, PostgresTimeoutLimit)
            .Between(nameof(s.SaveHistory), s.SaveHistory, 1, 1000);
        // The same blank test picks the engine in GameStoreFactory.Create, so the two must change
        // together: otherwise the checks would cover one engine while the server opens the other.
        // With PostgreSQL chosen, SqlitePath is not looked at.
        if (string.IsNullOrWhiteSpace(s.PostgresConnectionString))
        {
            // The return value is dropped here, since Require records the outcome in rules itself
            // and Result reads it from there.
            rules.Require(!string.IsNullOrWhiteSpace(s.SqlitePath),
                "Storage:SqlitePath must name a file when Storage:PostgresConnectionString is empty.");
        }
        else
        {
            // Building the string builder only parses the text; no connection is opened. Arguments
            // are evaluated left to right, so why is already set when the message is put together.
            rules.Require(Parses(() => _ = new NpgsqlConnectionStringBuilder(s.PostgresConnectionString), out var why),
                "Storage:PostgresConnectionString is not a PostgreSQL connection string: " + why);
        }
        return rules.Result;
    }

    /// <summary>
    /// The three counts have a floor but no ceiling. None takes 0, so a limit cannot be switched
    /// off that way.
    /// </summary>
    public ValidateOptionsResult Validate(string? name, RateLimitSettings s) => new SettingRules("RateLimit")
        .AtLeast(nameof(s.PermitLimit), s.PermitLimit, 1)
        .AtLeast(nameof(s.SensitivePermitLimit), s.SensitivePermitLimit, 1)
        .AtLeast(nameof(s.UploadsPerDevice), s.UploadsPerDevice, 1)
        .Between(nameof(s.WindowSeconds), s.WindowSeconds, 1, Day)
        .Result;

    /// <summary>
    /// The sizes and lengths start at 1, while the last four settings also take 0.
    /// </summary>
    public ValidateOptionsResult Validate(string? name, LimitSettings s) => new SettingRules("Limits")
        .Between(nameof(s.MaxBodyBytes), s.MaxBodyBytes, 1, BodyLimit)
        .Between(nameof(s.NameLength), s.NameLength, 1, 1000)
        .Between(nameof(s.CommentLength), s.CommentLength, 1, 100_000)
        .AtLeast(nameof(s.MinBodyBytesPerSecond), s.MinBodyBytesPerSecond, 0)
        .Between(nameof(s.BodyGraceSeconds), s.BodyGraceSeconds, 0, 3600)
        .AtLeast(nameof(s.MaxConnectionsPerAddress), s.MaxConnectionsPerAddress, 0)
        .AtLeast(nameof(s.MaxConnections), s.MaxConnections, 0)
        .Result;

    /// <summary>
    /// The ceiling of Rows is the ranking's own TrackedTop, so it follows when that constant
    /// changes. Each setting here takes 0.
    /// </summary>
    public ValidateOptionsResult Validate(string? name, LeaderboardSettings s) => new SettingRules("Leaderboard")
        .Between(nameof(s.Rows), s.Rows, 0, Domain.Ranking.IRanking.TrackedTop)
        .Between(nameof(s.RebuildWaitSeconds), s.RebuildWaitSeconds, 0, 3600)
        .Between(nameof(s.ReloadSeconds), s.ReloadSeconds, 0, Day)
        .Between(nameof(s.CheckSeconds), s.CheckSeconds, 0, Day)
        .Between(nameof(s.CheckRecentPlayers), s.CheckRecentPlayers, 0, 1_000_000)
        .Between(nameof(s.CheckSamplePlayers), s.CheckSamplePlayers, 0, 1_000_000)
        .Result;

    public ValidateOptionsResult Validate(string? name, PasswordCheckSettings s)
    {
        var rules = new SettingRules("PasswordChecks")
            .Between(nameof(s.FreeTries), s.FreeTries, 1, 1000)
            .Between(nameof(s.AccountFreeTries), s.AccountFreeTries, 1, 1000)
            .Between(nameof(s.LockSeconds), s.LockSeconds, 1, 365L * Day)
            .Between(nameof(s.MaxLockSeconds), s.MaxLockSeconds, 1, 365L * Day)
            .Between(nameof(s.ForgetSeconds), s.ForgetSeconds, 1, 365L * Day);
        // Compares two settings, which a range check cannot do. Equal values pass; LockSeconds 60
        // with MaxLockSeconds 30 fails although both lie within their ranges.
        return rules.Require(s.MaxLockSeconds >= s.LockSeconds,
            $"PasswordChecks:MaxLockSeconds must be at least PasswordChecks:LockSeconds ({s.LockSeconds}); it is {s.MaxLockSeconds}.").Result;
    }

    public ValidateOptionsResult Validate(string? name, RedisSettings s)
    {
        var rules = new SettingRules("Redis")
            .Between(nameof(s.TimeoutMilliseconds), s.TimeoutMilliseconds, 50, 60_000)
            .Between(nameof(s.RetrySeconds), s.RetrySeconds, 1, 3600);
        // A blank connection is accepted and skips the parser, but the timeout and retry ranges
        // hold even then.
        if (!string.IsNullOrWhiteSpace(s.Connection))
        {
            rules.Require(Parses(() => ConfigurationOptions.Parse(s.Connection), out var why),
                "Redis:Connection is not a StackExchange.Redis configuration string: " + why);
        }
        return rules.Result;
    }

    public ValidateOptionsResult Validate(string? name, ConsoleSettings s)
    {
        // SessionMinutes goes up to 43,200, which is 30 days, and SignInWindowMinutes up to 1,440,
        // one day.
        var rules = new SettingRules("Console")
            .Between(nameof(s.SessionMinutes), s.SessionMinutes, 1, 30 * 24 * 60)
            .Between(nameof(s.SignInAttempts), s.SignInAttempts, 1, 1000)
            .Between(nameof(s.SignInAttemptsOverall), s.SignInAttemptsOverall, 1, 1_000_000)
            .Between(nameof(s.SignInWindowMinutes), s.SignInWindowMinutes, 1, 24 * 60)
            .Between(nameof(s.PageSize), s.PageSize, 1, 1000)
            .Between(nameof(s.NeighbourRows), s.NeighbourRows, 1, 50);
        // The zone found is thrown away; only whether the lookup throws counts. The parser's
        // reason is discarded too, as the message quotes the setting.
        rules.Require(Parses(() => Domain.ServerClock.FindZone(s.TimeZone), out _),
            $"Console:TimeZone names no time zone this machine knows: \"{s.TimeZone}\".");
        return Networks(rules, s.AllowedNetworks).Result;
    }

    public ValidateOptionsResult Validate(string? name, HealthSettings s) => new SettingRules("Health")
        .Between(nameof(s.TimeoutSeconds), s.TimeoutSeconds, 1, 60)
        .Result;

    public ValidateOptionsResult Validate(string? name, MetricsSettings s)
    {
        // Port may be 0. The path's length is tested before its first character, so an empty path
        // fails the rule instead of throwing. "/metrics" passes; "/" alone, "metrics" and "/{id}"
        // fail.
        var rules = new SettingRules("Metrics")
            .Between(nameof(s.Port), s.Port, 0, 65535)
            .Require(s.Path.Length > 1 && s.Path[0] == '/' && !s.Path.Any(c => char.IsWhiteSpace(c) || c is '?' or '#' or '{' or '}'),
                $"Metrics:Path must be a path such as /metrics; it is \"{s.Path}\".")
            .Require(IPAddress.TryParse(s.Address.Trim(), out _), $"Metrics:Address is not an IP address: \"{s.Address.Trim()}\".");
        return Networks(rules, s.AllowedNetworks).Result;
    }

    /// <summary>
    /// Both values are fractional: 0.5 is a valid DrainSeconds but too short for TimeoutSeconds,
    /// which starts at 1.
    /// </summary>
    public ValidateOptionsResult Validate(string? name, ShutdownSettings s) => new SettingRules("Shutdown")
        .Between(nameof(s.DrainSeconds), s.DrainSeconds, 0, 3600)
        .Between(nameof(s.TimeoutSeconds), s.TimeoutSeconds, 1, 3600)
        .Result;

    /// <summary>Each entry blank, an address or a CIDR range (the console's and the scrape's AllowedNetworks).</summary>
    private static SettingRules Networks(SettingRules rules, string[] networks)
    {
        // The index goes into the message, counted from 0 as configuration keys are: a bad second
        // entry of the console is reported under AllowedNetworks:1. Blank entries pass, and an
        // empty array adds no rule.
        for (var i = 0; i < networks.Length; i++)
        {
            var text = networks[i];
            rules.Require(string.IsNullOrWhiteSpace(text) || OperatorConsole.NetworkAllowList.TryParse(text, out _),
                $"{rules.Key("AllowedNetworks")}:{i} holds \"{text.Trim()}\", which is neither an address nor a CIDR range.");
        }
        return rules;
    }

    public ValidateOptionsResult Validate(string? name, ServerSettings s)
    {
        // The section name is empty because these settings sit at the root, so the messages below
        // name TimeZone and TrustedProxies without a prefix.
        var rules = new SettingRules("");
        rules.Require(Parses(() => Domain.ServerClock.FindZone(s.TimeZone), out _),
            $"TimeZone names no time zone this machine knows: \"{s.TimeZone}\".");
        for (var i = 0; i < s.TrustedProxies.Length; i++)
        {
            var text = s.TrustedProxies[i];
            rules.Require(string.IsNullOrWhiteSpace(text) || IPAddress.TryParse(text.Trim(), out _),
                $"TrustedProxies:{i} is not an IP address: \"{text.Trim()}\".");
        }
        return rules.Result;
    }

    /// <summary>Whether <paramref name="parse"/> takes the text; otherwise why not (the parser's own words, which
    /// never repeat a password).</summary>
    private static bool Parses(Action parse, out string why)
    {
        // Only the exception types listed in the filter count as a refusal of the text; any other
        // escapes to the caller. A parser that reports bad input with a different type must have
        // it added there.
        try
        {
            parse();
            why = "";
            return true;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or KeyNotFoundException
            or TimeZoneNotFoundException or InvalidTimeZoneException or InvalidOperationException)
        {
            why = e.Message;
            return false;
        }
    }
}
