using System.Globalization;
using System.Drawing;
using OpenQA.Selenium;
using Rondavo.Server.Tests.Support;
using Xunit.Abstractions;

namespace Rondavo.Server.Tests;

/// <summary>Supporting players at the console in a real browser, each change seen through the game's own requests. The
/// pages it passes through are saved as screenshots (console-screenshots/), at desktop and phone width.</summary>
public sealed class ConsoleSupportBrowserTests(ITestOutputHelper output)
{
    private const string Phone = "09121234567";
    private const string Password = "my-own-pass";

    [Theory]
    [BrowserEngineData(Engine.Sqlite)]
    [BrowserEngineData(Engine.Postgres)]
    public async Task APlayerMadeByTheGameIsListedLinkedAndHelpedWithSavesNamesRankingAndUploads(Engine engine)
    {
        await using var server = await TestConsole.StartAsync(engine);
        var shot = engine.ToString().ToLowerInvariant() + "-support-";

        // Nima as the game makes him: on the leaderboard, an update, three cloud saves, a phone number.
        var nima = await new GamePlayer(server, "نیما", "nima-phone").RegisterAsync(50_000);
        var rival = await new GamePlayer(server, "Rival", "rival-phone").RegisterAsync(5e9);
        await new GamePlayer(server, "Third", "third-phone").RegisterAsync(1_000);
        await nima.UpdateAsync(60_000);
        Assert.Equal("1", await nima.SaveAsync(level: 9, car: 7, coin: 20_000));
        Assert.Equal("1", await nima.RegisterPhoneAsync(Phone, Password));
        Assert.Equal("1", await nima.SaveAsync(level: 10, car: 8, coin: 40_000, phone: Phone, pass: Password));
        Assert.Equal("1", await nima.SaveAsync(level: 11, car: 9, coin: 90_000, phone: Phone, pass: Password, carsInLot: 12));
        // A player who never opened the leaderboard: a cloud save alone.
        var newcomer = new GamePlayer(server, "تازه‌وارد", "newcomer-tablet");
        Assert.Equal("1", await newcomer.SaveAsync(level: 3, car: 3, coin: 900));
        var (gameRank, _) = await nima.LeaderboardAsync();

        using var browser = Chromium.Start();
        browser.Saved = file => output.WriteLine("screenshot: " + file);
        var driver = browser.Driver;
        var console = server.Host.BaseUrl + "/console";
        await SignInAsync(browser, console);

        // The list: every player once, the newest first; by coins in the leaderboard's order.
        driver.Navigate().GoToUrl(console + "/players");
        var rows = driver.FindElements(By.CssSelector("#players tbody tr")).Select(r => r.GetAttribute("data-player")).ToList();
        Assert.Equal(4, rows.Count);
        Assert.StartsWith("a:", rows[0]);
        Assert.Equal(1, rows.Count(r => r == "p:" + nima.Id));
        browser.FullScreenshot(shot + "list-newest");
        browser.Open("#sorts a[href$='sort=coins']");
        Assert.Equal("p:" + rival.Id, browser.Find("#players tbody tr").GetAttribute("data-player"));
        browser.FullScreenshot(shot + "list-coins");

        // One page links it all: the row and its rank as the game is told it, the account found by its phone.
        browser.Type("input[name=q]", "۰۹۱۲ ۱۲۳ ۴۵۶۷");
        browser.Open("form.search button");
        browser.Open("#hits a");
        Assert.EndsWith("/console/players/" + nima.Id, driver.Url);
        Assert.Equal(gameRank.ToString(CultureInfo.InvariantCulture), browser.Text("#rank"));
        Assert.Equal("•••••••4567", browser.Text("#phone"));
        Assert.Equal("11", browser.Text("#level"));
        // Places and lamps as the player sees them: two more than the save counts (12 and 4).
        Assert.Equal("14", browser.Text("#places"));
        Assert.Equal("6", browser.Text("#lamps"));
        Assert.Equal(14, driver.FindElements(By.CssSelector("#lot li")).Count);
        Assert.Equal(6, driver.FindElements(By.CssSelector("#lamp-row .lamp")).Count);
        Assert.Equal(3, driver.FindElements(By.CssSelector("#history-table tbody tr")).Count);
        Assert.Contains("nima-phone", browser.Text("#devices"));
        var account = browser.Text("#account-id");
        browser.FullScreenshot(shot + "player");

        // The saves kept: the oldest compared with the current one, then brought back; recovery on a device gets it.
        var oldest = driver.FindElements(By.CssSelector("#history-table tbody tr"))[^1].GetAttribute("data-history");
        browser.Open($"#history-table tr[data-history='{oldest}'] a[href*='compare']");
        Assert.Contains("differs", browser.Find("#compare-table tbody tr").GetAttribute("class"));
        browser.FullScreenshot(shot + "compare");
        driver.Navigate().Back();
        browser.Open($"#history-table tr[data-history='{oldest}'] a.restore");
        browser.Screenshot(shot + "restore-question");
        browser.Type("#confirm input[name=reason]", "بازیکن پیشرفتش را گم کرده بود");
        browser.Open("#confirm button[type=submit]");
        Assert.Contains("بازگردانده شد", browser.Text(".notice.ok"));
        Assert.Equal("9", browser.Text("#level"));
        Assert.Equal(4, driver.FindElements(By.CssSelector("#history-table tbody tr")).Count);
        var recovered = await nima.RecoverAsync(Phone, Password);
        Assert.Equal(9, recovered!.Value.GetProperty("GameData").GetProperty("UserInfoData").GetProperty("Level").GetInt32());

        // A rename reaches the game in its next update's reply, and the game's own name does not take it back.
        Rename(browser, "Taxi ”King”", "نام توهین‌آمیز");
        var reply = await nima.UpdateAsync(61_000);
        Assert.Equal("Taxi ”King”", reply.Member(1).GetString());
        nima.Name = "نیما";
        Assert.Equal("Taxi ”King”", (await nima.UpdateAsync(62_000)).Member(1).GetString());
        // The name is the player's text: shown in its own direction on a right-to-left page.
        var letters = browser.LetterPositions("#player-name");
        Assert.True(letters.Zip(letters.Skip(1)).All(p => p.First < p.Second), "the name is drawn out of its order: " + string.Join(", ", letters));

        // Out of the ranking: the others no longer see him, he still gets his leaderboard; then back.
        Act(browser, "#hide", "در رتبه‌بندی تقلب کرده است");
        Assert.Equal("پنهان از رتبه‌بندی", browser.Text("#hidden-badge"));
        Assert.DoesNotContain("Taxi ”King”", (await rival.LeaderboardAsync()).Names);
        Assert.True((await nima.LeaderboardAsync()).Rank >= 1);
        Act(browser, "#show", "اشتباه بود");
        Assert.Contains("Taxi ”King”", (await rival.LeaderboardAsync()).Names);

        // Uploads of his device refused, and taken again.
        Act(browser, "#devices tr[data-device='nima-phone'] form", "بارگذاری‌های دستکاری‌شده");
        Assert.Equal("2", await nima.SaveAsync(level: 12, car: 10, coin: 100_000));
        Assert.Equal("ذخیرهٔ ابری بسته", browser.Text("#blocked-badge"));
        Act(browser, "#devices tr[data-device='nima-phone'] form", "بررسی شد");
        Assert.Equal("1", await nima.SaveAsync(level: 12, car: 10, coin: 100_000));

        // A player with only a cloud save has a page of their own.
        driver.Navigate().GoToUrl(console + "/players?q=" + Uri.EscapeDataString("تازه"));
        browser.Open("#hits a");
        Assert.Contains("/console/accounts/", driver.Url);
        Assert.Equal("3", browser.Text("#level"));

        // Every change is in the audit log, in Persian, with its reason and the player it concerns.
        driver.Navigate().GoToUrl(console + "/audit?subject=p:" + nima.Id);
        var audit = browser.Text("#audit");
        foreach (var words in new[] { "بازگرداندن ذخیرهٔ ابری", "تغییر نام بازیکن", "پنهان کردن از رتبه‌بندی", "بازگرداندن به رتبه‌بندی",
            "بستن ذخیرهٔ ابری", "باز کردن ذخیرهٔ ابری", "نام توهین‌آمیز", "بازیکن پیشرفتش را گم کرده بود" })
        {
            Assert.Contains(words, audit);
        }
        browser.FullScreenshot(shot + "audit");

        PhoneFits(browser, shot, console, [("list", "/players"), ("player", "/players/" + nima.Id), ("history", $"/accounts/{account}/saves/{oldest}"),
            ("audit", "/audit")]);
    }

