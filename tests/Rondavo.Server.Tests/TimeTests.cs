/*
 * Checks the time endpoint over HTTP: a GET answers the server's clock as six comma-separated
 * numbers in its configured zone, and a POST gets 405.
 */
using System.Net;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;

namespace Rondavo.Server.Tests;

public sealed class TimeTests
{
    [Fact]
    public async Task TimeIsSixNumbersOfTheServersZone()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["TimeZone"] = "Asia/Tehran" });
        var reply = await server.GetAsync(ServerPaths.Time);
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Matches(@"^\d{4},\d{2},\d{2},\d{2},\d{2},\d{2}$", reply.Text);

        var n = reply.Text.Split(',').Select(int.Parse).ToArray();
        var told = new DateTime(n[0], n[1], n[2], n[3], n[4], n[5]);
        var tehran = TimeZoneInfo.ConvertTime(DateTimeOffset.UtcNow, TimeZoneInfo.FindSystemTimeZoneById("Asia/Tehran")).DateTime;
        // Now is read after the reply, and the told time has no fractions, so it may lag by a
        // second plus the request's duration.
        Assert.InRange((tehran - told).TotalSeconds, -1, 5);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await server.PostAsync(ServerPaths.Time)).Status);
    }
}
