using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;

namespace Rondavo.Server.Tests;

/// <summary>SIGTERM to a server process under load: not ready at once, the requests in flight finish, exit 0.</summary>
public sealed class ShutdownTests
{
    /// <summary>A save whose body is sent in two halves, the second after a pause: a request in flight for as long as
    /// the test likes.</summary>
    private sealed class SlowSave : IAsyncDisposable
    {
        private readonly TcpClient _client = new();
        private byte[] _rest = [];

        public required string Device { get; init; }

        public required double Coin { get; init; }

        public async Task BeginAsync(int port)
        {
            await _client.ConnectAsync(IPAddress.Loopback, port);
            var body = Encoding.UTF8.GetBytes(SaveLoad.Body(Device, Coin));
            var head = Encoding.ASCII.GetBytes($"POST {ServerPaths.Storage}?f=setData HTTP/1.1\r\nHost: 127.0.0.1\r\n"
                + $"Content-Type: application/x-www-form-urlencoded\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await _client.GetStream().WriteAsync(head.Concat(body[..(body.Length / 2)]).ToArray());
            _rest = body[(body.Length / 2)..];
        }

        /// <summary>The rest of the body, then the whole reply: its status line and body.</summary>
        public async Task<string> FinishAsync()
        {
            var stream = _client.GetStream();
            await stream.WriteAsync(_rest);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var reply = await reader.ReadToEndAsync();
            return reply.Split("\r\n")[0] + " " + reply[(reply.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
        }

        public ValueTask DisposeAsync()
        {
            _client.Dispose();
            return ValueTask.CompletedTask;
        }
    }

    [Fact]
    public async Task SigtermTurnsNotReadyAtOnceLetsEveryRequestInFlightFinishAndExits0()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rondavo-tests", Guid.NewGuid().ToString("N"));
        var database = Path.Combine(folder, "server.db");
        await using var server = await ServerProcess.StartAsync(("Storage:SqlitePath", database),
            ("Shutdown:DrainSeconds", "2"), ("Shutdown:TimeoutSeconds", "10"), ("Limits:BodyGraceSeconds", "30"),
            ("RateLimit:Enabled", "false"));
        var port = new Uri(server.BaseUrl).Port;
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var load = new SaveLoad(server.BaseUrl);
        using var stopLoad = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var loading = load.RunAsync(4, stopLoad.Token);
        var slow = Enumerable.Range(0, 5).Select(i => new SlowSave { Device = "slow-" + i, Coin = 7_000_000 + i }).ToList();
        foreach (var save in slow)
        {
            await save.BeginAsync(port);
        }
        await Task.Delay(500);

        var terminated = Stopwatch.StartNew();
        var terminatedAt = DateTimeOffset.UtcNow;
        server.Terminate();
        string ready;
        do
        {
            ready = await (await http.GetAsync(ReadinessEndpoints.Path)).Content.ReadAsStringAsync();
        }
        while (ready != ReadinessEndpoints.Stopping && terminated.Elapsed < TimeSpan.FromSeconds(1));
        Assert.Equal(ReadinessEndpoints.Stopping, ready);
        Assert.True(terminated.Elapsed < TimeSpan.FromSeconds(1), $"not ready only after {terminated.Elapsed}");
        var readyResponse = await http.GetAsync(ReadinessEndpoints.Path);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, readyResponse.StatusCode);

        // The slow saves finish after the drain, when the server takes no new connections: still answered, stored.
        await Task.Delay(TimeSpan.FromSeconds(3));
        foreach (var save in slow)
        {
            Assert.Equal("HTTP/1.1 200 OK 1", await save.FinishAsync());
            await save.DisposeAsync();
        }
        Assert.True(await server.WaitForExitAsync(TimeSpan.FromSeconds(15)), "the server did not exit in time");
        Assert.Equal(0, server.ExitCode);
        await loading;
        Assert.True(terminated.Elapsed < TimeSpan.FromSeconds(2 + 10 + 3), $"exit after {terminated.Elapsed}");

        // Every request was answered or its connection refused; some were taken after the SIGTERM and some refused at
        // the end, so the load really ran into the stop. The only connections reset are those the listener still held
        // unaccepted as it closed at the drain's end (the kernel resets them): never taken, so never stored.
        var requests = load.Requests;
        Assert.DoesNotContain(requests, r => r.Outcome == SaveLoad.Outcome.Other);
        Assert.DoesNotContain(requests, r => r.Outcome == SaveLoad.Outcome.Cut && r.Began < terminatedAt + TimeSpan.FromSeconds(1.9));
        Assert.Contains(requests, r => r.Outcome == SaveLoad.Outcome.Acknowledged && r.Began > DateTimeOffset.UtcNow - terminated.Elapsed);
        Assert.Contains(requests, r => r.Outcome == SaveLoad.Outcome.Refused);

        // Every acknowledged save is there whole; none that was refused is there at all.
        await using var again = await ServerProcess.StartAsync(("Storage:SqlitePath", database), ("RateLimit:Enabled", "false"));
        using var check = new HttpClient();
        foreach (var save in slow)
        {
            Assert.Equal(save.Coin, await SaveLoad.StoredCoinAsync(check, again.BaseUrl, save.Device));
        }
        foreach (var r in requests)
        {
            Assert.Equal(r.Outcome == SaveLoad.Outcome.Acknowledged ? r.Coin : null, await SaveLoad.StoredCoinAsync(check, again.BaseUrl, r.Device));
        }
        Assert.Contains(requests, r => r.Outcome == SaveLoad.Outcome.Acknowledged);
        Assert.Contains(server.Output, line => line.Contains("Stopping: not ready from now on", StringComparison.Ordinal));
    }
}
