using System.Diagnostics;

namespace Rondavo.Bench;

/// <summary>Times an action many times and reports the median, the 99th percentile and the largest.</summary>
public static class Measure
{
    public static (double MedianMs, double P99Ms, double MaxMs) Repeat(int warmup, int runs, Action action)
    {
        for (int i = 0; i < warmup; i++)
        {
            action();
        }
        var samples = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return (Figures.Median(samples), Figures.Percentile(samples, 0.99), samples.Max());
    }
}
