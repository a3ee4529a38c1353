using Raylib_cs;
using Rondavo.Core;
using Rondavo.Desktop.Input;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Desktop.Tests;

/// <summary>The keys that went down between two frames reach the game each once, in the order they went down,
/// however short the taps: five quick presses of B buy five cars, three quick Escapes close three panels.</summary>
public class FramePressTests
{
    [Fact]
    public void EveryPressBetweenTwoFramesCountsInOrder()
    {
        Assert.Equal(Enumerable.Repeat(new KeyChord(GameKey.B), 5), PointerInput.Chords([.. Enumerable.Repeat(KeyboardKey.B, 5)], KeyMods.None));
        // A Shift let go again before the frame still holds for the Tab after it; keys the game has no use
        // for are passed over; a modifier held at the frame holds for all.
        Assert.Equal([new KeyChord(GameKey.Escape), new KeyChord(GameKey.Tab, KeyMods.Shift), new KeyChord(GameKey.B, KeyMods.Shift)],
            PointerInput.Chords([KeyboardKey.Escape, KeyboardKey.CapsLock, KeyboardKey.LeftShift, KeyboardKey.Tab, KeyboardKey.B], KeyMods.None));
        Assert.Equal([new KeyChord(GameKey.D1, KeyMods.Ctrl)], PointerInput.Chords([KeyboardKey.One], KeyMods.Ctrl));
        Assert.Empty(PointerInput.Chords([], KeyMods.None));
    }

    [Fact]
    public void QuickPressesWithinOneFrameEachAct()
    {
        using var host = TestHost.Start();
        host.Restart(p => p.Set(PrefKeys.HelpStep, 22));
        int Cars() => host.Controller.parkingManager.places.Count(p => p.GetCar() != null || p.GetBox() != null);
        int before = Cars();
        foreach (var chord in PointerInput.Chords([.. Enumerable.Repeat(KeyboardKey.B, 5)], KeyMods.None))
        {
            host.Game.Keyboard.Press(chord);
        }
        host.Wait(0.5);
        Assert.Equal(before + 5, Cars());

        // Three panels over each other, three Escapes in one frame: all three close, topmost first.
        Assert.True(host.Key("F1"));
        host.Controller.ShowMessage("1");
        host.Controller.ShowNoGem();
        foreach (var chord in PointerInput.Chords([KeyboardKey.Escape, KeyboardKey.Escape, KeyboardKey.Escape], KeyMods.None))
        {
            Assert.True(host.Game.Keyboard.Press(chord));
        }
        Assert.Null(Panels.Topmost(host.Scene));
    }
}

/// <summary>The real window under a real window manager: five presses of B typed faster than the window draws
/// its frames buy five cars.</summary>
public sealed partial class QuickKeysWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rondavo-keys-" + Guid.NewGuid().ToString("N"));

    [Support.WindowManagerFact]
    public void FivePressesWithinAFrameOrTwoBuyFiveCars()
    {
        Support.QuietProfile.Write(_data, p =>
        {
            p.Set(PrefKeys.HelpStep, 22);
            p.Set(PrefKeys.Coin, 1e9);
        });
        using var wm = Support.WindowManager.Start();
        var info = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.Environment["DISPLAY"] = wm.Display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Rondavo.dll"), "--data", _data })
        {
            info.ArgumentList.Add(a);
        }
        using var game = System.Diagnostics.Process.Start(info)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            string window = wm.WindowOf(game.Id, TimeSpan.FromSeconds(60));
            string log = Path.Combine(_data, "Log.txt");
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(log) && ReadShared(log).Contains("first frame", StringComparison.Ordinal)))
            {
                Assert.True(DateTime.UtcNow < until && !game.HasExited, "the game did not draw its first frame");
                Thread.Sleep(50);
            }
            // Past the start's cover, which takes no keys.
            Thread.Sleep(6500);
            Assert.Equal(0, wm.Tool("windowactivate", "--sync", window).ExitCode);
            Thread.Sleep(300);
            // Two milliseconds between the keys: all five go down and up within about one frame.
            Assert.Equal(0, wm.Tool("key", "--delay", "2", "b", "b", "b", "b", "b").ExitCode);
            Thread.Sleep(1500);
            Assert.Equal(0, Kill(game.Id, 15));
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit(5000);
            }
        }
        Assert.True(Platform.FilePrefPersistence.TryReadFile(Path.Combine(_data, "prefs.prefs"), out var stored, out string why), why + output.Result + errors.Result);
        string lot = stored["saved_list_cars"].AsString;
        Assert.True(lot.Split("\"level\"").Length - 1 == 5, "the lot after five quick presses of B: " + lot);
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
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
