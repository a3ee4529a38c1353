using System.Collections;
using Rondavo.Core;
using Rondavo.Online;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Online;

public class DailyGiftTests
{
    private const string Message = "10 الماس به شما اضافه شد";

    /// <summary>The server's time endpoint answers with <paramref name="reply"/>; anything else waits.</summary>
    private static void ServerSays(TestHost host, string reply) =>
        host.Http.Handler = r => r.Url == "http://127.0.0.1:5080/zentrova/Time.php" && r.Method == "GET" ? (200, reply) : default((int, string)?);

    /// <summary>
    /// An open panel alone does not tell which message it holds, so the text is compared too.
    /// </summary>
    private static bool MessageShown(TestHost host) =>
        host.Controller.panelMessage.ActiveInHierarchy && host.Controller.txtPanelMessage.Value == Message;

    [Fact]
    public void TheGiftComesOncePerServerDayAndAgainTheNextDay()
    {
        // Past the tutorial, which the message would wait for.
        using var host = StoredPrefs.Veteran().Start();
        Assert.Equal(5.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.False(host.Controller.panelMessage.ActiveSelf);

        // The request made at the start is still unanswered, so this reply reaches it during the
        // wait without a restart.
        ServerSays(host, "2024,05,01,09,30,00");
        host.Wait(0.1);
        // The day is stored as one number, year * 10000 + month * 100 + day: 20240000 + 500 + 1.
        Assert.Equal(20240501, host.Prefs.Get(PrefKeys.TodayDate, 0));
        Assert.Equal(15.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.True(MessageShown(host));
        Assert.Equal("15", host.Controller.txtGem.Value);
        Assert.Equal(new DateTime(2024, 5, 1, 9, 30, 0), GetDateTime.nowTime);

        // Later the same server day: nothing.
        ServerSays(host, "2024,05,01,23,59,59");
        host.Restart();
        host.Wait(0.5);
        Assert.Equal(15.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.False(host.Controller.panelMessage.ActiveSelf);

        // One second after the last reply, yet a new date: the calendar day counts, not 24 hours
        // since the last gift.
        ServerSays(host, "2024,05,02,00,00,00");
        host.Restart();
        host.Wait(0.1);
        Assert.Equal(20240502, host.Prefs.Get(PrefKeys.TodayDate, 0));
        Assert.Equal(25.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.True(MessageShown(host));
    }

    [Fact]
    public void WithoutNetworkTheDevicesDateDecidesAndNothingIsSent()
    {
        // Past the tutorial, which the message would wait for.
        using var host = StoredPrefs.Veteran().Start();
        host.Device.IsNetworkReachable = false;
        int TimeRequests() => host.Http.Sent.Count(r => r.Url.EndsWith("/zentrova/Time.php", StringComparison.Ordinal));
        int sent = TimeRequests();

        // The device's date is taken during the start itself, before any reply could have come.
        host.Restart();
        Assert.Equal(sent, TimeRequests());
        Assert.Equal(20260301, host.Prefs.Get(PrefKeys.TodayDate, 0));
        Assert.Equal(15.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.True(MessageShown(host));

        // The device's date equals the stored one: nothing.
        host.Restart();
        Assert.Equal(15.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.False(host.Controller.panelMessage.ActiveSelf);

        // Back online, with a server day before the one the device clock gave: that day's gift was given.
        host.Device.IsNetworkReachable = true;
        ServerSays(host, "2026,02,28,12,00,00");
        host.Restart();
        host.Wait(0.5);
        Assert.Equal(20260301, host.Prefs.Get(PrefKeys.TodayDate, 0));
        Assert.Equal(15.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
    }

    /// <summary>The stored day of the last gift never goes back: a day before it, by the server or by the device,
    /// gives nothing, and the gift comes again once the day passes it.</summary>
    [Theory]
    [InlineData(20991231, false, false)]
    [InlineData(20240502, false, false)]
    [InlineData(20240501, false, true)]
    [InlineData(20240430, true, true)]
    public void AStoredDayAfterTheServersHoldsUntilTheServersDayPassesIt(int stored, bool giftOnTheFirst, bool giftOnTheSecond)
    {
        using var host = StoredPrefs.Veteran().Int("todayDate", stored).Double("gem", 5).Start();
        ServerSays(host, "2024,05,01,09,30,00");
        host.Wait(0.5);
        Assert.Equal(giftOnTheFirst ? 20240501 : stored, host.Prefs.Get(PrefKeys.TodayDate, 0));
        Assert.Equal(giftOnTheFirst ? 15.0 : 5.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.Equal(giftOnTheFirst, MessageShown(host));

        ServerSays(host, "2024,05,02,08,00,00");
        host.Restart();
        host.Wait(0.5);
        Assert.Equal(giftOnTheSecond ? 20240502 : stored, host.Prefs.Get(PrefKeys.TodayDate, 0));
        Assert.Equal(5.0 + (giftOnTheFirst ? 10 : 0) + (giftOnTheSecond ? 10 : 0), host.Prefs.Get(PrefKeys.Gem, 0.0));
    }

    /// <summary>The device's clock runs ahead of the server's (a day ahead, or 45 minutes past the server's
    /// midnight in a zone further east) and the starts of an hour alternate between the server's time and the
    /// device's own (a flaky connection): one gift in that hour, the stored day never goes back, and the next
    /// server day gives its gift unless the device's day took it early, before the server was ever heard.</summary>
    [Theory]
    [InlineData(1440, true, true)]
    [InlineData(1440, false, false)]
    [InlineData(45, true, true)]
    [InlineData(45, false, false)]
    public void AClockAheadOfTheServersGivesOneGiftPerServerDay(int aheadMinutes, bool serverFirst, bool giftTheNextDay)
    {
        var ahead = TimeSpan.FromMinutes(aheadMinutes);
        // The server's clock reads 23:20 on 1 March 2026: the device's is past midnight.
        var server = new DateTime(2026, 3, 1, 23, 20, 0);
        using var host = TestHost.Start(new TestHostOptions
        {
            Prefs = StoredPrefs.Veteran().Double("gem", 5).ToDisk(),
            Start = server + ahead,
        });
        bool online = serverFirst;
        host.Http.Handler = r => r.Url.EndsWith("/zentrova/Time.php", StringComparison.Ordinal) && online
            ? (200, (host.Clock.Now - ahead).ToString("yyyy,MM,dd,HH,mm,ss", System.Globalization.CultureInfo.InvariantCulture))
            : null;
        host.Wait(0.5);
        var days = new List<int> { host.Prefs.Get(PrefKeys.TodayDate, 0) };
        for (int start = 1; start < 6; start++)
        {
            online = !online;
            host.Restart(TimeSpan.FromMinutes(5));
            host.Wait(0.5);
            days.Add(host.Prefs.Get(PrefKeys.TodayDate, 0));
        }
        Assert.Equal(15.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.Equal(days.Order(), days);

        // A day later, by the server.
        online = true;
        host.Restart(TimeSpan.FromDays(1));
        host.Wait(0.5);
        Assert.Equal(giftTheNextDay ? 25.0 : 15.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
    }

    /// <summary>
    /// Unlike the server's day, the device's date does not win over a later stored one, so both the
    /// day and the 5 gems stay.
    /// </summary>
    [Fact]
    public void OfflineTheDevicesClockDoesNotReplaceALaterStoredDay()
    {
        using var host = new Rondavo.Tests.Support.StoredPrefs().Int("todayDate", 20991231).Double("gem", 5).Start();
        host.Device.IsNetworkReachable = false;
        host.Restart();
        Assert.Equal(20991231, host.Prefs.Get(PrefKeys.TodayDate, 0));
        Assert.Equal(5.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(0)]
    public void AFailedRequestFallsBackToTheDevicesClock(int status)
    {
        using var host = TestHost.Start(new TestHostOptions { Start = new DateTime(2025, 12, 31, 23, 59, 59, 900) });
        host.Http.Handler = _ => status == 0 ? null : (status, "2030,01,01,00,00,00");
        host.Wait(0.1);
        Assert.Equal(20251231, host.Prefs.Get(PrefKeys.TodayDate, 0));
        // A new player's gift is owed while the tutorial runs, and paid as its message shows after it.
        Assert.Equal(5.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.Equal(1, host.Prefs.Get(PrefKeys.DailyGiftsOwed, 0));
        // Cut to whole seconds: the clock stands a fraction past 23:59:59.
        Assert.Equal(new DateTime(2025, 12, 31, 23, 59, 59), GetDateTime.nowTime);
    }

    /// <summary>
    /// Spaces around a number, leading zeros, a trailing line break and extra fields are accepted;
    /// too few fields, an impossible date or time, a sign or a fraction are not. Unlike a failed
    /// request, an unreadable reply does not fall back to the device's clock, so no day is stored.
    /// </summary>
    [Theory]
    [InlineData("2024,05,01,09,30,00", 20240501)]
    [InlineData(" 2024 ,05, 1 ,9,30,0\r\n", 20240501)]
    [InlineData("02024,005,0001,00,00,00", 20240501)]
    [InlineData("2024,05,01,09,30,00,17,whatever", 20240501)]
    [InlineData("2024,02,29,23,59,59", 20240229)]
    [InlineData("2024,05,01", null)]
    [InlineData("", null)]
    [InlineData("2024,05,01,09,30", null)]
    [InlineData("2024,13,01,00,00,00", null)]
    [InlineData("2023,02,29,00,00,00", null)]
    [InlineData("2024,05,01,24,00,00", null)]
    [InlineData("2024,05,01,09,60,00", null)]
    [InlineData("2024,05,01,09,30,x", null)]
    [InlineData("2024,-5,01,09,30,00", null)]
    [InlineData("2024,05,01,09,30,00.5", null)]
    [InlineData("<html>503 Service Unavailable</html>", null)]
    public void TheRepliesSixNumbersDecideAndAnythingElseGivesNothing(string reply, int? day)
    {
        // Past the tutorial, which the message would wait for.
        using var host = StoredPrefs.Veteran().Start();
        ServerSays(host, reply);
        host.Wait(0.5);
        // 19921030 is the default handed to the read, so with a null day the line holds when no
        // date was stored.
        Assert.Equal(day ?? 19921030, host.Prefs.Get(PrefKeys.TodayDate, 19921030));
        Assert.Equal(day == null ? 5.0 : 15.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.Equal(day != null, host.Controller.panelMessage.ActiveSelf);
    }

    [Fact]
    public void TheTimeRequestCallsBackOnceAndNotAtAllWhenItsObjectGoesAway()
    {
        using var host = TestHost.Start();
        var wheel = host.Scene.Canvas.CreateChild("Wheel");
        var closed = host.Scene.Canvas.CreateChild("Closed");
        var times = new List<DateTime>();
        var late = new List<DateTime>();
        wheel.StartSequence(GetDateTime.IEGetDateTime(times.Add));
        closed.StartSequence(GetDateTime.IEGetDateTime(late.Add));
        // Hidden before any reply is set, so its callback must not run although the reply comes
        // afterwards.
        closed.Hide();

        ServerSays(host, "2026,03,01,08,00,05");
        host.Wait(1);

        Assert.Equal([new DateTime(2026, 3, 1, 8, 0, 5)], times);
        Assert.Empty(late);
        Assert.Equal("http://127.0.0.1:5080/zentrova/Time.php", GameContextUrl(host));
    }

    [Fact]
    public void TheTimeRequestRunsOnlyAsASequence()
    {
        using var host = TestHost.Start();
        // Building the routine stays outside the assertion; the exception has to come from the
        // first step taken by hand.
        IEnumerator routine = GetDateTime.IEGetDateTime(_ => { });
        Assert.Throws<InvalidOperationException>(() => routine.MoveNext());
    }

    /// <summary>
    /// The address is read from a static, so the host's scene is entered first.
    /// </summary>
    private static string GameContextUrl(TestHost host)
    {
        GameContext.Enter(host.Scene);
        return GetDateTime.urlTime;
    }
}
