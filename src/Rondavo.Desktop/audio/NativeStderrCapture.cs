using System.Runtime.InteropServices;

namespace Rondavo.Desktop.Audio;

/// <summary>
/// Catches what native libraries write straight to the process's standard error while a call runs (the
/// sound library's backends print dozens of lines on a machine without a sound card). The caught text is
/// handed back so the caller decides whether it matters; on systems without POSIX descriptors the call runs
/// as it is and nothing is caught. A descriptor call that fails is told in the text handed back, so the caller's
/// log shows it; standard error that could not be given back is said first, as everything native the process
/// writes after it is lost.
/// </summary>
internal static partial class NativeStderrCapture
{
    private const int StandardError = 2;

    /// <summary>Runs <paramref name="call"/> with standard error sent to a scratch file; returns what was written.</summary>
    public static string Run(Action call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            call();
            return "";
        }
        string scratch = Path.Combine(Path.GetTempPath(), $"rondavo-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        int saved = -1, file = -1;
        var problems = new List<string>();
        try
        {
            Console.Error.Flush();
            saved = Dup(StandardError);
            file = Create(scratch, 0x180);
            if (saved < 0 || file < 0 || Redirect(file, StandardError) < 0)
            {
                call();
                return "";
            }
            try
            {
                call();
            }
            finally
            {
                if (Redirect(saved, StandardError) < 0)
                {
                    // Standard error stays on the scratch file: the saved descriptor is kept open, not closed.
                    problems.Add($"standard error could not be given back (dup2: errno {Marshal.GetLastPInvokeError()})");
                    saved = -1;
                }
            }
            CloseChecked(ref file, "the scratch file", problems);
            CloseChecked(ref saved, "the copy of standard error", problems);
            string caught = File.Exists(scratch) ? File.ReadAllText(scratch) : "";
            return problems.Count == 0 ? caught : string.Join("\n", problems) + "\n" + caught;
        }
        finally
        {
            // Left open only when the call threw or standard error could not be redirected.
            CloseChecked(ref file, "the scratch file", problems);
            CloseChecked(ref saved, "the copy of standard error", problems);
            try
            {
                File.Delete(scratch);
            }
            catch (IOException)
            {
                // A scratch file left in the temp folder harms nothing.
            }
        }
    }

    /// <summary>Closes a descriptor once. Linux lets go of it even when close reports an error, so there is
    /// nothing to try again; the error is told.</summary>
    private static void CloseChecked(ref int fd, string what, List<string> problems)
    {
        if (fd < 0)
        {
            return;
        }
        if (Close(fd) < 0)
        {
            problems.Add($"{what} did not close (errno {Marshal.GetLastPInvokeError()})");
        }
        fd = -1;
    }

    private const int Interrupted = 4;

    /// <summary>dup2, again when a signal interrupted it.</summary>
    private static int Redirect(int from, int to)
    {
        int result;
        do
        {
            result = Dup2(from, to);
        }
        while (result < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        return result;
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static partial int Dup2(int from, int to);

    // creat(): open for writing, created or emptied, owner read and write (0600).
    [LibraryImport("libc", EntryPoint = "creat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Create(string path, int mode);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
