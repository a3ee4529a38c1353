using System.Globalization;
using Rondavo.Core;
using Rondavo.Desktop.Tests.Support;
using Rondavo.Online;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Server.Operator;

namespace Rondavo.Desktop.Tests;

/// <summary>Invitations and gift codes against the window's real in-process server, with two devices played by
/// two game scenes.</summary>
public sealed class SocialServerTests : IDisposable
{
    private readonly RunningServer _running = new();

    public void Dispose() => _running.Dispose();

    /// <summary>A player past the tutorial whose daily gift is taken and whose account has been checked (the
    /// gift's message and the friend-code panel for a player new to the server would cover the panels).</summary>
    private TestHost StartGame(string device)
    {
        var disk = new MemoryPrefPersistence();
        disk.Write(new Dictionary<string, PrefValue>
        {
            ["helpStep"] = PrefValue.OfInt(22),
            // Today by the server's clock (the machine's zone): a later day would be refused and the gift given.
            ["todayDate"] = PrefValue.OfInt(int.Parse(DateTime.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)),
        });
        var plain = new MemoryPrefPersistence();
        plain.Write(new Dictionary<string, PrefValue> { ["isAccount"] = PrefValue.OfInt(0) });
        return TestHost.Start(new TestHostOptions
        {
            Http = _running.Http,
            Prefs = disk,
            PlainPrefs = plain,
            DeviceId = device,
            Settings = _running.Settings(),
        });
    }

    private bool PlayUntil(TestHost host, Func<bool> condition) => _running.PlayUntil(host, condition);

    private void Play(TestHost host, double gameSeconds)
    {
        for (double t = 0; t < gameSeconds; t += host.FrameSeconds)
        {
            host.Step();
            _running.Http.Pump();
        }
    }

    private static double Gems(TestHost host) => host.Prefs.Get(PrefKeys.Gem, 0.0);

    private string Why(TestHost host) => string.Join(" | ", host.Log.Recent.Concat(_running.Log.Recent).Select(e => e.Message));

    [Fact]
    public void AFriendEntersTheCodeAndTheInviterClaimsTheRewardOnce()
    {
        Assert.True(_running.Server.IsRunning);
        using var inviter = StartGame("device-inviter");
        Assert.True(PlayUntil(inviter, () => inviter.Prefs.Get(PrefKeys.InviteCode, "") != ""), Why(inviter));
        string code = inviter.Prefs.Get(PrefKeys.InviteCode, "");
        Assert.Matches("^98[0-9]{8}$", code);
        Assert.Equal(InviteCodeText.Own(code), inviter.Controller.invitedScript.inviteCode.Value);
        Assert.True(inviter.Controller.invitedScript.btnInvite.ActiveSelf);

        using var friend = StartGame("device-friend");
        friend.Controller.invitedScript.ShowInvitePanel();
        friend.Type(friend.Ui("InputInviteCode"), "0" + code);
        friend.Tap(friend.Ui("PanelInvite").FindDeep("BtnConfirm")!);
        Assert.True(PlayUntil(friend, () => Gems(friend) == 105), Why(friend));
        Assert.False(friend.Ui("PanelInvite").ActiveSelf);
        Assert.Equal("شما برنده 100 الماس شدید", friend.Controller.txtPanelMessage.Value);

        // The inviter's next start finds the reward waiting; its claim pays the ladder's first step.
        inviter.Restart();
        var claim = inviter.Ui("PanelMessageReward").FindDeep("BtnClaim")!;
        Assert.True(PlayUntil(inviter, () => claim.ActiveInHierarchy), Why(inviter));
        Assert.True(inviter.Ui("PanelInviteReward").ActiveSelf);
        double before = Gems(inviter);
        inviter.Tap(claim);
        Assert.Equal(before + 20, Gems(inviter));
        Assert.Equal(1, inviter.Prefs.Get(PrefKeys.CountRewardReceived, 0));
        Assert.True(PlayUntil(inviter, () => inviter.Prefs.Get(PrefKeys.CountReward, -1) == 0), Why(inviter));

        // Acknowledged: the start after that finds one received and none waiting.
        inviter.Restart();
        Assert.True(PlayUntil(inviter, () => inviter.Controller.invitedScript.countInvitedStatus != null), Why(inviter));
        Assert.Equal(new CountInvitedStatus(1, 0), inviter.Controller.invitedScript.countInvitedStatus);
        Play(inviter, 2.5);
        Assert.False(claim.ActiveInHierarchy);
        Assert.False(inviter.Ui("PanelMessageReward").ActiveSelf);
        Assert.Equal(before + 20, Gems(inviter));
    }

    [Fact]
    public async Task AGiftCodeAddedByTheOperatorIsRedeemedOnTheDialPad()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = await OperatorCommand.RunAsync(
            ["giftcode", "add", "*4242#", "--gems", "50", "--reason", "هدیه آزمایشی", "--category", "1",
             "--Storage:SqlitePath=" + Path.Combine(_running.Folder, EmbeddedServer.DatabaseFile)],
            output, error);
        Assert.True(exit == 0, error.ToString());

        // Everything below runs on this one thread: the game is not awaited.

        using var host = StartGame("device-gifts");
        host.Controller.OpenPanelPhone();
        host.Step();
        foreach (string key in new[] { "KeyStar", "Key4", "Key2", "Key4", "Key2", "KeyHash" })
        {
            host.Tap(host.Ui(key));
        }
        host.Tap(host.Ui("BtnDial"));
        var window = host.Ui("PanelGifts");
        var collect = window.FindDeep("BtnCollectGift")!;
        Assert.True(PlayUntil(host, () => collect.ActiveInHierarchy || window.FindDeep("NoGifts")!.ActiveSelf), Why(host));
        Assert.True(collect.ActiveInHierarchy, Why(host));
        Assert.Equal("جایزه: 50 الماس", window.FindDeep("ItemNameText")!.Text!.Value);
        Assert.Equal("هدیه آزمایشی", window.FindDeep("ReasonText")!.Text!.Value);

        double before = Gems(host);
        host.Tap(collect);
        Assert.Equal(before + 50, Gems(host));
        Assert.False(window.ActiveSelf);

        // Once per player: the same code again brings the no-gifts notice.
        host.Tap(host.Ui("BtnDial"));
        Assert.True(PlayUntil(host, () => window.FindDeep("NoGifts")!.ActiveInHierarchy), Why(host));
        Assert.False(collect.ActiveInHierarchy);
        Assert.Equal(before + 50, Gems(host));
    }
}
