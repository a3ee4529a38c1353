using System.Globalization;
using System.Drawing;
using OpenQA.Selenium;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;
using Xunit.Abstractions;
using static Rondavo.Server.Tests.Support.GameReplies;

namespace Rondavo.Server.Tests;

/// <summary>The operator console in a real browser, against a real server and database. The pages it passes
/// through are saved as screenshots in the test output (console-screenshots/).</summary>
public sealed class ConsoleBrowserTests(ITestOutputHelper output)
{
    [Theory]
    [BrowserEngineData(Engine.Sqlite)]
    [BrowserEngineData(Engine.Postgres)]
    public async Task AnOperatorSignsInFindsAPlayerAddsAGiftCodeAnnouncesAVersionAndSignsOut(Engine engine)
    {
        await using var server = await TestConsole.StartAsync(engine);
        var shot = engine.ToString().ToLowerInvariant() + "-";

        // A player as the game makes one: registered on the leaderboard, then a cloud save.
        var userId = DecodeUserReply((await server.PostAsync(ServerPaths.InsertUser, ("username", "نیما تاکسی"), ("coin", "3750000"))).Text)[0]
            .Member(0).GetInt32();
        await server.PostAsync(ServerPaths.InsertUser, ("username", "رقیب"), ("coin", "9000000"));
        var saved = await server.StorageAsync("setData", ("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", "device-nima-1"),
            ("gameData", GameSave.Build(level: 17, unlockedCar: 12, username: "نیما تاکسی", userId: userId, coin: 1_250_000, carsInLot: 14)));
        Assert.Equal("1", saved.Text);
        await server.PostAsync(ServerPaths.InsertComment, ("comment", "ماشین سطح ۱۲ خیلی دیر باز می‌شود، لطفاً زودتر کنید"));

        using var browser = Chromium.Start();
        browser.Saved = file => output.WriteLine("screenshot: " + file);
        var driver = browser.Driver;
        var console = server.Host.BaseUrl + "/console";

        // Without a session the console shows its sign-in page.
        driver.Navigate().GoToUrl(console + "/players/" + userId);
        Assert.Contains("/console/signin", driver.Url);
        Assert.DoesNotContain("نیما", driver.PageSource);
        Assert.Equal("rtl", browser.Find("html").GetAttribute("dir"));

        browser.Type("input[name=operator]", "سارا");
        browser.Type("input[name=password]", "not-the-password");
        browser.Open("button[type=submit]");
        Assert.Contains("رمز عبور نادرست است", browser.Text(".notice.error"));
        browser.Screenshot(shot + "signin-refused");

        browser.Type("input[name=password]", TestConsole.Password);
        browser.Open("button[type=submit]");
        // Back to the page first asked for.
        Assert.EndsWith("/console/players/" + userId, driver.Url);
        Assert.Equal("17", browser.Text("#level"));
        driver.Navigate().GoToUrl(console);
        Assert.Equal("2", browser.Text("#players-all"));
        Assert.Equal("1", browser.Text("#saves-all"));
        browser.FullScreenshot(shot + "overview");

        // Find the player by name and read their save.
        browser.Open("nav a[href='/console/players']");
        browser.Type("input[name=q]", "نیما");
        browser.Open("form.search button");
        browser.Open("#hits a");
        Assert.Equal("17", browser.Text("#level"));
        Assert.Equal("سطح 12", browser.Text("#highest-car"));
        Assert.StartsWith("14 ماشین", browser.Text("#cars"));
        Assert.Equal("2", browser.Text("#rank"));
        // Amounts as the game writes them, the exact amount on hover.
        Assert.Equal("1.25 M", browser.Text("#coin"));
        Assert.Equal("1,250,000", browser.Find("#coin .amount").GetAttribute("title"));
        Assert.Equal(12, browser.Driver.FindElements(By.CssSelector("#car-levels li")).Count);
        Assert.Equal("سطح 1 × 2", browser.Driver.FindElements(By.CssSelector("#car-levels li"))[^1].Text);
        browser.FullScreenshot(shot + "player");

        // A gift code added in the page pays through the game's gift-code service.
        browser.Open("nav a[href='/console/giftcodes']");
        browser.Type("#add-code input[name=code]", "*2027#");
        browser.Type("#add-code input[name=gems]", "30");
        browser.Type("#add-code input[name=uses]", "5");
        browser.Type("#add-code textarea[name=reason]", "جایزهٔ آزمایشی");
        browser.Open("#add-code button");
        Assert.Contains("*2027#", browser.Text(".notice.ok"));
        var gift = await server.PostAsync(ServerPaths.Gift, ("email", "*2027#"));
        Assert.Equal([(0, 30, "جایزهٔ آزمایشی")], DecodeGifts(gift.Text));
        driver.Navigate().Refresh();
        Assert.Contains("1 از 5", browser.Find("#codes tr[data-code='*2027#']").Text);
        // In the right-to-left page a code still reads as typed: the star drawn left of the hash.
        Assert.True(browser.LeftOf("#codes tr[data-code='*2027#'] td", '*', '#'), "the code is drawn mirrored");
        Assert.True(browser.LeftOf(".notice.ok", '*', '#'), "the notice draws the code mirrored");
        browser.FullScreenshot(shot + "giftcodes");

        // A forced update asks for a confirmation, then the game reads it.
        browser.Open("nav a[href='/console/version']");
        browser.Type("#set-version input[name=code]", "15");
        browser.Type("#set-version input[name=name]", "1.5");
        browser.Type("#set-version input[name=page]", "https://example.org/rondavo/1.5");
        browser.Find("#set-version input[name=force]").Click();
        browser.Open("#set-version button");
        Assert.Contains("بله", browser.Text("#confirm-version button"));
        Assert.DoesNotContain("\"version\":15", (await server.PostAsync(ServerPaths.GetInfo, ("id", "1"))).Text);
        browser.Screenshot(shot + "version-confirm");
        browser.Open("#confirm-version button");
        Assert.Equal("15", browser.Text("#current-code"));
        var info = DecodeUserReply((await server.PostAsync(ServerPaths.GetInfo, ("id", "1"))).Text)[0];
        Assert.Equal((15, "1.5", 1), (info.Member(1).GetInt32(), info.Member(2).GetString(), info.Member(3).GetInt32()));
        // The download page went through the confirmation: shown on the page, sent last in the reply.
        Assert.Equal("https://example.org/rondavo/1.5", browser.Text("#current-page"));
        Assert.Equal("https://example.org/rondavo/1.5", info.Member(4).GetString());
        browser.FullScreenshot(shot + "version");

        driver.Navigate().GoToUrl(console + "/leaderboard?around=" + userId);
        Assert.Contains("نیما تاکسی", browser.Text("#around tr.focus"));
        browser.Screenshot(shot + "leaderboard");

        // On a phone every page fits its width, its tables too: nothing scrolls sideways.
        driver.Manage().Window.Size = new Size(390, 844);
        foreach (var (name, page) in new[]
        {
            ("overview", ""), ("player", "/players/" + userId), ("search", "/players?q=" + Uri.EscapeDataString("نیما")), ("leaderboard", "/leaderboard?around=" + userId),
            ("giftcodes", "/giftcodes"), ("version", "/version"), ("comments", "/comments"), ("audit", "/audit"),
        })
        {
            driver.Navigate().GoToUrl(console + page);
            var overflow = Convert.ToInt32(driver.ExecuteScript(
                "return Math.max(...[document.documentElement, ...document.querySelectorAll('.scroll')].map(e => e.scrollWidth - e.clientWidth))"), CultureInfo.InvariantCulture);
            Assert.True(overflow <= 0, $"{name} is {overflow}px wider than a phone");
            browser.FullScreenshot(shot + "phone-" + name);
        }
        driver.Manage().Window.Size = new Size(1280, 900);

        // Signed out, the pages are closed again.
        browser.Open("form.signout button");
        Assert.Contains("/console/signin", driver.Url);
        foreach (var page in new[] { "/players/" + userId, "/giftcodes", "/version", "" })
        {
            driver.Navigate().GoToUrl(console + page);
            Assert.Contains("/console/signin", driver.Url);
            Assert.DoesNotContain("نیما", driver.PageSource);
            Assert.DoesNotContain("*2027#", driver.PageSource);
        }
    }
}
