/*
 * Turns the simulator's command line into one immutable set of options. Parse starts from the
 * defaults in the property initialisers and walks the arguments from left to right, replacing one
 * value per option through the small parsers below it, so a repeated option keeps its last value.
 * Unknown options, missing values and malformed values end in an ArgumentException whose message
 * names the option or quotes the text. Nothing is run or written here; Help and Strict are only
 * flags for the caller to act on.
 */
using System.Globalization;
using Rondavo.Players.Simulated;

namespace Rondavo.Simulate;

/// <summary>The command line of the simulator.</summary>
public sealed record SimulateOptions
{
    /// <summary>
    /// The defaults quoted here are plain text: the working ones are the property initialisers and
    /// those of PlaySchedule, so a changed default has to be changed in both places.
    /// </summary>
    public const string Usage =
        "usage: dotnet run -c Release --project bench/Rondavo.Simulate -- [--days 30] [--seed 1 | --seeds 1-3]\n" +
        "       [--sessions 3] [--minutes 15] [--profile both|typical|no-buy] [--fps 20] [--parallel N]\n" +
        "       [--out DIR] [--strict]\n" +
        "  --days      calendar days to play (default 30)\n" +
        "  --seed(s)   one seed, a range (1-3) or a list (1,2,5)\n" +
        "  --sessions  sessions a day (default 3), --minutes their length (default 15)\n" +
        "  --profile   typical (buys, merges, spends gems where it pays), no-buy (never buys a car), both (default)\n" +
        "  --fps       frames per game second of the headless loop (default 20)\n" +
        "  --parallel  runs at once (default: one per core, at most the number of runs)\n" +
        "  --out       where the charts go (default bench/results)\n" +
        "  --strict    exit with 1 when a pacing target is missed";

    public PlaySchedule Schedule { get; init; } = new();

    public IReadOnlyList<int> Seeds { get; init; } = [1];

    public IReadOnlyList<PlayerProfile> Profiles { get; init; } = [PlayerProfile.Typical, PlayerProfile.NoBuying];

    /// <summary>
    /// Game time per frame, the inverse of --fps: 20 frames a second give 0.05 s.
    /// </summary>
    public double FrameSeconds { get; init; } = 1.0 / 20;

    public int Parallel { get; init; } = Environment.ProcessorCount;

    public string OutputFolder { get; init; } = DefaultOutput();

    public bool Strict { get; init; }

    public bool Help { get; init; }

    public static SimulateOptions Parse(IReadOnlyList<string> args)
    {
        var o = new SimulateOptions();
        // The schedule is gathered in its own local, since three options each change one part of
        // it; it joins the result only in the return.
        var schedule = o.Schedule;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            // Moves the loop's own index on, so the value is not read again as an option. Call it
            // once per option.
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs a value");
            switch (name)
            {
                case "-h" or "--help":
                    // Parsing goes on after help, so a bad argument later in the line still
                    // throws.
                    o = o with { Help = true };
                    break;
                case "--days":
                    schedule = schedule with { Days = PositiveInt(name, Value()) };
                    break;
                case "--sessions":
                    schedule = schedule with { SessionsPerDay = PositiveInt(name, Value()) };
                    break;
                case "--minutes":
                    schedule = schedule with { SessionMinutes = PositiveNumber(name, Value()) };
                    break;
                case "--seed" or "--seeds":
                    o = o with { Seeds = SeedList(Value()) };
                    break;
                case "--profile":
                    o = o with { Profiles = ProfileList(Value()) };
                    break;
                case "--fps":
                    o = o with { FrameSeconds = 1.0 / PositiveNumber(name, Value()) };
                    break;
                case "--parallel":
                    o = o with { Parallel = PositiveInt(name, Value()) };
                    break;
                case "--out":
                    o = o with { OutputFolder = Value() };
                    break;
                case "--strict":
                    o = o with { Strict = true };
                    break;
                default:
                    throw new ArgumentException($"unknown option '{name}'");
            }
        }
        return o with { Schedule = schedule };
    }

    /// <summary>
    /// NumberStyles.None admits digits alone: signs, spaces and separators fail, as does a number
    /// too large for an int.
    /// </summary>
    private static int PositiveInt(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0
            ? v : throw new ArgumentException($"{name} needs a whole number above 0, not '{text}'");

    /// <summary>
    /// The invariant culture reads 2.5 alike on every machine. NaN fails the comparison with 0, and
    /// infinity needs the separate finite check.
    /// </summary>
    private static double PositiveNumber(string name, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0 && double.IsFinite(v)
            ? v : throw new ArgumentException($"{name} needs a number above 0, not '{text}'");

    /// <summary>
    /// Takes ranges and single seeds mixed, in the order given and with duplicates kept: "1-3,5"
    /// gives 1, 2, 3, 5.
    /// </summary>
    private static List<int> SeedList(string text)
    {
        var seeds = new List<int>();
        foreach (string part in text.Split(','))
        {
            var range = part.Split('-');
            if (range.Length == 2)
            {
                int a = PositiveInt("--seeds", range[0]), b = PositiveInt("--seeds", range[1]);
                if (b < a)
                {
                    throw new ArgumentException($"--seeds range '{part}' runs backwards");
                }
                // Range takes a count, not an end, hence the + 1: 2-4 gives three seeds, and 4-4
                // gives one.
                seeds.AddRange(Enumerable.Range(a, b - a + 1));
            }
            else
            {
                // Text with two or more dashes, such as 1-2-3, also lands here and is refused as
                // no whole number.
                seeds.Add(PositiveInt("--seeds", part));
            }
        }
        return seeds;
    }

    private static List<PlayerProfile> ProfileList(string text) => text switch
    {
        "typical" => [PlayerProfile.Typical],
        "no-buy" => [PlayerProfile.NoBuying],
        "both" => [PlayerProfile.Typical, PlayerProfile.NoBuying],
        _ => throw new ArgumentException($"--profile is typical, no-buy or both, not '{text}'"),
    };

    /// <summary>bench/results of the repository the simulator runs in (the working folder's otherwise).</summary>
    private static string DefaultOutput()
    {
        // Climbs from the working folder to the root, where Parent is null, so the simulator can
        // be started from any subfolder of the repository.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Rondavo.sln")))
            {
                return Path.Combine(dir.FullName, "bench", "results");
            }
        }
        return Path.Combine(Directory.GetCurrentDirectory(), "results");
    }
}
