using System.Globalization;

namespace Rondavo.Desktop.Diagnostics;

/// <summary>
/// The process's memory at one moment, split so that a growth can be placed: the managed heap (live objects
/// and what the collector holds), anonymous memory outside it (native libraries, the software renderer's
/// textures and buffers) and file-backed pages (code).
/// </summary>
public readonly record struct MemorySample(
    double AtSeconds, long WorkingSet, long RssAnon, long RssFile, long ManagedLive, long ManagedCommitted,
    int Gen0Collections, int Gen2Collections, long AllocatedTotal, long AllocatedHere, IReadOnlyList<(string Name, long Count)> Counts)
{
    private const double MiB = 1024 * 1024;

    /// <summary>Takes a sample; on the game's thread, so that what this thread allocated is told apart from the rest.</summary>
    public static MemorySample Take(double atSeconds, IReadOnlyList<(string Name, long Count)> counts)
    {
        long anon = -1, file = -1;
        try
        {
            // Linux only; elsewhere the split is left out.
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                {
                    anon = Kilobytes(line) * 1024;
                }
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal))
                {
                    file = Kilobytes(line) * 1024;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return new MemorySample(atSeconds, Environment.WorkingSet, anon, file, GC.GetTotalMemory(false),
            GC.GetGCMemoryInfo().TotalCommittedBytes, GC.CollectionCount(0), GC.CollectionCount(2), GC.GetTotalAllocatedBytes(false),
            GC.GetAllocatedBytesForCurrentThread(), counts);
    }

    /// <summary>Anonymous memory that the managed heap does not account for.</summary>
    public long NativeAnon => RssAnon < 0 ? -1 : RssAnon - ManagedCommitted;

    /// <summary>"memory at T s: working set W MiB, anon A MiB (native N MiB), file F MiB, managed L MiB live of C
    /// MiB committed, collections gen0 G0 gen2 G2, allocated T MiB (this thread H MiB); objects 1200, ..." on one line.</summary>
    public override string ToString()
    {
        var s = CultureInfo.InvariantCulture;
        string counts = string.Join(", ", Counts.Select(c => $"{c.Name} {c.Count}"));
        return string.Create(s, $"memory at {AtSeconds,6:0} s: working set {WorkingSet / MiB:0.0} MiB, anon {RssAnon / MiB:0.0} MiB (native {NativeAnon / MiB:0.0} MiB), file {RssFile / MiB:0.0} MiB, managed {ManagedLive / MiB:0.0} MiB live of {ManagedCommitted / MiB:0.0} MiB committed, collections gen0 {Gen0Collections} gen2 {Gen2Collections}, allocated {AllocatedTotal / MiB:0.0} MiB (this thread {AllocatedHere / MiB:0.0} MiB)")
            + (counts.Length > 0 ? "; " + counts : "");
    }

    private static long Kilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) ? kb : -1;
    }
}
