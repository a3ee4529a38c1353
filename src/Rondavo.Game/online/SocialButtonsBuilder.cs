using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>Adds the way into the gift codes, the invitations and the comment form: a row of three buttons in
/// the settings panel, just above its close button.</summary>
public static class SocialButtonsBuilder
{
    public static void Build(SceneParts parts)
    {
        var c = parts.Controller;
        var panel = parts.Scene.Canvas.Find("PanelSetting") ?? throw new InvalidOperationException("The settings panel is built before its social buttons.");
        var card = Widgets.Card(panel);
        var close = card.Find("BtnClose") ?? throw new InvalidOperationException("The settings panel has no close button.");
        float y = close.LocalPosition.Y + close.Size.Y * 0.5f + 40;
        var size = new Vector2(130, 52);
        Widgets.Button(card, "BtnGiftCode", new Vector2(-140, y), size, SocialTexts.GiftCodeTitle, c.OpenPanelPhone, 22);
        Widgets.Button(card, "BtnInviteFriends", new Vector2(0, y), size, SocialTexts.InviteTitle, () => c.invitedScript.OpenInviteRewards(), 20);
        Widgets.Button(card, "BtnSendComment", new Vector2(140, y), size, SocialTexts.SendComment, () => c.cafeIntent.OpenCommentForm(), 22);
    }
}
