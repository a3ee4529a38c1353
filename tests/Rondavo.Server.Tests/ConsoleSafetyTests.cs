/*
 * Checks who may reach the operator console and what it gives away, by status codes, headers and
 * cookies over plain HTTP. Each test starts its own server, and a ConsoleClient plays one browser
 * with its own cookies, token and client address, so several clients stand for several people. A
 * redirect can mean either success or a missing session, so tests that post forms also ask the
 * game's endpoints whether anything was stored. The loopback addresses 127.0.0.x are all let in by
 * default but count as different clients.
 */
using System.Net;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;

namespace Rondavo.Server.Tests;

/// <summary>The operator console's safety rules, over plain HTTP.</summary>
public sealed class ConsoleSafetyTests
{
    /// <summary>
    /// Paths that need a session, several with a query to show that it survives the redirect. Some
    /// name accounts or saves that the test never creates: without a session the answer has to be
    /// the same whether or not they exist. A new page belongs in this list.
    /// </summary>
    private static readonly string[] Pages =
    [
        "/console", "/console/players?q=Nima", "/console/players/1", "/console/accounts/1", "/console/leaderboard?around=1",
        "/console/giftcodes", "/console/version", "/console/comments?q=a", "/console/audit", "/console/players?sort=coins",
        "/console/review", "/console/accounts/1/saves/1", "/console/accounts/1/compare?a=1&b=1", "/console/accounts/1/restore?h=1",
        "/console/players/1/export", "/console/accounts/1/export", "/console/players/1/erase",
    ];

    [Fact]
    public async Task TheConsoleIsOffWithoutAPasswordHashOrWithABrokenOne()
    {
        // Started without any console settings. The answer is 404, as if there were no console,
        // and not a refusal that would reveal one.
        await using var plain = await TestServer.StartAsync();
        Assert.Equal(HttpStatusCode.NotFound, (await plain.GetAsync("/console")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await plain.GetAsync("/console/signin")).Status);

        // The plain password stands where its hash belongs. A value that isn't a hash switches the
        // console off; it is not accepted as a password.
        await using var broken = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Console:PasswordHash"] = TestConsole.Password });
        Assert.Equal(HttpStatusCode.NotFound, (await broken.GetAsync("/console/signin")).Status);
    }

    [Fact]
    public async Task WithoutASessionEveryPageIsTheSignInPageAndNoFormChangesAnything()
    {
        await using var server = await TestConsole.StartAsync();
        // This player and the comment below exist so that their texts can be looked for in what a
        // visitor without a session receives.
        await server.PostAsync(ServerPaths.InsertUser, ("username", "Nima"), ("coin", "5000"));
        await server.PostAsync(ServerPaths.InsertComment, ("comment", "secret comment"));
        using var client = new ConsoleClient(server);
        foreach (var page in Pages)
        {
            var (status, body, response) = await client.GetAsync(page);
            Assert.Equal(HttpStatusCode.SeeOther, status);
            // The whole path with its query is escaped into next, so /console/players?q=Nima
            // arrives as %2Fconsole%2Fplayers%3Fq%3DNima and its own ? and & can't be mistaken for
            // parts of the sign-in address.
            Assert.Equal("/console/signin?next=" + Uri.EscapeDataString(page), response.Headers.Location!.ToString());
            // The redirect must not carry the page it withholds.
            Assert.Empty(body);
        }
        // The next value names the comments page, yet nothing from that page may appear here. The
        // visit also gives the client the token used by the post below.
        var signIn = await client.PageAsync("/console/signin?next=%2Fconsole%2Fcomments");
        Assert.DoesNotContain("Nima", signIn);
        Assert.DoesNotContain("secret comment", signIn);

        // A form with a sign-in page's token but no session: nothing is added.
        var (added, _, _) = await client.PostAsync("/console/giftcodes",
            [("code", "777"), ("gems", "5"), ("uses", "1"), ("category", "0"), ("expires", ""), ("reason", "x")]);
        // An accepted form answers with the same status, so this alone proves nothing; the
        // gift-code request after it does.
        Assert.Equal(HttpStatusCode.SeeOther, added);
        Assert.Equal("invalid code\n", (await server.PostAsync(ServerPaths.Gift, ("email", "777"))).Text);
    }

