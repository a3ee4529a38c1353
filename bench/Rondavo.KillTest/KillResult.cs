/*
 * Holds the findings of one kill and turns a list of them into a one-line summary or a Markdown
 * table. KillRun fills one instance per kill. Both reports sort the losses of the started runs and
 * read the median, p99 and maximum from that order, while the damage count covers all results.
 */
using System.Globalization;
using System.Text;

namespace Rondavo.KillTest;

/// <summary>What one kill did.</summary>
public sealed class KillResult
{
    public List<string> Faults { get; } = [];

    /// <summary>The run had begun playing when it was killed (otherwise it died starting up).</summary>
    public bool Started { get; set; }

    /// <summary>
    /// Stays 0 when Started is false, so the reports filter on Started first; those zeros would
    /// otherwise pull the median down.
    /// </summary>
    public double LostSeconds { get; set; }

    public double PlayedSeconds { get; set; }

    public static string Summary(List<KillResult> results)
    {
        var played = results.Where(r => r.Started).Select(r => r.LostSeconds).Order().ToList();
        int damaged = results.Count(r => r.Faults.Count > 0);
        string lost = played.Count == 0 ? "-" : string.Create(CultureInfo.InvariantCulture,
            $"median {At(played, 0.5):0.00} s, p99 {At(played, 0.99):0.00} s, most {played[^1]:0.00} s, over 2 s: {played.Count(l => l > 2)}");
        return $"{results.Count - played.Count} killed while starting, {played.Count} while playing; {damaged} with damage; lost {lost}";
    }

    public static string Table(List<KillResult> results)
    {
        var played = results.Where(r => r.Started).Select(r => r.LostSeconds).Order().ToList();
        var b = new StringBuilder();
        b.AppendLine("| Kills | While starting | While playing | Damaged stores | Lost, median | Lost, p99 | Lost, most | Over 2 s |");
        b.AppendLine("|---|---|---|---|---|---|---|---|");
        b.Append(CultureInfo.InvariantCulture, $"| {results.Count} | {results.Count - played.Count} | {played.Count} | {results.Count(r => r.Faults.Count > 0)} | ");
        b.Append(played.Count == 0 ? "- | - | - | - |" : string.Create(CultureInfo.InvariantCulture,
            $"{At(played, 0.5):0.00} s | {At(played, 0.99):0.00} s | {played[^1]:0.00} s | {played.Count(l => l > 2)} |"));
        return b.ToString();
    }

    /// <summary>
    /// Picks the nearest rank without interpolating: with 10 values, q 0.5 gives floor(4.5 + 0.5) =
    /// index 5, and q 0.99 gives floor(9.41) = 9. The list must be sorted and not empty, which is
    /// why callers test the count first.
    /// </summary>
    private static double At(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(q * (sorted.Count - 1) + 0.5))];
}
