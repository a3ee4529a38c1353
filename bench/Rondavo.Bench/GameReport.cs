using System.Globalization;
using System.Text.RegularExpressions;

namespace Rondavo.Bench;

/// <summary>What the desktop game's benchmark modes print (--bench, --bench-start), read back.</summary>
public sealed partial class GameReport
{
    /// <summary>Frame figures of a stretch: "game" (the game's frames), "floor, clear only", "floor, one
    /// full-screen picture"; each with its median and p99 and those of its phases.</summary>
    public Dictionary<string, Stretch> Stretches { get; } = [];

    /// <summary>Start-up stages in the order reached: name, ms since the process started, working set MiB.</summary>
    public List<(string Name, double Ms, double MiB)> Stages { get; } = [];

    public List<(double At, double WorkingSet, double Anon, double Native, double Managed, double Committed, string Line)> Memory { get; } = [];

    public double AllocatedPerFrame { get; private set; } = double.NaN;

    /// <summary>The game's line on its trims of the C library's heap ("native heap: trimmed N times, ..."), if any.</summary>
    public string? NativeHeap { get; private set; }

    public sealed class Stretch
    {
        public double Median { get; init; }
        public double P99 { get; init; }
        public double Max { get; init; }
        public Dictionary<string, (double Median, double P99)> Phases { get; } = [];
    }

    public static GameReport Parse(string output)
    {
        var report = new GameReport();
        Stretch? current = null;
        foreach (string raw in output.Split('\n'))
        {
            string line = raw.TrimEnd();
            if (FramesLine().Match(line) is { Success: true } f)
            {
                current = new Stretch { Median = D(f.Groups["median"]), P99 = D(f.Groups["p99"]), Max = D(f.Groups["max"]) };
                report.Stretches[f.Groups["name"].Value == "frames" ? "game" : f.Groups["name"].Value] = current;
            }
            else if (PhaseLine().Match(line) is { Success: true } p && current != null)
            {
                current.Phases[p.Groups["name"].Value] = (D(p.Groups["median"]), D(p.Groups["p99"]));
            }
            else if (StageLine().Match(line) is { Success: true } s)
            {
                report.Stages.Add((s.Groups["name"].Value, D(s.Groups["ms"]), D(s.Groups["mib"])));
            }
            else if (MemoryLine().Match(line) is { Success: true } m)
            {
                report.Memory.Add((D(m.Groups["at"]), D(m.Groups["ws"]), D(m.Groups["anon"]), D(m.Groups["native"]), D(m.Groups["live"]), D(m.Groups["committed"]), line));
            }
            else if (line.StartsWith("native heap: ", StringComparison.Ordinal))
            {
                report.NativeHeap = line;
            }
            else if (AllocatedLine().Match(line) is { Success: true } a)
            {
                report.AllocatedPerFrame = D(a.Groups["bytes"]);
            }
        }
        return report;
    }

    private static double D(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^(?<name>frames|floor, [^:]+): \d+(?: frames)?, median (?<median>[\d.]+) ms, p99 (?<p99>[\d.]+) ms, max (?<max>[\d.]+) ms")]
    private static partial Regex FramesLine();

    [GeneratedRegex(@"^  (?<name>[a-z -]+): median (?<median>[\d.]+) ms, p99 (?<p99>[\d.]+) ms")]
    private static partial Regex PhaseLine();

    [GeneratedRegex(@"^stage (?<name>.+): (?<ms>[\d.]+) ms, (?<mib>\d+) MiB")]
    private static partial Regex StageLine();

    [GeneratedRegex(@"^memory at +(?<at>[\d.]+) s: working set (?<ws>[\d.]+) MiB, anon (?<anon>[-\d.]+) MiB \(native (?<native>[-\d.]+) MiB\), file [-\d.]+ MiB, managed (?<live>[\d.]+) MiB live of (?<committed>[\d.]+) MiB committed")]
    private static partial Regex MemoryLine();

    [GeneratedRegex(@"^allocated per frame: (?<bytes>\d+) bytes")]
    private static partial Regex AllocatedLine();
}