    [Fact]
    public async Task AFormWithoutItsSessionsAntiForgeryTokenIsRefused()
    {
        await using var server = await TestConsole.StartAsync();
        using var client = new ConsoleClient(server);
        // A second operator with a session of their own, whose token is genuine but belongs to
        // someone else.
        using var other = new ConsoleClient(server);
        await client.SignInOkAsync();
        await other.SignInOkAsync("Reza");
        (string, string)[] code = [("code", "4242"), ("gems", "5"), ("uses", "1"), ("category", "0"), ("expires", ""), ("reason", "x")];

        // Three wrong tokens in turn: none, an invented one, and one that is valid in Reza's
        // session.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsync("/console/giftcodes", code, token: "")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsync("/console/giftcodes", code, token: "forged")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsync("/console/giftcodes", code, token: other.Token)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsync("/console/version", [("code", "9"), ("name", "9")], token: "")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsync("/console/signout", [], token: "")).Status);
        // None of the three refused posts stored the code.
        Assert.Equal("invalid code\n", (await server.PostAsync(ServerPaths.Gift, ("email", "4242"))).Text);
        // The sign-out without a token was refused as well, so the session must still open a page.
        await client.PageAsync("/console");

        // The sign-in form has a token of its own, tied to its cookie.
        using var stranger = new ConsoleClient(server);
        var (status, _, _) = await stranger.PostAsync("/console/signin",
            [("operator", "x"), ("password", TestConsole.Password), ("next", "/console")], token: client.Token);
        // The password was right, so the refusal comes from the token: one from a signed-in
        // session doesn't fit the sign-in form of another browser.
        Assert.Equal(HttpStatusCode.BadRequest, status);

        // The same fields pass with the client's own token, which shows that the token was the
        // reason for the refusals above.
        Assert.Equal(HttpStatusCode.SeeOther, (await client.PostAsync("/console/giftcodes", code)).Status);
        Assert.StartsWith("done\n", (await server.PostAsync(ServerPaths.Gift, ("email", "4242"))).Text);
    }

    [Fact]
    public async Task OnlyLoopbackReachesTheConsoleUnlessANetworkIsAllowed()
    {
        await using var server = await TestConsole.StartAsync();
        // Neither loopback nor in an allowed network: even the sign-in page is withheld.
        using (var foreign = new ConsoleClient(server, from: "203.0.113.7"))
        {
            Assert.Equal(HttpStatusCode.Forbidden, (await foreign.GetAsync("/console/signin")).Status);
            Assert.Equal(HttpStatusCode.Forbidden, (await foreign.GetAsync("/console")).Status);
            // A wrong password gives this status too, so the two page requests before it are what
            // show that the address is the cause.
            Assert.Equal(HttpStatusCode.Forbidden, (await foreign.SignInAsync()).Status);
        }
        using (var local = new ConsoleClient(server, from: "127.0.0.1"))
        {
            Assert.Equal(HttpStatusCode.OK, (await local.GetAsync("/console/signin")).Status);
        }

        await using var open = await TestConsole.StartAsync(more: ("Console:AllowedNetworks:0", "203.0.113.0/24"));
        using var office = new ConsoleClient(open, from: "203.0.113.7");
        await office.SignInOkAsync();
        using var elsewhere = new ConsoleClient(open, from: "198.51.100.7");
        Assert.Equal(HttpStatusCode.Forbidden, (await elsewhere.GetAsync("/console/signin")).Status);
    }

