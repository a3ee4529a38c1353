/*
 * Drives the player endpoints (register, update, leaderboard) over real HTTP and reads the replies
 * through the same decoding helper each time. xUnit builds a new instance of the class for each
 * test and each theory row, so each starts its own server on an empty database, and the exact
 * ranks and whole boards asserted here rely on that. The two private helpers post and decode the
 * common calls and fail with the server's own text; tests that expect a refusal post directly.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;
using static Rondavo.Server.Tests.Support.GameReplies;

namespace Rondavo.Server.Tests;

public sealed class UserTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Returns the id the server assigned, the first member of the reply's first row.
    /// </summary>
    private async Task<int> RegisterAsync(string name, string coin)
    {
        var reply = await _server.PostAsync(ServerPaths.InsertUser, ("username", name), ("coin", coin));
        Assert.True(reply.Ok, reply.Text);
        return DecodeUserReply(reply.Text)[0].Member(0).GetInt32();
    }

    /// <summary>
    /// Row 0 holds the asking player's own rank and coins; the board follows from row 1, best
    /// first, with the name as member 1 and the coins as member 2. Hence the Skip(1) in the tests.
    /// </summary>
    private async Task<JsonElement[]> RankingAsync(int id)
    {
        var reply = await _server.PostAsync(ServerPaths.RankUser, ("id", id.ToString(CultureInfo.InvariantCulture)));
        Assert.True(reply.Ok, reply.Text);
        return DecodeUserReply(reply.Text);
    }

    [Fact]
    public async Task RegisterThenUpdateRoundTripsIdNameAndCoins()
    {
        var id = await RegisterAsync("تاکسی ران 123456", "21000");
        Assert.True(id > 0);

        // The form encoder sends the plus sign as %2B, so the exponent arrives whole.
        var reply = await _server.PostAsync(ServerPaths.UpdateUser, ("id", id.ToString(CultureInfo.InvariantCulture)), ("username", "Sara"), ("coin", "1.5E+20"));
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.StartsWith("text/plain", reply.ContentType);
        var player = DecodeUserReply(reply.Text)[0];
        Assert.Equal(id, player.Member(0).GetInt32());
        Assert.Equal("Sara", player.Member(1).GetString());
        Assert.Equal(1.5E+20, player.Member(2).GetDouble());
    }

    [Fact]
    public async Task UpdateOfAnUnknownIdRegistersThePlayerUnderANewId()
    {
        // No player exists yet, so 12345 matches nobody; the server must issue an id of its own
        // rather than adopt the client's.
        var reply = await _server.PostAsync(ServerPaths.UpdateUser, ("id", "12345"), ("username", "Lost"), ("coin", "500"));
        var player = DecodeUserReply(reply.Text)[0];
        var newId = player.Member(0).GetInt32();
        Assert.NotEqual(12345, newId);
        Assert.Equal("Lost", (await RankingAsync(newId))[1].Member(1).GetString());
    }

    [Fact]
    public async Task LeaderboardRanksByCoinsWithTiesToTheEarlierRegistration()
    {
        // The order of registration matters: first and tied both hold 500, and only the earlier
        // registration puts first ahead.
        var first = await RegisterAsync("first", "500");
        var rich = await RegisterAsync("rich", "9000");
        var tied = await RegisterAsync("tied", "500");
        var poor = await RegisterAsync("poor", "10");

        var board = await RankingAsync(tied);
        // rich (9000) is 1 and first is 2, so tied comes 3 despite equal coins.
        Assert.Equal(3, board[0].GetProperty("rank").GetInt32());
        Assert.Equal(500, board[0].GetProperty("coin").GetDouble());
        Assert.Equal(["rich", "first", "tied", "poor"], board.Skip(1).Select(row => row.Member(1).GetString()));
        Assert.Equal([9000.0, 500, 500, 10], board.Skip(1).Select(row => row.Member(2).GetDouble()));

        // Coins change the order at once.
        await _server.PostAsync(ServerPaths.UpdateUser, ("id", poor.ToString(CultureInfo.InvariantCulture)), ("username", "poor"), ("coin", "10000"));
        // With 10000 poor overtakes rich, which moves first from 2 to 3.
        Assert.Equal(1, (await RankingAsync(poor))[0].GetProperty("rank").GetInt32());
        Assert.Equal(3, (await RankingAsync(first))[0].GetProperty("rank").GetInt32());
        Assert.Equal(2, (await RankingAsync(rich))[0].GetProperty("rank").GetInt32());
    }

    /// <summary>
    /// Each row pairs a sent name with the one shown: straight double quotes become ”, square
    /// brackets, backslashes and control characters vanish, and a blank name gets a default.
    /// Slashes, braces, Persian text and emoji pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("Ali \"the driver\"", "Ali ”the driver”")]
    [InlineData("[VIP] \\o/ {x}", "VIP o/ {x}")]
    [InlineData("\"[", "”")]
    [InlineData("]\" ,\"[", "” ,”")]
    [InlineData("سارا تاکسی‌ران ۱۲۳", "سارا تاکسی‌ران ۱۲۳")]
    [InlineData("tab\there\u0001\u001f\u007f\u0085!", "tabhere!")]
    [InlineData("   ", "تاکسی ران")]
    [InlineData("🚕 emoji", "🚕 emoji")]
    public async Task NamesComeThroughTheGamesDecodingIntactAsFarAsItAllows(string name, string shown)
    {
        var id = await RegisterAsync(name, "100");
        // Sends the raw name again, so registration, update and leaderboard must all agree on the
        // cleaned form.
        var update = await _server.PostAsync(ServerPaths.UpdateUser, ("id", id.ToString(CultureInfo.InvariantCulture)), ("username", name), ("coin", "100"));
        Assert.Equal(shown, DecodeUserReply(update.Text)[0].Member(1).GetString());
        Assert.Equal(shown, (await RankingAsync(id))[1].Member(1).GetString());
    }

    [Fact]
    public async Task LongNamesAreCutAndNeverSplitACharacter()
    {
        // 31 letters of one UTF-16 unit and two emoji of two units make 35. A cut after 32 would
        // keep half an emoji, so the expected name ends at 31.
        var id = await RegisterAsync(new string('ت', 31) + "🚕🚕", "1");
        var name = (await RankingAsync(id))[1].Member(1).GetString()!;
        Assert.Equal(new string('ت', 31), name);
    }

    [Fact]
    public async Task SqlInFieldsIsKeptAsTextAndChangesNothing()
    {
        var victim = await RegisterAsync("victim", "777");
        const string injection = "x');DROP TABLE players;--";
        var attacker = await RegisterAsync(injection, "1");

        // Run as SQL, this condition would match both players; the id must fail as a number before
        // anything is written.
        var refused = await _server.PostAsync(ServerPaths.UpdateUser, ("id", $"{victim} OR 1=1"), ("username", "owned"), ("coin", "0"));
        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);

        // Reading the board afterwards shows that the table still exists, that the injected text
        // was stored literally and that the victim kept name and coins.
        var board = await RankingAsync(attacker);
        Assert.Equal(["victim", injection], board.Skip(1).Select(row => row.Member(1).GetString()));
        Assert.Equal(777, board[1].Member(2).GetDouble());
    }

    /// <summary>
    /// In a form body a bare plus means a space, so exponents are written with %2B. The coin rows
    /// include values that parse as doubles yet must be refused, among them one just above 1e117;
    /// 99999999999 is too large for a 32-bit id, and %00 puts a NUL character in the name.
    /// </summary>
    [Theory]
    [InlineData(ServerPaths.InsertUser, "username=a&coin=abc")]
    [InlineData(ServerPaths.InsertUser, "username=a&coin=-5")]
    [InlineData(ServerPaths.InsertUser, "username=a&coin=NaN")]
    [InlineData(ServerPaths.InsertUser, "username=a&coin=Infinity")]
    [InlineData(ServerPaths.InsertUser, "username=a&coin=1.797e308")]
    [InlineData(ServerPaths.InsertUser, "username=a&coin=1.0000000000001E%2B117")]
    [InlineData(ServerPaths.UpdateUser, "id=1&username=a&coin=1E%2B118")]
    [InlineData(ServerPaths.InsertUser, "username=a")]
    [InlineData(ServerPaths.InsertUser, "username=a&coin=1&coin=2")]
    [InlineData(ServerPaths.UpdateUser, "id=abc&username=a&coin=1")]
    [InlineData(ServerPaths.UpdateUser, "id=99999999999&username=a&coin=1")]
    [InlineData(ServerPaths.UpdateUser, "id=1&username=a")]
    [InlineData(ServerPaths.RankUser, "")]
    [InlineData(ServerPaths.RankUser, "id=1.5")]
    [InlineData(ServerPaths.InsertUser, "username=a%00b&coin=1")]
    public async Task MalformedFieldsGetAPlain400(string path, string body)
    {
        var reply = await _server.PostRawAsync(path, body);
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.StartsWith("text/plain", reply.ContentType);
        Assert.NotEmpty(reply.Text);
    }

    [Fact]
    public async Task CoinTotalsUpToWhatTheGameCanHoldAreTaken()
    {
        // The game writes 15 significant digits in exponent form; its wallet ends at 1e117.
        var reply = await _server.PostAsync(ServerPaths.InsertUser, ("username", "rich"), ("coin", "1E+117"));
        // The limit itself is accepted; the malformed rows above cover the values just past it.
        Assert.True(reply.Ok, reply.Text);
        Assert.Equal(1e117, DecodeUserReply(reply.Text)[0].Member(2).GetDouble());
    }

    [Fact]
    public async Task LeaderboardOfAnUnknownPlayerIs404()
    {
        // The id is well formed but belongs to nobody, so the answer is 404, not the 400 of an
        // unreadable id.
        var reply = await _server.PostAsync(ServerPaths.RankUser, ("id", "424242"));
        Assert.Equal(HttpStatusCode.NotFound, reply.Status);
        Assert.Equal("unknown player", reply.Text);
    }
}
