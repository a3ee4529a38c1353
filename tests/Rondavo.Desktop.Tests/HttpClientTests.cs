/*
 * Sends four requests through DesktopHttpClient and checks how each one ends: a reply, an error
 * status, a refused connection and an address with the wrong scheme. A small TCP server on the
 * loopback address answers the first two. The test waits until nothing is in flight, shows that
 * the request is still not done, and only then calls Pump, which completes them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Rondavo.Desktop.Platform;
using Rondavo.Platform;
using WebRequest = Rondavo.Platform.WebRequest;

namespace Rondavo.Desktop.Tests;

/// <summary>Requests go out on background tasks and are completed on the game's thread, at the pump.</summary>
public sealed class HttpClientTests
{
    [Fact]
    public async Task RepliesErrorStatusesAndUnreachableServersReachTheRequest()
    {
        // Port 0 lets the system pick a free port, which is read back once the listener has
        // started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var server = Task.Run(async () =>
        {
            // Two rounds, since only two of the requests reach this listener; each reply closes
            // its connection.
            for (int i = 0; i < 2; i++)
            {
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var buffer = new byte[8192];
                int n = await stream.ReadAsync(buffer);
                string request = Encoding.UTF8.GetString(buffer, 0, n);
                // The escaped bytes are the UTF-8 form of the Persian name sent below, so a 200
                // also proves the form's encoding.
                bool ok = request.StartsWith("POST /ok", StringComparison.Ordinal) && request.Contains("name=%D8%AA%D8%A7%DA%A9%D8%B3%DB%8C");
                string body = ok ? "1" : "server error";
                string reply = $"HTTP/1.1 {(ok ? "200 OK" : "500 Internal Server Error")}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";
                await stream.WriteAsync(Encoding.UTF8.GetBytes(reply));
            }
        });

        using var http = new DesktopHttpClient(TimeSpan.FromSeconds(10));
        var ok = new WebRequest($"http://127.0.0.1:{port}/ok", [new("name", "تاکسی")]);
        var failing = new WebRequest($"http://127.0.0.1:{port}/fail");
        var refused = new WebRequest("http://127.0.0.1:1/none");
        var malformed = new WebRequest("ftp://example.org/x");
        http.Send(ok);
        http.Send(failing);
        http.Send(refused);
        http.Send(malformed);
        await server.WaitAsync(TimeSpan.FromSeconds(10));

        // Waits at most 200 * 25 ms, which is five seconds.
        for (int i = 0; i < 200 && http.InFlight > 0; i++)
        {
            await Task.Delay(25);
        }
        Assert.False(ok.IsDone, "outcomes wait for the game's thread");
        http.Pump();
        Assert.True(ok.Succeeded, ok.Error);
        Assert.Equal("1", ok.Text);
        Assert.False(failing.Succeeded);
        Assert.Equal(500, failing.StatusCode);
        Assert.True(refused.IsDone && !refused.Succeeded);
        Assert.True(malformed.IsDone && !malformed.Succeeded);
    }
}
