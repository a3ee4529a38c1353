using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using StackExchange.Redis;

namespace Rondavo.Server.Tests.Support;

/// <summary>
/// A Redis server of one test's own (Debian's redis-server, which .ci/setup-redis.sh installs), on a free loopback
/// port with nothing persisted, that the test may stop, start again, or freeze (SIGSTOP: it holds its connections
/// and answers nothing, as a Redis behind a broken network would). The shared test Redis is never touched.
/// </summary>
public sealed class ThrowawayRedis : IAsyncDisposable
{
    private readonly string _folder;
    private readonly string _password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
    private Process? _process;

    private ThrowawayRedis(string folder, int port)
    {
        _folder = folder;
        Port = port;
    }

    public int Port { get; }

    /// <summary>A StackExchange.Redis configuration string for it.</summary>
    public string Connection => $"127.0.0.1:{Port},password={_password}";

    public static async Task<ThrowawayRedis> StartAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rondavo-redis-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var redis = new ThrowawayRedis(folder, ThrowawayPostgres.FreePort());
        // The password goes in through a file, not the command line, where any process could read it.
        await File.WriteAllTextAsync(Path.Combine(folder, "redis.conf"),
            $"bind 127.0.0.1\nport {redis.Port}\nrequirepass {redis._password}\ndir {folder}\nsave \"\"\nappendonly no\n");
        await redis.StartServerAsync();
        return redis;
    }

    public async Task StartServerAsync()
    {
        _process = Process.Start(new ProcessStartInfo("redis-server", Path.Combine(_folder, "redis.conf"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var options = ConfigurationOptions.Parse(Connection);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 200;
        for (var i = 0; i < 100; i++)
        {
            try
            {
                await using var probe = await ConnectionMultiplexer.ConnectAsync(options);
                await probe.GetDatabase().PingAsync();
                return;
            }
            catch (RedisException)
            {
                await Task.Delay(50);
            }
        }
        throw new InvalidOperationException("redis-server did not answer");
    }

    /// <summary>Ends the server process; what it held is gone.</summary>
    public async Task StopServerAsync()
    {
        if (_process is { HasExited: false })
        {
            Resume();
            _process.Kill();
            await _process.WaitForExitAsync();
        }
        _process?.Dispose();
        _process = null;
    }

    /// <summary>Freezes the server: connections stay open and nothing is answered.</summary>
    public void Freeze() => Signal(SigStop);

    public void Resume() => Signal(SigCont);

    public async ValueTask DisposeAsync()
    {
        await StopServerAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private const int SigCont = 18;
    private const int SigStop = 19;

    private void Signal(int signal)
    {
        if (_process is { HasExited: false } p && Kill(p.Id, signal) != 0)
        {
            throw new InvalidOperationException("could not signal redis-server");
        }
    }

#pragma warning disable SYSLIB1054 // One plain call; no marshalling to generate.
    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
#pragma warning restore SYSLIB1054
}
