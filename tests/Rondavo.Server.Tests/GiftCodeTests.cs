/*
 * Tests gift codes from both ends: the operator's command line adds, lists and removes them, and
 * the game's endpoint redeems them. Each test has its own server, started before it and disposed
 * after it. AddAsync prepares a code and DialAsync redeems it as a player, who is told apart by
 * the forwarded client address.
 */
using System.Net;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;
using static Rondavo.Server.Tests.Support.GameReplies;

namespace Rondavo.Server.Tests;

public sealed class GiftCodeTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before each test on a new instance, so it is not
    /// null inside a test.
    /// </summary>
    private TestServer server = null!;

    // The server trusts X-Forwarded-For from loopback here, so one test can play several players.
    public async Task InitializeAsync() =>
        server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["TrustedProxies:0"] = "127.0.0.1" });

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// The code travels in the email field. It is escaped because the body is sent raw, where
    /// characters such as # or + could be misread.
    /// </summary>
    private Task<Reply> DialAsync(string code, string client = "203.0.113.1") =>
        server.PostRawAsync(ServerPaths.Gift, "email=" + Uri.EscapeDataString(code), forwardedFor: client);

    /// <summary>
    /// Fails at once with the command's error text, so a broken setup is not mistaken for a
    /// redemption fault.
    /// </summary>
    private async Task AddAsync(params string[] args)
    {
        var (exit, _, error) = await OperatorShell.RunAsync(server, ["giftcode", "add", .. args]);
        Assert.True(exit == 0, error);
    }

    [Fact]
    public async Task A_code_pays_its_gems_once_per_player_up_to_its_uses()
    {
        await AddAsync("12345", "--gems", "50", "--uses", "2", "--reason", "هدیه افتتاحیه\nبا تشکر", "--category", "4");

        var first = await DialAsync("12345", "203.0.113.1");
        // The reply is a status line, the category, the gems, the reason and a closing --- line.
        // The reason may span lines, so only the closing line marks its end.
        Assert.Equal("done\n4\n50\nهدیه افتتاحیه\nبا تشکر\n---\n", first.Text);
        Assert.Equal([(4, 50, "هدیه افتتاحیه\nبا تشکر")], DecodeGifts(first.Text));

        // A repeat by the same player is refused without taking a use: the second player still
        // gets the second of two, and the third finds none left.
        Assert.Equal("already redeemed\n", (await DialAsync("12345", "203.0.113.1")).Text);
        Assert.Single(DecodeGifts((await DialAsync("12345", "203.0.113.2")).Text));
        var third = await DialAsync("12345", "203.0.113.3");
        Assert.Equal("used up\n", third.Text);
        Assert.Empty(DecodeGifts(third.Text));

        var (_, list, _) = await OperatorShell.RunAsync(server, "giftcode", "list");
        Assert.Contains("12345\t50 gems\tcategory 4\tused 2/2\tno expiry", list);
    }

    [Fact]
    public async Task Codes_expire_after_their_last_day()
    {
        // Two days back, despite the variable's name, so the code's last day is over even where
        // the date is one day behind.
        var yesterday = DateOnly.FromDateTime(DateTime.Now.AddDays(-2)).ToString("yyyy-MM-dd");
        var nextYear = DateOnly.FromDateTime(DateTime.Now.AddYears(1)).ToString("yyyy-MM-dd");
        await AddAsync("111", "--gems", "5", "--expires", yesterday);
        await AddAsync("222", "--gems", "5", "--expires", nextYear);
        Assert.Equal("expired\n", (await DialAsync("111")).Text);
        Assert.StartsWith("done\n", (await DialAsync("222")).Text);
    }

    [Fact]
    public async Task Pasted_persian_digits_and_unknown_codes()
    {
        await AddAsync("*120#", "--gems", "7");
        // Persian digits are read as the Latin ones the code was added with. Left-out options give
        // category 0 and an empty reason.
        Assert.StartsWith("done\n0\n7\n", (await DialAsync("*۱۲۰#")).Text);
        Assert.Equal("invalid code\n", (await DialAsync("999")).Text);
        Assert.Equal("invalid code\n", (await DialAsync("12' OR '1'='1")).Text);
        Assert.Equal("invalid code\n", (await DialAsync(new string('1', 40))).Text);
        // A missing email field is a malformed request and gets 400, whereas an unknown code is a
        // normal answer in the text.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.PostRawAsync(ServerPaths.Gift, "code=1")).Status);
    }

    /// <summary>
    /// A reason with a line beginning --- is refused, because that line would look like the end of
    /// the reply. The last case is well formed but names a code that does not exist.
    /// </summary>
    [Theory]
    [InlineData("add", "12a", "--gems", "5")]
    [InlineData("add", "123", "--gems", "0")]
    [InlineData("add", "123", "--gems", "5", "--uses", "0")]
    [InlineData("add", "123", "--gems", "5", "--reason", "ok\n--- end")]
    [InlineData("add", "123", "--gems", "5", "--expires", "31/01/2027")]
    [InlineData("add", "123")]
    [InlineData("remove", "404")]
    public async Task The_operator_is_told_what_is_wrong(params string[] args)
    {
        var (exit, _, error) = await OperatorShell.RunAsync(server, ["giftcode", .. args]);
        Assert.NotEqual(0, exit);
        Assert.NotEmpty(error);
        // A refused add must leave nothing behind, so 123 stays unknown.
        Assert.Equal("invalid code\n", (await DialAsync("123")).Text);
    }

    [Fact]
    public async Task A_code_can_be_added_once_and_removed()
    {
        await AddAsync("555", "--gems", "5");
        var (exit, _, error) = await OperatorShell.RunAsync(server, "giftcode", "add", "555", "--gems", "9");
        Assert.Equal(1, exit);
        Assert.Contains("exists", error);
        Assert.Equal(0, (await OperatorShell.RunAsync(server, "giftcode", "remove", "555")).Exit);
        Assert.Equal("invalid code\n", (await DialAsync("555")).Text);
    }
}
