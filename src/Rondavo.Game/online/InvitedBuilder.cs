/*
 * Builds the invitation panels under the canvas and wires them to one InvitedScript and one
 * ShareScript, each attached to a canvas node of its own. Build creates the InvitedScript first,
 * from the controller's shared objects and the reward ladder, then fills its fields with the
 * panels, labels and pictures as they are made. The buttons call methods of these same two
 * instances, apart from the rewards panel's close button, which only hides its panel. The filled
 * InvitedScript is attached last and handed to the controller.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>Puts the invitations and sharing into the scene: the rewards panel with the own code and its copy
/// and share buttons, the friend-code panel and the congratulation with its claim button.</summary>
public static class InvitedBuilder
{
    /// <summary>
    /// The controller's panelWait and txtGem must be assigned before this runs: both are copied
    /// into the script, so a later replacement on the controller would not reach it. The ladder
    /// needs at least one entry, since entry 0 supplies the first picture and bar fill.
    /// </summary>
    public static void Build(SceneParts parts)
    {
        var c = parts.Controller;
        var canvas = parts.Scene.Canvas;
        var ladder = parts.Content.InviteReward;
        var invited = new InvitedScript
        {
            controller = c,
            InviteReward = ladder,
            panelWait = c.panelWait,
            txtGem = c.txtGem,
        };
        // Always shown: the requests and timers of the invitations outlive their panels.
        var share = parts.Attach(Widgets.Node(canvas, "ShareScript", Vector2.Zero), new ShareScript());

        invited.panelInviteReward = Widgets.Modal(canvas, "PanelInviteReward", new Vector2(ScreenLayout.ModalWidth, 720));
        var card = Widgets.Card(invited.panelInviteReward);
        Widgets.Label(card, "Title", new Vector2(0, 310), new Vector2(440, 60), SocialTexts.InviteTitle, 32);
        // The reward pictures are small icons: shown at their natural size, on a larger scale.
        var picture = Widgets.Node(card, "RewardPicture", new Vector2(0, 205), Vector2.Zero);
        picture.LocalScale = new Vector2(2.2f, 2.2f);
        // The zero size is only a start, replaced by SetNativeSize. The scale sits on the parent
        // node, so sizing the picture leaves it alone: an icon 50 wide appears 110 wide.
        invited.imgReward = Widgets.Picture(picture, "ImgReward", Vector2.Zero, Vector2.Zero, ladder[0].spriteReward);
        invited.imgReward.SetNativeSize();
        invited.txtMessageInviteReward = Widgets.Label(card, "TxtMessageInviteReward", new Vector2(0, 115), new Vector2(440, 70), "", 24);
        var bar = Widgets.Picture(card, "SliderBack", new Vector2(0, 60), new Vector2(400, 24), "bar_back").Owner;
        // The fill is a child of its background with the same size and centre, so FillAmount alone
        // decides how much is covered: 0.25 covers a quarter.
        invited.imgSlider = Widgets.Picture(bar, "ImgSlider", Vector2.Zero, new Vector2(400, 24), "bar_fill");
        invited.imgSlider.FillAmount = ladder[0].fillAmount;
        Widgets.Label(card, "LblYourCode", new Vector2(0, 5), new Vector2(440, 44), SocialTexts.YourCode, 24);
        var codeBack = Widgets.Picture(card, "CodeBack", new Vector2(0, -50), new Vector2(400, 64), "bar_back").Owner;
        invited.inviteCode = Widgets.Label(codeBack, "TxtInviteCode", Vector2.Zero, new Vector2(400, 64), "", 36);
        Widgets.Button(card, "BtnCopy", new Vector2(-110, -125), new Vector2(190, 60), SocialTexts.Copy, invited.CopyToCipBoard, 24);
        invited.btnInvite = Widgets.Button(card, "BtnInvite", new Vector2(110, -125), new Vector2(190, 60), SocialTexts.Share, share.OnShareButtonClick, 22).Owner;
        invited.btnInvite.Image!.Sprite = "button_green";
        // The field holds the button's owning object, so hiding it takes away picture and caption
        // together. Sharing stays out of reach until that object is shown; the copy button is left
        // visible.
        invited.btnInvite.Hide();
        invited.objCopy = Widgets.Label(card, "ObjCopy", new Vector2(0, -180), new Vector2(300, 40), SocialTexts.Copied, 22).Owner!;
        invited.objCopy.Hide();
        Widgets.Button(card, "BtnFriendCode", new Vector2(0, -235), new Vector2(400, 60), SocialTexts.EnterFriendCode, invited.ShowInvitePanel, 24);
        // The close handler captures this local, so it keeps hiding this panel even if the
        // script's field is reassigned.
        var rewards = invited.panelInviteReward;
        Widgets.Button(card, "BtnClose", new Vector2(0, -310), new Vector2(200, 60), GameTexts.Close, () => rewards.Hide());

        invited.panelInvite = Widgets.Modal(canvas, "PanelInvite", new Vector2(ScreenLayout.ModalWidth, 440));
        var friend = Widgets.Card(invited.panelInvite);
        Widgets.Label(friend, "Title", new Vector2(0, 160), new Vector2(440, 60), SocialTexts.FriendCodeTitle, 30);
        Widgets.Label(friend, "Body", new Vector2(0, 90), new Vector2(440, 70), SocialTexts.FriendCodeBody, 22);
        var field = Widgets.Node(friend, "InputInviteCode", new Vector2(0, 5), new Vector2(400, 68));
        field.AddImage("bar_back");
        invited.inputInvite = field.AddInput();
        invited.inputInvite.Content = InputContent.Digits;
        // Room for "0" and a ten-digit code, the form InviteCodeText.Own shows: "9800000001" is
        // typed as "09800000001". The spaces of the grouped display do not fit.
        invited.inputInvite.CharacterLimit = 11;
        invited.inputInvite.Placeholder = SocialTexts.FriendCodePlaceholder;
        var input = invited.inputInvite;
        Widgets.Button(friend, "BtnConfirm", new Vector2(110, -120), new Vector2(200, 64), SocialTexts.Confirm, () => invited.SetInvitedCode(input))
            .Owner.Image!.Sprite = "button_green";
        var panelInvite = invited.panelInvite;
        // Closing goes through the script, not a plain Hide, so that CancelInvate runs whenever
        // this button dismisses the panel.
        Widgets.Button(friend, "BtnClose", new Vector2(-110, -120), new Vector2(200, 64), GameTexts.Close, () => invited.CancelInvate(panelInvite));

        invited.panelMessageReward = Widgets.Modal(canvas, "PanelMessageReward", new Vector2(ScreenLayout.ModalWidth, 380));
        var won = Widgets.Card(invited.panelMessageReward);
        Widgets.Label(won, "Title", new Vector2(0, 130), new Vector2(440, 60), SocialTexts.RewardTitle, 34);
        Widgets.Picture(won, "IconGem", new Vector2(0, 60), new Vector2(64, 64), "gem");
        invited.txtMessageReward = Widgets.Label(won, "TxtMessageReward", new Vector2(0, -15), new Vector2(440, 70), "", 28);
        Widgets.Button(won, "BtnClaim", new Vector2(0, -120), new Vector2(240, 64), SocialTexts.Claim, invited.ClaimReward)
            .Owner.Image!.Sprite = "button_green";

        // Attached only now, with its widget fields filled; it must be the instance the button
        // handlers above are bound to.
        c.invitedScript = parts.Attach(Widgets.Node(canvas, "InvitedScript", Vector2.Zero), invited);
    }
}