    [Theory]
    [BrowserEngineData(Engine.Sqlite)]
    [BrowserEngineData(Engine.Postgres)]
    public async Task ACheatedJumpIsHeldForReviewOutOfTheRankingUntilAnOperatorAcceptsIt(Engine engine)
    {
        var clock = new TestClock(new DateTimeOffset(2027, 2, 1, 9, 0, 0, TimeSpan.Zero));
        await using var server = await TestConsole.StartAsync(engine, clock);
        var shot = engine.ToString().ToLowerInvariant() + "-review-";
        var honest = await new GamePlayer(server, "Honest", "honest-phone").RegisterAsync(9_000_000);
        var cheat = await new GamePlayer(server, "Cheater", "cheat-phone").RegisterAsync(4_000_000);
        Assert.Equal("1", await cheat.SaveAsync(level: 17, car: 12, coin: 1_300_000));
        clock.Advance(TimeSpan.FromMinutes(10));
        await cheat.UpdateAsync(4_600_000);
        clock.Advance(TimeSpan.FromMinutes(1));
        // A trillion coins in a minute at level 17 with car 12: far beyond what its road can pay.
        await cheat.UpdateAsync(4_600_000 + 1e12);
        Assert.DoesNotContain("Cheater", (await honest.LeaderboardAsync()).Names);
        Assert.Equal(1, (await cheat.LeaderboardAsync()).Rank);

        using var browser = Chromium.Start();
        browser.Saved = file => output.WriteLine("screenshot: " + file);
        var console = server.Host.BaseUrl + "/console";
        await SignInAsync(browser, console);
        browser.Driver.Navigate().GoToUrl(console + "/review");
        Assert.Contains("Cheater", browser.Text($"#reviews tr[data-player='{cheat.Id}']"));
        browser.FullScreenshot(shot + "list");
        browser.Open($"#reviews tr[data-player='{cheat.Id}'] a");
        Assert.Equal("در انتظار بررسی", browser.Text("#review-badge"));
        Assert.Equal("در رتبه‌بندی نیست", browser.Text("#rank"));
        browser.FullScreenshot(shot + "player");
        Act(browser, "#review-accept", "خرید الماس با کد هدیهٔ ویژه");
        Assert.Contains("Cheater", (await honest.LeaderboardAsync()).Names);
        // Accepted, the row is judged from its new coins on: honest play goes on unheld.
        clock.Advance(TimeSpan.FromMinutes(5));
        await cheat.UpdateAsync(4_600_000 + 1e12 + 10_000);
        Assert.Contains("Cheater", (await honest.LeaderboardAsync()).Names);

        // Held again and kept hidden: out of the ranking as hidden by an operator, listed as such.
        clock.Advance(TimeSpan.FromMinutes(1));
        await cheat.UpdateAsync(1e30);
        browser.Driver.Navigate().GoToUrl(console + "/review");
        browser.Type($"#reviews tr[data-player='{cheat.Id}'] input[name=reason]", "تقلب آشکار");
        browser.Open($"#reviews tr[data-player='{cheat.Id}'] button[value=keep]");
        Assert.Contains("Cheater", browser.Text("#hidden"));
        Assert.Equal("ردیفی در انتظار نیست.", browser.Text("#no-reviews"));
        Assert.DoesNotContain("Cheater", (await honest.LeaderboardAsync()).Names);
        browser.FullScreenshot(shot + "kept");
        PhoneFits(browser, shot, console, [("review", "/review")]);
    }

