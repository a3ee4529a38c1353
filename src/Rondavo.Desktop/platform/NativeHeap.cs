using System.Runtime.InteropServices;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// The C library's heap, where the software renderer, Skia and SQLite allocate. glibc keeps the memory a
/// program frees for its next allocations and gives back to the system only what lies at the top of the heap;
/// after start-up (pictures painted and uploaded, fonts loaded, the scene built) most of what was freed lies
/// below memory still in use, so it would stay in the working set for the whole session. Trimming hands those
/// free pages back (their addresses stay reserved; a later allocation there faults in a fresh page). The
/// renderer keeps freeing what it built for a while after (shader variants compiled for something drawn the
/// first time), so the window trims again once a minute, on a worker thread: a trim takes a few ms, and the
/// game's thread waits only if it allocates while the main heap is being trimmed. Elsewhere than glibc this does
/// nothing.
/// </summary>
internal static partial class NativeHeap
{
    private static readonly Lock Gate = new();
    private static int _trims;
    private static double _longestMs;

    /// <summary>How many trims ran, and the longest one in ms (the benchmark reports them).</summary>
    public static (int Trims, double LongestMs) Stats
    {
        get
        {
            lock (Gate)
            {
                return (_trims, _longestMs);
            }
        }
    }

    /// <summary>glibc gives each thread that allocates while another holds the heap an arena of its own, up to
    /// eight a core; the renderer's and the runtime's threads end up with dozens, each keeping its own free
    /// pages. Two arenas are plenty for a game that allocates on one thread; call this before the threads
    /// start. Elsewhere than glibc it does nothing.</summary>
    public static void LimitArenas(int arenas)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            MallOpt(MArenaMax, arenas);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // musl and other C libraries have no such setting.
        }
    }

    /// <summary>Sets a variable in the process's own environment, where native libraries read it, unless it
    /// is set already (the player's value comes first). Does nothing where there is no setenv.</summary>
    public static void SetDefaultEnvironment(string name, string value)
    {
        if (OperatingSystem.IsWindows() || Environment.GetEnvironmentVariable(name) != null)
        {
            return;
        }
        try
        {
            SetEnv(name, value, 0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
    }

    private const int MArenaMax = -8;

    /// <summary>Trims on a worker thread.</summary>
    public static void TrimInBackground()
    {
        if (OperatingSystem.IsLinux())
        {
            ThreadPool.UnsafeQueueUserWorkItem(static _ => Trim(), null);
        }
    }

    /// <summary>Gives the heap's free pages back to the system; false where the C library has no such call.</summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            MallocTrim(0);
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            lock (Gate)
            {
                _trims++;
                _longestMs = Math.Max(_longestMs, ms);
            }
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            // musl and other C libraries have no malloc_trim.
            return false;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
