/*
 * Tests friend invitations as the game plays them: a device asks for its code, other devices enter
 * it, and the inviter reads the status and acknowledges the rewards it has paid out. The helpers
 * each make one such request, and the tests chain them on a server of their own. Order matters,
 * because acknowledgements are judged against what the last status offered. The central rule is
 * that a repeated request must not count twice.
 */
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

    /// <summary>The code of a player whose code <paramref name="friends"/> new players entered.</summary>
    private static async Task<string> InviterWithFriendsAsync(TestServer server, int friends)
    {
        // Each friend uses a different device name, because a device can enter a friend's code
        // only once.
        var code = await CodeAsync(server, "inviter");
        for (var i = 0; i < friends; i++)
        {
            Assert.Equal("1", (await EnterAsync(server, "friend-" + i, "0" + code)).Text);
        }
        return code;
    }

    /// <summary>
    /// Returns the rewards already acknowledged and those still waiting. Call it before
    /// acknowledging, as the game does, since it sets what the following acknowledgements may
    /// claim.
    /// </summary>
    private static async Task<(int Received, int Waiting)> StatusAsync(TestServer server, string code)
    {
        var reply = await server.StorageAsync("getCountInvitedStatus", ("inviteCode", code));
        Assert.True(reply.Ok, reply.Text);
        return DecodeInviteStatus(reply.Text);
    }

    /// <summary>
    /// The reply echoes the count that was sent, even when less or nothing is counted: sending 9
    /// with 2 waiting still answers 9.
    /// </summary>
    private static async Task AcknowledgeAsync(TestServer server, string code, int count)
    {
        var reply = await server.StorageAsync("changeInvitedStatus", ("inviteCode", code), ("count", count.ToString()));
        Assert.Equal(count.ToString(), reply.Text);
    }

    [Fact]
    public async Task Each_device_gets_one_stable_code_the_game_accepts_back()
    {
        await using var server = await TestServer.StartAsync();
        var code = await CodeAsync(server, "device-a");
        // 98 and eight digits make ten characters, so the typed form with its leading 0 has
        // eleven.
        Assert.Matches("^98[0-9]{8}$", code);
        Assert.Equal(code, await CodeAsync(server, "device-a"));
        Assert.NotEqual(code, await CodeAsync(server, "device-b"));
        // The game shows "0" + code and sends a typed code of 11 characters starting with "098" without its "0".
        Assert.Equal("1", (await EnterAsync(server, "device-b", "0" + code)).Text);
    }

    /// <summary>
    /// Runs once on each database engine, because the once-per-device rule must hold in both.
    /// </summary>
    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public async Task Friend_codes_count_once_per_device_and_never_ones_own(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var code = await CodeAsync(server, "inviter");

        // The answer 3 refuses a code: one's own, an unknown one or one that is not all digits.
        // None of these uses up the device's single entry, so friend-1 can still succeed
        // afterwards.
        Assert.Equal("3", (await EnterAsync(server, "inviter", "0" + code)).Text);
        Assert.Equal("3", (await EnterAsync(server, "friend-1", "09800000000")).Text);
        Assert.Equal("3", (await EnterAsync(server, "friend-1", "098abcdefgh")).Text);
        Assert.Equal("1", (await EnterAsync(server, "friend-1", "0" + code)).Text);
        // The answer 2 means the device has already entered a code. It stays so for a different
        // inviter's code too, so a player cannot reward two friends.
        Assert.Equal("2", (await EnterAsync(server, "friend-1", "0" + code)).Text);
        Assert.Equal("2", (await EnterAsync(server, "friend-1", "0" + await CodeAsync(server, "someone-else"))).Text);
        Assert.Equal("1", (await EnterAsync(server, "friend-2", "0" + code)).Text);
        // A new player who enters a code first and asks for their own code afterwards gets both.
        Assert.Matches("^98[0-9]{8}$", await CodeAsync(server, "friend-2"));

        // Only the two accepted entries count, from friend-1 and friend-2.
        Assert.Equal((0, 2), await StatusAsync(server, code));
    }

    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public async Task Claimed_rewards_are_subtracted_once_even_when_the_acknowledgement_is_repeated(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var code = await InviterWithFriendsAsync(server, 5);

        Assert.Equal((0, 5), await StatusAsync(server, code));
        await AcknowledgeAsync(server, code, 3);
        // The echo was lost: the game sends the same count again, at the next start.
        await AcknowledgeAsync(server, code, 3);
        // 3 of 5 are acknowledged and 2 wait. Counting the repeat would have given 5 and 0.
        Assert.Equal((3, 2), await StatusAsync(server, code));

        // Never more than is waiting.
        await AcknowledgeAsync(server, code, 9);
        // The 9 is cut to the 2 still waiting, so the total stops at the 5 friends invited.
        Assert.Equal((5, 0), await StatusAsync(server, code));
        // A friend who comes after everything was claimed opens a new reward and leaves the 5
        // acknowledged ones alone.
        await EnterAsync(server, "friend-late", "0" + code);
        Assert.Equal((5, 1), await StatusAsync(server, code));
    }

    [Fact]
    public async Task A_count_sent_in_two_different_parts_after_one_status_counts_both()
    {
        await using var server = await TestServer.StartAsync();
        var code = await InviterWithFriendsAsync(server, 3);
        Assert.Equal((0, 3), await StatusAsync(server, code));
        // One status offers 3. The counts 1 and 2 differ, so both are added to make 3, and the
        // second 2 changes nothing.
        await AcknowledgeAsync(server, code, 1);
        await AcknowledgeAsync(server, code, 2);
        await AcknowledgeAsync(server, code, 2);
        Assert.Equal((3, 0), await StatusAsync(server, code));
    }

    /// <summary>
    /// A well-formed code that nobody owns gives 404. A code of the wrong length, a count that is
    /// zero or no number, and a missing field give 400.
    /// </summary>
    [Theory]
    [InlineData("getCountInvitedStatus", "inviteCode=9812345678", HttpStatusCode.NotFound)]
    [InlineData("changeInvitedStatus", "inviteCode=9812345678&count=1", HttpStatusCode.NotFound)]
    [InlineData("getCountInvitedStatus", "inviteCode=98123", HttpStatusCode.BadRequest)]
    [InlineData("changeInvitedStatus", "inviteCode=9812345678&count=0", HttpStatusCode.BadRequest)]
    [InlineData("changeInvitedStatus", "inviteCode=9812345678&count=x", HttpStatusCode.BadRequest)]
    [InlineData("setInvitedCode", "uniqcode=d", HttpStatusCode.BadRequest)]
    [InlineData("setInvitedCode", "invitedCode=9812345678", HttpStatusCode.BadRequest)]
    [InlineData("getInvitedCodeNew", "", HttpStatusCode.BadRequest)]
    public async Task Bad_invitation_requests_are_refused(string operation, string body, HttpStatusCode status)
    {
        await using var server = await TestServer.StartAsync();
        var reply = await server.PostRawAsync(Endpoints.ServerPaths.Storage + "?f=" + operation, body);
        Assert.Equal(status, reply.Status);
        // Errors must be plain text too, not an HTML or JSON error page.
        Assert.StartsWith("text/plain", reply.ContentType);
    }
}
