namespace Rondavo.Bench;

/// <summary>The game loop with cars driving laps: game seconds run per wall second, headless. The aim is an
/// hour of play in under a second of wall time.</summary>
public sealed class RoadBenchmark : IBenchmark
{
    public string Name => "road";

    public string Description => "game seconds per wall second with 4 and 12 cars driving";

    private const double PlaySeconds = 3600;
    private const int Repeats = 3;

    public void Run(TextWriter output, BenchArgs args)
    {
        // Let the JIT settle on the loop's code before anything is timed.
        HourRun.Play(12, 1.0 / 60, 600);
        foreach (double frame in new[] { 1.0 / 60, 0.1 })
        {
            foreach (int cars in new[] { 4, 12 })
            {
                var runs = Enumerable.Range(0, Repeats).Select(_ => HourRun.Play(cars, frame, PlaySeconds)).OrderBy(r => r.WallMs).ToList();
                double wall = runs[Repeats / 2].WallMs / 1000, paidShare = runs[Repeats / 2].PaidShare;
                output.WriteLine($"{cars,2} cars, {1 / frame,3:0} frames/s: {PlaySeconds / wall,7:0} game s per wall s, " +
                    $"an hour in {wall * 1000,4:0} ms (median of {Repeats}; best {runs[0].WallMs:0} ms); " +
                    $"paid {paidShare:0.000} of the shown base rate");
            }
        }
    }
}
