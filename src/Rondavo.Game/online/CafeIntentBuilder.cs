/*
 * Builds the comment offer, the comment form and the update notice on the scene's canvas, and
 * wires them to one CafeIntent. The component is created first, because the buttons bind to its
 * methods and the panels are stored in its fields as they are made. It joins the scene last and is
 * handed to the controller, through which other code can reach it.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>Puts the store-page and feedback component into the scene: the comment offer, the comment form
/// and the update notice.</summary>
public static class CafeIntentBuilder
{
    public static void Build(SceneParts parts)
    {
        var c = parts.Controller;
        var canvas = parts.Scene.Canvas;
        var cafe = new CafeIntent { controller = c };

        cafe.panelComment = Widgets.Modal(canvas, "PanelComment", new Vector2(ScreenLayout.ModalWidth, 440));
        var card = Widgets.Card(cafe.panelComment);
        Widgets.Label(card, "Title", new Vector2(0, 160), new Vector2(440, 60), LotTexts.CommentTitle, 32);
        Widgets.Label(card, "Body", new Vector2(0, 80), new Vector2(440, 100), LotTexts.CommentBody, 24);
        Widgets.Button(card, "BtnRate", new Vector2(110, -40), new Vector2(200, 64), SocialTexts.Rate, cafe.btnAre, 24)
            .Owner.Image!.Sprite = "button_green";
        // Leads from the offer to the form: the handler hides this panel, freezes the lot and
        // raises the form above its siblings.
        Widgets.Button(card, "BtnWriteComment", new Vector2(-110, -40), new Vector2(200, 64), SocialTexts.WriteComment, cafe.OpenCommentForm, 24);
        Widgets.Button(card, "BtnClose", new Vector2(0, -150), new Vector2(200, 64), LotTexts.Later, cafe.CloseComment);

        cafe.panelSendMessage = Widgets.Modal(canvas, "PanelSendMessage", new Vector2(ScreenLayout.ModalWidth, 480));
        var form = Widgets.Card(cafe.panelSendMessage);
        Widgets.Label(form, "Title", new Vector2(0, 190), new Vector2(440, 60), SocialTexts.CommentFormTitle, 30);
        // No picture: the window draws the field itself, crisp at this size (a bar's picture stretched to a
        // box this tall blurs).
        var field = Widgets.Node(form, "InputComment", new Vector2(0, 20), new Vector2(420, 200));
        // Kept on the component because IESendComment reads the text from here; closing the form
        // does not clear it.
        cafe.inputComment = field.AddInput();
        // The server keeps comments of up to 2000 characters.
        cafe.inputComment.CharacterLimit = 1000;
        cafe.inputComment.Multiline = true;
        cafe.inputComment.Placeholder = SocialTexts.CommentPlaceholder;
        // The form stays open behind the wait panel while the comment is sent, and is hidden only
        // on success, so a failed send keeps the text.
        Widgets.Button(form, "BtnSend", new Vector2(110, -170), new Vector2(200, 64), SocialTexts.Send, cafe.btnSendComment)
            .Owner.Image!.Sprite = "button_green";
        Widgets.Button(form, "BtnClose", new Vector2(-110, -170), new Vector2(200, 64), GameTexts.Close, cafe.CloseCommentForm);

        cafe.panelUpdate = Widgets.Modal(canvas, "PanelUpdate", new Vector2(ScreenLayout.ModalWidth, 400));
        var update = Widgets.Card(cafe.panelUpdate);
        Widgets.Label(update, "Title", new Vector2(0, 130), new Vector2(440, 60), SocialTexts.UpdateTitle, 32);
        Widgets.Label(update, "Body", new Vector2(0, 50), new Vector2(440, 80), SocialTexts.UpdateBody, 24);
        Widgets.Button(update, "BtnUpdate", new Vector2(0, -60), new Vector2(260, 64), SocialTexts.Update, cafe.UpdateApp)
            .Owner.Image!.Sprite = "button_green";
        // The button's owner is kept so that IEGetApp can switch the whole button: a force flag of
        // 1 hides it, 0 shows it.
        cafe.btnClosePanelUpdate = Widgets.Button(update, "BtnClosePanelUpdate", new Vector2(0, -145), new Vector2(200, 64), GameTexts.Close, cafe.CloseUpdate).Owner;

        // Attached only now, so the component enters the scene with its panel, input and
        // close-button fields already set.
        c.cafeIntent = parts.Attach(Widgets.Node(canvas, "CafeIntent", Vector2.Zero), cafe);
    }
}
