/*
 * Creates the main screen's objects and hands them to the controller by setting its fields. Build
 * is the entry point: it runs the private helpers one after another on the same canvas, and their
 * order counts, because a later sibling lies over an earlier one. The error line, badges,
 * pointers, splash and coin bursts are made once here and hidden, ready to be shown through those
 * fields. The coin bursts and the StartPanels object are created in the scene, not on the canvas.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Platform;

namespace Rondavo.Core;

/// <summary>The main screen's canvas: the wallet bar, the error line, the shared panels, the buy button, the
/// pointers, and the world's coin bursts.</summary>
public static class MainScreenBuilder
{
    /// <summary>
    /// GameSceneBuilder calls this before it adds the controller to its object, so these fields are
    /// already filled when the controller is created.
    /// </summary>
    public static void Build(SceneParts parts)
    {
        var scene = parts.Scene;
        var c = parts.Controller;
        var canvas = scene.Canvas;

        BuildWalletBar(parts, canvas);

        // The error line.
        c.txtError = Widgets.Label(canvas, "TxtError", ScreenLayout.ErrorLinePosition, new Vector2(500, 48), "", 26);
        c.txtError.Color = new Color(1f, 0.35f, 0.3f);
        c.txtError.Owner!.Hide();

        // The boost badges inside the road's loop, under the earning rate they change.
        (c.objSpeed, c.txtSpeed) = Badge(canvas, "ObjSpeed", "TxtSpeed", ScreenLayout.SpeedBadgeCentre, "speed");
        (c.objEarning, c.txtEarning) = Badge(canvas, "ObjEarning", "TxtEarning", ScreenLayout.EarningBadgeCentre, "earning");

        BuildBuyButton(parts, canvas);
        BuildPointers(c, canvas);
        BuildSharedPanels(c, canvas);
        BuildSettings(parts, canvas);
        BuildCoinBursts(c, scene);
        // The two refer to each other. Attach is used because GameSceneBuilder adds the pending
        // behaviours only after the controller, which must be created first.
        c.startPanels = parts.Attach(scene.CreateObject("StartPanels"), new StartPanels { controller = c });

        // Two looping sources, the second on a child node, so that each engine clip keeps its own
        // player. Nothing starts them here. Both use the effects group, so a change to that group
        // reaches the two together.
        var audio = Widgets.Node(canvas, "EngineSounds", Vector2.Zero);
        c.audioSourceCore = audio.AddAudio();
        c.audioSourceCore.Clip = SoundClips.Engine;
        c.audioSourceCore.Loop = true;
        c.audioSourceCore.Group = MixerGroups.Effects;
        var fast = Widgets.Node(audio, "Fast", Vector2.Zero);
        c.audioSourceCoreFast = fast.AddAudio();
        c.audioSourceCoreFast.Clip = SoundClips.EngineFast;
        c.audioSourceCoreFast.Loop = true;
        c.audioSourceCoreFast.Group = MixerGroups.Effects;
    }

    /// <summary>A badge: an icon and a factor on a dark pill.</summary>
    private static (SceneObject Badge, TextLabel Text) Badge(SceneObject canvas, string name, string textName, Vector2 position, string icon)
    {
        // Offsets count from the badge's centre. The 36-wide icon covers 6 to 42 units from the
        // left edge and the text runs from 44 to 8 short of the right edge, so a wider badge gives
        // all its extra room to the text.
        var size = ScreenLayout.BadgeSize;
        var badge = Widgets.Node(canvas, name, position, size);
        badge.AddImage("bar_back");
        Widgets.Picture(badge, "Icon", new Vector2(-size.X * 0.5f + 24, 0), new Vector2(36, 36), icon);
        var text = Widgets.Label(badge, textName, new Vector2(18, 0), new Vector2(size.X - 52, size.Y), "", 22);
        text.Bold = true;
        badge.Hide();
        return (badge, text);
    }

    private static void BuildWalletBar(SceneParts parts, SceneObject canvas)
    {
        var c = parts.Controller;
        var bar = Widgets.Node(canvas, "WalletBar", ScreenLayout.WalletBarCentre, ScreenLayout.WalletBarSize);
        bar.Look = Widgets.LookBar;
        bar.BlocksInput = true;

        // Each counter: a pill with its icon at the left and the amount in the rest; the coin icon follows
        // the amount's length (IconCoin) from a holder at the amount's left.
        var coins = Widgets.Node(bar, "Coins", new Vector2(ScreenLayout.CanvasX(180), 0), new Vector2(164, 56));
        coins.AddImage("bar_back");
        c.txtCoinTop = Widgets.Label(coins, "TxtCoinTop", new Vector2(20, 0), new Vector2(118, 56), new TrimNumberText { FontSize = 26 });
        var coinHolder = Widgets.Node(coins, "CoinIconHolder", new Vector2(20 - 26, 0));
        var coinIcon = Widgets.Picture(coinHolder, "IconCoin", new Vector2(-30, 0), new Vector2(38, 38), "coin").Owner;
        // IconCoin moves the icon inside its holder, which stands at x = -6 in the pill. Six
        // characters at size 26 give 6 * 13 + 5 = 83, so the icon goes to 83 / -2.5 = -33.2. While
        // the text is empty its length equals the initial 0 and the icon keeps the -30 set above.
        parts.Attach(coins, new IconCoin { icon = coinIcon, txtBalance = c.txtCoinTop, isLeft = true });

        var gems = Widgets.Node(bar, "Gems", new Vector2(ScreenLayout.CanvasX(323), 0), new Vector2(110, 56));
        gems.AddImage("bar_back");
        c.txtGem = Widgets.Label(gems, "TxtGem", new Vector2(16, 0), new Vector2(70, 56), "", 24);
        Widgets.Picture(gems, "IconGem", new Vector2(-34, 0), new Vector2(34, 34), "gem");

        var tokens = Widgets.Node(bar, "Tokens", new Vector2(ScreenLayout.CanvasX(460), 0), new Vector2(152, 56));
        tokens.AddImage("bar_back");
        c.txtToken = Widgets.Label(tokens, "TxtToken", new Vector2(7, 0), new Vector2(78, 56), new TrimNumberText { FontSize = 22 });
        // This icon stays put, as no IconCoin is attached to the pill: its right edge is at -36
        // and the amount's box begins at -32.
        Widgets.Picture(tokens, "IconToken", new Vector2(-53, 0), new Vector2(34, 34), "token");

        // The level badge with its XP bar (the player level fills them).
        var level = Widgets.Node(bar, "LevelBadge", new Vector2(ScreenLayout.CanvasX(48), 0), new Vector2(84, 72));
        level.AddImage("level_badge");
        // Just a holder with no image, along the badge's bottom edge: 12 high around -30, it ends
        // at -36, half of the badge's 72.
        c.XpBarTranform = Widgets.Node(level, "XpBar", new Vector2(0, -30), new Vector2(80, 12));
    }

    /// <summary>
    /// Takes the first picture from c.activeCar[0], so that collection needs an entry before the
    /// screen is built.
    /// </summary>
    private static void BuildBuyButton(SceneParts parts, SceneObject canvas)
    {
        var c = parts.Controller;
        // Key bindings find the button by the path "BottomBar/BtnBuy", name by name from the
        // canvas. Renaming either object, or putting another between them, would leave the key
        // without its button.
        var bottom = Widgets.Node(canvas, "BottomBar", ScreenLayout.BottomBarCentre, ScreenLayout.BottomBarSize);
        // Created with an empty caption and no click action; the car picture and the price added
        // below serve as its face.
        var buy = Widgets.Button(bottom, "BtnBuy", Vector2.Zero, ScreenLayout.BuyButtonSize, "", null);
        buy.Owner.Image!.Sprite = "button_green";
        // The car it sells above its price.
        c.imgBuyCar = Widgets.Picture(buy.Owner, "ImgBuyCar", new Vector2(0, 18), new Vector2(84, 56), c.activeCar[0]);
        c.buyPrice = Widgets.Label(buy.Owner, "BuyPrice", new Vector2(12, -28), new Vector2(150, 34), new TrimNumberText { FontSize = 26 });
        Widgets.Picture(buy.Owner, "IconCoin", new Vector2(-72, -28), new Vector2(28, 28), "coin");
        // Belongs to the bar, not the button, so it is not part of the button's own contents.
        c.txtCoin = Widgets.Label(bottom, "TxtCoin", new Vector2(0, 70), new Vector2(200, 30), new TrimNumberText { FontSize = 20 });
        c.txtCoin.Owner!.Hide();
    }

    private static void BuildPointers(Controller c, SceneObject canvas)
    {
        // The buy button sits at the bar's centre, so this offset puts the hand up and to the
        // right of it.
        c.hand = Widgets.Node(canvas, "Hand", ScreenLayout.BottomBarCentre + new Vector2(60, 60), new Vector2(80, 80));
        c.hand.AddImage("hand");
        c.hand.AddAnimator().Play("Point");
        c.hand.Hide();
        c.handRun = Widgets.Node(canvas, "HandRun", Vector2.Zero, new Vector2(80, 80));
        c.handRun.AddImage("hand");
        c.handRun.Hide();
    }

    private static void BuildSharedPanels(Controller c, SceneObject canvas)
    {
        c.panelMessage = Widgets.Modal(canvas, "PanelMessage", new Vector2(ScreenLayout.ModalWidth, 300));
        var card = Widgets.Card(c.panelMessage);
        c.txtPanelMessage = Widgets.Label(card, "TxtPanelMessage", new Vector2(0, 40), new Vector2(440, 160), "", 28);
        // The lambda reads c.panelMessage at the click, so it hides whichever panel the field
        // holds then.
        Widgets.Button(card, "BtnClose", new Vector2(0, -100), new Vector2(200, 64), GameTexts.Close, () => c.panelMessage.Hide());

        c.panelNoGem = Widgets.Modal(canvas, "PanelNoGem", new Vector2(ScreenLayout.ModalWidth, 300));
        var noGem = Widgets.Card(c.panelNoGem);
        Widgets.Picture(noGem, "IconGem", new Vector2(0, 80), new Vector2(64, 64), "gem");
        Widgets.Label(noGem, "Title", new Vector2(0, 10), new Vector2(440, 60), GameTexts.NoGemTitle, 30);
        Widgets.Button(noGem, "BtnClose", new Vector2(0, -100), new Vector2(200, 64), GameTexts.Close, c.CloseNoGem);

        // Unlike the two panels above, neither of these is given a close button in this method.
        c.panelWait = Widgets.Modal(canvas, "PanelWait", new Vector2(300, 200));
        c.panelRetryCheck = Widgets.Modal(canvas, "PanelRetryCheck", new Vector2(ScreenLayout.ModalWidth, 260));

        // A plain node as large as the canvas, not a modal. Canvas and world input are blocked by
        // separate flags, and both are set so that the cover also holds back presses meant for the
        // world.
        c.panelSplash = Widgets.Node(canvas, "PanelSplash", Vector2.Zero, canvas.Size);
        c.panelSplash.Look = "splash";
        c.panelSplash.BlocksInput = true;
        c.panelSplash.BlocksWorldInput = true;
        c.imgSliderSplash = Widgets.Picture(c.panelSplash, "ImgSliderSplash", new Vector2(0, -300), new Vector2(360, 24), "bar_fill");
        c.imgSliderSplash.FillAmount = 0;
        c.panelSplash.Hide();

        var income = Widgets.Node(canvas, "AnimIncome", ScreenLayout.WalletBarCentre + new Vector2(-70, 0), new Vector2(170, 56));
        c.animIncome = income.AddAnimator();
    }

    private static void BuildSettings(SceneParts parts, SceneObject canvas)
    {
        var c = parts.Controller;
        // The name field at the top; the sound switches and the channel links go in the middle (settings).
        var panel = Widgets.Modal(canvas, "PanelSetting", new Vector2(ScreenLayout.ModalWidth, 780));
        // The name field ends at 215 - 28 = 187 and the close button starts at -330 + 32 = -298,
        // which leaves 485 units between them for the other settings. Moving either one changes
        // that room.
        var card = Widgets.Card(panel);
        Widgets.Label(card, "Title", new Vector2(0, 330), new Vector2(440, 60), GameTexts.SettingsTitle, 32);
        Widgets.Label(card, "LblName", new Vector2(0, 265), new Vector2(440, 40), GameTexts.PlayerName, 24);
        var input = Widgets.Node(card, "InputFieldName", new Vector2(0, 215), new Vector2(400, 56));
        input.AddImage("bar_back");
        c.inputFieldName = input.AddInput();
        c.inputFieldName.CharacterLimit = 24;
        // Closing goes through the controller in two steps, and the panel is passed along because
        // the controller is not given a field for it here.
        Widgets.Button(card, "BtnClose", new Vector2(0, -330), new Vector2(200, 64), GameTexts.Close, () =>
        {
            c.CloseSetting();
            c.CloseAnimSetting(panel);
        });
        // OpenSetting runs before Show, so whatever it sets is in place when the panel appears.
        var open = Widgets.Button(canvas, "BtnSetting", ScreenLayout.SettingsButtonPosition, new Vector2(ScreenLayout.ColumnButtonSize, ScreenLayout.ColumnButtonSize), "", () =>
        {
            c.OpenSetting();
            // Over the road's texts and the button itself, which are built after the panel.
            panel.SetAsLastSibling();
            panel.Show();
        });
        open.Owner.Image!.Sprite = "settings";
    }

    /// <summary>
    /// Makes a fixed set of 15 bursts, CoinBurst0 to CoinBurst14, sized in world units. Each is
    /// added to c.coinEffect, which must already exist; a second call would add 15 more.
    /// </summary>
    private static void BuildCoinBursts(Controller c, Scene scene)
    {
        var bursts = scene.CreateObject("CoinBursts");
        for (int i = 0; i < 15; i++)
        {
            var burst = bursts.CreateChild("CoinBurst" + i);
            burst.Size = new Vector2(0.7f, 0.7f);
            burst.AddImage("coin_burst");
            burst.AddAnimator();
            burst.DrawOrder = 50;
            burst.Hide();
            c.coinEffect.Add(burst);
        }
    }
}
