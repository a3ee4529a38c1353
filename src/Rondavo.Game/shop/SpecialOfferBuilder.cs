using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Shop;

/// <summary>The special offer in the scene: its holder, the special car template and the offer panel with its
/// two looks and its gem and video buttons.</summary>
public static class SpecialOfferBuilder
{
    /// <summary>The special car looks like the best car of the game, seen from above as on the road.</summary>
    public static readonly string CarSprite = CarSprites.Road(CarTables.Count - 1);

    /// <summary>Above the road copies of the cars, so a touch on the road finds the special car.</summary>
    public const int CarOrder = 14;

    public static void Build(SceneParts parts)
    {
        var c = parts.Controller;
        var scene = parts.Scene;
        var canvas = scene.Canvas;
        var holder = Widgets.Node(canvas, "SpecialOffer", Vector2.Zero);
        var offer = new SpecialOffer { controller = c };
        offer.specialOfferTemplate = () => CreateCar(scene);

        var panel = Widgets.Modal(canvas, "PanelSpecialOffer", new Vector2(ScreenLayout.ModalWidth, 560));
        var card = Widgets.Card(panel);
        Widgets.Label(card, "Title", new Vector2(0, 225), new Vector2(440, 56), RewardTexts.SpecialTitle, 34);
        offer.objGoldBox = Look(card, "ObjGoldBox", CarSprites.Box(1), RewardTexts.SpecialGoldBoxes);
        offer.objIncome = Look(card, "ObjIncome", "earning", RewardTexts.SpecialIncome);
        offer.objIncome.Hide();

        offer.btnGem = Widgets.Button(card, "BtnGem", new Vector2(110, -95), new Vector2(190, 68), "", offer.BtnBuyOffer);
        offer.btnGem.Owner.Image!.Sprite = "button_gem";
        Widgets.Label(offer.btnGem.Owner, "TxtGem", new Vector2(18, 0), new Vector2(90, 60), NumberText.Int(SpecialOffer.GemPrice), 30);
        Widgets.Picture(offer.btnGem.Owner, "IconGem", new Vector2(-45, 0), new Vector2(32, 32), "gem");
        // The video's reward comes back through the video offers (the special offer's gift).
        offer.btnVideo = Widgets.Button(card, "BtnVideo", new Vector2(-110, -95), new Vector2(190, 68), RewardTexts.Video, () => c.videoAds.BtnSpecialOffer());
        offer.btnVideo.Owner.Image!.Sprite = "button_video";
        Widgets.Button(card, "BtnClose", new Vector2(0, -205), new Vector2(200, 60), GameTexts.Close, offer.CloseOffer);
        offer.panelOffer = panel;

        parts.Attach(holder, offer);
        c.videoAds.specialOffer = offer;
    }

    /// <summary>The special car: a copy at the origin, tagged for its touch area, not yet on the road.</summary>
    public static SpecialOfferObj CreateCar(Scene scene)
    {
        var o = scene.CreateObject("SpecialCar");
        o.Tag = SpecialOfferObj.TouchTag;
        // Drawn at a scale of 0.4, where it is a little larger than the road copies of the cars (0.45 of a
        // car); its touch area reaches a bit beyond the picture, so a moving car is easy to catch.
        o.Size = ScreenLayout.CarSize * (0.5f / 0.4f);
        o.DrawOrder = CarOrder;
        o.AddImage(CarSprite);
        o.AddTouchArea().Size = ScreenLayout.CarSize * (0.65f / 0.4f);
        return o.AddBehaviour(new SpecialOfferObj());
    }

    private static SceneObject Look(SceneObject card, string name, string icon, string caption)
    {
        var look = Widgets.Node(card, name, new Vector2(0, 70), new Vector2(440, 220));
        Widgets.Picture(look, "Icon", new Vector2(0, 30), new Vector2(130, 130), icon);
        Widgets.Label(look, "Text", new Vector2(0, -75), new Vector2(420, 50), caption, 30);
        return look;
    }
}
