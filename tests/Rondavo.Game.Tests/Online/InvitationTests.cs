/*
 * Tests the invitation feature: getting the player's own code, entering a friend's code and
 * claiming the gems for invited friends. At its start the game asks for a code if none is stored,
 * reports claims the server has not yet acknowledged if there are some, and otherwise asks how
 * many rewards wait. The stored inviteCode, countRewardReceived and countReward decide between
 * these, so the tests seed them before the start. Requests go out at once but replies are taken in
 * during host.Wait, which lets a test script its routes after the request was sent. The last two
 * theories check the code's display form and the reward ladder's validation without a host.
 */
using System.Text.Json.Nodes;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Online;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Online;

public class InvitationTests
{
    /// <summary>
    /// The code is stored and sent as ten digits without the leading zero. Shown is the same code
    /// for the eye: zero added, then groups of 4, 3 and 4 digits with two spaces between them.
    /// </summary>
    private const string Code = "9800000001";
    private const string Shown = "0980  000  0001";

    /// <summary>
    /// Builds the server's reply: an array with one object, whose counts are strings rather than
    /// numbers. Status(2, 3) means two rewards already received and three waiting.
    /// </summary>
    private static string Status(int received, int waiting) =>
        $"[{{\"countRewardReceived\":{{\"count1\":\"{received}\"}},\"countRewardNotReceived\":{{\"count1\":\"{waiting}\"}}}}]";

    /// <summary>A player past the tutorial who already has a code.</summary>
    private static StoredPrefs Inviter() => StoredPrefs.Veteran().String("inviteCode", Code);

    private static TestHost Start(StoredPrefs prefs) => TestHost.Start(new TestHostOptions { Prefs = prefs.ToDisk() });

    /// <summary>
    /// Fetched through the controller each time, since a restart brings a new controller and an
    /// object kept from before would belong to the ended game.
    /// </summary>
    private static InvitedScript Invited(TestHost host) => host.Controller.invitedScript;

    private static double Gems(TestHost host) => host.Prefs.Get(PrefKeys.Gem, 0.0);

    [Fact]
    public void AFreshPlayerGetsACodeAtTheFirstStartAndSeesItAtOnceAtTheNext()
    {
        using var host = TestHost.Start();
        // The request went out during the start itself. It is still unanswered here, which is why
        // the invite button is hidden.
        var asked = ServerRoutes.Sent(host, ServerPaths.GetInvitedCodeNew);
        Assert.Single(asked);
        Assert.Equal([("uniqcode", host.Device.UniqueIdentifier)], asked[0].Form!.Select(f => (f.Key, f.Value)));
        Assert.Empty(ServerRoutes.Sent(host, ServerPaths.GetCountInvitedStatus));
        Assert.False(Invited(host).btnInvite.ActiveSelf);

        // The line break after the code must be trimmed off before the code is checked and stored.
        new ServerRoutes().On(ServerPaths.GetInvitedCodeNew, Code + "\n").Serve(host);
        host.Wait(0.1);
        Assert.Equal(Code, host.Prefs.Get(PrefKeys.InviteCode, ""));
        Assert.Equal(Shown, Invited(host).inviteCode.Value);
        Assert.True(Invited(host).btnInvite.ActiveSelf);
        // Receiving the code does not lead to a question about rewards in the same run; that waits
        // for the next start.
        Assert.Empty(ServerRoutes.Sent(host, ServerPaths.GetCountInvitedStatus));

        // Next start: shown before any reply, and the rewards are asked for instead of the code.
        host.Http.Handler = null;
        host.Restart();
        Assert.Equal(Shown, Invited(host).inviteCode.Value);
        Assert.True(Invited(host).btnInvite.ActiveSelf);
        var status = ServerRoutes.Sent(host, ServerPaths.GetCountInvitedStatus);
        Assert.Equal([("uniqcode", host.Device.UniqueIdentifier), ("inviteCode", Code)], Assert.Single(status).Form!.Select(f => (f.Key, f.Value)));
        // The list of sent requests spans the restart, so a single entry proves that the second
        // start did not ask for a code again.
        Assert.Single(ServerRoutes.Sent(host, ServerPaths.GetInvitedCodeNew));
    }

