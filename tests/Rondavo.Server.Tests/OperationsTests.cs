using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Operator;
using Rondavo.Server.Tests.Support;

namespace Rondavo.Server.Tests;

/// <summary>/healthz, /readyz and the health command; the Prometheus scrape and what it counts.</summary>
public sealed class OperationsTests
{
    private static async Task<(int Code, string Output)> HealthAsync(params string[] args)
    {
        var output = new StringWriter();
        var code = await OperatorCommand.RunAsync(["health", .. args], output, output);
        return (code, output.ToString().Trim());
    }

    [Fact]
    public async Task HealthAndReadinessAnswerOutsideTheLimitsAndTheHealthCommandExitsByThem()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["RateLimit:PermitLimit"] = "3",
            ["RateLimit:LimitCheapReads"] = "true",
            ["Shutdown:DrainSeconds"] = "2",
        });
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal((HttpStatusCode.OK, "ready"), Pair(await server.GetAsync(ReadinessEndpoints.Path)));
            Assert.Equal((HttpStatusCode.OK, "alive"), Pair(await server.GetAsync(ReadinessEndpoints.LivePath)));
        }
        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync("/metrics")).Status);
        // The limit itself still holds for the game's requests.
        var times = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => server.GetAsync(ServerPaths.Time)));
        Assert.Contains(times, r => r.Status == HttpStatusCode.TooManyRequests);

        Assert.Equal((0, "200 ready"), await HealthAsync("--url", server.Host.BaseUrl));
        Assert.Equal((0, "200 alive"), await HealthAsync("--url", server.Host.BaseUrl, "--live"));
        var closed = "http://127.0.0.1:" + ThrowawayPostgres.FreePort();
        Assert.Equal(1, (await HealthAsync("--url", closed)).Code);

        // Stopping: not ready at once, while the drain still serves everything else.
        var stopping = server.Host.StopAsync();
        await Task.Delay(200);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "stopping"), Pair(await server.GetAsync(ReadinessEndpoints.Path)));
        Assert.Equal((1, "503 stopping"), await HealthAsync("--url", server.Host.BaseUrl));
        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync(ReadinessEndpoints.LivePath)).Status);
        await stopping;
    }

    private static (HttpStatusCode, string) Pair(Reply reply) => (reply.Status, reply.Text);

    [Needs(postgres: true, redis: true)]
    public async Task ReadinessFollowsTheDatabaseAndRedisAsTheyStopAndStart()
    {
        await using var pg = await ThrowawayPostgres.StartAsync();
        await using var redis = await ThrowawayRedis.StartAsync();
        await using var server = await TestServer.StartAsync(Engine.Postgres, postgres: pg.ConnectionString, withRedis: true,
            redisAddress: redis.Connection);
        async Task<(HttpStatusCode, string)> WaitForAsync(string text)
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            Reply reply;
            do
            {
                reply = await server.GetAsync(ReadinessEndpoints.Path);
                if (reply.Text == text)
                {
                    break;
                }
                await Task.Delay(100);
            }
            while (DateTime.UtcNow < deadline);
            return Pair(reply);
        }
        Assert.Equal((HttpStatusCode.OK, "ready"), await WaitForAsync("ready"));

        // Redis away leaves the instance in rotation: only the ranking needs it.
        await redis.StopServerAsync();
        Assert.Equal((HttpStatusCode.OK, "ready; Redis out of reach"), await WaitForAsync("ready; Redis out of reach"));
        await redis.StartServerAsync();
        Assert.Equal((HttpStatusCode.OK, "ready"), await WaitForAsync("ready"));

        await pg.StopServerAsync();
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "database out of reach"), await WaitForAsync("database out of reach"));
        Assert.Equal(1, (await HealthAsync("--url", server.Host.BaseUrl)).Code);
        await pg.StartServerAsync();
        Assert.Equal((HttpStatusCode.OK, "ready"), await WaitForAsync("ready"));
    }

    [Fact]
    public async Task TheScrapeAnswersOnlyLoopbackAndAllowedNetworksAndOnItsOwnPortWhenSet()
    {
        await using (var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["TrustedProxies:0"] = "127.0.0.1",
            ["Metrics:AllowedNetworks:0"] = "198.51.100.0/24",
        }))
        {
            async Task<HttpStatusCode> FromAsync(string address)
            {
                var request = new HttpRequestMessage(HttpMethod.Get, "/metrics");
                request.Headers.Add("X-Forwarded-For", address);
                return (await server.SendAsync(request)).Status;
            }
            Assert.Equal(HttpStatusCode.NotFound, await FromAsync("203.0.113.9"));
            Assert.Equal(HttpStatusCode.OK, await FromAsync("198.51.100.7"));
            Assert.Equal(HttpStatusCode.OK, (await server.GetAsync("/metrics")).Status);
        }

        var port = ThrowawayPostgres.FreePort();
        await using var apart = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Metrics:Port"] = port.ToString(CultureInfo.InvariantCulture) });
        Assert.Equal(HttpStatusCode.NotFound, (await apart.GetAsync("/metrics")).Status);
        using var http = new HttpClient();
        var scrape = await http.GetStringAsync($"http://127.0.0.1:{port}/metrics");
        Assert.Contains("http_server_request_duration_seconds", scrape);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"http://127.0.0.1:{port}{ServerPaths.Time}")).StatusCode);
    }
}
