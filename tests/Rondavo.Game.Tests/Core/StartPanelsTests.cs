using Rondavo.Core;
using Rondavo.Online;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Core;

/// <summary>The panels that offer themselves at start come after the cover, one at a time, never over the
/// tutorial, and none is lost.</summary>
public class StartPanelsTests
{
    private const string Code = "9800000001";

    private static readonly string[] StartPanelNames = ["PanelInvite", "PanelInviteReward", "PanelMessage", "PanelOfflineEarning"];

    /// <summary>The start panels open now.</summary>
    private static string[] Open(TestHost host) => StartPanelNames.Where(n => host.Ui(n).ActiveSelf).ToArray();

    /// <summary>Closes a panel the way the player would (the offline offer by collecting it).</summary>
    private static void Close(TestHost host, string panel)
    {
        var o = host.Ui(panel);
        host.Tap(o.FindDeep("BtnClose") ?? o.FindDeep("BtnCollect") ?? throw new InvalidOperationException($"{panel} has no close button"));
    }

    /// <summary>Waits, then closes what is open, until nothing more comes; the panels in the order they came.</summary>
    private static List<string> Seen(TestHost host, double seconds)
    {
        var seen = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            host.Wait(seconds);
            var open = Open(host);
            Assert.True(open.Length <= 1, $"start panels over each other: {string.Join(", ", open)}");
            if (open.Length == 0)
            {
                break;
            }
            seen.Add(open[0]);
            Close(host, open[0]);
        }
        return seen;
    }

    [Fact]
    public void ANewPlayersOffersWaitForTheTutorialAndThenComeOneByOne()
    {
        // At the tutorial's closing text: the server knows no progress of this device, and it is a new day.
        using var host = TestHost.Start(new TestHostOptions { Prefs = new StoredPrefs().Int("helpStep", 20).ToDisk() });
        new ServerRoutes()
            .On(ServerPaths.CheckAccount, "0")
            .On(ServerPaths.Time, "2026,03,01,10,00,00")
            .Serve(host);
        host.Wait(1);
        Assert.Empty(Open(host));
        Assert.Equal(2, host.Controller.startPanels.WaitingCount);
        Assert.Equal(15.0, host.Prefs.Get(PrefKeys.Gem, 0.0));

        host.Tap(host.Controller.guideManager!.btnStep19);
        Assert.Equal(22, host.Prefs.Get(PrefKeys.HelpStep, 0));
        var seen = Seen(host, 0.5);
        Assert.Equal(["PanelInvite", "PanelMessage"], seen.Order());
        Assert.Equal(0, host.Controller.startPanels.WaitingCount);
    }

    [Fact]
    public void ThroughTheSplashNothingComesBeforeTheCoverEndsAndEveryOfferComesOnce()
    {
        // A veteran with a car on the road, invitation rewards offered at this installation's second start.
        var prefs = StoredPrefs.Veteran()
            .String("inviteCode", Code)
            .String("saved_list_cars", "{\"listCars\":[{\"level\":3,\"driving\":true,\"parkingIndex\":0}],\"listBoxes\":[]}");
        using var host = TestHost.Start(new TestHostOptions { Prefs = prefs.ToDisk(), Splash = true });
        host.Wait(Controller.SplashCoverSeconds + 1);
        Assert.Empty(Open(host));

        // Back an hour later, on a new server day.
        host.Restart(TimeSpan.FromHours(1));
        new ServerRoutes()
            .On(ServerPaths.Time, "2026,03,01,11,00,00")
            .On(ServerPaths.GetCountInvitedStatus, "{\"countRewardReceived\":{\"count1\":\"0\"},\"countRewardNotReceived\":{\"count1\":\"0\"}}")
            .Serve(host);

        // Under the cover: offers wait.
        for (int i = 0; i < 8; i++)
        {
            host.Wait(0.5);
            Assert.True(host.Controller.panelSplash.ActiveSelf);
            Assert.Empty(Open(host));
        }
        var seen = Seen(host, 1.5);
        Assert.Equal(["PanelInviteReward", "PanelMessage", "PanelOfflineEarning"], seen.Order());
        Assert.Equal(0, host.Controller.startPanels.WaitingCount);
    }

    [Fact]
    public void HeldOffersWaitAndComeWhenReleased()
    {
        using var host = StoredPrefs.Veteran().Start();
        var panels = host.Controller.startPanels;
        panels.Hold();
        host.Controller.ShowStartMessage("a");
        host.Controller.ShowStartMessage("b");
        host.Wait(1);
        Assert.Empty(Open(host));

        panels.Release();
        Assert.Equal("a", host.Controller.txtPanelMessage.Value);
        Close(host, "PanelMessage");
        host.Step();
        Assert.False(host.Controller.panelMessage.ActiveSelf);
        host.Wait(StartPanels.Gap + 0.1);
        Assert.True(host.Controller.panelMessage.ActiveSelf);
        Assert.Equal("b", host.Controller.txtPanelMessage.Value);
    }

    [Fact]
    public void AnOfferWaitsForAPanelThePlayerOpened()
    {
        using var host = StoredPrefs.Veteran().Start();
        host.Tap(host.Ui("BtnSetting"));
        Assert.True(host.Ui("PanelSetting").ActiveSelf);
        host.Controller.ShowStartMessage("later");
        host.Wait(1);
        Assert.False(host.Controller.panelMessage.ActiveSelf);

        host.Tap(host.Ui("PanelSetting").FindDeep("BtnClose")!);
        host.Wait(1);
        Assert.True(host.Controller.panelMessage.ActiveSelf);
        Assert.Equal("later", host.Controller.txtPanelMessage.Value);
    }
}
