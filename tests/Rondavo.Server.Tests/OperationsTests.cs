using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Operator;
using Rondavo.Server.Tests.Support;

namespace Rondavo.Server.Tests;

/// <summary>/healthz, /readyz and the health command; the Prometheus scrape and what it counts.</summary>
public sealed partial class OperationsTests
{
    private static async Task<(int Code, string Output)> HealthAsync(params string[] args)
    {
        var output = new StringWriter();
        var code = await OperatorCommand.RunAsync(["health", .. args], output, output);
        return (code, output.ToString().Trim());
    }

    [Fact]
    public async Task Health_and_readiness_answer_outside_the_limits_and_the_health_command_exits_by_them()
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
    public async Task Readiness_follows_the_database_and_Redis_as_they_stop_and_start()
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

    /// <summary>One sample of the scrape: the metric's value where every label given matches.</summary>
    private static double? Sample(string scrape, string name, params (string Label, string Value)[] labels)
    {
        foreach (Match m in SampleLine().Matches(scrape))
        {
            if (m.Groups["name"].Value == name && labels.All(l => m.Groups["labels"].Value.Contains($"{l.Label}=\"{l.Value}\"", StringComparison.Ordinal)))
            {
                return double.Parse(m.Groups["value"].Value, CultureInfo.InvariantCulture);
            }
        }
        return null;
    }

    [GeneratedRegex(@"^(?<name>[a-z_]+)(\{(?<labels>[^}]*)\})? (?<value>\S+)$", RegexOptions.Multiline)]
    private static partial Regex SampleLine();

    [Fact]
    public async Task The_scrape_counts_requests_refusals_saves_registrations_lockouts_and_sign_ins()
    {
        await using var server = await TestConsole.StartAsync(Engine.Sqlite,
            ("RateLimit:SensitivePermitLimit", "8"), ("PasswordChecks:FreeTries", "2"));
        for (var i = 0; i < 3; i++)
        {
            Assert.True((await server.PostAsync(ServerPaths.InsertUser, ("username", "p" + i), ("coin", "5"))).Ok);
        }
        Assert.Equal("1", (await server.StorageAsync("setData", ("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", "m1"), ("gameData", GameSave.Build()))).Text);
        Assert.Equal("1", (await server.StorageAsync("updateInfo", ("phone", "09125550088"), ("pass", "metrics-pass"), ("gender", "1"), ("age", "20"), ("province", "3"), ("deviceUniqueIdentifier", "m1"))).Text);
        for (var i = 0; i < 10; i++)
        {
            await server.StorageAsync("loadDataRetrive", ("phone", "09125550088"), ("pass", "wrong-" + i));
        }
        using (var console = new ConsoleClient(server))
        {
            await console.SignInAsync(password: "not-it");
            await console.SignInAsync();
        }
        var scrape = (await server.GetAsync("/metrics")).Text;

        Assert.Equal(3, Sample(scrape, "http_server_request_duration_seconds_count",
            ("http_route", ServerPaths.InsertUser), ("http_response_status_code", "200")));
        Assert.NotNull(Sample(scrape, "http_server_request_duration_seconds_bucket", ("http_route", ServerPaths.InsertUser), ("le", "0.05")));
        Assert.Equal(3, Sample(scrape, "rondavo_registrations_total", ("rondavo_registration_kind", "player")));
        Assert.Equal(1, Sample(scrape, "rondavo_registrations_total", ("rondavo_registration_kind", "account")));
        Assert.Equal(1, Sample(scrape, "rondavo_cloud_save_size_bytes_count"));
        Assert.InRange(Sample(scrape, "rondavo_cloud_save_size_bytes_sum") ?? 0, 4000, 20000);
        Assert.True(Sample(scrape, "rondavo_password_lockouts_total", ("rondavo_lockout_scope", "address")) >= 1, scrape);
        Assert.True(Sample(scrape, "rondavo_server_requests_refused_total", ("rondavo_refusal_reason", "rate_limited")) >= 1);
        Assert.Equal(1, Sample(scrape, "rondavo_console_sign_ins_total", ("rondavo_sign_in_outcome", "failure")));
        Assert.Equal(1, Sample(scrape, "rondavo_console_sign_ins_total", ("rondavo_sign_in_outcome", "success")));
        Assert.InRange(Sample(scrape, "rondavo_ranking_size") ?? -1, 0, 3);
        Assert.NotNull(Sample(scrape, "db_client_connection_count", ("db_client_connection_state", "idle")));
        Assert.NotNull(Sample(scrape, "db_client_connection_wait_time_seconds_count"));
        // Neither the scrape nor the health checks count as refusals or leave a phone number in a label.
        Assert.DoesNotContain("09125550088", scrape);
    }

    [Needs(postgres: true, redis: true)]
    public async Task With_PostgreSQL_and_Redis_the_scrape_has_the_pool_and_the_Redis_round_trips()
    {
        await using var server = await TestServer.StartAsync(Engine.Postgres, withRedis: true);
        Assert.True((await server.PostAsync(ServerPaths.InsertUser, ("username", "p"), ("coin", "5"))).Ok);
        var scrape = (await server.GetAsync("/metrics")).Text;
        Assert.NotNull(Sample(scrape, "db_client_connection_count", ("db_client_connection_state", "idle")));
        Assert.NotNull(Sample(scrape, "db_client_connection_max"));
        Assert.True(Sample(scrape, "db_client_operation_duration_seconds_count", ("db_system_name", "redis")) >= 1, scrape);
    }

    [Fact]
    public async Task The_scrape_answers_only_loopback_and_allowed_networks_and_on_its_own_port_when_set()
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
