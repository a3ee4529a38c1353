/*
 * Runs one operator command from the command line and returns its exit code: 0 for done, 1 for
 * refused or failed, 2 for wrong usage or settings. Parse splits the arguments into words, options
 * and settings, and the public RunAsync then goes through stages that each need more than the
 * last: help and the password hash need nothing, health needs the raw configuration, backup and
 * restore need validated settings, and the rest need an open store. Only that last group reaches
 * the private RunAsync, which matches the words and calls the domain services. Wrong usage is
 * signalled from any depth by a UsageException, which the public RunAsync catches and answers with
 * the message and the usage text.
 */
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Rondavo.Server.Domain;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;
using Rondavo.Server.Storage.Redis;

namespace Rondavo.Server.Operator;

/// <summary>
/// The operator's commands for what the game cannot set: gift codes, the version announcement, reading
/// comments. They use the same storage settings as the server (appsettings.json, environment variables,
/// or "--Storage:SqlitePath=FILE" style arguments).
/// </summary>
public static class OperatorCommand
{
    /// <summary>
    /// Goes to the output writer for help, and to the error writer below the message when the usage
    /// was wrong.
    /// </summary>
    public const string Usage = """
        Operator commands (storage settings as for the server, e.g. --Storage:SqlitePath=FILE):
          giftcode add CODE --gems N [--uses N] [--expires YYYY-MM-DD] [--reason TEXT] [--category N]
          giftcode list
          giftcode remove CODE
          version set --code N --name TEXT [--force 0|1] [--page URL] [--app N]
                                 (--page: where the new version is downloaded; without it the game's own page)
          version show [--app N]
          comments [--last N]
          ranking rebuild        (with Redis: rebuild the shared ranking from the database, e.g. after a restore)
          console password       asks for the console's password and prints its salted hash for Console:PasswordHash
          health [--url URL] [--live] [--timeout S]
                                 asks a running server's /readyz (/healthz with --live): exit 0 when it answers 200, else 1
          backup FILE            SQLite: a consistent copy of the live database into FILE
          restore FILE [--force] SQLite: the database replaced by the backup in FILE (kept beside it as it was);
                                 refused while a server holds the database, unless --force
        """;

    // Options that take no value.
    private static readonly string[] Flags = ["live", "force"];

    /// <summary>
    /// First words only. A new command needs its first word here for Recognises to accept it, and
    /// its own case in one of the RunAsync methods.
    /// </summary>
    private static readonly string[] Commands = ["giftcode", "version", "comments", "ranking", "console", "health", "backup", "restore", "help"];

    /// <summary>
    /// Only the first argument is looked at, with case respected, so the command must stand before
    /// its options: "backup FILE --Storage:SqlitePath=X" is recognised, the same with the setting
    /// first is not.
    /// </summary>
    public static bool Recognises(string[] args) => args.Length > 0 && Commands.Contains(args[0]);

