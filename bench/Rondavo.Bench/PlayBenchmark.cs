/*
 * Plays seeded random games on parallel workers, each with its own player, and gathers a result
 * line per seed and a shared tally of faults by kind. Printing starts only once the parallel loop
 * has ended, so the lines come out in seed order. A fault in the tally ends the run with an
 * exception, after the report is written.
 */
using System.Diagnostics;
using Rondavo.Players.RandomPlay;

namespace Rondavo.Bench;

/// <summary>The game tests' random play at length: many seeds, many actions each, every promise of the rules
/// checked after every action; each seed plays on past a broken promise to show every kind it meets.</summary>
public sealed class PlayBenchmark : IBenchmark
{
    public string Name => "play";

    public string Description => "random play: --seeds N (20) of --actions N (20000) each, --jobs N (4) side by side";

    public void Run(TextWriter output, BenchArgs args)
    {
        int seeds = args.Count("--seeds", 20), actions = args.Count("--actions", 20_000), jobs = args.Count("--jobs", 4);
        var lines = new string[seeds];
        var kinds = new Dictionary<string, (int Seeds, string First)>();
        var clock = Stopwatch.StartNew();
        // The upper bound is exclusive: 20 seeds run as 1 to 20, and seed 1 fills lines[0].
        Parallel.For(1, seeds + 1, new ParallelOptions { MaxDegreeOfParallelism = jobs }, seed =>
        {
            var started = Stopwatch.StartNew();
            using var player = new RandomPlayer(seed);
            player.Play(actions, onAfterFault: true);
            lines[seed - 1] = $"{PlayReport.Line(player)} ({started.Elapsed.TotalSeconds:0.0} s)";
            // Workers share this dictionary, so updates take turns; lines needs no lock, as each
            // seed writes its own slot.
            lock (kinds)
            {
                foreach (var (kind, what) in player.Checks.Faults)
                {
                    // The text kept comes from whichever seed gets here first, not the lowest
                    // seed.
                    kinds[kind] = kinds.TryGetValue(kind, out var k) ? (k.Seeds + 1, k.First) : (1, what);
                }
            }
        });
        foreach (string line in lines)
        {
            output.WriteLine(line);
        }
        output.WriteLine($"{seeds} seeds of {actions} actions in {clock.Elapsed.TotalSeconds:0.0} s ({jobs} side by side)");
        if (kinds.Count == 0)
        {
            output.WriteLine("every promise kept");
            return;
        }
        foreach (var (kind, (count, first)) in kinds.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"broken ({kind}) in {count} seed(s), first: {first}");
        }
        throw new InvalidOperationException($"promises broken: {string.Join(", ", kinds.Keys)}");
    }
}
