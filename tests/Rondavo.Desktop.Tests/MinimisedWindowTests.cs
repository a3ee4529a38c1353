using System.Diagnostics;
using System.Runtime.InteropServices;
using Rondavo.Desktop.Platform;
using Rondavo.Desktop.Tests.Support;
using Rondavo.Core;

namespace Rondavo.Desktop.Tests;

/// <summary>The real window under a real window manager (openbox on Xvfb): minimised is the app's pause, and a
/// shutdown's SIGTERM still quits it at once, with the game saved.</summary>
[Collection(WindowManagerCollection.Name)]
public sealed partial class MinimisedWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rondavo-minimised-" + Guid.NewGuid().ToString("N"));

    public MinimisedWindowTests() => Directory.CreateDirectory(_data);

    [WindowManagerFact]
    public void AMinimisedGameQuitsOnSigtermWithinASecondWithItsGameSaved()
    {
        using var wm = WindowManager.Start();
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.Environment["DISPLAY"] = wm.Display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Rondavo.dll"), "--data", _data, "--demo" })
        {
            info.ArgumentList.Add(a);
        }
        using var game = Process.Start(info)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        string log = Path.Combine(_data, "Log.txt");
        try
        {
            string window = wm.WindowOf(game.Id, TimeSpan.FromSeconds(60));
            // The demo's lot is placed and its cars have gone out onto the road; then minimised.
            WaitForLog(log, "demo: ", game);
            Thread.Sleep(3000);
            Assert.Equal(0, wm.Tool("windowminimize", "--sync", window).ExitCode);
            WaitForLog(log, "paused", game);
            // Long enough that a loop stopped by the minimised window would have shown it.
            Thread.Sleep(1500);
            Assert.False(game.HasExited, "the minimised game runs on");

            Assert.False(HasClosedLine(log), "the log said 'closed' before the game was told to quit");
            var signalled = Stopwatch.StartNew();
            Assert.Equal(0, Kill(game.Id, 15));
            // The game's part of quitting (leaving its loop, saving, the line "closed" in its log, which is written
            // as it comes) within a second; the process's own teardown after it (the runtime, the embedded server)
            // is given more room, as it slows down with the machine's load, not with the window's state.
            TimeSpan closed = TimeSpan.MaxValue;
            while (signalled.Elapsed < TimeSpan.FromSeconds(10))
            {
                if (HasClosedLine(log))
                {
                    closed = signalled.Elapsed;
                    break;
                }
                Thread.Sleep(5);
            }
            bool exited = game.WaitForExit(TimeSpan.FromSeconds(10));
            Assert.True(exited, "the minimised game did not quit on SIGTERM within 10 s");
            Assert.True(closed < TimeSpan.FromSeconds(1), $"the minimised game took {closed.TotalMilliseconds:0} ms to save and close");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit(5000);
            }
        }
        string text = File.ReadAllText(log);
        Assert.Contains("closed", text);
        Assert.DoesNotContain("Error->", text);

        // The lot of the demo (cars on the places, one of them driving) is in the store on disk, with the moment
        // the offline earnings count from.
        Assert.True(FilePrefPersistence.TryReadFile(Path.Combine(_data, "prefs.prefs"), out var stored, out string why), why);
        string lot = stored["saved_list_cars"].AsString;
        Assert.Contains("\"driving\":true", lot);
        Assert.True(lot.Split("\"level\"").Length - 1 >= 4, lot);
        Assert.True(stored.ContainsKey(PrefKeys.ActionTime("offline_earning").Name), "the time the offline earnings count from");
        _ = output.Result + errors.Result;
    }

    private static void WaitForLog(string log, string line, Process game)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(log) && ReadShared(log).Contains(line, StringComparison.Ordinal)))
        {
            Assert.False(game.HasExited, $"the game ended before its log said '{line}'");
            Assert.True(DateTime.UtcNow < until, $"the log did not say '{line}' within 60 s");
            Thread.Sleep(50);
        }
    }

    private static bool HasClosedLine(string log) =>
        File.Exists(log) && ReadShared(log).Split('\n').Any(line => line.TrimEnd('\r') == "Log->closed");

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
