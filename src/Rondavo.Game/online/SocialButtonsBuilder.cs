using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>The way into the gift codes, the invitations and the comment form: a button at the head of the
/// feature buttons' column that opens a small panel with the three.</summary>
public static class SocialButtonsBuilder
{
    /// <summary>Above the feature buttons' column, below the road.</summary>
    public static readonly Vector2 ButtonPosition = ScreenLayout.SocialButtonPosition;

    public static void Build(SceneParts parts)
    {
        var c = parts.Controller;
        var canvas = parts.Scene.Canvas;
        var panel = Widgets.Modal(canvas, "PanelSocial", new Vector2(ScreenLayout.ModalWidth, 460));
        var card = Widgets.Card(panel);
        Widgets.Label(card, "Title", new Vector2(0, 175), new Vector2(440, 60), SocialTexts.SocialTitle, 32);
        Widgets.Button(card, "BtnGiftCode", new Vector2(0, 90), new Vector2(400, 64), SocialTexts.GiftCodeTitle, c.OpenPanelPhone);
        Widgets.Button(card, "BtnInviteFriends", new Vector2(0, 10), new Vector2(400, 64), SocialTexts.InviteTitle, () => c.invitedScript.OpenInviteRewards());
        Widgets.Button(card, "BtnSendComment", new Vector2(0, -70), new Vector2(400, 64), SocialTexts.SendComment, () => c.cafeIntent.OpenCommentForm());
        Widgets.Button(card, "BtnClose", new Vector2(0, -170), new Vector2(200, 64), GameTexts.Close, panel.Hide);

        var open = Widgets.Button(canvas, "BtnSocial", ButtonPosition, new Vector2(56, 56), "", () =>
        {
            panel.SetAsLastSibling();
            panel.Show();
        });
        open.Owner.Image!.Sprite = "golden_boxes";
    }
}
