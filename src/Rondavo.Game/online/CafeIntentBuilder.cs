using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>Puts the store-page and feedback component and its comment offer into the scene.</summary>
public static class CafeIntentBuilder
{
    public static void Build(SceneParts parts)
    {
        var c = parts.Controller;
        var canvas = parts.Scene.Canvas;
        var cafe = new CafeIntent { controller = c };
        cafe.panelComment = Widgets.Modal(canvas, "PanelComment", new Vector2(ScreenLayout.ModalWidth, 360));
        var card = Widgets.Card(cafe.panelComment);
        Widgets.Label(card, "Title", new Vector2(0, 120), new Vector2(440, 60), LotTexts.CommentTitle, 32);
        Widgets.Label(card, "Body", new Vector2(0, 30), new Vector2(440, 100), LotTexts.CommentBody, 24);
        Widgets.Button(card, "BtnClose", new Vector2(0, -120), new Vector2(200, 64), LotTexts.Later, cafe.CloseComment);
        c.cafeIntent = parts.Attach(Widgets.Node(canvas, "CafeIntent", Vector2.Zero), cafe);
    }
}