    [Theory]
    [BrowserEngineData(Engine.Sqlite)]
    [BrowserEngineData(Engine.Postgres)]
    public async Task APlayersDataIsExportedWholeAndErasedLeavingNothingOfThemButTheirFriendsInvitations(Engine engine)
    {
        await using var server = await TestConsole.StartAsync(engine);
        var shot = engine.ToString().ToLowerInvariant() + "-privacy-";
        // Leila has everything: a row, a phone, two devices with saves and their history, comments, a friend she invited
        // and a friend whose code she entered, a rename and a block in the audit log.
        var leila = await new GamePlayer(server, "LeilaUnique", "leila-device-1") { Address = "198.51.100.7" }.RegisterAsync(70_000);
        Assert.Equal("1", await leila.SaveAsync(level: 8, car: 6, coin: 30_000, saveName: "LeilaUnique"));
        Assert.Equal("1", await leila.RegisterPhoneAsync("09351112233", "leila-secret"));
        var second = new GamePlayer(server, "LeilaUnique", "leila-device-2") { Address = "198.51.100.8" };
        second.Id = leila.Id;
        Assert.Equal("1", await second.SaveAsync(level: 9, car: 7, coin: 50_000, phone: "09351112233", pass: "leila-secret"));
        await leila.CommentAsync("LeilaUnique says: the cars are slow", 14);
        var inviter = await new GamePlayer(server, "Inviter", "inviter-device").RegisterAsync(1_000);
        Assert.Equal("1", await inviter.SaveAsync(level: 5, car: 4, coin: 900));
        Assert.Equal("1", await leila.EnterFriendCodeAsync(await inviter.InviteCodeAsync()));
        var friend = new GamePlayer(server, "Friend", "friend-device");
        Assert.Equal("1", await friend.EnterFriendCodeAsync(await leila.InviteCodeAsync()));
        Assert.Equal("1", await friend.SaveAsync(level: 2, car: 2, coin: 100));
        // A wrong password try is counted under her phone.
        Assert.Equal("4", (await server.StorageAsync("loadDataRetrive", ("phone", "09351112233"), ("pass", "wrong-pass"))).Text);
        var inviterStatus = await server.StorageAsync("getCountInvitedStatus", ("uniqcode", "inviter-device"), ("inviteCode", await inviter.InviteCodeAsync()));

        long accountId;
        using (var desk = new ConsoleClient(server))
        {
            await desk.SignInOkAsync("Desk");
            await desk.PageAsync("/console/players/" + leila.Id);
            Assert.Equal(System.Net.HttpStatusCode.SeeOther, (await desk.PostAsync($"/console/players/{leila.Id}/rename", [("name", "LeilaRenamed"), ("reason", "test")])).Status);
            await desk.PageAsync("/console/players/" + leila.Id);
            Assert.Equal(System.Net.HttpStatusCode.SeeOther, (await desk.PostAsync("/console/devices/block", [("device", "leila-device-2"), ("block", "1"), ("reason", "test")])).Status);
            // The export: everything the server keeps of her, and no password.
            var (status, json, response) = await desk.GetAsync("/console/players/" + leila.Id + "/export");
            Assert.Equal(System.Net.HttpStatusCode.OK, status);
            Assert.Equal("attachment", response.Content.Headers.ContentDisposition?.DispositionType);
            using var export = System.Text.Json.JsonDocument.Parse(json);
            var root = export.RootElement;
            Assert.Equal(leila.Id, root.GetProperty("leaderboard").GetProperty("id").GetInt32());
            var account = Assert.Single(root.GetProperty("accounts").EnumerateArray());
            accountId = account.GetProperty("id").GetInt64();
            Assert.Equal("09351112233", account.GetProperty("phone").GetString());
            Assert.Equal(2, account.GetProperty("savesKept").GetArrayLength());
            Assert.Equal(9, account.GetProperty("save").GetProperty("GameData").GetProperty("UserInfoData").GetProperty("Level").GetInt32());
            Assert.Equal(2, root.GetProperty("devices").GetArrayLength());
            Assert.Equal("LeilaUnique says: the cars are slow", Assert.Single(root.GetProperty("comments").EnumerateArray()).GetProperty("text").GetString());
            Assert.DoesNotContain("leila-secret", json);
            Assert.DoesNotContain("pbkdf2", json);
        }

        using var browser = Chromium.Start();
        browser.Saved = file => output.WriteLine("screenshot: " + file);
        var console = server.Host.BaseUrl + "/console";
        await SignInAsync(browser, console);
        browser.Driver.Navigate().GoToUrl(console + "/players/" + leila.Id);
        browser.Open("#erase");
        browser.FullScreenshot(shot + "question");
        Act(browser, "#confirm", "درخواست بازیکن برای پاک شدن داده‌ها");
        Assert.Contains("پاک شد", browser.Text(".notice.ok"));
        browser.Driver.Navigate().GoToUrl(console + "/players/" + leila.Id);
        Assert.Contains("بازیکنی با این شناسه نیست", browser.Text(".notice.error"));

        // Nothing of her is left in any table: not her id, name, devices, phone, addresses, saves or comments.
        var traces = new[] { "LeilaUnique", "LeilaRenamed", "leila-device-1", "leila-device-2", "09351112233", "198.51.100.7", "198.51.100.8",
            "the cars are slow", "=" + leila.Id + "|", "p:" + leila.Id, "a:" + accountId, "phone:" };
        var tables = await TableDump.AllAsync(server);
        Assert.Contains("players", tables.Keys);
        Assert.Contains("save_history", tables.Keys);
        foreach (var (table, rows) in tables)
        {
            foreach (var row in rows)
            {
                foreach (var trace in traces)
                {
                    Assert.False(row.Contains(trace, StringComparison.Ordinal), $"{table} still holds \"{trace}\": {row}");
                }
            }
        }
        // Her friends keep their invitations: the inviter still counts her, her own friend still entered a code.
        Assert.Equal(inviterStatus.Text, (await server.StorageAsync("getCountInvitedStatus", ("uniqcode", "inviter-device"),
            ("inviteCode", await inviter.InviteCodeAsync()))).Text);
        Assert.Equal("2", await friend.EnterFriendCodeAsync(await inviter.InviteCodeAsync()));
        // The audit log says what went, not who.
        browser.Driver.Navigate().GoToUrl(console + "/audit?what=player-erase");
        Assert.Contains("بازیکنی پاک شد: 1 ردیف رتبه‌بندی، 1 حساب، 2 ذخیرهٔ ابری، 2 دستگاه", browser.Text("#audit"));
        browser.FullScreenshot(shot + "audit");
    }

