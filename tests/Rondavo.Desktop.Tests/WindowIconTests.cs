/*
 * Starts the built game as a separate process on a window manager's display, finds its window by
 * process id and polls the window's icon property until the expected sizes appear. The game's
 * output is drained all the while, and the process is ended before Dispose deletes its data
 * folder.
 */
using System.Diagnostics;
using Rondavo.Desktop.Tests.Support;

namespace Rondavo.Desktop.Tests;

/// <summary>The window carries the game's icon from its start, at the sizes title bars and task switchers use.</summary>
[Collection(WindowManagerCollection.Name)]
public sealed class WindowIconTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so runs side by side do not share a folder; the game
    /// gets it as its data folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rondavo-icon-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [WindowManagerFact]
    public void TheWindowsIconIsTheGamesOwnAtFourSizes()
    {
        using var wm = WindowManager.Start();
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = wm.Display;
        // Without this, a Wayland session inherited from the machine could draw the window there
        // instead of on the test's X display.
        info.Environment.Remove("WAYLAND_DISPLAY");
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Rondavo.dll"), "--data", _data, "--screenshot", Path.Combine(_data, "s.png"), "--frames", "600" })
        {
            info.ArgumentList.Add(a);
        }
        using var game = Process.Start(info)!;
        // Both reads start before any waiting: a full pipe would otherwise block the game.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            string window = wm.WindowOf(game.Id, TimeSpan.FromSeconds(60));
            // The icon is set a moment after the window appears (its pictures are painted first): wait for it.
            string[] expected = ["Icon (32 x 32)", "Icon (48 x 48)", "Icon (64 x 64)", "Icon (128 x 128)"];
            List<string> sizes = [];
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            // Ends on an exact match in this order, after 20 seconds, or when the game exits; the
            // assertion then judges the last sizes read.
            while (DateTime.UtcNow < until && !game.HasExited)
            {
                string icon = wm.Property(window, "_NET_WM_ICON");
                sizes = System.Text.RegularExpressions.Regex.Matches(icon, @"Icon \((\d+) x (\d+)\)").Select(m => m.Value).ToList();
                if (sizes.SequenceEqual(expected))
                {
                    break;
                }
                Thread.Sleep(100);
            }
            Assert.Equal(expected, sizes);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit(5000);
            }
            // The reads complete once the pipes close, so this comes after the kill and before the
            // process object is disposed.
            _ = output.Result + errors.Result;
        }
    }
}
