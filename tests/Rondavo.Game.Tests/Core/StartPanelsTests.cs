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
        // The daily gift is paid as its message shows.
        Assert.Equal(5.0, host.Prefs.Get(PrefKeys.Gem, 0.0));

        host.Tap(host.Controller.guideManager!.btnStep19);
        Assert.Equal(22, host.Prefs.Get(PrefKeys.HelpStep, 0));
        var seen = Seen(host, 0.5);
        Assert.Equal(["PanelInvite", "PanelMessage"], seen.Order());
        Assert.Equal(0, host.Controller.startPanels.WaitingCount);
    }

    /// <summary>The tutorial's end with a new day, a new player's friend-code prompt, and a merge that makes a
    /// new car and a level-up that unlocks the leaderboard: every panel comes, each once, never two at a time,
    /// the next a moment after the last has closed; the daily gift's gems reach the counter as its message shows.</summary>
    [Fact]
    public void AtTheTutorialsEndStartAndEventPanelsComeOneAtATime()
    {
        using var host = TestHost.Start(new TestHostOptions
        {
            Prefs = new StoredPrefs().Int("helpStep", 20).Int("Level", 6).Int("xp", 0).Int("unlocked_car", 3).ToDisk(),
        });
        new ServerRoutes()
            .On(ServerPaths.CheckAccount, "0")
            .On(ServerPaths.Time, "2026,03,01,10,00,00")
            .Serve(host);
        var c = host.Controller;
        host.Wait(1);
        Assert.Equal(5.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.Equal("5", c.txtGem.Value);

        host.Tap(c.guideManager!.btnStep19);
        host.Prefs.Set(PrefKeys.Xp, c.playerLevel.Requirement(6));
        var a = host.PutCar(3, 0);
        host.PutCar(3, 1);
        host.Drag(a.GameObject, host.Place(1).GameObject.Position);

        string[] names = ["PanelInvite", "PanelMessage", "PanelMergeCar", "PanelLevelBonus", "NewIteamPanel"];
        var seen = new List<string>();
        string? open = null;
        double openFor = 0, closedFor = 10;
        for (double t = 0; t < 20 && seen.Count < names.Length + 1; t += host.FrameSeconds)
        {
            host.Step();
            var shown = names.Where(n => host.Ui(n).ActiveSelf).ToArray();
            Assert.True(shown.Length <= 1, $"panels over each other: {string.Join(", ", shown)}");
            if (shown.Length == 0)
            {
                open = null;
                closedFor += host.FrameSeconds;
                continue;
            }
            if (shown[0] != open)
            {
                Assert.True(closedFor >= StartPanels.Gap - 1e-6, $"{shown[0]} opened {closedFor:0.00} s after the last closed");
                open = shown[0];
                openFor = 0;
                seen.Add(open);
                if (open == "PanelMessage")
                {
                    // The gift's gems come with its message, not before.
                    Assert.Equal(15.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
                    Assert.Equal("15", c.txtGem.Value);
                }
                else if (!seen.Contains("PanelMessage"))
                {
                    Assert.Equal("5", c.txtGem.Value);
                }
            }
            openFor += host.FrameSeconds;
            closedFor = 0;
            if (openFor > 0.5)
            {
                var panel = host.Ui(open);
                host.TryTap(panel.FindDeep("BtnClose") ?? panel.FindDeep("BtnClaimBonus") ?? panel.FindDeep("BtnNewItem")!);
            }
        }
        Assert.Equal(names.Order(), seen.Order());
        // The level's bonus comes before the feature it unlocks.
        Assert.True(seen.IndexOf("PanelLevelBonus") < seen.IndexOf("NewIteamPanel"));
        Assert.Equal(0, c.startPanels.WaitingCount);
        Assert.Equal(7, host.Prefs.Get(PrefKeys.Level, 0));
        Assert.True(host.WaitUntil(() => c.playerLevel.btnRank.ActiveSelf, 3));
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