    [Fact]
    public void APlayerNewToTheServerIsOfferedToEnterAFriendsCode()
    {
        // Past the tutorial, which the offer waits for (see StartPanelsTests).
        using var host = Start(StoredPrefs.Veteran());
        Assert.False(host.Ui("PanelInvite").ActiveSelf);
        // The reply "0" marks an account the server does not know yet; the panel must stay closed
        // until it has come.
        new ServerRoutes().On(ServerPaths.CheckAccount, "0").Serve(host);
        host.Wait(0.1);
        Assert.True(host.Ui("PanelInvite").ActiveSelf);
    }

    /// <summary>
    /// Several bodies are ten characters long, so a check of the length alone would let them
    /// through: letters in the middle or at the end, a full-width final digit, a number with
    /// another beginning. A correct code with status 500 is refused as well, and status 0 makes the
    /// handler return null, for no reply at all.
    /// </summary>
    [Theory]
    [InlineData(200, "4")]
    [InlineData(200, "")]
    [InlineData(200, "<html>error</html>")]
    [InlineData(200, "98000null1")]
    [InlineData(200, "9800000abc")]
    [InlineData(200, "1200000001")]
    [InlineData(200, "980000000１")]
    [InlineData(200, "98000000012")]
    [InlineData(500, Code)]
    [InlineData(0, "")]
    public void NoCodeInTheReplyChangesNothing(int status, string body)
    {
        using var host = TestHost.Start();
        new ServerRoutes().On(ServerPaths.GetInvitedCodeNew, _ => status == 0 ? null : (status, body)).Serve(host);
        host.Wait(0.1);
        Assert.Equal("", host.Prefs.Get(PrefKeys.InviteCode, ""));
        Assert.Equal("", Invited(host).inviteCode.Value);
        Assert.False(Invited(host).btnInvite.ActiveSelf);
    }

    /// <summary>
    /// An accepted number loses its zero before it is sent. The second case is one digit short; the
    /// third has the right length but the wrong beginning. An empty field is no error: nothing is
    /// sent and no message appears.
    /// </summary>
    [Theory]
    [InlineData("09800000001", "9800000001", null)]
    [InlineData("0980000001", null, SocialTexts.WrongCodeForm)]
    [InlineData("09100000001", null, SocialTexts.WrongCodeForm)]
    [InlineData("", null, null)]
    public void AFriendsCodeIsCheckedBeforeItIsSent(string typed, string? sent, string? message)
    {
        using var host = Start(Inviter());
        Invited(host).ShowInvitePanel();
        var field = host.Ui("InputInviteCode");
        if (typed.Length > 0)
        {
            host.Type(field, typed);
        }
        // Takes the focus away first, so that a focused field at the end can only be the work of
        // the confirm button.
        field.Input!.Blur();
        host.Tap(host.Ui("PanelInvite").FindDeep("BtnConfirm")!);

        var requests = ServerRoutes.Sent(host, ServerPaths.SetInvitedCode);
        if (sent == null)
        {
            Assert.Empty(requests);
        }
        else
        {
            Assert.Equal([("uniqcode", host.Device.UniqueIdentifier), ("invitedCode", sent)], Assert.Single(requests).Form!.Select(f => (f.Key, f.Value)));
        }
        Assert.Equal(message != null, host.Controller.panelMessage.ActiveSelf);
        if (message != null)
        {
            Assert.Equal(message, host.Controller.txtPanelMessage.Value);
        }
        // An empty field takes the focus for typing.
        Assert.Equal(typed.Length == 0, field.Input.Focused);
    }

