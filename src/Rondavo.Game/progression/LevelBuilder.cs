using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>Puts the player level into the scene: the level badge and XP bar of the wallet bar, the feature
/// buttons down the right side of the lot, the new-feature panel with its flying icon, the level-up bonus panel, the
/// gift popup and the run hint's hand.</summary>
public static class LevelBuilder
{
    /// <summary>Names of the feature buttons, by feature number.</summary>
    public static readonly IReadOnlyList<string> FeatureButtonNames = ["BtnRank", "BtnQuest", "BtnWheel", "BtnTimeBoost", "BtnBoosters"];

    public static void Build(SceneParts parts)
    {
        var scene = parts.Scene;
        var c = parts.Controller;
        var canvas = scene.Canvas;

        var holder = Widgets.Node(canvas, "PlayerLevel", Vector2.Zero);
        var level = new PlayerLevel { controller = c, levelsInfo = parts.Content.LevelsInfo };
        BuildBadge(level, c, canvas);
        BuildFeatureButtons(level, canvas);
        c.levelBonus = BuildBonusPanel(parts, level, canvas);
        BuildNewFeature(parts, level, canvas);
        c.myGiftPanel = BuildGiftPopup(parts, canvas);
        c.playerLevel = parts.Attach(holder, level);
        // The boosters are the lot's boost ladders; their panel can be opened from here as well.
        level.featureClick[PlayerLevel.Boosters] = () => c.parkingManager.OpenPanelTycoon();
        BuildRunHint(parts, c);
    }

    private static void BuildBadge(PlayerLevel level, Controller c, SceneObject canvas)
    {
        var badge = canvas.FindDeep("LevelBadge") ?? Widgets.Node(canvas, "LevelBadge", new Vector2(-220, 440), new Vector2(90, 72));
        level.txtLevel = Widgets.Label(badge, "TxtLevel", new Vector2(0, 8), new Vector2(80, 44), "1", 30);
        level.txtLevel.Bold = true;
        level.animPlayerLevel = badge.AddAnimator();
        var bar = c.XpBarTranform;
        Widgets.Picture(bar, "XpBack", Vector2.Zero, bar.Size, "bar_back");
        level.imgProgress = Widgets.Picture(bar, "XpFill", Vector2.Zero, bar.Size, "bar_fill");
        level.imgProgress.FillMethod = FillMethod.Horizontal;
        level.imgProgress.FillAmount = 0;
    }

    private static void BuildFeatureButtons(PlayerLevel level, SceneObject canvas)
    {
        // Down the right column beside the lot.
        var column = Widgets.Node(canvas, "FeatureButtons", ScreenLayout.FeatureColumnPosition);
        string[] pictures = ["cup", "quest", "wheel_icon", "time", "tycoon"];
        var buttons = new SceneObject[PlayerLevel.FeatureCount];
        var effects = new SceneObject[PlayerLevel.FeatureCount];
        for (int num = 0; num < PlayerLevel.FeatureCount; num++)
        {
            int feature = num;
            var button = Widgets.Button(column, FeatureButtonNames[num], new Vector2(0, -ScreenLayout.ColumnPitch * num), new Vector2(ScreenLayout.ColumnButtonSize, ScreenLayout.ColumnButtonSize), "", () => level.OnFeatureButton(feature));
            button.Owner.Image!.Sprite = pictures[num];
            // The halo stays within the button's slot of the column.
            var effect = Widgets.Picture(button.Owner, "Attention", Vector2.Zero, new Vector2(ScreenLayout.ColumnPitch, ScreenLayout.ColumnPitch), "attention").Owner;
            effect.Look = "attention";
            effect.Hide();
            button.Owner.Hide();
            buttons[num] = button.Owner;
            effects[num] = effect;
        }
        level.btnRank = buttons[PlayerLevel.Rank];
        level.btnQuest = buttons[PlayerLevel.Quest];
        level.btnWheel = buttons[PlayerLevel.Wheel];
        level.btnTimeBoost = buttons[PlayerLevel.TimeBoost];
        level.btnBoosters = buttons[PlayerLevel.Boosters];
        level.rankParticle = effects[PlayerLevel.Rank];
        level.questParticle = effects[PlayerLevel.Quest];
        level.wheelParticle = effects[PlayerLevel.Wheel];
        level.timeBoostParticle = effects[PlayerLevel.TimeBoost];
        level.boostersParticle = effects[PlayerLevel.Boosters];
    }

