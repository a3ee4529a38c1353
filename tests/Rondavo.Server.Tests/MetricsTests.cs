using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;

namespace Rondavo.Server.Tests;

/// <summary>What the scrape counts. The meters are listened to by name across the process, so these run alone: other
/// test servers' requests would count in too.</summary>
[Collection(nameof(AloneCollection))]
public sealed partial class MetricsTests
{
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
    public async Task TheScrapeCountsRequestsRefusalsSavesRegistrationsLockoutsAndSignIns()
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

    [Fact]
    public async Task RequestsTheRateLimiterRefusesAreCountedByRouteAndTheHealthChecksNever()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["RateLimit:PermitLimit"] = "4" });
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 7; i++)
        {
            statuses.Add((await server.PostAsync(ServerPaths.InsertUser, ("username", "r" + i), ("coin", "1"))).Status);
            Assert.Equal(HttpStatusCode.OK, (await server.GetAsync(ReadinessEndpoints.Path)).Status);
            Assert.Equal(HttpStatusCode.OK, (await server.GetAsync(ReadinessEndpoints.LivePath)).Status);
        }
        Assert.Equal(3, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        var scrape = (await server.GetAsync("/metrics")).Text;
        Assert.Equal(3, Sample(scrape, "rondavo_server_requests_refused_total",
            ("rondavo_refusal_reason", "rate_limited"), ("http_route", ServerPaths.InsertUser)));
        Assert.Equal(3, Sample(scrape, "http_server_request_duration_seconds_count",
            ("http_route", ServerPaths.InsertUser), ("http_response_status_code", "429")));
        // The framework's own count of what its limiter turned away.
        Assert.Equal(3, Sample(scrape, "aspnetcore_rate_limiting_requests_total", ("aspnetcore_rate_limiting_result", "global_limiter")));
        Assert.Null(Sample(scrape, "rondavo_server_requests_refused_total", ("http_route", ReadinessEndpoints.Path)));
    }

    [Needs(postgres: true, redis: true)]
    public async Task WithPostgreSQLAndRedisTheScrapeHasThePoolAndTheRedisRoundTrips()
    {
        await using var server = await TestServer.StartAsync(Engine.Postgres, withRedis: true);
        Assert.True((await server.PostAsync(ServerPaths.InsertUser, ("username", "p"), ("coin", "5"))).Ok);
        var scrape = (await server.GetAsync("/metrics")).Text;
        Assert.NotNull(Sample(scrape, "db_client_connection_count", ("db_client_connection_state", "idle")));
        Assert.NotNull(Sample(scrape, "db_client_connection_max"));
        Assert.True(Sample(scrape, "db_client_operation_duration_seconds_count", ("db_system_name", "redis")) >= 1, scrape);
    }

}
