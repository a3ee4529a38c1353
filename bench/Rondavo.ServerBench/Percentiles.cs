namespace Rondavo.ServerBench;

public static class Percentiles
{
    /// <summary>Median, 99th percentile and maximum of the samples (sorts them in place).</summary>
    public static (double P50, double P99, double Max) Of(double[] samples)
    {
        if (samples.Length == 0)
        {
            return (double.NaN, double.NaN, double.NaN);
        }
        Array.Sort(samples);
        double At(double q) => samples[Math.Min(samples.Length - 1, (int)Math.Ceiling(samples.Length * q) - 1)];
        return (At(0.50), At(0.99), samples[^1]);
    }
}
