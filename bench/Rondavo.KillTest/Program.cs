using System.Diagnostics;
using System.Globalization;
using Rondavo.Desktop;
using Rondavo.KillTest;
using Rondavo.Server.Hosting;

// Starts the real window (under the X display of the caller, e.g. xvfb-run) on a data folder of its own,
// lets it play by itself (--autoplay), ends it at a random moment with SIGKILL or SIGTERM (a window closed, a
// logout, a shutdown), checks what it left on disk and starts it again on the same folder, over and over. Counts
// damaged stores, wiped lots and the seconds of play lost: from the first change that did not reach the main
// file to the signal.
int kills = 1000, jobs = 1, seed = 1;
double most = 8, term = 0.5, early = 0.25;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    switch (args[i])
    {
        case "--kills":
            kills = int.Parse(Next(), CultureInfo.InvariantCulture);
            break;
        case "--jobs":
            jobs = int.Parse(Next(), CultureInfo.InvariantCulture);
            break;
        case "--seed":
            seed = int.Parse(Next(), CultureInfo.InvariantCulture);
            break;
        case "--most":
            most = double.Parse(Next(), CultureInfo.InvariantCulture);
            break;
        case "--term":
            term = double.Parse(Next(), CultureInfo.InvariantCulture);
            break;
        case "--early":
            early = double.Parse(Next(), CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine("usage: Rondavo.KillTest [--kills N] [--jobs J] [--seed S] [--most SECONDS] [--term SHARE] [--early SHARE]");
            return 2;
    }
}
if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
{
    Console.Error.WriteLine("no X display: run it under xvfb-run -a");
    return 2;
}

string window = KillRun.WindowPath();
string root = Path.Combine(Path.GetTempPath(), "rondavo-kill-" + Environment.ProcessId);
Directory.CreateDirectory(root);
await using var server = await RondavoServerHost.StartAsync(new ServerHostOptions
{
    SqlitePath = Path.Combine(root, "server.db"),
    Settings = new Dictionary<string, string?> { ["RateLimit:Enabled"] = "false" },
});
Console.WriteLine($"{kills} kills of {window} in {jobs} folder(s) under {root}, each run ended 0.3 to {most} s after its start ({early:P0} of them within its first {KillRun.EarlySeconds} s instead), {term:P0} of them by SIGTERM and the rest by SIGKILL; server {server.BaseUrl}");

var results = new List<KillResult>();
var clock = Stopwatch.StartNew();
int started = 0;
var runs = Enumerable.Range(0, jobs)
    .Select(job => new KillRun(window, Path.Combine(root, "data" + job), server.BaseUrl, new Random(seed * 7919 + job), most, term, early))
    .ToList();
// Stopped by Ctrl+C, the harness takes the windows it started with it.
Console.CancelKeyPress += (_, _) => runs.ForEach(r => r.KillLive());
AppDomain.CurrentDomain.ProcessExit += (_, _) => runs.ForEach(r => r.KillLive());
await Task.WhenAll(runs.Select(run => Task.Run(async () =>
{
    while (Interlocked.Increment(ref started) <= kills)
    {
        var result = await run.KillOnce();
        int done;
        lock (results)
        {
            results.Add(result);
            done = results.Count;
        }
        if (result.Faults.Count > 0)
        {
            Console.WriteLine($"kill {done}: {string.Join("; ", result.Faults)}");
        }
        if (done % 50 == 0)
        {
            Console.WriteLine($"{done} kills, {clock.Elapsed.TotalMinutes:0.0} min: {KillResult.Summary(results)}");
        }
    }
})));
Console.WriteLine();
Console.WriteLine($"{results.Count} kills in {clock.Elapsed.TotalMinutes:0.0} min");
Console.WriteLine(KillResult.Summary(results));
Console.WriteLine(KillResult.Table(results));
return results.Any(r => r.Faults.Count > 0) ? 1 : 0;