    /// <summary>
    /// Starting from 5 gems, only the reply "1" pays the 100 and closes the panel. "3" means a
    /// wrong code, while "2" and a missing reply are both told as a server error; the panel then
    /// stays open for another try.
    /// </summary>
    [Theory]
    [InlineData(200, "1\n", 105.0, SocialTexts.FriendCodeAccepted, false)]
    [InlineData(200, "3", 5.0, SocialTexts.FriendCodeWrong, true)]
    [InlineData(200, "2", 5.0, CloudTexts.ServerError, true)]
    [InlineData(0, "", 5.0, CloudTexts.ServerError, true)]
    public void TheServerDecidesAboutAFriendsCode(int status, string reply, double gems, string? message, bool panelStays)
    {
        using var host = Start(Inviter());
        var routes = new ServerRoutes().Serve(host);
        Invited(host).ShowInvitePanel();
        host.Type(host.Ui("InputInviteCode"), "09800000002");
        host.Tap(host.Ui("PanelInvite").FindDeep("BtnConfirm")!);
        // No answer is scripted for this path yet, so the waiting indicator can be seen before the
        // reply ends it.
        Assert.True(host.Controller.panelWait.ActiveSelf);

        routes.On(ServerPaths.SetInvitedCode, _ => status == 0 ? null : (status, reply));
        host.Wait(0.1);
        Assert.False(host.Controller.panelWait.ActiveSelf);
        Assert.Equal(gems, Gems(host));
        Assert.Equal(panelStays, host.Ui("PanelInvite").ActiveSelf);
        Assert.Equal(message != null, host.Controller.panelMessage.ActiveSelf);
        if (message != null)
        {
            Assert.Equal(message, host.Controller.txtPanelMessage.Value);
            Assert.Equal(NumberText.General(gems), host.Controller.txtGem.Value);
        }
    }

    [Fact]
    public void TheWaitingIndicatorGoesAfterSevenSecondsWithoutAReply()
    {
        using var host = Start(Inviter());
        Invited(host).ShowInvitePanel();
        host.Type(host.Ui("InputInviteCode"), "09800000002");
        host.Tap(host.Ui("PanelInvite").FindDeep("BtnConfirm")!);
        // Checked on both sides of the limit: still shown at 6.9 seconds, gone at 7.1.
        host.Wait(6.9);
        Assert.True(host.Controller.panelWait.ActiveSelf);
        host.Wait(0.2);
        Assert.False(host.Controller.panelWait.ActiveSelf);
    }

    [Fact]
    public void WaitingRewardsAreClaimedOneByOneAndAcknowledgedOnce()
    {
        using var host = Start(Inviter());
        // Two rewards are received and three wait, so the claims are for the third, fourth and
        // fifth friend. The server's received count also replaces the stored one.
        var routes = new ServerRoutes()
            .On(ServerPaths.GetCountInvitedStatus, Status(2, 3))
            .Serve(host);
        host.Wait(0.1);
        var invited = Invited(host);
        Assert.Equal(2, host.Prefs.Get(PrefKeys.CountRewardReceived, 0));
        Assert.Equal(3, invited.countNotReceived);
        Assert.True(host.Ui("PanelInviteReward").ActiveSelf);
        // The panel shows the step after the one about to be claimed.
        Assert.Equal("جایزه دعوت از 4 نفر: 60 الماس", invited.txtMessageInviteReward.Value);
        Assert.Equal(0.6f, invited.imgSlider.FillAmount);
        Assert.Equal("gem", invited.imgReward.Sprite);
        Assert.Equal(new System.Numerics.Vector2(40, 40), invited.imgReward.Owner.Size);
        Assert.Equal("شما برنده 40 الماس شدید", invited.txtMessageReward.Value);

        // The congratulation comes 1.9 s later; before that there is nothing to press.
        var claim = host.Ui("PanelMessageReward").FindDeep("BtnClaim")!;
        host.Wait(1.8);
        Assert.False(host.TryTap(claim));

        double before = Gems(host);
        // The gems of ladder steps 3, 4 and 5.
        int[] paid = [40, 60, 80];
        for (int i = 0; i < 3; i++)
        {
            // The congratulation closes with each claim and returns for the next one, so every
            // round has to wait for it again.
            Assert.True(host.WaitUntil(() => claim.ActiveInHierarchy, 2.0));
            host.Tap(claim);
            Assert.False(claim.ActiveInHierarchy);
            before += paid[i];
            Assert.Equal(before, Gems(host));
            // Both counters move with each claim: the received total goes 3, 4, 5, and the claims
            // not yet acknowledged go 1, 2, 3.
            Assert.Equal(3 + i, host.Prefs.Get(PrefKeys.CountRewardReceived, 0));
            Assert.Equal(i + 1, host.Prefs.Get(PrefKeys.CountReward, 0));
        }
        Assert.Equal(0, invited.countNotReceived);

        // The three claims are reported in one request with their number, not in one request each.
        var ack = Assert.Single(ServerRoutes.Sent(host, ServerPaths.ChangeInvitedStatus));
        // The device's identifier goes with the code: the server tells and takes a code's rewards from its own device only.
        Assert.Equal([("uniqcode", host.Device.UniqueIdentifier), ("inviteCode", Code), ("count", "3")], ack.Form!.Select(f => (f.Key, f.Value)));
        // The server echoes the number it has taken. Only that clears the stored countReward, so a
        // lost reply leaves the claims to be reported again.
        routes.On(ServerPaths.ChangeInvitedStatus, "3");
        host.Wait(0.1);
        Assert.Equal(0, host.Prefs.Get(PrefKeys.CountReward, 0));

        // Nothing left to claim: no congratulation comes back, and a stray claim pays nothing.
        host.Wait(2.5);
        Assert.False(claim.ActiveInHierarchy);
        invited.subtractCountReward();
        Assert.Equal(before, Gems(host));
        Assert.Equal(5, host.Prefs.Get(PrefKeys.CountRewardReceived, 0));
    }

