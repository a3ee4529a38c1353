using System.Diagnostics;

namespace Rondavo.Bench;

/// <summary>Times an action many times and reports the median and the 99th percentile.</summary>
public static class Measure
{
    public static (double MedianMs, double P99Ms) Repeat(int warmup, int runs, Action action)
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
        Array.Sort(samples);
        return (samples[runs / 2], samples[Math.Min(runs - 1, (int)Math.Ceiling(runs * 0.99) - 1)]);
    }
}
