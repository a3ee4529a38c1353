using System.Diagnostics;
using System.Globalization;

namespace Rondavo.KillTest;

/// <summary>One data folder and the window started on it again and again, ended by SIGKILL or (with the odds
/// <paramref name="termShare"/>) by SIGTERM, 0.3 to <paramref name="most"/> seconds after its start or (with the odds
/// <paramref name="earlyShare"/>) within the first <see cref="EarlySeconds"/>, while it starts.</summary>
public sealed class KillRun(string window, string folder, string server, Random random, double most, double termShare, double earlyShare)
{
    /// <summary>The stretch of a start aimed at by the early kills: the process, the window, the game scene.</summary>
    public const double EarlySeconds = 1.5;

    /// <summary>Longest a window may take to close after SIGTERM (it saves, stops its server and closes).</summary>
    public const double MostClosingSeconds = 20;

    private double _savedClock = double.NaN;
    private readonly HashSet<string> _seen = [];
    private Process? _live;
    private int _runs;

    /// <summary>The window's own build (it runs from its folder, with its fonts beside it).</summary>
    public static string WindowPath()
    {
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
        var result = new KillResult { Term = random.NextDouble() < termShare };
        _runs++;
        var before = StoreCheck.Of(folder, [.. _seen]);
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
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        Volatile.Write(ref _live, process);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        double wait = random.NextDouble() < earlyShare ? random.NextDouble() * EarlySeconds : 0.3 + random.NextDouble() * (most - 0.3);
        await Task.Delay(TimeSpan.FromSeconds(wait));
        double killedAt = Now();
        bool alive = !process.HasExited;
        if (alive && result.Term)
        {
            // SIGTERM: the window closes as it does when the player closes it, saving as it goes.
            if (!await Terminate(process.Id))
            {
                result.Faults.Add("SIGTERM could not be sent");
            }
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(MostClosingSeconds));
            try
            {
                await process.WaitForExitAsync(patience.Token);
            }
            catch (OperationCanceledException)
            {
                result.Faults.Add($"the window had not closed {MostClosingSeconds:0} s after SIGTERM");
            }
            result.ClosingSeconds = Now() - killedAt;
        }
        if (!process.HasExited)
        {
            // SIGKILL: nothing of the game runs after this.
            process.Kill();
        }
        await process.WaitForExitAsync();
        // Every line the window wrote is read before it is looked at.
        process.WaitForExit();
        Volatile.Write(ref _live, null);
        if (!alive)
        {
            result.Faults.Add($"the window had ended by itself (exit {process.ExitCode})");
        }

        var check = StoreCheck.Of(folder, _seen);
        result.Faults.AddRange(check.Faults);
        double began = Volatile.Read(ref playing);
        result.Started = !double.IsNaN(began) && began < killedAt;
        // The player never empties the lot (it bins only from a full one, and fills an empty one), so a lot that
        // had cars and has none was wiped; a window that ended before the player began (which may be in the
        // frame that was running when the signal came) may not have changed its cars at all.
        if (before.Cars.Count > 0 && check.Cars.Count == 0)
        {
            result.Faults.Add($"the lot was wiped ({before.Cars.Count} cars before, none after a {(result.Term ? "SIGTERM" : "SIGKILL")} {(result.Started ? "while playing" : "while starting")})");
        }
        else if (double.IsNaN(began) && !before.Cars.SequenceEqual(check.Cars))
        {
            result.Faults.Add($"a {(result.Term ? "SIGTERM" : "SIGKILL")} while starting changed the lot's cars from {Show(before.Cars)} to {Show(check.Cars)}");
        }
        if (result.Started)
        {
            // Play changes the store every frame; what the main file lacks is the time since its last write,
            // counted from when this run began playing.
            double saved = double.IsNaN(check.Clock) ? began : Math.Max(check.Clock, began);
            result.LostSeconds = Math.Max(0, killedAt - saved);
            result.PlayedSeconds = killedAt - began;
        }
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

    private static string Show(SortedDictionary<int, int> cars) => "[" + string.Join(" ", cars.Select(c => $"{c.Key}:{c.Value}")) + "]";

    /// <summary>Sends SIGTERM, as the system does to close an app.</summary>
    private static async Task<bool> Terminate(int pid)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", pid.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        await kill.WaitForExitAsync();
        return kill.ExitCode == 0;
    }
}
