/*
 * Runs a private X server with a window manager on it, so tests can drive real windows. Start
 * launches Xvfb, reads the display number it chose, launches openbox on that display and returns
 * once the window manager answers. Tool and Property then run one short-lived xdotool or xprop
 * process per call, with DISPLAY pointing at this server. The two long-running processes belong to
 * the instance and live until Dispose. Missing tells beforehand whether the needed programs can be
 * found.
 */
using System.Diagnostics;
using Rondavo.Desktop.Platform;

namespace Rondavo.Desktop.Tests.Support;

/// <summary>
/// A display of its own with a real window manager: Xvfb with Debian's openbox on it, driven by xdotool, as a
/// desktop minimises and focuses windows. The tools come from RONDAVO_OPENBOX and RONDAVO_XDOTOOL
/// (.ci/setup-openbox.sh) or the PATH.
/// </summary>
public sealed class WindowManager : IDisposable
{
    private readonly Process _xvfb;
    private readonly Process _openbox;

    /// <summary>
    /// Takes ownership of both running processes; Dispose kills and releases them.
    /// </summary>
    private WindowManager(Process xvfb, Process openbox, string display)
    {
        _xvfb = xvfb;
        _openbox = openbox;
        Display = display;
    }

    /// <summary>":N", for the game's DISPLAY.</summary>
    public string Display { get; }

    public static string? Openbox => Tool("RONDAVO_OPENBOX", "openbox");

    public static string? Xdotool => Tool("RONDAVO_XDOTOOL", "xdotool");

    /// <summary>
    /// Looked up on the PATH alone, with no variable to override it.
    /// </summary>
    public static string? Xvfb => DesktopNotifier.FindOnPath("Xvfb");

    /// <summary>x11-utils' xprop, to read a window's properties (its icon).</summary>
    public static string? Xprop => Tool("RONDAVO_XPROP", "xprop");

    /// <summary>What is missing to run a window manager here, or null.</summary>
    public static string? Missing()
    {
        var missing = new List<string>();
        if (Xvfb == null)
        {
            missing.Add("Xvfb");
        }
        if (Openbox == null)
        {
            missing.Add("openbox");
        }
        if (Xdotool == null)
        {
            missing.Add("xdotool");
        }
        if (Xprop == null)
        {
            missing.Add("xprop");
        }
        // Null means everything was found. With openbox and xprop absent the text begins "openbox,
        // xprop not found"; it serves as a skip reason and as the message of the exceptions thrown
        // here.
        return missing.Count == 0 ? null : string.Join(", ", missing) + " not found (see .ci/setup-openbox.sh)";
    }

    public static WindowManager Start()
    {
        var xvfb = new ProcessStartInfo(Xvfb ?? throw new InvalidOperationException(Missing()))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // With -displayfd 1 Xvfb picks a free display itself and writes its number to standard
        // output, so parallel servers don't compete for a fixed number.
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            xvfb.ArgumentList.Add(a);
        }
        var server = Process.Start(xvfb)!;
        // Drains the redirected error stream; otherwise a full pipe could block the server.
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        // The line is null when Xvfb exits without writing a number, so a failed start ends here
        // as a slow one does.
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            // No WindowManager owns the process yet, so it has to be killed here.
            server.Kill();
            throw new InvalidOperationException("Xvfb gave no display number");
        }
        string display = ":" + number.Result.Trim();
        var wm = new ProcessStartInfo(Openbox ?? throw new InvalidOperationException(Missing()))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        wm.ArgumentList.Add("--sm-disable");
        wm.Environment["DISPLAY"] = display;
        var openbox = Process.Start(wm)!;
        _ = openbox.StandardOutput.ReadToEndAsync();
        _ = openbox.StandardError.ReadToEndAsync();
        // Built before openbox is ready, because the probe below needs Tool on this display and a
        // timeout needs Dispose to stop both processes.
        var manager = new WindowManager(server, openbox, display);
        // openbox is up once it names the current desktop (a root window property only a window manager sets).
        var until = DateTime.UtcNow.AddSeconds(20);
        // The deadline is checked only between probes, and one probe may itself take up to the 30
        // s that Run allows.
        while (manager.Tool("get_desktop").ExitCode != 0)
        {
            if (DateTime.UtcNow > until)
            {
                manager.Dispose();
                throw new TimeoutException("openbox did not take the display");
            }
            Thread.Sleep(100);
        }
        return manager;
    }

    /// <summary>Runs xdotool on this display.</summary>
    public (int ExitCode, string Output) Tool(params string[] args) =>
        Run(Xdotool ?? throw new InvalidOperationException(Missing()), args);

    /// <summary>A property of a window as xprop prints it.</summary>
    public string Property(string window, string name) =>
        Run(Xprop ?? throw new InvalidOperationException(Missing()), ["-id", window, name]).Output;

    /// <summary>
    /// Returns standard output followed by standard error in one string, so callers that parse it
    /// must expect error lines too. A non-zero exit code is returned, not thrown; only a run over
    /// 30 s throws.
    /// </summary>
    private (int ExitCode, string Output) Run(string program, string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.Environment["DISPLAY"] = Display;
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        // Both reads start before the wait: a child that fills either pipe would otherwise block
        // and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException(Path.GetFileName(program) + " " + string.Join(' ', args) + " did not finish");
        }
        return (p.ExitCode, output.Result + errors.Result);
    }

    /// <summary>The visible window of a process, waited for up to <paramref name="wait"/>.</summary>
    public string WindowOf(int pid, TimeSpan wait)
    {
        // The time is checked before each search, so a zero wait throws without looking once.
        var until = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < until)
        {
            var (code, output) = Tool("search", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", ".");
            // Keeps the first line made of digits only, which passes over error text mixed into
            // the output. Empty lines must be removed first, since All is true for an empty
            // string.
            string? first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault(l => l.All(char.IsAsciiDigit));
            if (code == 0 && first != null)
            {
                return first;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window of process {pid} appeared");
    }

    /// <summary>
    /// A variable that is unset, empty or names a file that does not exist falls back to the PATH.
    /// </summary>
    private static string? Tool(string variable, string name) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } path && File.Exists(path) ? path : DesktopNotifier.FindOnPath(name);

    public void Dispose()
    {
        // openbox goes first, as it is a client of the Xvfb display.
        foreach (var p in new[] { _openbox, _xvfb })
        {
            try
            {
                if (!p.HasExited)
                {
                    p.Kill();
                    p.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
            }
            p.Dispose();
        }
    }
}
