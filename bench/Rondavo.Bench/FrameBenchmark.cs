using System.Globalization;

namespace Rondavo.Bench;

/// <summary>
/// Frame times of the real window (Xvfb's software renderer when no display is set) with a full lot and four
/// cars driving, with the phases of a frame, and the floors of this renderer: frames that only clear the
/// window, frames that draw one full-screen picture, and frames that copy one window-sized texture as it is
/// (the least a kept frame costs). Aim: the 99th percentile under 8 ms.
/// </summary>
public sealed class FrameBenchmark : IWindowBenchmark
{
    private static readonly string[] Phases = ["game step", "drawing", "frame hand-over"];

    public string Name => "frame";

    public string Description => "frame times of the window, full lot, four cars driving, with phases and floors (--runs N, --game DIR)";

    public void Run(TextWriter output, BenchArgs args)
    {
        int runs = args.Count("--runs", 3);
        // 2 s to settle, 20 s of game frames, 3 s of each of the three floors.
        const int seconds = 31;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"load average {Figures.LoadAverage()}");
        var reports = new List<GameReport>();
        for (int i = 0; i < runs; i++)
        {
            string data = ChildProcess.ScratchFolder();
            try
            {
                var report = GameReport.Parse(ChildProcess.RunGame(["--bench", seconds.ToString(c), "--data", data], TimeSpan.FromSeconds(seconds + 60), args.Text("--game")));
                if (!report.Stretches.TryGetValue("game", out var game))
                {
                    throw new InvalidOperationException("the game printed no frame times");
                }
                reports.Add(report);
                output.WriteLine(string.Create(c, $"run {i + 1}: median {game.Median:0.00} ms, p99 {game.P99:0.00} ms, max {game.Max:0.00} ms; ") +
                    string.Join(", ", Phases.Where(game.Phases.ContainsKey).Select(p => string.Create(c, $"{p} {game.Phases[p].Median:0.00}/{game.Phases[p].P99:0.00}"))) +
                    string.Create(c, $" ms; {report.AllocatedPerFrame:0} bytes allocated a frame"));
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        output.WriteLine($"over {runs} runs (median, smallest to largest run), ms:");
        foreach (string stretch in reports[0].Stretches.Keys)
        {
            var of = reports.Where(r => r.Stretches.ContainsKey(stretch)).Select(r => r.Stretches[stretch]).ToList();
            output.WriteLine($"{stretch}: median {Figures.Spread(of.Select(s => s.Median).ToList(), "0.00")}, p99 {Figures.Spread(of.Select(s => s.P99).ToList(), "0.00")}");
            foreach (string phase in Phases.Where(p => of[0].Phases.ContainsKey(p)))
            {
                output.WriteLine($"  {phase}: median {Figures.Spread(of.Select(s => s.Phases[phase].Median).ToList(), "0.00")}, p99 {Figures.Spread(of.Select(s => s.Phases[phase].P99).ToList(), "0.00")}");
            }
        }
        output.WriteLine($"load average {Figures.LoadAverage()}");
    }
}
