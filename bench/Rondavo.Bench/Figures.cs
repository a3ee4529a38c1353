using System.Globalization;

namespace Rondavo.Bench;

/// <summary>Medians and percentiles of repeated measurements.</summary>
public static class Figures
{
    public static double Percentile(IEnumerable<double> values, double q)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }
        return q == 0.5 ? sorted[sorted.Length / 2] : sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * q) - 1, 0, sorted.Length - 1)];
    }

    public static double Median(IEnumerable<double> values) => Percentile(values, 0.5);

    /// <summary>"12.3 (10.1 to 15.0)": the median of several runs with their smallest and largest.</summary>
    public static string Spread(IReadOnlyCollection<double> values, string format = "0.0")
    {
        var c = CultureInfo.InvariantCulture;
        return values.Count == 1
            ? values.First().ToString(format, c)
            : $"{Median(values).ToString(format, c)} ({values.Min().ToString(format, c)} to {values.Max().ToString(format, c)})";
    }

    /// <summary>The machine's load average over the last minute (Linux), to judge how noisy a run was.</summary>
    public static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
        catch (UnauthorizedAccessException)
        {
            return "?";
        }
    }
}