    [Fact]
    public async Task TheSessionCookieIsHttpOnlyStrictAndExpiresAndSigningOutEndsIt()
    {
        await using var server = await TestConsole.StartAsync();
        using var client = new ConsoleClient(server);
        var (status, _, response) = await client.SignInAsync(next: "/console/comments?q=a");
        Assert.Equal(HttpStatusCode.SeeOther, status);
        // After signing in, the operator is sent to the console page asked for, query included.
        Assert.Equal("/console/comments?q=a", response.Headers.Location!.ToString());
        // The reply may set other cookies as well, so the session cookie is picked by name. Its
        // attributes are checked on the raw header because a cookie store doesn't keep all of
        // them.
        var cookie = Assert.Single(response.Headers.GetValues("Set-Cookie"), c => c.StartsWith("rondavo_console=", StringComparison.Ordinal));
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        // One hour, in seconds.
        Assert.Contains("max-age=3600", cookie, StringComparison.OrdinalIgnoreCase);
        // Limits the cookie to the console, so the browser doesn't send it to the game's endpoints
        // on the same host.
        Assert.Contains("path=/console", cookie, StringComparison.OrdinalIgnoreCase);
        // Copied before signing out, while the client's cookie store still holds it.
        var stolen = client.Cookies.GetCookies(new Uri(server.Host.BaseUrl + "/console"))["rondavo_console"]!.Value;

        // Shows that the session works at this point, so the redirect after signing out is due to
        // the sign-out.
        await client.PageAsync("/console");
        Assert.Equal(HttpStatusCode.SeeOther, (await client.PostAsync("/console/signout", [])).Status);
        Assert.Equal(HttpStatusCode.SeeOther, (await client.GetAsync("/console")).Status);

        // The old cookie opens nothing any more: the session is gone from the server, not just from the browser.
        using var replay = new ConsoleClient(server);
        // Puts the old value into a fresh client that never signed in, so the server has nothing
        // but this cookie to go by.
        replay.Cookies.Add(new Uri(server.Host.BaseUrl), new Cookie("rondavo_console", stolen, "/console"));
        Assert.Equal(HttpStatusCode.SeeOther, (await replay.GetAsync("/console")).Status);
    }

