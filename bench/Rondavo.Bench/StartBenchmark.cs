using System.Globalization;

namespace Rondavo.Bench;

/// <summary>
/// Process start to first frame of the window, as a player starts it (the splash, then the game scene), with
/// the start-up stages. The first start of an installation (which makes the data folder and the server's
/// database) is shown apart; the figures are those of the starts after it. Aim: the first frame under 0.8 s.
/// </summary>
public sealed class StartBenchmark : IWindowBenchmark
{
    public string Name => "start";

    public string Description => "process start to first frame of the window, with the start-up stages (--runs N, --game DIR)";

    public void Run(TextWriter output, BenchArgs args)
    {
        int runs = args.Count("--runs", 7);
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"load average {Figures.LoadAverage()}");
        string data = ChildProcess.ScratchFolder();
        try
        {
            var first = Start(data, args);
            output.WriteLine("first start of an installation: " + string.Join(", ", first.Stages.Select(s => string.Create(c, $"{s.Name} {s.Ms:0}"))) + " ms");
            var later = Enumerable.Range(0, runs).Select(_ => Start(data, args)).ToList();
            output.WriteLine($"later starts, over {runs} runs (median, smallest to largest), ms since the process started:");
            foreach (string stage in later[0].Stages.Select(s => s.Name))
            {
                var times = later.Select(r => r.Stages.FirstOrDefault(s => s.Name == stage)).Where(s => s.Name != null).ToList();
                output.WriteLine($"  {stage}: {Figures.Spread(times.Select(t => t.Ms).ToList(), "0")} ms, {Figures.Median(times.Select(t => t.MiB)):0} MiB");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        output.WriteLine($"load average {Figures.LoadAverage()}");
    }

    private static GameReport Start(string data, BenchArgs args)
    {
        var report = GameReport.Parse(ChildProcess.RunGame(["--bench-start", "--data", data], TimeSpan.FromMinutes(1), args.Text("--game")));
        if (!report.Stages.Any(s => s.Name == "first frame"))
        {
            throw new InvalidOperationException("the game printed no start-up stages");
        }
        return report;
    }
}
