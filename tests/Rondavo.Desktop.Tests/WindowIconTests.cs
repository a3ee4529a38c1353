using System.Diagnostics;
using Rondavo.Desktop.Tests.Support;

namespace Rondavo.Desktop.Tests;

/// <summary>The window carries the game's icon from its start, at the sizes title bars and task switchers use.</summary>
public sealed class WindowIconTests : IDisposable
{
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
        info.Environment.Remove("WAYLAND_DISPLAY");
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Rondavo.dll"), "--data", _data, "--screenshot", Path.Combine(_data, "s.png"), "--frames", "600" })
        {
            info.ArgumentList.Add(a);
        }
        using var game = Process.Start(info)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            string window = wm.WindowOf(game.Id, TimeSpan.FromSeconds(60));
            string icon = wm.Property(window, "_NET_WM_ICON");
            foreach (int size in new[] { 32, 48, 64, 128 })
            {
                Assert.Contains($"Icon ({size} x {size})", icon);
            }
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit(5000);
            }
            _ = output.Result + errors.Result;
        }
    }
}
