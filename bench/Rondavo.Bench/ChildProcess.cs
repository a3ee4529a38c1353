using System.Diagnostics;

namespace Rondavo.Bench;

/// <summary>Runs a program of the benchmarks' output folder as a process of its own and collects what it prints.</summary>
public static class ChildProcess
{
    /// <summary>The screen Xvfb gets when the window benchmarks start it themselves.</summary>
    private const string XvfbScreen = "-screen 0 1280x1024x24";

    /// <summary>Runs the desktop game with <paramref name="args"/>; under Xvfb when no display is set. The game is the
    /// one built beside the benchmarks, or the one in <paramref name="gameFolder"/> (a published game, "--game DIR").</summary>
    public static string RunGame(IEnumerable<string> args, TimeSpan timeout, string? gameFolder = null)
    {
        string dir = gameFolder ?? AppContext.BaseDirectory;
        string host = Path.Combine(dir, OperatingSystem.IsWindows() ? "Rondavo.exe" : "Rondavo");
        string dll = Path.Combine(dir, "Rondavo.dll");
        if (!File.Exists(host) && !File.Exists(dll))
        {
            throw new ArgumentException($"no game in {dir} (Rondavo or Rondavo.dll)");
        }
        var command = File.Exists(host) ? new List<string> { host } : ["dotnet", dll];
        command.AddRange(args);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            command.InsertRange(0, ["xvfb-run", "-a", "-s", XvfbScreen]);
        }
        return Run(command, timeout);
    }

    /// <summary>Runs this benchmark program again with <paramref name="args"/>, as a fresh process.</summary>
    public static string RunSelf(IEnumerable<string> args, TimeSpan timeout)
    {
        string path = Environment.ProcessPath ?? "dotnet";
        var command = new List<string> { path };
        if (Path.GetFileNameWithoutExtension(path) == "dotnet")
        {
            command.Add(typeof(ChildProcess).Assembly.Location);
        }
        command.AddRange(args);
        return Run(command, timeout);
    }

    private static string Run(List<string> command, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in command.Skip(1))
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {command[0]}");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{string.Join(' ', command)} did not finish within {timeout.TotalSeconds:0} s");
        }
        process.WaitForExit();
        string output = stdout.Result;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{string.Join(' ', command)} failed ({process.ExitCode}):\n{output}\n{stderr.Result}");
        }
        return output;
    }

    /// <summary>A fresh scratch folder for a game's data, removed by the caller.</summary>
    public static string ScratchFolder() => Path.Combine(Path.GetTempPath(), "rondavo-bench-" + Guid.NewGuid().ToString("N"));
}
