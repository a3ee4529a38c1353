/*
 * Tests gift codes end to end: an operator command adds, lists or removes a code, and a player's
 * POST then tries to redeem it. xUnit builds a new instance for each test case and awaits
 * InitializeAsync before it and DisposeAsync after it, so each case starts its own server.
 * AddAsync and OperatorShell play the operator, while DialAsync plays the player and returns the
 * plain-text reply. Players differ only by their forwarded address, which the server honours
 * because loopback is set as a trusted proxy.
 */
using System.Globalization;
using System.Net;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;
using static Rondavo.Server.Tests.Support.GameReplies;

namespace Rondavo.Server.Tests;

public sealed class GiftCodeTests : IAsyncLifetime
{
    private TestServer _server = null!;

    // The server trusts X-Forwarded-For from loopback here, so one test can play several players.
    public async Task InitializeAsync() =>
        _server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["TrustedProxies:0"] = "127.0.0.1" });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The code travels in the form field "email". Escaping keeps characters such as "#", quotes
    /// and Persian digits intact in the raw body. Calls that give no client all count as one
    /// player.
    /// </summary>
    private Task<Reply> DialAsync(string code, string client = "203.0.113.1") =>
        _server.PostRawAsync(ServerPaths.Gift, "email=" + Uri.EscapeDataString(code), forwardedFor: client);

    private async Task AddAsync(params string[] args)
    {
        var (exit, _, error) = await OperatorShell.RunAsync(_server, ["giftcode", "add", .. args]);
        Assert.True(exit == 0, error);
    }

    [Fact]
    public async Task ACodePaysItsGemsOncePerPlayerUpToItsUses()
    {
        // The line break in the reason is deliberate: the reply below carries it as two lines, and
        // the closing "---" shows where the reason ends.
        await AddAsync("12345", "--gems", "50", "--uses", "2", "--reason", "هدیه افتتاحیه\nبا تشکر", "--category", "4");

        var first = await DialAsync("12345", "203.0.113.1");
        Assert.Equal("done\n4\n50\nهدیه افتتاحیه\nبا تشکر\n---\n", first.Text);
        Assert.Equal([(4, 50, "هدیه افتتاحیه\nبا تشکر")], DecodeGifts(first.Text));

        // Order matters with two uses: .1 takes the first, its repeat is refused without spending
        // one, .2 takes the second, and .3 finds none left.
        Assert.Equal("already redeemed\n", (await DialAsync("12345", "203.0.113.1")).Text);
        Assert.Single(DecodeGifts((await DialAsync("12345", "203.0.113.2")).Text));
        var third = await DialAsync("12345", "203.0.113.3");
        Assert.Equal("used up\n", third.Text);
        Assert.Empty(DecodeGifts(third.Text));

        var (_, list, _) = await OperatorShell.RunAsync(_server, "giftcode", "list");
        Assert.Contains("12345\t50 gems\tcategory 4\tused 2/2\tno expiry", list);
    }

    [Fact]
    public async Task CodesExpireAfterTheirLastDay()
    {
        // Two days back, so this last day is over even if the server's date runs a day behind the
        // local one.
        var yesterday = DateOnly.FromDateTime(DateTime.Now.AddDays(-2)).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var nextYear = DateOnly.FromDateTime(DateTime.Now.AddYears(1)).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        await AddAsync("111", "--gems", "5", "--expires", yesterday);
        await AddAsync("222", "--gems", "5", "--expires", nextYear);
        Assert.Equal("expired\n", (await DialAsync("111")).Text);
        Assert.StartsWith("done\n", (await DialAsync("222")).Text);
    }

    [Fact]
    public async Task PastedPersianDigitsAndUnknownCodes()
    {
        await AddAsync("*120#", "--gems", "7");
        Assert.StartsWith("done\n0\n7\n", (await DialAsync("*۱۲۰#")).Text);
        Assert.Equal("invalid code\n", (await DialAsync("999")).Text);
        Assert.Equal("invalid code\n", (await DialAsync("12' OR '1'='1")).Text);
        Assert.Equal("invalid code\n", (await DialAsync(new string('1', 40))).Text);
        // A body without the "email" field gets a 400, whereas an unknown code gets a text reply.
        Assert.Equal(HttpStatusCode.BadRequest, (await _server.PostRawAsync(ServerPaths.Gift, "code=1")).Status);
    }

    [Theory]
    [InlineData("add", "12a", "--gems", "5")]
    [InlineData("add", "123", "--gems", "0")]
    [InlineData("add", "123", "--gems", "5", "--uses", "0")]
    [InlineData("add", "123", "--gems", "5", "--reason", "ok\n--- end")]
    [InlineData("add", "123", "--gems", "5", "--expires", "31/01/2027")]
    [InlineData("add", "123")]
    [InlineData("remove", "404")]
    public async Task TheOperatorIsToldWhatIsWrong(params string[] args)
    {
        var (exit, _, error) = await OperatorShell.RunAsync(_server, ["giftcode", .. args]);
        Assert.NotEqual(0, exit);
        Assert.NotEmpty(error);
        // A refused add must store nothing, so 123 stays unknown to players.
        Assert.Equal("invalid code\n", (await DialAsync("123")).Text);
    }

    [Fact]
    public async Task ACodeCanBeAddedOnceAndRemoved()
    {
        await AddAsync("555", "--gems", "5");
        var (exit, _, error) = await OperatorShell.RunAsync(_server, "giftcode", "add", "555", "--gems", "9");
        Assert.Equal(1, exit);
        Assert.Contains("exists", error);
        Assert.Equal(0, (await OperatorShell.RunAsync(_server, "giftcode", "remove", "555")).Exit);
        Assert.Equal("invalid code\n", (await DialAsync("555")).Text);
    }
}