    [Theory]
    [BrowserEngineData(Engine.Sqlite)]
    [BrowserEngineData(Engine.Postgres)]
    public async Task TheConsoleReadsAsPersianTrendsDatesNamesCommentsAnnouncementsAndTheAuditLog(Engine engine)
    {
        // 23:00 in Tehran on the 19th of Esfand 1405 (2027-03-10 19:30 UTC).
        var clock = new TestClock(new DateTimeOffset(2027, 3, 10, 19, 30, 0, TimeSpan.Zero));
        // The sign-in outlasts the hour the test lets pass on the server's clock.
        await using var server = await TestConsole.StartAsync(engine, clock, ("Console:SessionMinutes", "600"));
        var shot = engine.ToString().ToLowerInvariant() + "-persian-";
        var (gifts, _, error) = await OperatorShell.RunAsync(server, "giftcode", "add", "*70#", "--gems", "5", "--uses", "10");
        Assert.True(gifts == 0, error);

        // Day one: two players join the leaderboard, two addresses ask the time.
        var a = await new GamePlayer(server, "Taxi ”King”", "device-a").RegisterAsync(1_000);
        var b = await new GamePlayer(server, "\u2066علی", "device-b").RegisterAsync(2_000);
        await AskTimeAsync(server, "203.0.113.1");
        await AskTimeAsync(server, "203.0.113.2");
        await AskTimeAsync(server, "203.0.113.2");
        // Day two: A saves twice and updates (one player), B updates, C joins; two gift codes are redeemed.
        clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal("1", await a.SaveAsync(level: 4, car: 3, coin: 900));
        Assert.Equal("1", await a.SaveAsync(level: 5, car: 4, coin: 1_200));
        await a.UpdateAsync(3_000);
        await b.UpdateAsync(2_500);
        await new GamePlayer(server, "Cyrus", "device-c").RegisterAsync(10);
        await server.PostRawAsync(Endpoints.ServerPaths.Gift, "email=" + Uri.EscapeDataString("*70#"), forwardedFor: "203.0.113.1");
        await server.PostRawAsync(Endpoints.ServerPaths.Gift, "email=" + Uri.EscapeDataString("*70#"), forwardedFor: "203.0.113.3");
        await a.CommentAsync("ماشین‌ها کُندند", 14);
        // Three days on, nothing but the time asked.
        clock.Advance(TimeSpan.FromDays(3));
        await AskTimeAsync(server, "203.0.113.9");

        using var browser = Chromium.Start();
        browser.Saved = file => output.WriteLine("screenshot: " + file);
        var driver = browser.Driver;
        var console = server.Host.BaseUrl + "/console";
        await SignInAsync(browser, console);
        driver.Navigate().GoToUrl(console);
        long Bar(string chart, string day) =>
            long.Parse(browser.Find($"#{chart} rect[data-day='{day}']").GetAttribute("data-count")!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(30, driver.FindElements(By.CssSelector("#chart-new rect")).Count);
        Assert.Equal((2, 1, 0), (Bar("chart-new", "2027-03-10"), Bar("chart-new", "2027-03-11"), Bar("chart-new", "2027-03-14")));
        Assert.Equal((2, 3, 0), (Bar("chart-active", "2027-03-10"), Bar("chart-active", "2027-03-11"), Bar("chart-active", "2027-03-14")));
        Assert.Equal((0, 2), (Bar("chart-saves", "2027-03-10"), Bar("chart-saves", "2027-03-11")));
        Assert.Equal(2, Bar("chart-gifts", "2027-03-11"));
        Assert.Equal((2, 1), (Bar("chart-time", "2027-03-10"), Bar("chart-time", "2027-03-14")));
        // Today in the Persian calendar, in Tehran: 23:00 on the 23rd of Esfand 1405.
        Assert.Equal("۱۴۰۵/۱۲/۲۳ ۲۳:۰۰", browser.Text("#now time"));
        Assert.Equal("2027-03-14 19:30 UTC", browser.Find("#now time").GetAttribute("title"));
        browser.FullScreenshot(shot + "overview");
        browser.Open("#trends nav a[href$='days=90']");
        Assert.Equal(90, driver.FindElements(By.CssSelector("#chart-active rect")).Count);

        // Names are shown in their own direction: a left-to-right name with quotes, and one holding a stray isolate mark.
        driver.Navigate().GoToUrl(console + "/players");
        var king = browser.LetterPositions($"#players tr[data-player='p:{a.Id}'] td a");
        Assert.True(king.Zip(king.Skip(1)).All(p => p.First < p.Second), "Taxi ”King” is drawn out of its order");
        driver.Navigate().GoToUrl(console + "/players/" + b.Id);
        var name = browser.Find("#player-name").Location.X;
        var words = browser.Find("h1 .id");
        Assert.True(words.Location.X + words.Size.Width <= name, "the isolate mark of the name pulls the words after it out of place");
        browser.FullScreenshot(shot + "isolate");

        // A gift code until the end of today, picked as a Persian date; it works until Tehran's midnight.
        driver.Navigate().GoToUrl(console + "/giftcodes");
        browser.Type("#add-code input[name=code]", "*71#");
        browser.Type("#add-code input[name=gems]", "9");
        browser.Type("#add-code input[name=uses]", "5");
        browser.Choose("#add-code select[name=expires-day]", "23");
        browser.Choose("#add-code select[name=expires-month]", "12");
        browser.Choose("#add-code select[name=expires-year]", "1405");
        browser.Open("#add-code button");
        Assert.Equal("۱۴۰۵/۱۲/۲۳", browser.Find("#codes tr[data-code='*71#'] td[data-label='آخرین روز']").Text);
        browser.FullScreenshot(shot + "giftcodes");
        clock.Advance(TimeSpan.FromMinutes(59));
        Assert.StartsWith("done", (await server.PostRawAsync(Endpoints.ServerPaths.Gift, "email=" + Uri.EscapeDataString("*71#"), forwardedFor: "203.0.113.4")).Text);
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.StartsWith("expired", (await server.PostRawAsync(Endpoints.ServerPaths.Gift, "email=" + Uri.EscapeDataString("*71#"), forwardedFor: "203.0.113.5")).Text);

        // A comment says who sent it, from which device and version; it can be deleted.
        driver.Navigate().GoToUrl(console + "/comments");
        var comment = browser.Text("#comments li");
        Assert.Contains("device-a", comment);
        Assert.Contains("نسخهٔ بازی 14", comment);
        Assert.Equal($"{console}/players/{a.Id}", browser.Find("#comments li .meta a").GetAttribute("href"));
        browser.FullScreenshot(shot + "comments");
        browser.Find("#comments li details summary").Click();
        Act(browser, "#comments li form", "توهین");
        Assert.Contains("نظر پاک شد", browser.Text(".notice.ok"));
        Assert.Equal("0 نظر", browser.Text("#comment-count"));

        // An announcement: "force" is never ticked of itself; clearing it tells the game version 0 again.
        driver.Navigate().GoToUrl(console + "/version");
        Assert.False(browser.Find("#set-version input[name=force]").Selected);
        browser.Type("#set-version input[name=code]", "16");
        browser.Type("#set-version input[name=name]", "1.6");
        browser.Open("#set-version button");
        Assert.False(browser.Find("#set-version input[name=force]").Selected);
        browser.Open("#clear-version button");
        Assert.Contains("اعلان پاک شد", browser.Text(".notice.ok"));
        Assert.Contains("\"version\":0", (await server.PostAsync(Endpoints.ServerPaths.GetInfo, ("id", "1"))).Text);

        // The audit log, filtered by what and when, in Persian.
        driver.Navigate().GoToUrl(console + "/audit");
        browser.Choose("#audit-filter select[name=what]", "version-clear");
        browser.Choose("#audit-filter select[name=from-day]", "23");
        browser.Choose("#audit-filter select[name=from-month]", "12");
        browser.Choose("#audit-filter select[name=from-year]", "1405");
        browser.Open("#audit-filter button");
        var rows = driver.FindElements(By.CssSelector("#audit tbody tr"));
        Assert.Equal("پاک کردن اعلان نسخه", Assert.Single(rows).FindElement(By.CssSelector("td[data-label='کار']")).Text);
        Assert.Contains("اعلان نسخهٔ 16 («1.6») پاک شد", rows[0].Text);
        browser.FullScreenshot(shot + "audit");
        driver.Navigate().GoToUrl(console + "/audit?what=version-clear&from-year=1406&from-month=1&from-day=1");
        Assert.Empty(driver.FindElements(By.CssSelector("#audit tbody tr")));
        driver.Navigate().GoToUrl(console + "/audit?from-year=1405&from-month=12&from-day=30");
        Assert.Contains("تاریخ را کامل برگزینید", browser.Text(".notice.error"));

        PhoneFits(browser, shot, console, [("overview", ""), ("comments", "/comments"), ("giftcodes", "/giftcodes"), ("version", "/version"),
            ("audit", "/audit")]);
    }

    private static async Task AskTimeAsync(TestServer server, string from)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, Endpoints.ServerPaths.Time);
        request.Headers.Add("X-Forwarded-For", from);
        Assert.Equal(System.Net.HttpStatusCode.OK, (await server.SendAsync(request)).Status);
    }

    internal static async Task SignInAsync(Browser browser, string console, string name = "سارا")
    {
        browser.Driver.Navigate().GoToUrl(console + "/signin");
        browser.Type("input[name=operator]", name);
        browser.Type("input[name=password]", TestConsole.Password);
        browser.Open("button[type=submit]");
        await Task.CompletedTask;
    }

    private static void Rename(Browser browser, string name, string reason)
    {
        browser.Find("#rename summary").Click();
        browser.Type("#rename input[name=name]", name);
        browser.Type("#rename input[name=reason]", reason);
        browser.Open("#rename button[type=submit]");
        Assert.Contains("نام تغییر کرد", browser.Text(".notice.ok"));
    }

    /// <summary>Sends one of the page's forms with a reason and waits for the page that answers.</summary>
    internal static void Act(Browser browser, string form, string reason)
    {
        browser.Type(form + " input[name=reason]", reason);
        browser.Open(form + " button[type=submit]");
    }

    /// <summary>On a phone every page fits its width, its tables too: nothing scrolls sideways.</summary>
    internal static void PhoneFits(Browser browser, string shot, string console, IEnumerable<(string Name, string Path)> pages)
    {
        var driver = browser.Driver;
        driver.Manage().Window.Size = new Size(390, 844);
        try
        {
            foreach (var (name, page) in pages)
            {
                driver.Navigate().GoToUrl(console + page);
                var overflow = Convert.ToInt32(driver.ExecuteScript(
                    "return Math.max(...[document.documentElement, ...document.querySelectorAll('.scroll')].map(e => e.scrollWidth - e.clientWidth))"), CultureInfo.InvariantCulture);
                browser.FullScreenshot(shot + "phone-" + name);
                Assert.True(overflow <= 0, $"{name} is {overflow}px wider than a phone");
            }
        }
        finally
        {
            driver.Manage().Window.Size = new Size(1280, 900);
        }
    }
}