    private static LevelUpBonus BuildBonusPanel(SceneParts parts, PlayerLevel level, SceneObject canvas)
    {
        var panel = Widgets.Modal(canvas, "PanelLevelBonus", new Vector2(520, 620));
        var card = Widgets.Card(panel);
        var bonus = new LevelUpBonus { controller = parts.Controller, playerLevel = level, FrameAnimator = panel.AddAnimator() };
        Widgets.Label(card, "Title", new Vector2(0, 260), new Vector2(440, 56), LevelTexts.BonusTitle, 34);
        var star = Widgets.Picture(card, "LevelStar", new Vector2(0, 165), new Vector2(120, 120), "level_star").Owner;
        bonus.txtLevel = Widgets.Label(star, "TxtLevel", Vector2.Zero, new Vector2(100, 60), "", 44);
        bonus.txtLevel.Bold = true;

        // The milestone slider: marks at its left end, middle and right end.
        var slider = Widgets.Node(card, "Slider", new Vector2(0, 60), new Vector2(360, 20));
        Widgets.Picture(slider, "ImgSliderBack", Vector2.Zero, slider.Size, "bar_back");
        bonus.imgSlider = Widgets.Picture(slider, "ImgSlider", Vector2.Zero, slider.Size, "bar_fill");
        bonus.imgSlider.FillAmount = 0;
        bonus.objLevelLeft = Widgets.Node(slider, "ObjLevelLeft", new Vector2(-180, 0), new Vector2(90, 70));
        bonus.txtLevelLeft = Widgets.Label(bonus.objLevelLeft, "TxtLevelLeft", new Vector2(0, -34), new Vector2(90, 32), "", 22);
        bonus.txtLevelCenter = Widgets.Label(slider, "TxtLevelCenter", new Vector2(0, -34), new Vector2(90, 32), "", 22);
        bonus.txtLevelRight = Widgets.Label(slider, "TxtLevelRight", new Vector2(180, -34), new Vector2(90, 32), "", 22);

        // The reward items; their x positions are set by how many show, on a row scaled to the card.
        var row = Widgets.Node(card, "Items", new Vector2(0, -90), new Vector2(520, 140));
        row.LocalScale = new Vector2(0.72f);
        (bonus.parkItem, bonus.txtPark) = Item(row, "ParkItem", "park_icon");
        (bonus.coinItem, bonus.txtCoin) = Item(row, "CoinItem", "coin");
        (bonus.gemItem, bonus.txtGem) = Item(row, "GemItem", "gem");
        (bonus.lineItem, bonus.txtLine) = Item(row, "LineItem", "line_icon");

        bonus.btnClaim = Widgets.Button(card, "BtnClaimBonus", new Vector2(0, -240), new Vector2(260, 72), LevelTexts.Claim, bonus.OnClaimButton, 28);
        bonus.btnClaim.Owner.Image!.Sprite = "button_green";
        return parts.Attach(panel, bonus);
    }

    private static (SceneObject Item, TextLabel Text) Item(SceneObject row, string name, string icon)
    {
        var item = Widgets.Node(row, name, Vector2.Zero, new Vector2(150, 140));
        Widgets.Picture(item, "Icon", new Vector2(0, 20), new Vector2(80, 80), icon);
        var text = Widgets.Label(item, "Txt", new Vector2(0, -50), new Vector2(170, 40), "", 30);
        item.Hide();
        return (item, text);
    }

    private static void BuildNewFeature(SceneParts parts, PlayerLevel level, SceneObject canvas)
    {
        var panel = Widgets.Modal(canvas, "NewIteamPanel", new Vector2(440, 440));
        var card = Widgets.Card(panel);
        Widgets.Label(card, "Title", new Vector2(0, 170), new Vector2(400, 56), LevelTexts.NewFeatureTitle, 32);
        var name = Widgets.Label(card, "NewIteamText", new Vector2(0, -90), new Vector2(400, 56), "", 34);
        name.Bold = true;

        // The flying icon stands above the panel so that it stays in sight once the panel has gone.
        var moveObj = Widgets.Node(canvas, "MoveObj", Vector2.Zero, new Vector2(72, 72));
        var icon = Widgets.Picture(moveObj, "MyImage", Vector2.Zero, new Vector2(72, 72), "cup");
        var marker = Widgets.Node(canvas, "MoveTarget", Vector2.Zero);
        marker.Hide();
        var move = new Move { MyImage = icon, NewIteamText = name, MoveTarget = marker, panel = panel };
        moveObj.Hide();
        Widgets.Button(card, "BtnNewItem", new Vector2(0, -170), new Vector2(220, 64), LevelTexts.TapToContinue, move.StartMove);

        level.NewIteamPanel = panel;
        level.moveObj = moveObj;
        level.myMove = parts.Attach(moveObj, move);
    }

    private static GiftPanel BuildGiftPopup(SceneParts parts, SceneObject canvas)
    {
        // Between the earning rate and the error line, over the road's lower edge.
        var popup = Widgets.Node(canvas, "GiftPopup", new Vector2(0, 110), new Vector2(240, 150));
        popup.Look = Widgets.LookCard;
        Widgets.Label(popup, "Title", new Vector2(0, 50), new Vector2(220, 36), LevelTexts.GiftTitle, 24);
        var gift = new GiftPanel();
        string[] icons = ["speed", "golden_boxes", "coin", "earning", "gem"];
        for (int i = 0; i < icons.Length; i++)
        {
            var box = Widgets.Picture(popup, "Gift" + i, new Vector2(0, -15), new Vector2(72, 72), icons[i]).Owner;
            box.Hide();
            gift.giftBoxes.Add(box);
        }
        popup.Hide();
        return parts.Attach(popup, gift);
    }

    private static void BuildRunHint(SceneParts parts, Controller c)
    {
        if (c.handRun == null)
        {
            return;
        }
        // The hand points at the run-slot column: a car dropped beside it starts driving.
        // (The road's component is attached only after every builder has run, so its object is found by name.)
        c.moveAnimHandRun = parts.Attach(c.handRun, new MoveAnim { MoveTarget = parts.Scene.World.Find("RunSlotManager") });
    }
}
