/*
 * Drives the console's pages over HTTP against a test server that each test starts for itself, so
 * nothing is shared between tests. A test first makes its data as the game would, through
 * RegisterAsync, SaveAsync and the other game endpoints, then signs in with a ConsoleClient and
 * reads the HTML it gets back. Expectations are exact markup fragments, or lists that Rows and
 * Comments cut out of a page by regex, so changing an id, a class or the order of cells in a page
 * breaks them. Where a form is posted, the game's own endpoints are asked afterwards whether
 * anything really changed.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;
using static Rondavo.Server.Tests.Support.GameReplies;

namespace Rondavo.Server.Tests;

/// <summary>What the console's pages show, made through the game's own endpoints.</summary>
public sealed class ConsolePagesTests
{
    /// <summary>
    /// Stored in Latin digits. The page test expects its last four, 4567, and the search test types
    /// the same number in Persian digits with spaces.
    /// </summary>
    private const string Phone = "09121234567";
    /// <summary>
    /// Distinctive enough that finding it in a page can only mean the player's password was printed
    /// there.
    /// </summary>
    private const string PlayerPassword = "my-own-secret";

    /// <summary>
    /// Run on both engines, since the page gathers its parts from what several game calls stored.
    /// </summary>
    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public async Task APlayersPageShowsTheirRowSaveDevicesInvitationsAndGiftCodesButNoPassword(Engine engine)
    {
        await using var server = await TestConsole.StartAsync(engine);
        // Nima plays on two devices, registers his phone, and invites Leila; Leila redeems a gift code.
        var nima = await RegisterAsync(server, "نیما", 5000);
        // This save ties the device id nima-phone to Nima's user id. The calls that follow name
        // only the device, so it has to come first.
        await SaveAsync(server, "nima-phone", nima, "203.0.113.10", level: 9);
        // Sends a phone and password but no user id: the device id is what connects them to Nima.
        // The tablet's later save recovers with this same pair.
        Assert.Equal("1", (await server.StorageAsync("updateInfo", ("phone", Phone), ("pass", PlayerPassword), ("gender", "0"),
            ("age", "0"), ("province", "0"), ("deviceUniqueIdentifier", "nima-phone"))).Text);
        // The code is passed on to setInvitedCode exactly as the game returned it; the console
        // shows it with a 0 in front.
        var nimaCode = (await server.StorageAsync("getInvitedCodeNew", ("uniqcode", "nima-phone"))).Text;
        var leila = await RegisterAsync(server, "لیلا", 900);
        await SaveAsync(server, "leila-tablet", leila, "203.0.113.20", level: 3);
        Assert.Equal("1", (await server.StorageAsync("setInvitedCode", ("uniqcode", "leila-tablet"), ("invitedCode", nimaCode))).Text);
        // Adds the code through the operator's command line instead of the console, so the console
        // session opened below has no part in it. On failure the command's error text becomes the
        // assertion message.
        var (exit, _, error) = await OperatorShell.RunAsync(server, "giftcode", "add", "*99#", "--gems", "25");
        Assert.True(exit == 0, error);
        // The request carries the code and no player or device. The forwarded address, the same
        // one Leila's save came from, is what lets her page list the redemption, so the two
        // addresses must stay equal.
        await server.PostRawAsync(ServerPaths.Gift, "email=" + Uri.EscapeDataString("*99#"), forwardedFor: "203.0.113.20");
        // A newer save from Nima's second device after recovering with his phone.
        await SaveAsync(server, "nima-tablet", nima, "203.0.113.11", level: 11, phone: Phone, pass: PlayerPassword);

        using var console = new ConsoleClient(server);
        await console.SignInOkAsync();
        var page = await console.PageAsync("/console/players/" + nima);
        // Level 11 comes from the tablet's save, the later of the two; the phone's save had 9.
        Assert.Contains("<b class=\"num\" id=\"level\">11</b>", page);
        // Eleven digits become seven dots and 4567.
        Assert.Contains("•••••••4567", page);
        Assert.DoesNotContain(Phone, page);
        Assert.DoesNotContain(PlayerPassword, page);
        // The console's own password hashes begin with this text, so a stored hash printed in
        // place of the plain password would be caught too.
        Assert.DoesNotContain("pbkdf2", page);
        Assert.Contains("nima-phone", page);
        Assert.Contains("nima-tablet", page);
        // Leila's device appears on Nima's page because she entered his invitation code.
        Assert.Contains("leila-tablet", page);
        // Friends are named as on the leaderboard, both ways.
        Assert.Contains($"<a href=\"/console/players/{leila}\"><bdi>لیلا</bdi></a>", page);
        Assert.Contains("0" + nimaCode, page);
        // Nima never redeemed the code, so it must not show up here although it exists on the
        // server.
        Assert.DoesNotContain("*99#", page);

        var leilaPage = await console.PageAsync("/console/players/" + leila);
        Assert.Contains("*99#", leilaPage);
        Assert.Contains("203.0.113.20", leilaPage);
        Assert.Contains($"<a href=\"/console/players/{nima}\"><bdi>نیما</bdi></a>", leilaPage);

        // No player was registered under this id: the answer is a 404, not an empty page.
        Assert.Equal(HttpStatusCode.NotFound, (await console.GetAsync("/console/players/424242")).Status);
    }

    // Names and comments are searched in SQL of each engine's own (case folding, wildcards taken literally).
    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public async Task PlayersAreFoundByNameIdPhoneDeviceAndInvitationCode(Engine engine)
    {
        await using var server = await TestConsole.StartAsync(engine);
        var nima = await RegisterAsync(server, "Nima_Driver", 5000);
        // Shares the beginning "Nima" with the first player, so a name search can give two hits
        // while searches by id, phone, device or invitation code must still give one.
        await RegisterAsync(server, "NimaX", 7000);
        await RegisterAsync(server, "Reza", 100);
        await SaveAsync(server, "device-a1", nima, null, 5);
        await server.StorageAsync("updateInfo", ("phone", Phone), ("pass", PlayerPassword), ("gender", "0"), ("age", "0"),
            ("province", "0"), ("deviceUniqueIdentifier", "device-a1"));
        // Asked for by device id, which works because the save above introduced device-a1.
        var code = (await server.StorageAsync("getInvitedCodeNew", ("uniqcode", "device-a1"))).Text;
        // A save whose player never joined the leaderboard is found as an account.
        await SaveAsync(server, "device-b2", 0, null, 2);

        using var console = new ConsoleClient(server);
        await console.SignInOkAsync();
        // Returns the player and account links of the result page in page order, repeats included,
        // so a hit linked twice would fail the exact comparisons below. The query is escaped
        // because it may hold %, spaces or Persian digits.
        async Task<List<string>> FindAsync(string q) =>
            Regex.Matches(await console.PageAsync("/console/players?q=" + Uri.EscapeDataString(q)), "href=\"(/console/(?:players|accounts)/\\d+)\"")
                .Select(m => m.Groups[1].Value).ToList();

        Assert.Equal(["/console/players/" + nima], await FindAsync(nima.ToString(CultureInfo.InvariantCulture)));
        // Lower case finds both Nima_Driver and NimaX, but not Reza.
        Assert.Equal(2, (await FindAsync("nima")).Count);
        Assert.Equal(["/console/players/" + nima], await FindAsync("ima_d"));
        // Taken as a wildcard this would match all three names; taken literally it matches none.
        Assert.Empty(await FindAsync("%"));
        // Persian digits and spaces are reduced to 09121234567 before the comparison.
        Assert.Equal(["/console/players/" + nima], await FindAsync("۰۹۱۲ ۱۲۳ ۴۵۶۷"));
        Assert.Equal(["/console/players/" + nima], await FindAsync("device-a1"));
        // The invitation code is searched for in the form the page shows it, with the leading 0.
        Assert.Equal(["/console/players/" + nima], await FindAsync("0" + code));
        // This save was sent with user id 0, so there is no player row to link to and the hit
        // leads to the account page instead.
        var account = Assert.Single(await FindAsync("device-b2"));
        Assert.StartsWith("/console/accounts/", account);
        Assert.Contains("<b class=\"num\" id=\"level\">2</b>", await console.PageAsync(account));
        Assert.Empty(await FindAsync("nobody"));
    }

    [Fact]
    public async Task TheLeaderboardShowsTheGamesRankingAndTheRowsAroundAPlayer()
    {
        // Two rows are shown on either side of the player asked for.
        await using var server = await TestConsole.StartAsync(more: ("Console:NeighbourRows", "2"));
        var ids = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            // Coins fall from 1000 for p0 to 300 for p7 in steps of 100, so rank is index plus
            // one: p4, with 600 coins, is fifth.
            ids.Add(await RegisterAsync(server, "p" + i, 1000 - i * 100));
        }
        using var console = new ConsoleClient(server);
        await console.SignInOkAsync();
        var page = await console.PageAsync("/console/leaderboard?around=" + ids[4]);
        // The lazy match stops at the first closing tag, which keeps the rows of the other table
        // on the page out of the result.
        var around = Regex.Match(page, "<table id=\"around\">(.*?)</table>", RegexOptions.Singleline).Groups[1].Value;
        // Rank 5 with two neighbours each way gives ranks 3 to 7.
        Assert.Equal(["3 p2", "4 p3", "5 p4", "6 p5", "7 p6"], Rows(around));
        Assert.Contains("class=\"focus\"", around);
        // The rank agrees with what the game is told.
        var reply = DecodeUserReply((await server.PostAsync(ServerPaths.RankUser, ("id", ids[4].ToString(CultureInfo.InvariantCulture)))).Text);
        Assert.Equal(5, reply[0].GetProperty("rank").GetInt32());

        var top = Regex.Match(page, "<table id=\"top\">(.*?)</table>", RegexOptions.Singleline).Groups[1].Value;
        // The top table holds all eight players, whichever player the page is centred on.
        Assert.Equal(8, Rows(top).Count);
        Assert.Equal("1 p0", Rows(top)[0]);
        Assert.Equal(HttpStatusCode.NotFound, (await console.GetAsync("/console/leaderboard?around=12345")).Status);
    }

    // Names and comments are searched in SQL of each engine's own (case folding, wildcards taken literally).
    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public async Task CommentsComeNewestFirstInPagesAndCanBeSearched(Engine engine)
    {
        // With three to a page, the seven comments fall into pages of 7 to 5, 4 to 2, and 1 alone.
        await using var server = await TestConsole.StartAsync(engine, ("Console:PageSize", "3"));
        for (var i = 1; i <= 7; i++)
        {
            // Odd numbers are in Latin letters with a literal percent sign, even ones in Persian,
            // so each search below has a known set of matches.
            await server.PostAsync(ServerPaths.InsertComment, ("comment", i % 2 == 0 ? $"بازی خوبه {i}" : $"taxi 100% {i}"));
        }
        using var console = new ConsoleClient(server);
        await console.SignInOkAsync();
        Assert.Equal(["taxi 100% 7", "بازی خوبه 6", "taxi 100% 5"], Comments(await console.PageAsync("/console/comments")));
        Assert.Equal(["taxi 100% 1"], Comments(await console.PageAsync("/console/comments?page=3")));
        Assert.Equal(["بازی خوبه 6", "بازی خوبه 4", "بازی خوبه 2"], Comments(await console.PageAsync("/console/comments?q=" + Uri.EscapeDataString("خوبه"))));
        // Decodes to "TAXI 100%". Upper case still finds the lower-case comments; four match (7,
        // 5, 3, 1) and the page size cuts the list to three.
        Assert.Equal(["taxi 100% 7", "taxi 100% 5", "taxi 100% 3"], Comments(await console.PageAsync("/console/comments?q=TAXI+100%25")));
        // Decodes to "%%%x". As wildcards it would match the "taxi" comments, which contain an x;
        // literally no comment has it.
        Assert.Empty(Comments(await console.PageAsync("/console/comments?q=%25%25%25x")));
        // A page number below one is answered with the first page instead of an error.
        Assert.Equal(["taxi 100% 7", "بازی خوبه 6", "taxi 100% 5"], Comments(await console.PageAsync("/console/comments?page=-4")));
    }

    [Fact]
    public async Task FormsThatBreakTheRulesAreRefusedWithTheReasonAndChangeNothing()
    {
        await using var server = await TestConsole.StartAsync();
        using var console = new ConsoleClient(server);
        await console.SignInOkAsync();
        (string, string)[] Code(string code, string gems = "5", string uses = "1", string reason = "هدیه") =>
            [("code", code), ("gems", gems), ("uses", uses), ("category", "0"), ("reason", reason)];
        // Each case starts from a form that would pass and breaks one rule, so the text looked for
        // in the reply shows which rule refused it. The same fields with nothing broken are
        // accepted further down.
        foreach (var (fields, status, says) in new (IEnumerable<(string, string)>, HttpStatusCode, string)[]
        {
            (Code("12a"), HttpStatusCode.BadRequest, "کد باید ۱ تا ۲۰ نویسه از کلیدهای"),
            (Code("123", gems: "0"), HttpStatusCode.BadRequest, "دست\u200cکم"),
            (Code("123", uses: "many"), HttpStatusCode.BadRequest, "عدد صحیح"),
            // The 30th of Esfand of a year without it; a date with its year left out.
            ([.. Code("123"), ("expires-year", "1404"), ("expires-month", "12"), ("expires-day", "30")], HttpStatusCode.BadRequest, "آخرین روز را کامل برگزینید"),
            ([.. Code("123"), ("expires-month", "1"), ("expires-day", "3")], HttpStatusCode.BadRequest, "آخرین روز را کامل برگزینید"),
            (Code("123", reason: "ok\n--- end"), HttpStatusCode.BadRequest, "---"),
        })
        {
            var (got, body, _) = await console.PostAsync("/console/giftcodes", fields);
            Assert.Equal(status, got);
            Assert.Contains(says, body);
        }
        // Five of the six refused forms used code 123. The game not knowing it shows that none of
        // them stored anything.
        Assert.Equal("invalid code\n", (await server.PostAsync(ServerPaths.Gift, ("email", "123"))).Text);
        // A redirect is the answer to an accepted form; the same form sent again is a conflict,
        // because the code now exists.
        Assert.Equal(HttpStatusCode.SeeOther, (await console.PostAsync("/console/giftcodes", Code("123"))).Status);
        await console.PageAsync("/console/giftcodes");
        Assert.Equal(HttpStatusCode.Conflict, (await console.PostAsync("/console/giftcodes", Code("123"))).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await console.PostAsync("/console/giftcodes/remove", [("code", "999")])).Status);

        Assert.Equal(HttpStatusCode.BadRequest, (await console.PostAsync("/console/version", [("code", "-1"), ("name", "x")])).Status);
        // A name of nothing but spaces counts as missing.
        Assert.Equal(HttpStatusCode.BadRequest, (await console.PostAsync("/console/version", [("code", "3"), ("name", "  ")])).Status);
        // Forced without its confirmation: only the question, nothing announced.
        var (asked, question, _) = await console.PostAsync("/console/version", [("code", "30"), ("name", "3.0"), ("force", "1")]);
        // A 200 with a page, where an accepted form would redirect: the question is the reply
        // itself. The game still reading version 0 shows that nothing was saved.
        Assert.Equal(HttpStatusCode.OK, asked);
        Assert.Contains("confirm-version", question);
        Assert.Contains("\"version\":0", (await server.PostAsync(ServerPaths.GetInfo, ("id", "1"))).Text);
        // The download page: refused unless an https:// address, carried through the confirmation when given.
        Assert.Equal(HttpStatusCode.BadRequest, (await console.PostAsync("/console/version", [("code", "3"), ("name", "3"), ("page", "javascript:alert(1)")])).Status);
        var page = "https://example.org/rondavo";
        (_, question, _) = await console.PostAsync("/console/version", [("code", "30"), ("name", "3.0"), ("force", "1"), ("page", page)]);
        // The address must be in the confirmation form as a field, or it would be lost when the
        // operator confirms.
        Assert.Contains($"name=\"page\" value=\"{page}\"", question);
        // The same fields plus confirm=1 are what turn the question into an announcement.
        Assert.Equal(HttpStatusCode.SeeOther, (await console.PostAsync("/console/version", [("code", "30"), ("name", "3.0"), ("force", "1"), ("page", page), ("confirm", "1")])).Status);
        Assert.EndsWith($",\"page\":\"{page}\"}}]", (await server.PostAsync(ServerPaths.GetInfo, ("id", "1"))).Text);
        Assert.Contains(page, await console.PageAsync("/console/version"));
    }

    [Fact]
    public async Task EveryPageIsInPersianLettersNotArabicOnes()
    {
        await using var server = await TestConsole.StartAsync();
        var id = await RegisterAsync(server, "Nima", 10);
        await SaveAsync(server, "d1", id, null, 4);
        await server.PostAsync(ServerPaths.InsertComment, ("comment", "hello"));
        using var console = new ConsoleClient(server);
        // Fetched before signing in, while the client still has no session.
        var pages = new List<string> { await console.PageAsync("/console/signin") };
        await console.SignInOkAsync();
        // A second save with another level gives the compare page two saves to set side by side.
        await SaveAsync(server, "d1", id, null, 5);
        // The server is fresh and one device has saved, so the account and its saves are addressed
        // by fixed numbers. Add a new console page to this list to have its text checked.
        foreach (var path in new[] { "/console", "/console/players?q=Nima", "/console/players/" + id, "/console/leaderboard?around=" + id,
            "/console/giftcodes", "/console/version", "/console/comments", "/console/audit", "/console/players", "/console/review",
            "/console/accounts/1/saves/1", "/console/accounts/1/compare?a=1&b=2", "/console/accounts/1/restore?h=1", $"/console/players/{id}/erase" })
        {
            pages.Add(await console.PageAsync(path));
        }
        Assert.All(pages, p =>
        {
            Assert.Contains("<html lang=\"fa\" dir=\"rtl\">", p);
            Assert.DoesNotContain('\u064A', p); // Arabic yeh; Persian writes ی
            Assert.DoesNotContain('\u0643', p); // Arabic kaf; Persian writes ک
        });
    }

    /// <summary>
    /// Registers a player as the game does and returns the id, the first member of the first row in
    /// the reply. The coin is written in the invariant culture so that the machine's locale can't
    /// change its decimal sign.
    /// </summary>
    private static async Task<int> RegisterAsync(TestServer server, string name, double coin) =>
        DecodeUserReply((await server.PostAsync(ServerPaths.InsertUser, ("username", name), ("coin", coin.ToString(CultureInfo.InvariantCulture)))).Text)[0]
            .Member(0).GetInt32();

    /// <summary>
    /// Stores a save for a device. User id 0 stands for a player who isn't on the leaderboard; a
    /// phone and password are needed when a device recovers an existing player.
    /// </summary>
    private static async Task SaveAsync(
        TestServer server, string device, int userId, string? from, int level, string phone = "", string pass = "")
    {
        // The form body is put together by hand because the call that takes a forwarded address
        // wants raw text. Escaping matters: the save is JSON, and an & or + in it would otherwise
        // break the form.
        var body = string.Join("&", new[]
        {
            ("phone", phone), ("pass", pass), ("deviceUniqueIdentifier", device),
            ("gameData", GameSave.Build(level: level, userId: userId, carsInLot: 6)),
        }.Select(f => f.Item1 + "=" + Uri.EscapeDataString(f.Item2)));
        var reply = await server.PostRawAsync(ServerPaths.Storage + "?f=setData", body, forwardedFor: from);
        // A refused save fails the test here, not later as a puzzling difference in a page.
        Assert.Equal("1", reply.Text);
    }

    /// <summary>
    /// Gives each ranked row as "rank name", such as "3 p2". Rows without a number cell followed by
    /// a linked name, such as a heading, are skipped, and attributes on the row are allowed so that
    /// the focused one is included. Names are not HTML-decoded, so use plain ones.
    /// </summary>
    private static List<string> Rows(string table) =>
        Regex.Matches(table, "<tr[^>]*><td class=\"num\">(\\d+)</td>\\s*<td><a [^>]*><bdi>([^<]*)</bdi></a>", RegexOptions.Singleline)
            .Select(m => m.Groups[1].Value + " " + m.Groups[2].Value).ToList();

    /// <summary>
    /// Gives the comments in page order, HTML-decoded so that they compare with the text as it was
    /// posted.
    /// </summary>
    private static List<string> Comments(string page) =>
        Regex.Matches(page, "<div class=\"text\"><bdi>([^<]*)</bdi></div>").Select(m => System.Net.WebUtility.HtmlDecode(m.Groups[1].Value)).ToList();
}
