using System.Globalization;
using System.Net;
using Rondavo.Server.Tests.Support;
using static Rondavo.Server.Tests.Support.GameReplies;

namespace Rondavo.Server.Tests;

public sealed class InvitationTests
{
    /// <summary>
    /// The device name is the only identity sent, so the same name gets the same code back and a
    /// new name acts as a new player.
    /// </summary>
    private static async Task<string> CodeAsync(TestServer server, string device)
    {
        var reply = await server.StorageAsync("getInvitedCodeNew", ("uniqcode", device));
        Assert.True(reply.Ok, reply.Text);
        return reply.Text;
    }

    /// <summary>Enters a code as the game does: typed as 0 + code, sent without the first character.</summary>
    private static Task<Reply> EnterAsync(TestServer server, string device, string typed) =>
        server.StorageAsync("setInvitedCode", ("uniqcode", device), ("invitedCode", typed[1..]));

    /// <summary>A device plays past the tutorial: the game uploads its progress.</summary>
    private static async Task PlayAsync(TestServer server, string device) =>
        Assert.Equal("1", (await server.StorageAsync("setData", ("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", device),
            ("gameData", GameSave.Build()))).Text);

    /// <summary>The code of a player whose code <paramref name="friends"/> new players entered and who played since.</summary>
    private static async Task<string> InviterWithFriendsAsync(TestServer server, int friends)
    {
        var code = await CodeAsync(server, "inviter");
        for (var i = 0; i < friends; i++)
        {
            Assert.Equal("1", (await EnterAsync(server, "friend-" + i, "0" + code)).Text);
            await PlayAsync(server, "friend-" + i);
        }
        return code;
    }

    /// <summary>The status as the game asks for it: its device identifier and its code.</summary>
    private static Task<Reply> AskStatusAsync(TestServer server, string code, string device = "inviter") =>
        server.StorageAsync("getCountInvitedStatus", ("uniqcode", device), ("inviteCode", code));

    private static Task<Reply> AskAcknowledgeAsync(TestServer server, string code, int count, string device = "inviter") =>
        server.StorageAsync("changeInvitedStatus", ("uniqcode", device), ("inviteCode", code), ("count", count.ToString(CultureInfo.InvariantCulture)));

    private static async Task<(int Received, int Waiting)> StatusAsync(TestServer server, string code, string device = "inviter")
    {
        var reply = await AskStatusAsync(server, code, device);
        Assert.True(reply.Ok, reply.Text);
        return DecodeInviteStatus(reply.Text);
    }

    private static async Task AcknowledgeAsync(TestServer server, string code, int count) =>
        Assert.Equal(count.ToString(CultureInfo.InvariantCulture), (await AskAcknowledgeAsync(server, code, count)).Text);

    [Fact]
    public async Task EachDeviceGetsOneStableCodeTheGameAcceptsBack()
    {
        await using var server = await TestServer.StartAsync();
        var code = await CodeAsync(server, "device-a");
        Assert.Matches("^98[0-9]{8}$", code);
        Assert.Equal(code, await CodeAsync(server, "device-a"));
        Assert.NotEqual(code, await CodeAsync(server, "device-b"));
        // The game shows "0" + code and sends a typed code of 11 characters starting with "098" without its "0".
        Assert.Equal("1", (await EnterAsync(server, "device-b", "0" + code)).Text);
    }

    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public async Task FriendCodesCountOncePerDeviceAndNeverOnesOwn(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var code = await CodeAsync(server, "inviter");

        Assert.Equal("3", (await EnterAsync(server, "inviter", "0" + code)).Text);
        Assert.Equal("3", (await EnterAsync(server, "friend-1", "09800000000")).Text);
        Assert.Equal("3", (await EnterAsync(server, "friend-1", "098abcdefgh")).Text);
        Assert.Equal("1", (await EnterAsync(server, "friend-1", "0" + code)).Text);
        Assert.Equal("2", (await EnterAsync(server, "friend-1", "0" + code)).Text);
        Assert.Equal("2", (await EnterAsync(server, "friend-1", "0" + await CodeAsync(server, "someone-else"))).Text);
        Assert.Equal("1", (await EnterAsync(server, "friend-2", "0" + code)).Text);
        // A new player who enters a code first and asks for their own code afterwards gets both.
        Assert.Matches("^98[0-9]{8}$", await CodeAsync(server, "friend-2"));

        await PlayAsync(server, "friend-1");
        await PlayAsync(server, "friend-2");
        Assert.Equal((0, 2), await StatusAsync(server, code));
    }

    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public async Task ClaimedRewardsAreSubtractedOnceEvenWhenTheAcknowledgementIsRepeated(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var code = await InviterWithFriendsAsync(server, 5);

        Assert.Equal((0, 5), await StatusAsync(server, code));
        await AcknowledgeAsync(server, code, 3);
        // The echo was lost: the game sends the same count again, at the next start.
        await AcknowledgeAsync(server, code, 3);
        Assert.Equal((3, 2), await StatusAsync(server, code));

        // Never more than is waiting.
        await AcknowledgeAsync(server, code, 9);
        Assert.Equal((5, 0), await StatusAsync(server, code));
        await EnterAsync(server, "friend-late", "0" + code);
        await PlayAsync(server, "friend-late");
        Assert.Equal((5, 1), await StatusAsync(server, code));
    }

