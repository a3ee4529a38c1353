/*
 * Starts the built server as a separate process in an unrelated working directory and checks that
 * it still reads the settings file lying beside its binary. The test writes that file under a
 * unique environment name, waits for the listening line on standard output to learn the address,
 * then asks for the time over HTTP. Two settings serve as evidence: the time zone and the database
 * path. The finally block stops the process before removing the files it used.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Rondavo.Server.Tests;

public sealed partial class SettingsFileTests
{
    [Fact]
    public async Task TheServerReadsTheSettingsBesideItsBinaryWhateverTheWorkingDirectory()
    {
        var binary = Path.Combine(AppContext.BaseDirectory, "Rondavo.Server.dll");
        // The random name ties the settings file to this run, so other servers started from the
        // same folder don't load it.
        var environment = "SettingsTest" + Guid.NewGuid().ToString("N");
        var settingsFile = Path.Combine(AppContext.BaseDirectory, $"appsettings.{environment}.json");
        var elsewhere = Directory.CreateTempSubdirectory("rondavo-cwd-");
        var output = new StringBuilder();
        Process? server = null;
        try
        {
            // A zone 14 hours ahead of UTC, so the time reply shows whether the file was read.
            await File.WriteAllTextAsync(settingsFile, $$"""
                { "TimeZone": "Etc/GMT-14", "Storage": { "SqlitePath": "{{Path.Combine(elsewhere.FullName, "server.db")}}" } }
                """);
            var start = new ProcessStartInfo("dotnet") { WorkingDirectory = elsewhere.FullName, RedirectStandardOutput = true, RedirectStandardError = true };
            // Port 0 lets the system choose a free port, which is why the real one has to be read
            // from the output.
            foreach (var arg in new[] { binary, "--urls", "http://127.0.0.1:0" })
            {
                start.ArgumentList.Add(arg);
            }
            start.Environment["DOTNET_ENVIRONMENT"] = environment;
            start.Environment["ASPNETCORE_ENVIRONMENT"] = environment;
            server = Process.Start(start)!;
            // Without this option the rest of the test could run inside the output callback and
            // hold up further reading.
            var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            server.OutputDataReceived += (_, e) =>
            {
                // The output and error callbacks can run at the same time, and StringBuilder is
                // not thread-safe. Data is null once a stream ends, which the pattern below skips.
                lock (output)
                {
                    output.AppendLine(e.Data);
                }
                if (e.Data is { } line && ListeningOn().Match(line) is { Success: true } m)
                {
                    listening.TrySetResult(m.Groups[1].Value);
                }
            };
            server.ErrorDataReceived += (_, e) =>
            {
                lock (output)
                {
                    output.AppendLine(e.Data);
                }
            };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            var url = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));

            using var http = new HttpClient { BaseAddress = new Uri(url) };
            var time = (await http.GetStringAsync("/zentrova/Time.php")).Split(',').Select(int.Parse).ToArray();
            var shown = new DateTime(time[0], time[1], time[2], time[3], time[4], time[5], DateTimeKind.Unspecified);
            var expected = DateTime.UtcNow.AddHours(14);
            // Two minutes either way absorb a slow reply; a server left on UTC would be 14 hours
            // off.
            Assert.InRange(shown, expected.AddMinutes(-2), expected.AddMinutes(2));
            Assert.True(File.Exists(Path.Combine(elsewhere.FullName, "server.db")));
            // appsettings.json keeps ASP.NET Core's own request lines out of the log.
            await Task.Delay(200);
            lock (output)
            {
                Assert.DoesNotContain("Request starting", output.ToString());
            }
        }
        finally
        {
            // The process is still null if setup failed before the start. Waiting for the exit
            // matters because a database file that is still open can block the folder's deletion.
            if (server is { HasExited: false })
            {
                server.Kill(entireProcessTree: true);
                await server.WaitForExitAsync();
            }
            server?.Dispose();
            File.Delete(settingsFile);
            elsewhere.Delete(recursive: true);
        }
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningOn();
}
