/*
 * Checks which notification is pending after the player quits: with a car earning, id 1 tells the
 * income of six hours; with no income, id 3 carries a fixed text. RoadFixture.Drive puts an
 * earning car on the road, host.Quit sets off the scheduling, and host.Notifications.Pending holds
 * the result. A pause works out the amount too, but leaves nothing pending.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Progression;
using Rondavo.Tests.Road;

namespace Rondavo.Tests.Progression;

public class LocalNotificationTests
{
    /// <summary>Pay per lap that makes a car of speed 1 earn <paramref name="perSecond"/> coins a second.</summary>
    private static double LapPay(double perSecond) => perSecond * (double)GameContent.LapLength;

    private static localNotification Notifier(TestHost host) => host.World("LocalNotification").GetBehaviour<localNotification>()!;

    [Fact]
    public void QuittingWithNoIncomeSchedulesTheBoredDriversInSixHours()
    {
        using var host = TestHost.Start();
        host.Quit();

        var n = Assert.Single(host.Notifications.Pending);
        Assert.Equal(3, n.Id);
        Assert.Equal(TimeSpan.FromHours(6), n.Delay);
        Assert.Equal("راننده ها حوصله شون توی پارکینگ سررفته", n.Title);
        Assert.Equal("بیا تو بازی بفرستشون مسافرکشی", n.Message);
        Assert.Equal(n.Title, n.Ticker);
        Assert.True(n.Sound && n.Vibrate && n.Lights);
        Assert.Equal(4, n.SmallIcon);
        Assert.Equal(new Color(0f, 0.6f, 1f, 0f), n.SmallIconColor);
        Assert.Equal("app_icon", n.LargeIcon);
    }

    [Theory]
    [InlineData(10.0, null, "259.2 K")]
    [InlineData(10.0, 1.5f, "367.2 K")]
    [InlineData(1000.0, 4.5f, "101.52 M")]
    [InlineData(0.01, null, "259.2")]
    public void QuittingWithIncomeTellsSixHoursOfItWithTheOfflineBoost(double perSecond, float? offlineBoost, string amount)
    {
        // Six hours are 21600 s, so 10 coins a second make 216000. With no boost stored this is
        // multiplied by 1.2, giving 259.2 K. A stored 1.5 multiplies by 1.7, giving 367.2 K, and
        // 4.5 by 4.7, so the factor is the stored boost plus 0.2.
        using var host = TestHost.Start();
        if (offlineBoost is { } boost)
        {
            host.Prefs.Set(PrefKeys.OfflineEarnTycoonBoosts, boost);
        }
        RoadFixture.Drive(host, earnings: LapPay(perSecond));
        host.Quit();

        var n = Assert.Single(host.Notifications.Pending);
        Assert.Equal(1, n.Id);
        Assert.Equal(TimeSpan.FromHours(6), n.Delay);
        Assert.Equal("وقتشه تاکسی جدید بخری", n.Title);
        Assert.Equal("تاکسی های شیفت " + amount + " درآمد کسب کردند", n.Message);
        Assert.Equal("وقتشه تاکسی جدید بخری", n.Ticker);
    }

    [Theory]
    [InlineData(false, false, new[] { 3 })]
    [InlineData(true, true, new[] { 1 })]
    [InlineData(true, false, new[] { 1, 3 })]
    public void EachQuitReplacesThePendingNotificationOfItsOwnId(bool firstWithIncome, bool secondWithIncome, int[] pendingIds)
    {
        using var host = TestHost.Start();
        if (firstWithIncome)
        {
            RoadFixture.Drive(host);
        }
        // The restart counts as the first quit, and its notification stays pending through it. The
        // saved cars are deleted so that the car of the first run cannot earn in the second, which
        // would schedule id 1 where id 3 is expected.
        host.Restart(prefs => prefs.DeleteKey(PrefKeys.SavedListCars.Name));
        if (secondWithIncome)
        {
            RoadFixture.Drive(host);
        }
        host.Quit();

        Assert.Equal(pendingIds, host.Notifications.Pending.Select(n => n.Id).Order());
    }

    [Fact]
    public void APauseWorksTheAmountOutButSchedulesNothing()
    {
        using var host = TestHost.Start();
        RoadFixture.Drive(host, earnings: LapPay(10));
        host.Pause();
        Assert.Equal("259.2 K", Notifier(host).txtValue.Value);
        host.Resume();
        Assert.Empty(host.Notifications.Pending);
    }
}
