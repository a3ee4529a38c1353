using System.Collections;
using System.Globalization;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// Invitation codes: the player's own code from the server (shown, copied and shared with a "0" in front),
/// a friend's code entered once for 100 gems, and the inviter's rewards, claimed one by one along the reward
/// ladder and acknowledged to the server afterwards. Claims are counted on the device (<c>countReward</c>)
/// until the server echoes them; while any are unacknowledged, the acknowledgement is sent instead of
/// asking for new rewards.
/// </summary>
public sealed class InvitedScript : Behaviour
{
    /// <summary>Steps of the reward ladder; the last repeats for every further friend.</summary>
    public const int LadderSteps = 6;

    /// <summary>Gems for entering a friend's code.</summary>
    public const int FriendCodeGems = 100;

    /// <summary>The waiting indicator of a friend-code request goes after this many seconds at the latest.</summary>
    public const double WaitPanelSeconds = 7;

    public const double CopyNoticeSeconds = 2.5;

    /// <summary>The congratulation comes this long after the rewards panel shows the next reward.</summary>
    public const double RewardMessageDelay = 1.9;

    // Scene data.
    public IReadOnlyList<inviteReward> InviteReward = [];

    // Scene objects.
    public TextLabel inviteCode = null!;
    public SceneObject btnInvite = null!;
    public SceneObject panelInvite = null!;
    public TextInput inputInvite = null!;
    public SceneObject panelWait = null!;
    public SceneObject panelInviteReward = null!;
    public Image imgSlider = null!;
    public Image imgReward = null!;
    public TextLabel txtMessageInviteReward = null!;
    public SceneObject panelMessageReward = null!;
    public TextLabel txtMessageReward = null!;
    public TextLabel txtGem = null!;
    public SceneObject objCopy = null!;
    public Controller controller = null!;

    // Run-time state.
    /// <summary>Rewards the server reported waiting and not yet claimed since the scene started.</summary>
    public int countNotReceived;

    /// <summary>The last status reply.</summary>
    public CountInvitedStatus? countInvitedStatus;

    private SequenceHandle? _waitHide;
    private SequenceHandle? _copyHide;
    private SequenceHandle? _status;

    private PrefStore Prefs => Scene.Services.Prefs;

    private string OwnCode => Prefs.Get(PrefKeys.InviteCode, "");

    /// <summary>The start steps: fetch the own code or show it, ask for the rewards (or acknowledge claims),
    /// and offer the rewards panel at every second entry from the splash.</summary>
    protected override void Start()
    {
        if (OwnCode.Length == 0)
        {
            StartSequence(IEGetInvitedCode());
            return;
        }
        ShowOwnCode(OwnCode);
        AskStatusOrAcknowledge();
        if (Prefs.Get(PrefKeys.EnterFromSplash, 0) != 1)
        {
            return;
        }
        Prefs.Set(PrefKeys.EnterFromSplash, 0);
        int starts = Prefs.Get(PrefKeys.ShowInvitePanelCount, 0);
        if (starts % 2 != 0)
        {
            return;
        }
        GetCountInvitedStatus();
        if (starts > 100)
        {
            Prefs.Set(PrefKeys.ShowInvitePanelCount, 0);
        }
    }

    /// <summary>Opens the friend-code panel (the account check opens it for a player new to the server).</summary>
    public void ShowInvitePanel()
    {
        panelInvite.SetAsLastSibling();
        panelInvite.Show();
    }

    /// <summary>The invite button of the gifts-and-invitations panel: the rewards panel with the own code, at any time; a code
    /// that has not come yet is asked for again.</summary>
    public void OpenInviteRewards()
    {
        if (OwnCode.Length == 0)
        {
            StartSequence(IEGetInvitedCode());
        }
        panelInviteReward.SetAsLastSibling();
        panelInviteReward.Show();
        GetCountInvitedStatus();
    }

    /// <summary>The friend-code panel's confirm button.</summary>
    public void SetInvitedCode(TextInput input)
    {
        string text = input.Text;
        if (text.Length == 0)
        {
            input.Focus();
            return;
        }
        if (text.Length == 11 && text.StartsWith("098", StringComparison.Ordinal))
        {
            StartSequence(IESetInvitedCode(text));
            return;
        }
        controller.ShowMessage(SocialTexts.WrongCodeForm);
    }

    /// <summary>The copy button: the own code with its "0", without spaces.</summary>
    public void CopyToCipBoard()
    {
        Scene.Services.Clipboard.SetText("0" + OwnCode);
        _copyHide?.Stop();
        _copyHide = StartSequence(copyToast());
    }

    /// <summary>The friend-code panel's close button.</summary>
    public void CancelInvate(SceneObject panel) => panel.Hide();

