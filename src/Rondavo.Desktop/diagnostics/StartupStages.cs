using System.Diagnostics;
using System.Globalization;
using Rondavo.Platform;

namespace Rondavo.Desktop.Diagnostics;

/// <summary>
/// The moments of the start-up, each measured from the process's start (what a player waits for, the
/// runtime's own start included), with the working set at that moment. Every stage is logged as it is
/// reached; the start benchmark prints the list.
/// </summary>
public sealed class StartupStages(ILog log)
{
    private static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime;
    private readonly List<(string Name, double Ms, long WorkingSetMiB)> _stages = [];

    public IReadOnlyList<(string Name, double Ms, long WorkingSetMiB)> Stages
    {
        get
        {
            lock (_stages)
            {
                return [.. _stages];
            }
        }
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceProcessStart() => (DateTime.Now - ProcessStart).TotalMilliseconds;

    /// <summary>Records that <paramref name="name"/> is done; safe from any thread.</summary>
    public double Mark(string name)
    {
        double ms = SinceProcessStart();
        long mib = Environment.WorkingSet / (1024 * 1024);
        lock (_stages)
        {
            _stages.Add((name, ms, mib));
        }
        log.Info($"{name} after {ms:0} ms ({mib} MiB)");
        return ms;
    }

    /// <summary>One line a stage, in the order they were reached: "stage NAME: MS ms, MiB MiB".</summary>
    public void Report(TextWriter output)
    {
        foreach (var (name, ms, mib) in Stages.OrderBy(s => s.Ms))
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stage {name}: {ms:0.0} ms, {mib} MiB"));
        }
    }
}
