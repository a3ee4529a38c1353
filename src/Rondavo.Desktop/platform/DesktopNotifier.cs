/*
 * Looks notify-send up on PATH once, at first use, and starts it anew for each notification; a
 * missing tool or a start that fails gives the caller false.
 */
using System.Diagnostics;

namespace Rondavo.Desktop.Platform;

/// <summary>Shows a notification on the desktop through notify-send, where it is installed.</summary>
public static class DesktopNotifier
{
    private static readonly Lazy<string?> Tool = new(() => FindOnPath("notify-send"));

    public static bool Available => Tool.Value != null;

    public static bool TrySend(string title, string message)
    {
        if (Tool.Value is not { } tool)
        {
            return false;
        }
        try
        {
            var info = new ProcessStartInfo(tool) { UseShellExecute = false };
            info.ArgumentList.Add("--app-name=Rondavo");
            // Ends the options, so a title that begins with a dash, such as "-5 lives", is taken
            // as text.
            info.ArgumentList.Add("--");
            info.ArgumentList.Add(title);
            info.ArgumentList.Add(message);
            // Disposing releases only the handle and does not wait: the tool runs on, and true
            // means it started, not that a notification appeared.
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    public static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