    [Fact]
    public void PastTheLadderEveryFriendPaysTheLastStep()
    {
        // Seven received rewards lie beyond the ladder's six steps, so the last step, 100 gems,
        // applies to each further friend.
        using var host = Start(Inviter().Int("countRewardReceived", 7));
        var invited = Invited(host);
        // Before the reply the panel names the repeating step.
        invited.GetCountInvitedStatus();
        Assert.Equal("جایزه دعوت از نفر بعدی: 100 الماس", invited.txtMessageInviteReward.Value);

        new ServerRoutes().On(ServerPaths.GetCountInvitedStatus, Status(7, 1)).Serve(host);
        host.Wait(0.1);
        // With a reward waiting, the text stops at the last step and names 6 friends although this
        // is the eighth, and the slider stays full at 1.
        Assert.Equal("جایزه دعوت از 6 نفر: 100 الماس", invited.txtMessageInviteReward.Value);
        Assert.Equal("شما برنده 100 الماس شدید", invited.txtMessageReward.Value);
        Assert.Equal(1f, invited.imgSlider.FillAmount);
        double before = Gems(host);
        var claim = host.Ui("PanelMessageReward").FindDeep("BtnClaim")!;
        Assert.True(host.WaitUntil(() => claim.ActiveInHierarchy, 2.0));
        host.Tap(claim);
        Assert.Equal(before + 100, Gems(host));
        Assert.Equal(8, host.Prefs.Get(PrefKeys.CountRewardReceived, 0));
    }

    /// <summary>
    /// Two claims are still unacknowledged. They are cleared only by status 200 together with an
    /// echo of the same number; a different number, a 500 with the right number or no reply leaves
    /// both in the store.
    /// </summary>
    [Theory]
    [InlineData(200, "2", 0)]
    [InlineData(200, "1", 2)]
    [InlineData(500, "2", 2)]
    [InlineData(0, "", 2)]
    public void UnacknowledgedClaimsAreSentInsteadOfAskingForMore(int status, string echo, int left)
    {
        using var host = Start(Inviter().Int("countReward", 2));
        var ack = Assert.Single(ServerRoutes.Sent(host, ServerPaths.ChangeInvitedStatus));
        Assert.Equal("2", FakeHttp.Field(ack, "count"));
        // While claims are open the server's waiting count would still include them, so the game
        // must not ask for it yet.
        Assert.Empty(ServerRoutes.Sent(host, ServerPaths.GetCountInvitedStatus));

        new ServerRoutes().On(ServerPaths.ChangeInvitedStatus, _ => status == 0 ? null : (status, echo)).Serve(host);
        host.Wait(0.1);
        Assert.Equal(left, host.Prefs.Get(PrefKeys.CountReward, 0));

        // Unechoed claims go again at the next start; echoed ones let the next start ask for new rewards.
        host.Http.Handler = null;
        host.Restart();
        // Counts cover both starts. After a good echo there is one report from the first start and
        // one question from the second; otherwise there are two reports and no question.
        Assert.Equal(left == 0 ? 1 : 2, ServerRoutes.Sent(host, ServerPaths.ChangeInvitedStatus).Count);
        Assert.Equal(left == 0 ? 1 : 0, ServerRoutes.Sent(host, ServerPaths.GetCountInvitedStatus).Count);
    }