    /// <summary>Runs one command; <paramref name="input"/> is where "console password" reads the password (null: the
    /// terminal without echo, or standard input when that is not a terminal).</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter? output = null, TextWriter? error = null, TextReader? input = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        Parsed parsed;
        try
        {
            // Parse fails only on a last option left without its value. Numbers are checked later,
            // when a command asks for them.
            parsed = Parse(args);
        }
        catch (UsageException e)
        {
            await error.WriteLineAsync(e.Message + Environment.NewLine + Usage);
            return 2;
        }
        if (parsed.Words is ["help"])
        {
            await output.WriteLineAsync(Usage);
            return 0;
        }
        if (parsed.Words is ["console", "password"])
        {
            // Needs no database: it only makes the hash.
            return await ConsolePasswordCommand.RunAsync(output, error, input);
        }
        // Later sources win: arguments over environment variables over appsettings.json. The base
        // path is the program's own directory, so the file is found from whatever directory the
        // shell is in.
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddInMemoryCollection(parsed.Settings)
            .Build();
        if (parsed.Words is ["health"])
        {
            // Asks a running server: only where it listens matters here, not whether the rest of the settings hold.
            try
            {
                // Reading --timeout can throw a UsageException, which is why this call has its own
                // catch; the one at the end of the method covers only the commands that use the
                // store.
                return await OperationsCommands.HealthAsync(configuration, parsed.Option("url"), parsed.Flag("live"),
                    parsed.Int("timeout") ?? 5, output, error);
            }
            catch (UsageException e)
            {
                await error.WriteLineAsync(e.Message + Environment.NewLine + Usage);
                return 2;
            }
        }
        // The same settings as the server's, checked as the server checks them.
        await using var services = new ServiceCollection().AddLogging().AddRondavoSettings(configuration).BuildServiceProvider();
        // Declared outside the try because the commands below use it after the check has passed.
        Settings settings;
        try
        {
            services.ValidateRondavoSettings();
            settings = new Settings(services.GetRequiredService<StorageSettings>(), services.GetRequiredService<LimitSettings>(),
                services.GetRequiredService<RedisSettings>(), services.GetRequiredService<ServerSettings>());
        }
        catch (Exception e) when (SettingsRegistration.Describe(e) is { } wrong)
        {
            // Reached only for exceptions that Describe can put into words; for others it gives
            // null, the filter does not match and the exception goes on up.
            await error.WriteLineAsync("Nothing was done because of the settings:" + Environment.NewLine + wrong);
            return 2;
        }
        // These open no store: a restore must not hold the database it replaces, and a backup reads it by itself.
        switch (parsed.Words)
        {
            // The pattern wants exactly two words. "restore --force FILE" still matches, since
            // Parse does not take FILE as the value of --force.
            case ["backup", var file]:
                return await OperationsCommands.BackupAsync(settings.Storage, file, output, error);
            case ["restore", var file]:
                return await OperationsCommands.RestoreAsync(settings.Storage, file, parsed.Flag("force"), output, error);
        }
        var clock = new ServerClock(TimeProvider.System, ServerClock.FindZone(settings.Server.TimeZone));
        // Disposed when the method returns or throws, so the command must be awaited inside this
        // scope, as it is below.
        await using var store = await GameStoreFactory.OpenAsync(settings.Storage, CancellationToken.None);
        try
        {
            // The overload that takes the parsed arguments. Awaiting it here, not just returning
            // its task, is what lets the catch below see its UsageException.
            return await RunAsync(parsed, store, clock, settings, output, error);
        }
        catch (UsageException e)
        {
            await error.WriteLineAsync(e.Message + Environment.NewLine + Usage);
            return 2;
        }
    }

    /// <summary>
    /// Runs the commands that need the store. It returns 0 or 1 itself and leaves exit code 2 to
    /// its caller by throwing UsageException. List patterns match the exact number of words, so a
    /// missing or extra word ends in the default case.
    /// </summary>
    private static async Task<int> RunAsync(
        Parsed p, IGameStore store, ServerClock clock, Settings settings, TextWriter output, TextWriter error)
    {
        var ct = CancellationToken.None;
        switch (p.Words)
        {
            case ["giftcode", "add", var code]:
            {
                var gifts = new GiftCodeService(store, clock);
                DateOnly? expires = null;
                if (p.Option("expires") is { } day)
                {
                    // Only the exact form is taken, whatever the machine's culture: a month
                    // written as 3 instead of 03 is refused.
                    expires = DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
                        ? d
                        : throw new UsageException("--expires takes a date as YYYY-MM-DD.");
                }
                // All arguments are evaluated before AddAsync is called, so a missing --gems or a
                // malformed number stops the command before anything is added. The result is null
                // on success, else the message to show.
                var failure = await gifts.AddAsync(code, p.Int("gems") ?? throw new UsageException("--gems is required."),
                    p.Int("uses") ?? 1, expires, p.Option("reason") ?? "کد هدیه", p.Int("category") ?? 0, ct);
                if (failure is not null)
                {
                    await error.WriteLineAsync(failure);
                    return 1;
                }
                await output.WriteLineAsync($"Added gift code {code}.");
                return 0;
            }
            case ["giftcode", "list"]:
                foreach (var g in await store.ListGiftCodesAsync(ct))
                {
                    // The stored expiry is the first instant after the last valid day, so one tick
                    // is taken off in the server's zone: midnight at the start of the 2nd is
                    // printed as the 1st.
                    var until = g.ExpiresMs is long ms
                        ? "until " + TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(ms), clock.Zone).AddTicks(-1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
                        : "no expiry";
                    // Line breaks in the reason become slashes, which keeps each code on one
                    // tab-separated line.
                    await output.WriteLineAsync($"{g.Code}\t{g.Amount} gems\tcategory {g.Category}\tused {g.Used}/{g.MaxUses}\t{until}\t{g.Reason.ReplaceLineEndings(" / ")}");
                }
                return 0;
            case ["giftcode", "remove", var code]:
                if (!await store.RemoveGiftCodeAsync(code, ct))
                {
                    await error.WriteLineAsync($"No gift code {code}.");
                    return 1;
                }
                await output.WriteLineAsync($"Removed gift code {code}.");
                return 0;
            case ["version", "set"]:
            {
                var info = new AppInfoService(store, clock, settings.Limits);
                var versionCode = p.Int("code") ?? throw new UsageException("--code is required.");
                var force = p.Int("force") ?? 0;
                // A bare --force arrives as 1 and "--force 0" as 0. Other numbers get this far
                // only in the form "--force=2", because in "--force 2" the 2 is taken as a word
                // and the command no longer matches.
                if (versionCode < 0 || force is not (0 or 1))
                {
                    throw new UsageException("--code must be 0 or more and --force 0 or 1.");
                }
                // The page that TryClean hands back is what gets announced, not the text as typed.
                if (!DownloadPage.TryClean(p.Option("page"), out var page, out var why))
                {
                    throw new UsageException("--page: " + why + ".");
                }
                // --app and --name are read while the arguments are evaluated, so a bad number or
                // a missing name throws before anything is announced.
                await info.AnnounceAsync(p.Int("app") ?? AppInfoService.GameAppId, versionCode,
                    p.Option("name") ?? throw new UsageException("--name is required."), force == 1, page, ct);
                await output.WriteLineAsync($"Announced version {versionCode}{(force == 1 ? " (forced)" : "")}.");
                return 0;
            }
            case ["version", "show"]:
            {
                var a = await new AppInfoService(store, clock, settings.Limits).AnnouncementAsync(p.Int("app") ?? AppInfoService.GameAppId, ct);
                await output.WriteLineAsync($"app {a.AppId}: version {a.VersionCode} \"{a.VersionName}\" force {(a.Force ? 1 : 0)}"
                    + (a.DownloadPage.Length > 0 ? $" page {a.DownloadPage}" : ""));
                return 0;
            }
            case ["comments"]:
                foreach (var c in await store.RecentCommentsAsync(p.Int("last") ?? 20, ct))
                {
                    // Comment times are printed in UTC and marked so, unlike gift code expiries,
                    // which are days in the server's zone.
                    var at = DateTimeOffset.FromUnixTimeMilliseconds(c.CreatedMs).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
                    await output.WriteLineAsync($"#{c.Id} {at} UTC: {c.Text.ReplaceLineEndings(" / ")}");
                }
                return 0;
            case ["ranking", "rebuild"]:
            {
                // Without Redis there is no shared ranking to rebuild, so this is a success and
                // not an error.
                if (string.IsNullOrWhiteSpace(settings.Redis.Connection))
                {
                    await output.WriteLineAsync("Without Redis every server loads the ranking from the database when it starts.");
                    return 0;
                }
                await using var redis = await RedisConnection.ConnectAsync(settings.Redis);
                // Allows up to 600 seconds for the rebuild. Declared after the connection it uses,
                // so it is disposed before it.
                await using var ranking = new RedisRanking(redis, store,
                    new LeaderboardSettings { RebuildWaitSeconds = 600 }, NullLogger<RedisRanking>.Instance);
                await ranking.InvalidateAsync(ct);
                // The count is asked for after the invalidation, so it tells of the ranking as it
                // is afterwards; if either call throws, no success is reported.
                await output.WriteLineAsync($"Ranking rebuilt from the database: {await ranking.CountAsync(ct)} players.");
                return 0;
            }
            default:
                // Also reached by known commands with the wrong number of words, such as "giftcode
                // add" without a code.
                throw new UsageException("Unknown command: " + string.Join(' ', p.Words));
        }
    }

    /// <summary>Words, "--name value" options, and "--Section:Key=value" settings.</summary>
    private static Parsed Parse(string[] args)
    {
        var words = new List<string>();
        // Names are compared without case, and an option given twice keeps its last value.
        var options = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Length; i++)
        {
            // Only a double dash starts an option, so "-5" standing alone is a word.
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                words.Add(args[i]);
                continue;
            }
            var name = args[i][2..];
            string value;
            var equals = name.IndexOf('=');
            // "--force" alone, or "--force 0|1" as "version set" takes it.
            if (Flags.Contains(name) && (i + 1 == args.Length || args[i + 1] is not ("0" or "1")))
            {
                // The text that Flag compares with. When a 0 or 1 follows, the branch further down
                // takes it as the value instead, so "--force 0" turns the flag off.
                value = "1";
            }
            else if (equals >= 0)
            {
                // The value is cut out before name is overwritten, as both come from the same
                // string. Only the first equals sign splits: "--A:B=x=y" gives the key "A:B" and
                // the value "x=y".
                value = name[(equals + 1)..];
                name = name[..equals];
            }
            else if (i + 1 < args.Length)
            {
                // Moves the index on, so that the value is not read again as a word.
                value = args[++i];
            }
            else
            {
                throw new UsageException($"--{name} needs a value.");
            }
            // The colon of a configuration key tells settings from options:
            // "--Storage:SqlitePath=FILE" overrides the configuration, "--gems 5" is for the
            // command.
            if (name.Contains(':'))
            {
                settings[name] = value;
            }
            else
            {
                options[name] = value;
            }
        }
        return new Parsed(words.ToArray(), options, settings);
    }

    /// <summary>
    /// The arguments after Parse. Words keep their order, since commands are matched by position,
    /// and options stay text until a command reads them.
    /// </summary>
    private sealed record Parsed(string[] Words, Dictionary<string, string> Options, Dictionary<string, string?> Settings)
    {
        public string? Option(string name) => Options.GetValueOrDefault(name);

        /// <summary>
        /// True only for the exact text "1", which Parse stores for a bare flag; an absent option
        /// or "--live=true" gives false.
        /// </summary>
        public bool Flag(string name) => Option(name) == "1";

        /// <summary>
        /// Null means the option was not given, so callers can add a default with ??. Text that is
        /// there but is no int throws instead: "-5" is read, while "1,000", "2.5" and 3000000000,
        /// which overflows, are refused.
        /// </summary>
        public int? Int(string name) => Option(name) is not { } text ? null
            : int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n
            : throw new UsageException($"--{name} takes a whole number.");
    }

    /// <summary>The settings the commands use.</summary>
    private sealed record Settings(StorageSettings Storage, LimitSettings Limits, RedisSettings Redis, ServerSettings Server);

    /// <summary>
    /// Wrong usage by the operator. The message is shown as it is above the usage text, so it
    /// should read as a full sentence and name the option.
    /// </summary>
    private sealed class UsageException(string message) : Exception(message);
}