    /// <summary>Fills the rewards panel with the next reward, shows it after the tutorial, and asks the server
    /// for waiting rewards (or acknowledges claims first).</summary>
    public void GetCountInvitedStatus()
    {
        int a = Math.Max(0, Prefs.Get(PrefKeys.CountRewardReceived, 0));
        if (a > LadderSteps - 1)
        {
            ShowStep(LadderSteps - 1, SocialTexts.NextFriendReward + Step(LadderSteps - 1).txtReward);
        }
        else
        {
            ShowStep(a, FriendsText(a));
        }
        imgReward.SetNativeSize();
        OfferRewardsPanel();
        AskStatusOrAcknowledge();
    }

    /// <summary>Prepares the next waiting reward: the panel shows it, and the congratulation with the claim
    /// button follows.</summary>
    public void CheckCountReward()
    {
        int a = Math.Max(0, Prefs.Get(PrefKeys.CountRewardReceived, 0));
        if (a > LadderSteps - 1)
        {
            txtMessageInviteReward.Value = SocialTexts.NextFriendReward + Step(LadderSteps - 1).txtReward;
            a = LadderSteps - 1;
        }
        if (countNotReceived <= 0)
        {
            return;
        }
        int n = a < LadderSteps - 1 ? a + 1 : LadderSteps - 1;
        ShowStep(n, FriendsText(n));
        imgReward.SetNativeSize();
        OfferRewardsPanel();
        txtMessageReward.Value = SocialTexts.YouWonStart + Step(a).txtRewardMessage + SocialTexts.YouWonEnd;
        StartSequence(IEOpenPanelDelayed(panelMessageReward));
    }

    /// <summary>The claim button: one waiting reward is paid and counted for the acknowledgement; the next
    /// waiting one follows, or the claims are acknowledged once none is left.</summary>
    public void subtractCountReward()
    {
        // Only a reward the server reported waiting can be claimed: a second press, or a congratulation left
        // over from an earlier reply, pays nothing.
        if (countNotReceived <= 0)
        {
            Scene.Services.Log.Warning("invitation reward claimed with none waiting; nothing paid");
            return;
        }
        int k = Prefs.Add(PrefKeys.CountRewardReceived, 1, 0);
        var step = Step(Math.Clamp(k - 1, 0, LadderSteps - 1));
        double gems = Prefs.Add(PrefKeys.Gem, step.gem, 0.0);
        txtGem.Value = NumberText.General(gems);
        countNotReceived--;
        Prefs.Add(PrefKeys.CountReward, 1, 0);
        if (countNotReceived != 0)
        {
            CheckCountReward();
        }
        else
        {
            StartSequence(IECangeInvitedStatus(Prefs.Get(PrefKeys.CountReward, 0)));
        }
    }

    /// <summary>The congratulation's claim button: the panel goes, then the reward is claimed.</summary>
    public void ClaimReward()
    {
        panelMessageReward.Hide();
        subtractCountReward();
    }

    /// <summary>Asks the server for the own code. A reply other than "4" is the code.</summary>
    public IEnumerator IEGetInvitedCode()
    {
        var call = ServerRequests.Post(GameObject, ServerPaths.GetInvitedCodeNew,
            new ServerForm { { "uniqcode", Scene.Services.Device.UniqueIdentifier } });
        yield return call;
        if (!call.Succeeded)
        {
            yield break;
        }
        string code = call.Text.Trim();
        if (code == "4")
        {
            yield break;
        }
        if (!InviteCodeText.IsCode(code))
        {
            Scene.Services.Log.Warning($"the invitation code reply is not a code: '{ReplyText.Shorten(code)}'");
            yield break;
        }
        inviteCode.Value = InviteCodeText.Own(code);
        Prefs.Set(PrefKeys.InviteCode, code);
        btnInvite.Show();
    }

    /// <summary>Sends a friend's code (as typed, with its leading "0"): "1" pays the gems, "3" is a wrong code.</summary>
    public IEnumerator IESetInvitedCode(string invitedCode)
    {
        panelWait.SetAsLastSibling();
        panelWait.Show();
        _waitHide?.Stop();
        _waitHide = StartSequence(IECloseLoadingPanel(panelWait));
        var call = ServerRequests.Post(GameObject, ServerPaths.SetInvitedCode, new ServerForm
        {
            { "uniqcode", Scene.Services.Device.UniqueIdentifier },
            { "invitedCode", invitedCode[1..] },
        });
        yield return call;
        if (call.Dropped)
        {
            yield break;
        }
        panelWait.Hide();
        if (call.Failed)
        {
            controller.ShowMessage(CloudTexts.ServerError);
            yield break;
        }
        switch (call.Text.Trim())
        {
            case "1":
                panelInvite.Hide();
                Prefs.Set(PrefKeys.Gem, Prefs.Get(PrefKeys.Gem, 5.0) + FriendCodeGems);
                controller.ShowMessage(SocialTexts.FriendCodeAccepted);
                txtGem.Value = NumberText.General(Prefs.Get(PrefKeys.Gem, 5.0));
                break;
            case "3":
                controller.ShowMessage(SocialTexts.FriendCodeWrong);
                break;
            default:
                // An answer the game does not know: the player is told the code went nowhere.
                controller.ShowMessage(CloudTexts.ServerError);
                break;
        }
    }

