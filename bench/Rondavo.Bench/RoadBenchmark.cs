using System.Diagnostics;
using Rondavo.Core;
using Rondavo.Platform.Testing;

namespace Rondavo.Bench;

/// <summary>The game loop with cars driving laps: game seconds run per wall second, headless. The aim is an
/// hour of play in under a second of wall time.</summary>
public sealed class RoadBenchmark : IBenchmark
{
    public string Name => "road";

    public string Description => "game seconds per wall second with 4 and 12 cars driving";

    private const double PlaySeconds = 3600;
    private const int Repeats = 3;

    public void Run(TextWriter output)
    {
        // Let the JIT settle on the loop's code before anything is timed.
        RunOnce(12, 1.0 / 60, 600);
        foreach (double frame in new[] { 1.0 / 60, 0.1 })
        {
            foreach (int cars in new[] { 4, 12 })
            {
                var runs = Enumerable.Range(0, Repeats).Select(_ => RunOnce(cars, frame, PlaySeconds)).OrderBy(r => r.Wall).ToList();
                var (wall, paidShare) = runs[Repeats / 2];
                output.WriteLine($"{cars,2} cars, {1 / frame,3:0} frames/s: {PlaySeconds / wall,7:0} game s per wall s, " +
                    $"an hour in {wall * 1000,4:0} ms (median of {Repeats}; best {runs[0].Wall * 1000:0} ms); " +
                    $"paid {paidShare:0.000} of the shown base rate");
            }
        }
    }

    /// <summary>Plays <paramref name="playSeconds"/> with <paramref name="cars"/> cars driving; returns the wall
    /// time and the coins paid as a share of what the base rate promised.</summary>
    private static (double Wall, double PaidShare) RunOnce(int cars, double frame, double playSeconds)
    {
        using var host = TestHost.Start(new TestHostOptions { FrameSeconds = frame });
        host.Prefs.Set(PrefKeys.HelpStep, 22);
        host.Prefs.Set(PrefKeys.NumOfSlot, cars - 2);
        host.Prefs.Set(PrefKeys.NumOfPlaces, Math.Max(4, cars - 2));
        host.Restart();
        var c = host.Controller;
        for (int i = 0; i < cars; i++)
        {
            c.SpawnACar(i % 20, c.parkingManager.places[i], false)!.StartDrive();
        }
        host.Wait(60);
        double rate = c.slotManager.EarningPerSec;
        double coinsBefore = host.Prefs.Get(PrefKeys.Coin, 0.0);
        int frames = (int)Math.Round(playSeconds / frame);
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        double paid = host.Prefs.Get(PrefKeys.Coin, 0.0) - coinsBefore;
        return (wall, paid / (rate * playSeconds));
    }
}