    [Fact]
    public async Task ACountSentInTwoDifferentPartsAfterOneStatusCountsBoth()
    {
        await using var server = await TestServer.StartAsync();
        var code = await InviterWithFriendsAsync(server, 3);
        Assert.Equal((0, 3), await StatusAsync(server, code));
        await AcknowledgeAsync(server, code, 1);
        await AcknowledgeAsync(server, code, 2);
        await AcknowledgeAsync(server, code, 2);
        Assert.Equal((3, 0), await StatusAsync(server, code));
    }

    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public async Task OnlyTheDeviceThatOwnsACodeReadsAndTakesItsRewards(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var code = await InviterWithFriendsAsync(server, 2);
        await CodeAsync(server, "stranger");

        // Anyone else who knows the code is told nothing and takes nothing: the same 404 as for a code that does
        // not exist, with or without a device identifier.
        foreach (var (device, asked) in new[] { ("stranger", code), ("never-seen", code), ("inviter", "9899999999") })
        {
            var status = await AskStatusAsync(server, asked, device);
            var taken = await AskAcknowledgeAsync(server, asked, 100_000, device);
            Assert.Equal((HttpStatusCode.NotFound, "unknown invitation code"), (status.Status, status.Text));
            Assert.Equal((HttpStatusCode.NotFound, "unknown invitation code"), (taken.Status, taken.Text));
        }
        var withoutDevice = await server.StorageAsync("getCountInvitedStatus", ("inviteCode", code));
        Assert.Equal(HttpStatusCode.NotFound, withoutDevice.Status);
        Assert.Equal((0, 2), await StatusAsync(server, code));

        // Invented devices that enter the code and never play earn the owner nothing.
        for (var i = 0; i < 30; i++)
        {
            Assert.Equal("1", (await EnterAsync(server, "invented-" + i, "0" + code)).Text);
        }
        Assert.Equal((0, 2), await StatusAsync(server, code));

        // A device the owner's progress was recovered onto (moved onto the account with its password) is the owner's.
        Assert.Equal("1", (await server.StorageAsync("updateInfo", ("phone", "09125550033"), ("pass", "secret-1"), ("gender", "0"),
            ("age", "0"), ("province", "0"), ("deviceUniqueIdentifier", "inviter"))).Text);
        Assert.Equal("1", (await server.StorageAsync("setData", ("phone", "09125550033"), ("pass", "secret-1"),
            ("deviceUniqueIdentifier", "new-phone"), ("gameData", GameSave.Build(inviteCode: code)))).Text);
        Assert.Equal((0, 2), await StatusAsync(server, code, "new-phone"));
        Assert.Equal("2", (await AskAcknowledgeAsync(server, code, 2, "new-phone")).Text);
        Assert.Equal((2, 0), await StatusAsync(server, code));
    }

    [Theory]
    [InlineData("getCountInvitedStatus", "uniqcode=d&inviteCode=9812345678", HttpStatusCode.NotFound)]
    [InlineData("changeInvitedStatus", "uniqcode=d&inviteCode=9812345678&count=1", HttpStatusCode.NotFound)]
    [InlineData("getCountInvitedStatus", "inviteCode=98123", HttpStatusCode.BadRequest)]
    [InlineData("changeInvitedStatus", "inviteCode=9812345678&count=0", HttpStatusCode.BadRequest)]
    [InlineData("changeInvitedStatus", "inviteCode=9812345678&count=x", HttpStatusCode.BadRequest)]
    [InlineData("setInvitedCode", "uniqcode=d", HttpStatusCode.BadRequest)]
    [InlineData("setInvitedCode", "invitedCode=9812345678", HttpStatusCode.BadRequest)]
    [InlineData("getInvitedCodeNew", "", HttpStatusCode.BadRequest)]
    public async Task BadInvitationRequestsAreRefused(string operation, string body, HttpStatusCode status)
    {
        await using var server = await TestServer.StartAsync();
        var reply = await server.PostRawAsync(Endpoints.ServerPaths.Storage + "?f=" + operation, body);
        Assert.Equal(status, reply.Status);
        Assert.StartsWith("text/plain", reply.ContentType);
    }
}