    /// <summary>Asks how many rewards have been received and how many wait. The device's identifier goes with the
    /// code: the server tells a code's rewards to its own device only.</summary>
    public IEnumerator IEGetCountInvitedStatus()
    {
        var call = ServerRequests.Post(GameObject, ServerPaths.GetCountInvitedStatus, new ServerForm
        {
            { "uniqcode", Scene.Services.Device.UniqueIdentifier },
            { "inviteCode", OwnCode },
        });
        yield return call;
        if (!call.Succeeded || call.Text.Trim().Length == 0)
        {
            yield break;
        }
        if (!CountInvitedStatus.TryParse(call.Text, out var status) || status == null)
        {
            Scene.Services.Log.Warning($"the invitation status reply cannot be read: '{ReplyText.Shorten(call.Text.Trim())}'");
            yield break;
        }
        countInvitedStatus = status;
        Prefs.Set(PrefKeys.CountRewardReceived, status.countRewardReceived);
        if (status.countRewardNotReceived > 0)
        {
            countNotReceived = status.countRewardNotReceived;
            CheckCountReward();
        }
    }

    /// <summary>Tells the server how many rewards were claimed (from this device, as the status request); its echo of
    /// the number clears them.</summary>
    public IEnumerator IECangeInvitedStatus(int count)
    {
        string sent = count.ToString(CultureInfo.InvariantCulture);
        var call = ServerRequests.Post(GameObject, ServerPaths.ChangeInvitedStatus, new ServerForm
        {
            { "uniqcode", Scene.Services.Device.UniqueIdentifier },
            { "inviteCode", OwnCode },
            { "count", count },
        });
        yield return call;
        if (call.Succeeded && call.Text.Trim() == sent)
        {
            // Claims made while the acknowledgement was on its way stay for the next one.
            Prefs.Set(PrefKeys.CountReward, Math.Max(0, Prefs.Get(PrefKeys.CountReward, 0) - count));
        }
    }

    public IEnumerator IECloseLoadingPanel(SceneObject panel)
    {
        yield return Wait.Seconds(WaitPanelSeconds);
        panel.Hide();
    }

    public IEnumerator IEOpenPanelDelayed(SceneObject panel)
    {
        // The congratulation goes over the rewards panel, which may still wait for its turn at start.
        yield return Wait.Until(() => !controller.startPanels.IsWaiting(panelInviteReward));
        yield return Wait.Seconds(RewardMessageDelay);
        // A reward claimed meanwhile may have been the last one.
        if (countNotReceived > 0)
        {
            panel.SetAsLastSibling();
            panel.Show();
        }
    }

    public IEnumerator copyToast()
    {
        objCopy.Show();
        yield return Wait.Seconds(CopyNoticeSeconds);
        objCopy.Hide();
    }

    private void ShowOwnCode(string code)
    {
        inviteCode.Value = InviteCodeText.Own(code);
        btnInvite.Show();
    }

    private void AskStatusOrAcknowledge()
    {
        int claimed = Prefs.Get(PrefKeys.CountReward, 0);
        if (claimed >= 1)
        {
            StartSequence(IECangeInvitedStatus(claimed));
            return;
        }
        // One question at a time: two answers to the same question would offer the same rewards twice.
        if (_status is { IsRunning: true })
        {
            return;
        }
        _status = StartSequence(IEGetCountInvitedStatus());
    }

    private void OfferRewardsPanel()
    {
        if (OwnCode.Length > 0 && Prefs.Get(PrefKeys.HelpStep, 0) > 21 && !panelInviteReward.ActiveSelf && !controller.startPanels.IsWaiting(panelInviteReward))
        {
            controller.startPanels.Offer(panelInviteReward, () =>
            {
                panelInviteReward.SetAsLastSibling();
                panelInviteReward.Show();
            });
        }
    }

    private void ShowStep(int index, string text)
    {
        var step = Step(index);
        imgSlider.FillAmount = step.fillAmount;
        txtMessageInviteReward.Value = text;
        imgReward.Sprite = step.spriteReward;
    }

    private string FriendsText(int index) =>
        SocialTexts.FriendRewardStart + Step(index).txtFriends + SocialTexts.FriendRewardMiddle + Step(index).txtReward;

    private inviteReward Step(int index) => InviteReward[Math.Clamp(index, 0, InviteReward.Count - 1)];
}
