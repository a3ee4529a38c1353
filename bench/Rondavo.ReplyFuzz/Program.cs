/*
 * Plays the targets one after another, each on a host of its own and with a random sequence
 * restarted from the same seed, so a target picked with --only draws the same numbers as in a full
 * run. For each case a target's Seed writes a good reply, the mutator usually damages it, and
 * RunCase plays it and returns whether the game took it. Wrong states come back in the faults
 * list, while exceptions arrive through the host's log event. The table is printed as targets
 * finish, up to 20 examples follow, and the exit code is 0 when nothing was found, 1 otherwise and
 * 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using Rondavo.Platform;
using Rondavo.ReplyFuzz;

// Feeds every online reply reader of the game mutated replies through the test host and counts, per reader,
// the cases, the replies taken and refused, the exceptions that escaped a reader and the cases that left a
// state outside the bounds. A case that runs for more than half a minute (a hang) stops the run.
int cases = 100_000;
int seed = 1;
string? only = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--cases" when i + 1 < args.Length:
            cases = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--seed" when i + 1 < args.Length:
            seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--only" when i + 1 < args.Length:
            only = args[++i];
            break;
        default:
            Console.Error.WriteLine("usage: Rondavo.ReplyFuzz [--cases N] [--seed S] [--only NAME]");
            return 2;
    }
}

Target[] targets =
[
    new LeaderboardTarget(), new UserTarget(), new CloudTarget(recovery: false), new CloudTarget(recovery: true),
    new InvitationTarget(), new GiftCodeTarget(), new TimeTarget(), new VersionTarget(),
];
var watchdog = new Watchdog(TimeSpan.FromSeconds(30));
Console.WriteLine($"{cases} cases per reader, seed {seed}");
Console.WriteLine();
Console.WriteLine("| Reader | Cases | Taken | Refused | Escaped exceptions | Outside the bounds | Seconds |");
Console.WriteLine("|---|---|---|---|---|---|---|");
var examples = new List<string>();
int bad = 0;
foreach (var target in targets.Where(t => only == null || t.Name == only))
{
    // Seed and the mutator share this generator, so a draw added to or removed from either shifts
    // the later cases of the target.
    var random = new Random(seed);
    var mutator = new Mutator(random);
    using var host = target.Start();
    int escaped = 0, outside = 0, taken = 0;
    string current = "";
    // Counts logged exceptions, not cases: one reply that logs two adds two. The handler reads
    // current when it runs, so current must be set before RunCase.
    host.Log.MessageLogged += e =>
    {
        if (e.Type == LogType.Exception)
        {
            escaped++;
            if (examples.Count < 20)
            {
                examples.Add($"{target.Name}: exception {e.Message} for {Excerpt(current)}");
            }
        }
    };
    var clock = Stopwatch.StartNew();
    for (int n = 0; n < cases; n++)
    {
        string reply = target.Seed(random);
        // Cases 0, 20, 40 and so on go in unmutated, which keeps the path of a good reply covered.
        // Extreme cloud records stay whole too, so that their one odd value reaches the bounds
        // checks.
        bool keep = n % 20 == 0 || target is CloudTarget { Extreme: true };
        if (!keep)
        {
            try
            {
                reply = mutator.Mutate(reply);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or System.Text.Json.JsonException)
            {
                // A tree the writer will not write: the text as it was.
            }
        }
        current = reply;
        var faults = new List<string>();
        watchdog.Begin(target.Name, reply);
        if (target.RunCase(host, reply, faults))
        {
            taken++;
        }
        watchdog.End();
        if (faults.Count > 0)
        {
            outside++;
            if (examples.Count < 20)
            {
                examples.Add($"{target.Name}: {string.Join("; ", faults)} for {Excerpt(reply)}");
            }
        }
        // Runs after the watchdog's End, so a restart of the host is not timed as part of the
        // case.
        if (target is CloudTarget)
        {
            CloudTarget.Reset(host);
        }
    }
    bad += escaped + outside;
    string extra = target is CloudTarget c ? $" ({c.Restores} restored and started, slowest start {c.SlowestStartMs:0} ms)" : "";
    Console.WriteLine($"| {target.Name}{extra} | {cases} | {taken} | {cases - taken} | {escaped} | {outside} | {clock.Elapsed.TotalSeconds:0} |");
}
watchdog.Stop();
foreach (string example in examples)
{
    Console.WriteLine();
    Console.WriteLine(example);
}
return bad == 0 ? 0 : 1;

static string Excerpt(string reply)
{
    string flat = reply.Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);
    return flat.Length <= 160 ? $"'{flat}'" : $"'{flat[..160]}…' ({reply.Length} characters)";
}