    /// <summary>
    /// The stored values stand as the splash would leave them. An even count offers the panel, an
    /// odd one does not, and without the splash mark even 102 offers nothing. When the offer is
    /// made at 102 the count begins again at 0, while 4 is kept.
    /// </summary>
    [Theory]
    [InlineData(1, 102, true, 0)]
    [InlineData(1, 4, true, 4)]
    [InlineData(1, 101, false, 101)]
    [InlineData(0, 102, false, 102)]
    public void EverySecondEntryFromTheSplashOffersTheRewardsPanel(int fromSplash, int starts, bool offered, int startsAfter)
    {
        using var host = Start(Inviter().Int("enterFromSplash", fromSplash).Int("showInvitePanelCount", starts));
        Assert.Equal(offered, host.Ui("PanelInviteReward").ActiveSelf);
        Assert.Equal(startsAfter, host.Prefs.Get(PrefKeys.ShowInvitePanelCount, 0));
        // The mark is used up by the start, so a later entry that skips the splash is not taken
        // for one that came through it.
        Assert.Equal(0, host.Prefs.Get(PrefKeys.EnterFromSplash, 0));
        // One question about the rewards, however many times the panel was refreshed.
        Assert.Single(ServerRoutes.Sent(host, ServerPaths.GetCountInvitedStatus));
    }

    [Fact]
    public void ThroughTheSplashTheRewardsAreOfferedAtEverySecondStart()
    {
        // Here the real splash runs and raises the count itself: the four starts give 1, 2, 3 and
        // 4, and the even ones make the offer.
        using var host = TestHost.Start(new TestHostOptions { Prefs = Inviter().ToDisk(), Splash = true });
        // Each offer comes once the game's cover has gone.
        bool Offered()
        {
            // Looking earlier would find the panel closed at every start, as the offer waits for
            // the cover.
            host.Wait(Controller.SplashCoverSeconds + 0.5);
            return host.Ui("PanelInviteReward").ActiveSelf;
        }
        var offered = new List<bool> { Offered() };
        for (int i = 0; i < 3; i++)
        {
            host.Restart();
            offered.Add(Offered());
        }
        Assert.Equal([false, true, false, true], offered);
        Assert.Equal(4, host.Prefs.Get(PrefKeys.ShowInvitePanelCount, 0));
        Assert.Equal(0, host.Prefs.Get(PrefKeys.EnterFromSplash, 0));
    }

