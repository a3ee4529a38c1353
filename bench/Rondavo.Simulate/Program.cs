/*
 * Simulates each pair of seed and profile in parallel, then reports on the logs one after another.
 * No table or chart is written until all runs are in the list, so their reports cannot interleave.
 * Bad arguments end with exit code 2.
 */
using System.Diagnostics;
using Rondavo.Simulate;
using Rondavo.Players.Simulated;
using Rondavo.Simulate.Report;

SimulateOptions options;
try
{
    options = SimulateOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(SimulateOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(SimulateOptions.Usage);
    return 0;
}

var watch = Stopwatch.StartNew();
// Runs finish in any order; AsOrdered keeps them seed by seed, and within a seed by profile.
var runs = options.Seeds
    .SelectMany(seed => options.Profiles.Select(profile => (seed, profile)))
    .AsParallel().AsOrdered().WithDegreeOfParallelism(Math.Max(1, options.Parallel))
    .Select(run =>
    {
        using var sim = new Simulation(run.profile, options.Schedule, run.seed, options.FrameSeconds);
        return sim.Run();
    })
    .ToList();
double wall = watch.Elapsed.TotalSeconds;

Directory.CreateDirectory(options.OutputFolder);
foreach (var log in runs)
{
    PacingTable.Write(Console.Out, log);
    Console.WriteLine();
    string chart = Path.Combine(options.OutputFolder, $"pacing-{log.Profile}-seed{log.Seed}.png");
    PacingChart.Save(log, chart);
    Console.WriteLine($"chart: {chart}");
    Console.WriteLine();
}
if (runs.Count > 1)
{
    PacingTable.WriteComparison(Console.Out, runs);
}
double days = runs.Sum(r => r.CalendarSeconds) / 86400;
Console.WriteLine($"{runs.Count} run(s), {days:0.#} simulated days in {wall:0.0} s of wall time " +
    $"({days / (wall / 60):0} game days per wall minute; per run {runs.Average(r => r.WallSeconds):0.0} s)");
// Check is the left operand, so it runs without Strict too; only its false together with Strict
// gives exit code 1.
return PacingTargets.Check(runs, Rondavo.Content.GameContent.Default, Console.Out) || !options.Strict ? 0 : 1;
