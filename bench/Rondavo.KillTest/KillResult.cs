/*
 * Carries the outcome of one kill of the game window and turns a list of them into a one-line
 * summary or a Markdown table. KillRun fills one object per kill. Both formatters split the list
 * by signal, SIGKILL first, and take the loss figures only from runs that had started playing.
 */
using System.Globalization;
using System.Text;

namespace Rondavo.KillTest;

/// <summary>What one kill did.</summary>
public sealed class KillResult
{
    public List<string> Faults { get; } = [];

    /// <summary>SIGTERM (the window closes as when its window is closed, a logout or a shutdown) rather than SIGKILL.</summary>
    public bool Term { get; set; }

    /// <summary>The run had begun playing when it was killed (otherwise it died starting up).</summary>
    public bool Started { get; set; }

    /// <summary>
    /// Time from the signal back to the last save, or to the start of play if that is later. It
    /// stays 0 for a run killed while starting, so such runs must be filtered out before taking a
    /// median.
    /// </summary>
    public double LostSeconds { get; set; }

    public double PlayedSeconds { get; set; }

    /// <summary>How long the window took to end after SIGTERM.</summary>
    public double ClosingSeconds { get; set; }

    public static string Summary(List<KillResult> results) =>
        string.Join("; ", new[] { false, true }.Select(term => SummaryOf(results.Where(r => r.Term == term).ToList(), term ? "SIGTERM" : "SIGKILL")));

    private static string SummaryOf(List<KillResult> results, string signal)
    {
        var played = results.Where(r => r.Started).Select(r => r.LostSeconds).Order().ToList();
        int damaged = results.Count(r => r.Faults.Count > 0);
        string lost = played.Count == 0 ? "-" : string.Create(CultureInfo.InvariantCulture,
            $"median {At(played, 0.5):0.00} s, p99 {At(played, 0.99):0.00} s, most {played[^1]:0.00} s, over 2 s: {played.Count(l => l > 2)}");
        return $"{signal}: {results.Count - played.Count} while starting, {played.Count} while playing, {damaged} with damage, lost {lost}";
    }

    public static string Table(List<KillResult> results)
    {
        var b = new StringBuilder();
        b.AppendLine("| Signal | Kills | While starting | While playing | Damaged stores | Lost, median | Lost, p99 | Lost, most | Over 2 s | Closed after SIGTERM, most |");
        b.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (bool term in new[] { false, true })
        {
            var of = results.Where(r => r.Term == term).ToList();
            var played = of.Where(r => r.Started).Select(r => r.LostSeconds).Order().ToList();
            b.Append(CultureInfo.InvariantCulture, $"| {(term ? "SIGTERM" : "SIGKILL")} | {of.Count} | {of.Count - played.Count} | {played.Count} | {of.Count(r => r.Faults.Count > 0)} | ");
            // With no played runs there is nothing to index, so four dashes fill the same four
            // columns.
            b.Append(played.Count == 0 ? "- | - | - | - | " : string.Create(CultureInfo.InvariantCulture,
                $"{At(played, 0.5):0.00} s | {At(played, 0.99):0.00} s | {played[^1]:0.00} s | {played.Count(l => l > 2)} | "));
            // Max throws on an empty list, hence the count test.
            b.AppendLine(term && of.Count > 0 ? string.Create(CultureInfo.InvariantCulture, $"{of.Max(r => r.ClosingSeconds):0.00} s |") : "- |");
        }
        return b.ToString();
    }

    /// <summary>
    /// Nearest rank on an ascending, non-empty list, without interpolation: for 4 values the median
    /// is index floor(0.5 * 3 + 0.5) = 2, and for 200 values p99 is index 197.
    /// </summary>
    private static double At(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(q * (sorted.Count - 1) + 0.5))];
}