    /// <summary>
    /// In turn: the waiting count is missing, the received count is negative, the text is no JSON,
    /// the body is empty, and a count is half a surrogate pair, which is well-formed as an escape
    /// but cannot be decoded to text.
    /// </summary>
    [Theory]
    [InlineData("{\"countRewardReceived\":{\"count1\":\"2\"}}")]
    [InlineData("{\"countRewardReceived\":{\"count1\":\"-1\"},\"countRewardNotReceived\":{\"count1\":\"3\"}}")]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("{\"countRewardReceived\":{\"count1\":\"\\ud800\"},\"countRewardNotReceived\":{\"count1\":\"3\"}}")]
    public void AnUnreadableStatusChangesNothing(string reply)
    {
        using var host = Start(Inviter().Int("countRewardReceived", 1));
        new ServerRoutes().On(ServerPaths.GetCountInvitedStatus, reply).Serve(host);
        // Longer than the 1.9 seconds a congratulation takes to appear, so a wrongly accepted
        // reply would have shown itself by now.
        host.Wait(2.5);
        Assert.Equal(1, host.Prefs.Get(PrefKeys.CountRewardReceived, 0));
        Assert.Equal(0, Invited(host).countNotReceived);
        Assert.False(host.Ui("PanelMessageReward").ActiveSelf);
        // Refused by the reader, not by an exception that ends the sequence.
        Assert.DoesNotContain(host.Log.Recent, e => e.Type == Rondavo.Platform.LogType.Exception);
    }

    [Fact]
    public void TheInviteButtonOpensTheRewardsWithTheCodeToCopy()
    {
        using var host = Start(Inviter());
        host.Tap(host.Ui("BtnSocial"));
        host.Tap(host.Ui("PanelSocial").FindDeep("BtnInviteFriends")!);
        var panel = host.Ui("PanelInviteReward");
        Assert.True(panel.ActiveInHierarchy);
        // With no reward received or waiting, the panel names the first step of the ladder.
        Assert.Equal("جایزه دعوت از 1 نفر: 20 الماس", Invited(host).txtMessageInviteReward.Value);

        host.Tap(panel.FindDeep("BtnCopy")!);
        // The clipboard gets the code with its zero but without the spaces shown on screen, ready
        // to be typed or pasted as a number.
        Assert.Equal("09800000001", host.Clipboard.Text);
        Assert.True(Invited(host).objCopy.ActiveSelf);
        // The notice that the code was copied goes by itself between 2.4 and 2.6 seconds after the
        // tap.
        host.Wait(2.4);
        Assert.True(Invited(host).objCopy.ActiveSelf);
        host.Wait(0.2);
        Assert.False(Invited(host).objCopy.ActiveSelf);

        host.Tap(panel.FindDeep("BtnFriendCode")!);
        Assert.True(host.Ui("PanelInvite").ActiveInHierarchy);
        host.Tap(host.Ui("PanelInvite").FindDeep("BtnClose")!);
        Assert.False(host.Ui("PanelInvite").ActiveSelf);
    }

    /// <summary>
    /// An empty code or a single digit shows only the zero. "98000" fills the first group and part
    /// of the second, and the separator after the second group still appears, hence the two
    /// trailing spaces.
    /// </summary>
    [Theory]
    [InlineData("9800000001", "0980  000  0001")]
    [InlineData("", "0")]
    [InlineData("9", "0")]
    [InlineData("98000", "0980  00  ")]
    public void TheOwnCodeIsShownInGroupsWithAZeroInFront(string code, string shown) =>
        Assert.Equal(shown, InviteCodeText.Own(code));

    /// <summary>
    /// The first case only shortens the ladder; the others keep all six steps and spoil one field,
    /// so each case breaks a single rule.
    /// </summary>
    [Theory]
    [InlineData(5, null, "must list exactly 6 steps")]
    [InlineData(6, "fillAmount", "'fillAmount' must lie between 0 and 1")]
    [InlineData(6, "gem", "'gem' must be above 0")]
    [InlineData(6, "spriteReward", "names no picture")]
    public void ABrokenRewardLadderIsRefusedByName(int steps, string? broken, string problem)
    {
        // The edit applies to the content as it is read, and the loader then sees the changed
        // list.
        var read = ContentEdit.List("invite.json", "rewards", list =>
        {
            while (list.Count > steps)
            {
                list.RemoveAt(list.Count - 1);
            }
            if (broken != null)
            {
                // Spoils the fourth step: a fill of 1.5 lies above 1, zero gems is not above 0,
                // and "nothing" matches no picture.
                list[3]![broken] = broken switch { "fillAmount" => JsonValue.Create(1.5), "gem" => JsonValue.Create(0), _ => JsonValue.Create("nothing") };
            }
        });
        var e = Assert.Throws<ContentException>(() => GameContent.Load(read));
        // The message must name the content it came from as well as the problem, so that a faulty
        // entry can be found.
        Assert.Contains("invite", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
