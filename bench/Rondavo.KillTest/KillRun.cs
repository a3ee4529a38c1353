/*
 * Starts the game window on one data folder, kills it after a random delay and measures what the
 * folder lost. KillOnce is meant to be awaited in turn on an instance, because the run number, the
 * stores seen and the last saved clock carry over from kill to kill. The child reports the time it
 * began playing on standard output, StoreCheck reads the last saved time from disk, and the loss
 * is worked out from both. KillLive may be called from another thread to end the current window.
 */
using System.Diagnostics;
using System.Globalization;

namespace Rondavo.KillTest;

/// <summary>One data folder and the window started on it again and again.</summary>
public sealed class KillRun(string window, string folder, string server, Random random, double most)
{
    /// <summary>
    /// The clock from the last kill whose main store could be read; NaN until there is one. An
    /// unreadable store leaves it as it was, so later kills are still compared with it.
    /// </summary>
    private double _savedClock = double.NaN;
    private readonly HashSet<string> _seen = [];
    private Process? _live;
    private int _runs;

    /// <summary>The window's own build (it runs from its folder, with its fonts beside it).</summary>
    public static string WindowPath()
    {
        // Takes the window build of the same configuration as the harness, judged by a Release
        // folder in its own path.
        string configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Rondavo.sln")))
            {
                string dll = Path.Combine(dir.FullName, "src", "Rondavo.Desktop", "bin", configuration, "net10.0", "Rondavo.dll");
                return File.Exists(dll) ? dll : throw new FileNotFoundException("build the window first: " + dll);
            }
        }
        throw new DirectoryNotFoundException("no Rondavo.sln above " + AppContext.BaseDirectory);
    }

    public async Task<KillResult> KillOnce()
    {
        var result = new KillResult();
        _runs++;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { window, "--data", folder, "--server", server, "--autoplay", _runs.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }
        double playing = double.NaN;
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("autoplay playing ", StringComparison.Ordinal)
                && double.TryParse(line["autoplay playing ".Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out double t))
            {
                Volatile.Write(ref playing, t);
            }
        };
        // Reading and dropping standard error keeps its pipe from filling up, which would block
        // the window in the middle of play.
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        Volatile.Write(ref _live, process);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // Uniform between 0.3 s and most: with most 8, a draw of 0.5 waits 0.3 + 0.5 * 7.7 = 4.15
        // s.
        double wait = 0.3 + random.NextDouble() * (most - 0.3);
        await Task.Delay(TimeSpan.FromSeconds(wait));
        double killedAt = Now();
        bool alive = !process.HasExited;
        if (alive)
        {
            // SIGKILL: nothing of the game runs after this.
            process.Kill();
        }
        // Waits for the redirected output to end as well, so a start line still in the pipe
        // reaches the handler before playing is read below.
        await process.WaitForExitAsync();
        Volatile.Write(ref _live, null);
        if (!alive)
        {
            result.Faults.Add($"the window had ended by itself (exit {process.ExitCode})");
        }

        var check = StoreCheck.Of(folder, _seen);
        result.Faults.AddRange(check.Faults);
        double began = Volatile.Read(ref playing);
        result.Started = !double.IsNaN(began) && began < killedAt;
        if (result.Started)
        {
            // Play changes the store every frame; what the main file lacks is the time since its last write,
            // counted from when this run began playing.
            double saved = double.IsNaN(check.Clock) ? began : Math.Max(check.Clock, began);
            // A run that began at 100 with a store clock of 103.5 and a kill at 104 lost 0.5 s.
            // Had the clock still been 98, from an earlier run, the loss would count from 100 and
            // be 4 s.
            result.LostSeconds = Math.Max(0, killedAt - saved);
            result.PlayedSeconds = killedAt - began;
        }
        // The negated comparison also catches a NaN clock: once a time has been saved, a store
        // without a readable one counts as having gone back.
        if (!double.IsNaN(_savedClock) && !(check.Clock >= _savedClock))
        {
            result.Faults.Add($"the store went back from {_savedClock:0.000} to {check.Clock:0.000}");
        }
        if (!double.IsNaN(check.Clock))
        {
            _savedClock = check.Clock;
        }
        return result;
    }

    /// <summary>Ends the window of this folder that is running, if one is (the harness itself stopped).</summary>
    public void KillLive()
    {
        try
        {
            Volatile.Read(ref _live)?.Kill();
        }
        catch (InvalidOperationException)
        {
            // It had ended already.
        }
    }

    private static double Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
}