    /// <summary>Signs in as a browser behind a proxy would, the cookies carried by hand (a cookie store keeps a
    /// Secure cookie from going back over the test's plain HTTP); the session cookie as set.</summary>
    private static async Task<string> SessionCookieAsync(TestServer server, string? proto)
    {
        // Redirects are not followed, since the cookie to inspect is on the redirect itself.
        using var http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false })
        {
            BaseAddress = new Uri(server.Host.BaseUrl),
        };
        // A loopback address, so the console lets the request in.
        http.DefaultRequestHeaders.Add("X-Forwarded-For", "127.0.0.5");
        // With null the header is left out altogether, as on a connection without a TLS proxy.
        if (proto is not null)
        {
            http.DefaultRequestHeaders.Add("X-Forwarded-Proto", proto);
        }
        using var form = await http.GetAsync("/console/signin");
        // Keeps the name=value part; the attributes after the first semicolon are for the browser
        // and are not sent back.
        var formCookie = form.Headers.GetValues("Set-Cookie").Single().Split(';')[0];
        // The token must come from the same reply as the cookie, because the sign-in form's token
        // is tied to it. It is HTML-decoded before posting, since it was read from an attribute.
        var token = System.Text.RegularExpressions.Regex.Match(await form.Content.ReadAsStringAsync(), "name=\"_token\" value=\"([^\"]+)\"").Groups[1].Value;
        using var post = new HttpRequestMessage(HttpMethod.Post, "/console/signin")
        {
            Content = new FormUrlEncodedContent([new("operator", "Sara"), new("password", TestConsole.Password), new("next", "/console"),
                new("_token", System.Net.WebUtility.HtmlDecode(token))]),
        };
        post.Headers.Add("Cookie", formCookie);
        using var signedIn = await http.SendAsync(post);
        // Fails here if signing in didn't work, so callers compare cookies from successful
        // sign-ins.
        Assert.Equal(HttpStatusCode.SeeOther, signedIn.StatusCode);
        return signedIn.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("rondavo_console=", StringComparison.Ordinal));
    }

    [Fact]
    public async Task BehindATrustedTlsProxyTheSessionCookieIsSecure()
    {
        await using var server = await TestConsole.StartAsync();
        Assert.Contains("secure", await SessionCookieAsync(server, "https"), StringComparison.OrdinalIgnoreCase);
        // Without the header the connection counts as plain HTTP, and a Secure cookie would not be
        // sent back over it.
        Assert.DoesNotContain("secure", await SessionCookieAsync(server, null), StringComparison.OrdinalIgnoreCase);
        // A proxy that is not trusted says nothing.
        await using var untrusted = await TestConsole.StartAsync(more: ("TrustedProxies:0", "192.0.2.1"));
        // The test's connection doesn't come from the one proxy listed, so its claim of https is
        // ignored. The sign-in itself still succeeds; the cookie's flag is what differs.
        Assert.DoesNotContain("secure", await SessionCookieAsync(untrusted, "https"), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// An unknown page, a path with too many segments and an ordinary page, all without a session,
    /// so the headers are shown not to depend on a page being found.
    /// </summary>
    [Theory]
    [InlineData("/console/no-such-page")]
    [InlineData("/console/players/1/2/3")]
    [InlineData("/console/signin")]
    public async Task EveryReplyUnderConsoleCarriesItsSecurityHeaders(string path)
    {
        await using var server = await TestConsole.StartAsync();
        using var client = new ConsoleClient(server);
        // The status is ignored on purpose: it differs between the paths, while the headers must
        // not.
        var (_, _, response) = await client.GetAsync(path);
        Assert.Contains("frame-ancestors 'none'", response.Headers.GetValues("Content-Security-Policy").Single());
        Assert.Equal("DENY", response.Headers.GetValues("X-Frame-Options").Single());
        Assert.Equal("nosniff", response.Headers.GetValues("X-Content-Type-Options").Single());
        Assert.Equal("no-referrer", response.Headers.GetValues("Referrer-Policy").Single());
        // Keeps browsers and proxies from storing console pages.
        Assert.Contains("no-store", response.Headers.CacheControl!.ToString());
    }

    /// <summary>
    /// Runs where Redis is available, since the count has to live outside either server's memory.
    /// </summary>
    [Needs(redis: true)]
    public async Task SignInAttemptsAreCountedAcrossInstancesSharingRedis()
    {
        await using var a = await TestConsole.StartAsync(Engine.Sqlite, withRedis: true, ("Console:SignInAttempts", "3"));
        using var guesserAtA = new ConsoleClient(a, from: "127.0.0.4");
        for (var i = 0; i < 3; i++)
        {
            // The three allowed tries are answered as wrong passwords, which uses up the limit on
            // the first instance.
            Assert.Equal(HttpStatusCode.Forbidden, (await guesserAtA.SignInAsync(password: "guess-" + i)).Status);
        }
        // Another instance of the same console (its own process and memory, the same Redis) knows the tries.
        await using var b = await a.StartTwinAsync();
        // Uses the same address as at the first instance, because tries are counted by address.
        using var guesserAtB = new ConsoleClient(b, from: "127.0.0.4");
        // The first try at this instance, and with the right password, is already blocked.
        Assert.Equal((HttpStatusCode)429, (await guesserAtB.SignInAsync()).Status);
    }

    [Fact]
    public async Task SignInAttemptsAreLimitedPerAddress()
    {
        await using var server = await TestConsole.StartAsync(more: ("Console:SignInAttempts", "3"));
        // An address of its own, so that the operator's address further down starts with no tries
        // counted.
        using var guesser = new ConsoleClient(server, from: "127.0.0.2");
        for (var i = 0; i < 3; i++)
        {
            var (wrong, body, _) = await guesser.SignInAsync(password: "guess-" + i);
            // The third try is still answered as a wrong password: a limit of 3 blocks from the
            // fourth on.
            Assert.Equal(HttpStatusCode.Forbidden, wrong);
            Assert.Contains("رمز عبور نادرست است", body);
        }
        // Past the limit even the right password is not tried.
        var (blocked, blockedBody, response) = await guesser.SignInAsync();
        Assert.Equal((HttpStatusCode)429, blocked);
        // Tells the client when it may try again.
        Assert.True(response.Headers.RetryAfter is not null);
        // The blocked reply must not open a session. The header may be missing altogether, which
        // counts as an empty list.
        Assert.DoesNotContain("rondavo_console=", string.Join(";", response.Headers.TryGetValues("Set-Cookie", out var c) ? c : []));
        Assert.Contains("دوباره امتحان کنید", blockedBody);

        // Another address still gets in while the first is blocked, so one guesser can't lock
        // everyone out.
        using var operatorDesk = new ConsoleClient(server, from: "127.0.0.3");
        await operatorDesk.SignInOkAsync();
    }

    [Fact]
    public async Task EveryChangeAndSignInIsInTheAuditLogWithWhoWhenWhatAndWhere()
    {
        await using var server = await TestConsole.StartAsync();
        // An address used by no other client here, so that it can be recognised in the log rows.
        using var client = new ConsoleClient(server, from: "127.0.0.9");
        // A refused sign-in is logged too, under the name that was typed.
        Assert.Equal(HttpStatusCode.Forbidden, (await client.SignInAsync(name: "Intruder", password: "nope-nope-nope")).Status);
        await client.SignInOkAsync("Sara");
        await client.PageAsync("/console/giftcodes");
        await client.PostAsync("/console/giftcodes",
            [("code", "*55#"), ("gems", "50"), ("uses", "10"), ("category", "2"), ("expires-year", "1409"), ("expires-month", "12"),
                ("expires-day", "29"), ("reason", "نوروز")]);
        await client.PostAsync("/console/giftcodes/remove", [("code", "*55#")]);
        await client.PostAsync("/console/version", [("code", "14"), ("name", "1.4")]);
        await client.PostAsync("/console/signout", []);
        // The log is read in a second session because the first has signed out. That sign-in is
        // logged as well and becomes the last row expected below.
        using var reader = new ConsoleClient(server);
        await reader.SignInOkAsync("Reader");
        var audit = await reader.PageAsync("/console/audit");

        // The page lists the newest entry first. Reversing puts the rows in the order things
        // happened, so rows[0] is the refused sign-in and rows[2] the added code.
        var rows = System.Text.RegularExpressions.Regex.Matches(audit, "<tr data-action=\"([^\"]+)\">(.*?)</tr>", System.Text.RegularExpressions.RegexOptions.Singleline)
            .Select(m => (Action: m.Groups[1].Value, Row: m.Groups[2].Value)).Reverse().ToList();
        Assert.Equal(["sign-in-refused", "sign-in", "gift-code-add", "gift-code-remove", "version-set", "sign-out", "sign-in"],
            rows.Select(r => r.Action));
        // The first six rows come from the client under test; the seventh is the reader's own
        // sign-in.
        Assert.All(rows.Take(6), r => Assert.Contains("127.0.0.9", r.Row));
        Assert.Contains("Intruder", rows[0].Row);
        // Rows 1 to 5, from Sara's sign-in to her sign-out; row 0 carries the refused name
        // instead.
        Assert.All(rows.Skip(1).Take(5), r => Assert.Contains("Sara", r.Row));
        // The details in Persian, the dates in the Persian calendar (and the same moment in UTC on hover).
        Assert.Contains("*55#", rows[2].Row);
        // The fields posted above: 50 gems, 10 uses, category 2, valid to the end of 1409/12/29.
        Assert.Contains("50 الماس، 10 بار، دستهٔ 2، تا پایان ۱۴۰۹/۱۲/۲۹", rows[2].Row);
        Assert.Contains("*55#", rows[3].Row);
        Assert.Contains("حذف شد", rows[3].Row);
        Assert.Contains("نسخهٔ 14 («1.4») اعلان شد", rows[4].Row);
        // The machine-readable time and the hover text are in UTC with the Gregorian date. The
        // visible text must be in Persian digits, which is why it is matched by an explicit range:
        // \d in .NET would accept Latin digits there too.
        Assert.Matches(@"<time datetime=""\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ"" title=""\d{4}-\d\d-\d\d \d\d:\d\d UTC"">[۰-۹]{4}/[۰-۹]{2}/[۰-۹]{2} [۰-۹]{2}:[۰-۹]{2}</time>", rows[2].Row);
    }
}
