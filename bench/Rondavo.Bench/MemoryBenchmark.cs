using System.Globalization;

namespace Rondavo.Bench;

/// <summary>
/// The window's memory over a run of play at 60 frames a second (10 minutes unless --minutes says otherwise),
/// sampled every minute and split into the managed heap, native anonymous memory and file-backed pages, with
/// counts of what the game holds; then the growth per minute after the first minute. Aim: under 200 MiB, flat
/// after the first minute.
/// </summary>
public sealed class MemoryBenchmark : IWindowBenchmark
{
    public string Name => "memory";

    public string Description => "the window's memory every minute over 10 minutes of play (--minutes N, --game DIR)";

    public void Run(TextWriter output, BenchArgs args)
    {
        double minutes = args.Number("--minutes", 10);
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"load average {Figures.LoadAverage()}");
        string data = ChildProcess.ScratchFolder();
        GameReport report;
        try
        {
            report = GameReport.Parse(ChildProcess.RunGame(["--bench", (minutes * 60).ToString(c), "--data", data], TimeSpan.FromMinutes(minutes + 2), args.Text("--game")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        foreach (var m in report.Memory)
        {
            output.WriteLine(m.Line);
        }
        var after = report.Memory.Where(m => m.At >= 60).ToList();
        if (after.Count >= 2)
        {
            string Slope(Func<(double At, double WorkingSet, double Anon, double Native, double Managed, double Committed, string Line), double> of) =>
                (LeastSquaresSlope(after.Select(m => (m.At / 60, of(m))).ToList()) * 1024).ToString("0", c);
            output.WriteLine($"growth after the first minute, KiB a minute: working set {Slope(m => m.WorkingSet)}, anon {Slope(m => m.Anon)}, " +
                $"native {Slope(m => m.Native)}, managed live {Slope(m => m.Managed)}, managed committed {Slope(m => m.Committed)}");
        }
        if (report.NativeHeap != null)
        {
            output.WriteLine(report.NativeHeap);
        }
        output.WriteLine($"load average {Figures.LoadAverage()}");
    }

    private static double LeastSquaresSlope(List<(double X, double Y)> points)
    {
        double mx = points.Average(p => p.X), my = points.Average(p => p.Y);
        double num = points.Sum(p => (p.X - mx) * (p.Y - my)), den = points.Sum(p => (p.X - mx) * (p.X - mx));
        return den == 0 ? 0 : num / den;
    }
}
