using System.Diagnostics;
using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// Opens links in the default browser or the app that takes them (xdg-open on Linux, open on macOS, the
/// shell's file association on Windows). The link is handed over as one argument and never through a
/// command shell; only web, mail and the known app schemes are opened. A deep link that no app on this
/// machine takes opens its web form instead.
/// </summary>
public sealed class DesktopUrlLauncher : IUrlLauncher
{
    private readonly ILog _log;
    private readonly Func<string, bool> _hasHandler;
    private readonly Func<string, bool> _launch;

    public DesktopUrlLauncher(ILog log, Func<string, bool>? hasHandler = null, Func<string, bool>? launch = null)
    {
        _log = log;
        _hasHandler = hasHandler ?? HasSchemeHandler;
        _launch = launch ?? Launch;
    }

    public bool Open(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
        {
            _log.Warning($"not a link: '{url}'");
            return false;
        }
        string scheme = uri.Scheme.ToLowerInvariant();
        if (scheme is "http" or "https" or "mailto")
        {
            return Start(uri.AbsoluteUri);
        }
        if (!DeepLinks.AppSchemes.Contains(scheme))
        {
            _log.Warning($"links of the kind '{scheme}:' are not opened");
            return false;
        }
        if (!_hasHandler(scheme) && DeepLinks.WebForm(uri) is { } web)
        {
            _log.Info($"no app takes {scheme}: links here; opening {web}");
            return Start(web);
        }
        return Start(uri.OriginalString);
    }

    /// <summary>Shows a folder of the game's own in the file manager.</summary>
    public bool OpenFolder(string path) => Directory.Exists(path) && Start(Path.GetFullPath(path));

    private bool Start(string target)
    {
        bool ok = _launch(target);
        if (!ok)
        {
            _log.Warning($"could not open {target}");
        }
        return ok;
    }

    private static bool Launch(string target)
    {
        try
        {
            ProcessStartInfo info;
            if (OperatingSystem.IsWindows())
            {
                // The shell's association opens it; no command interpreter is involved.
                info = new ProcessStartInfo(target) { UseShellExecute = true };
            }
            else
            {
                info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                info.ArgumentList.Add(target);
                info.RedirectStandardOutput = true;
                info.RedirectStandardError = true;
            }
            var process = Process.Start(info);
            if (process == null)
            {
                return !OperatingSystem.IsWindows() ? false : true;
            }
            // Reap the helper without holding up the game.
            _ = Task.Run(() =>
            {
                using (process)
                {
                    if (!OperatingSystem.IsWindows())
                    {
                        process.StandardOutput.ReadToEnd();
                        process.StandardError.ReadToEnd();
                    }
                    process.WaitForExit();
                }
            });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }

    /// <summary>Whether an app on this machine takes links of the scheme (asked of xdg-mime on Linux).</summary>
    private static bool HasSchemeHandler(string scheme)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere there is no cheap way to ask; the web form always works.
            return false;
        }
        try
        {
            var info = new ProcessStartInfo("xdg-mime") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add("query");
            info.ArgumentList.Add("default");
            info.ArgumentList.Add("x-scheme-handler/" + scheme);
            using var process = Process.Start(info);
            if (process == null)
            {
                return false;
            }
            string answer = process.StandardOutput.ReadToEnd();
            process.WaitForExit(2000);
            return process.ExitCode == 0 && answer.Trim().Length > 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
