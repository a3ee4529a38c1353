using System.Diagnostics;
using System.Globalization;

namespace Rondavo.Bench;

/// <summary>
/// One hour of headless play with 12 cars driving at 60 steps a second, in a warm process (after an hour of
/// play to let the JIT settle) and as the first hour of fresh processes, each hour timed in six pieces of ten
/// game minutes. Aim: under 0.36 s, a fresh process's first hour included.
/// </summary>
public sealed class HourBenchmark : IBenchmark
{
    public const string ChildArgument = "--fresh-hour";

    private const int Cars = 12;
    private const double Frame = 1.0 / 60;
    private const double PlaySeconds = 3600;
    private const int Pieces = 6;

    public string Name => "hour";

    public string Description => "an hour of headless play, 12 cars, 60 steps a second: warm, and a fresh process's first (--runs N)";

    public void Run(TextWriter output, BenchArgs args)
    {
        int runs = args.Count("--runs", 5);
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"load average {Figures.LoadAverage()}");

        var fresh = new List<Child>();
        for (int i = 0; i < runs; i++)
        {
            fresh.Add(Child.Parse(ChildProcess.RunSelf([ChildArgument], TimeSpan.FromMinutes(5))));
        }
        output.WriteLine($"fresh process, first hour: {Figures.Spread(fresh.Select(f => f.WallMs).ToList(), "0")} ms over {runs} processes");
        output.WriteLine($"  by ten minutes (medians): {Pieces10(fresh.Select(f => f.PieceMs).ToList())} ms");
        output.WriteLine($"  before it: set-up and the settling minute {Figures.Spread(fresh.Select(f => f.SetupMs).ToList(), "0")} ms; process start to the hour's end {Figures.Spread(fresh.Select(f => f.ProcessMs).ToList(), "0")} ms");

        // An hour to warm up, then the measured ones.
        HourRun.Play(Cars, Frame, PlaySeconds);
        var warm = Enumerable.Range(0, runs).Select(_ => HourRun.Play(Cars, Frame, PlaySeconds, Pieces)).ToList();
        output.WriteLine($"warm process: {Figures.Spread(warm.Select(w => w.WallMs).ToList(), "0")} ms over {runs} hours; paid {warm[0].PaidShare.ToString("0.000", c)} of the shown base rate");
        output.WriteLine($"  by ten minutes (medians): {Pieces10(warm.Select(w => w.PieceMs).ToList())} ms");
        output.WriteLine($"load average {Figures.LoadAverage()}");
    }

    /// <summary>The child's part: one hour in this fresh process, printed on one line.</summary>
    public static int RunChild(TextWriter output)
    {
        var r = HourRun.Play(Cars, Frame, PlaySeconds, Pieces);
        double processMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"hour setup={r.SetupMs:0.0} wall={r.WallMs:0.0} process={processMs:0.0} pieces={string.Join(';', r.PieceMs.Select(p => p.ToString("0.0", c)))}"));
        return 0;
    }

    private static string Pieces10(List<double[]> runs) =>
        string.Join(" / ", Enumerable.Range(0, Pieces).Select(p => Figures.Median(runs.Select(r => r[p])).ToString("0", CultureInfo.InvariantCulture)));

    private sealed record Child(double SetupMs, double WallMs, double ProcessMs, double[] PieceMs)
    {
        public static Child Parse(string output)
        {
            string line = output.Split('\n').Single(l => l.StartsWith("hour ", StringComparison.Ordinal));
            var fields = line[5..].Split(' ').Select(f => f.Split('=')).ToDictionary(f => f[0], f => f[1]);
            double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);
            return new Child(D(fields["setup"]), D(fields["wall"]), D(fields["process"]), fields["pieces"].Split(';').Select(D).ToArray());
        }
    }
}
