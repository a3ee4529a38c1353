using System.Diagnostics;
using System.Text.Json;
using Rondavo.Desktop.Platform;

namespace Rondavo.Desktop.Tests.Support;

/// <summary>Starts the real window (the built game) as a separate process and reads its screenshot.</summary>
public static class WindowRunner
{
    public sealed record Drawn(string Name, string? Sprite, bool World, float X, float Y, float W, float H);

    /// <summary>"xvfb" or "display", or null when no window can be shown.</summary>
    public static string? How()
    {
        if (DesktopNotifier.FindOnPath("xvfb-run") != null)
        {
            return "xvfb";
        }
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "display" : null;
    }

    public static (int ExitCode, string Output) Run(params string[] args)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Rondavo.dll");
        var info = new ProcessStartInfo(How() == "xvfb" ? "xvfb-run" : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (How() == "xvfb")
        {
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" })
            {
                info.ArgumentList.Add(a);
            }
        }
        info.ArgumentList.Add(app);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the window did not finish within a minute");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public static List<Drawn> Objects(string screenshot)
    {
        var list = new List<Drawn>();
        using var doc = JsonDocument.Parse(File.ReadAllText(screenshot + ".objects.json"));
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            list.Add(new Drawn(
                e.GetProperty("name").GetString()!,
                e.GetProperty("sprite").GetString(),
                e.GetProperty("world").GetBoolean(),
                e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(),
                e.GetProperty("w").GetSingle(), e.GetProperty("h").GetSingle()));
        }
        return list;
    }
}
