using System.Runtime.InteropServices;

namespace Rondavo.Desktop.Audio;

/// <summary>
/// Catches what native libraries write straight to the process's standard error while a call runs (the
/// sound library's backends print dozens of lines on a machine without a sound card). The caught text is
/// handed back so the caller decides whether it matters; on systems without POSIX descriptors the call runs
/// as it is and nothing is caught.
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
        try
        {
            Console.Error.Flush();
            saved = Dup(StandardError);
            file = Create(scratch, 0x180);
            if (saved < 0 || file < 0 || Dup2(file, StandardError) < 0)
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
                Dup2(saved, StandardError);
            }
            return File.Exists(scratch) ? File.ReadAllText(scratch) : "";
        }
        finally
        {
            if (file >= 0)
            {
                Close(file);
            }
            if (saved >= 0)
            {
                Close(saved);
            }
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

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    // creat(): open for writing, created or emptied, owner read and write (0600).
    [LibraryImport("libc", EntryPoint = "creat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Create(string path, int mode);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
