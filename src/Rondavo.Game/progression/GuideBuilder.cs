using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>
/// Puts the tutorial into the scene: the overlay over the game's controls, the guide with its speech panel
/// and continue buttons, the tutorial's copies of the controls to press (each standing where the original
/// stands, with a ring around it), and the pointers, each a hand with a line saying what to do. It is built
/// after the rest of the screen, whose controls it copies.
/// </summary>
public static class GuideBuilder
{
    /// <summary>Where the pointers' lines stand: between the road and the lot.</summary>
    public static readonly Vector2 CaptionPosition = new(0, -22);
    public static readonly Vector2 CaptionSize = new(500, 84);

    public static void Build(SceneParts parts)
    {
        var scene = parts.Scene;
        var c = parts.Controller;
        var canvas = scene.Canvas;

        // The overlay takes presses of the canvas but lets the world through: cars are dragged beneath it.
        // It darkens the game like a panel's dim, drawn by a child so that nothing takes it for a panel.
        var overlay = Widgets.Node(canvas, "PanelLockGuide", Vector2.Zero, canvas.Size);
        overlay.BlocksInput = true;
        overlay.BlocksWorldInput = false;
        Widgets.Node(overlay, "Dim", Vector2.Zero, canvas.Size).Look = Widgets.LookDim;
        overlay.Hide();

        var root = Widgets.Node(canvas, "Guide", Vector2.Zero);
        var top = Widgets.Node(canvas, "GuideTop", Vector2.Zero);
        var g = new GuideManager
        {
            controller = c,
            panelLockGuide = overlay,
            guideTop = top,
            shopPanel = c.shopPanel,
            panelShopCar = c.shopPanel.panelShopCar,
            buyButton = Original(canvas, "BtnBuy").Button!,
            exchangeButton = Original(canvas, "BtnOpenExchange").Button!,
        };

        BuildSpeech(root, g);
        BuildLotPointers(parts, root, g);
        BuildCopies(parts, canvas, root, top, g);

        // The new-car panel's button ends the second merge; the buy button pushes the hints back.
        Original(canvas, "PanelMergeCar").FindDeep("BtnClose")!.Button!.OnClick += g.Merge2Done;
        g.buyButton.OnClick += c.PlusTimeHelp;

        c.guideManager = parts.Attach(root, g);
    }

    private static SceneObject Original(SceneObject canvas, string name) =>
        canvas.FindDeep(name) ?? throw new InvalidOperationException($"The tutorial needs '{name}' on the screen.");

    private static void BuildSpeech(SceneObject root, GuideManager g)
    {
        g.imgDriver = Widgets.Picture(root, "ImgDriver", new Vector2(-178, -180), new Vector2(160, 220), "driver").Owner;
        // The speech box within the screen, its tail down to the guide; the picture's tail takes its lowest
        // SpeechTail pixels, so the button stands above them, inside the box's border.
        var panel = Widgets.Node(root, "ImgPanelText", new Vector2(30, 30), new Vector2(440, 300));
        panel.AddImage("speech");
        g.imgPanelText = panel;

        SceneObject Text(string name, string text, bool shown)
        {
            var label = Widgets.Label(panel, name, new Vector2(0, 50), new Vector2(390, 180), text, 24);
            label.Color = new Color(0.12f, 0.13f, 0.2f);
            label.Owner!.SetActive(shown);
            return label.Owner;
        }
        SceneObject Next(string name, string caption, Action press, bool shown)
        {
            var button = Widgets.Button(panel, name, new Vector2(0, ButtonY(panel)), new Vector2(200, 56), caption, press, 24);
            button.Owner.Image!.Sprite = "button_green";
            button.Owner.SetActive(shown);
            return button.Owner;
        }
        // A new player first sees the guide with its first text.
        g.txtStep1 = Text("TxtStep1", GuideTexts.Step1, true);
        g.btnStep = Next("BtnStep", GuideTexts.Continue, g.OnBtnStep, true);
        g.txtStep2 = Text("TxtStep2", GuideTexts.Step2, false);
        g.btnStep2 = Next("BtnStep2", GuideTexts.LetsStart, g.OnBtnStep2, false);
        g.txtStep10 = Text("TxtStep10", GuideTexts.Step10, false);
        g.btnStep10 = Next("BtnStep10", GuideTexts.Continue, g.OnBtnStep10, false);
        g.txtStep11 = Text("TxtStep11", GuideTexts.Step11, false);
        g.btnStep11 = Next("BtnStep11", GuideTexts.Continue, g.OnBtnStep11, false);
        g.txtStep19 = Text("TxtStep19", GuideTexts.Step19, false);
        g.btnStep19 = Next("BtnStep19", GuideTexts.Finish, g.OnBtnStep19, false);

        // The explanation after the first merge, with its own button.
        var merge = Widgets.Node(root, "ClosePanelMergeGuide", new Vector2(30, 30), new Vector2(440, 260));
        merge.AddImage("speech");
        var text = Widgets.Label(merge, "Text", new Vector2(0, 45), new Vector2(390, 130), GuideTexts.MergeExplained, 24);
        text.Color = new Color(0.12f, 0.13f, 0.2f);
        var close = Widgets.Button(merge, "BtnCloseMerge", new Vector2(0, ButtonY(merge)), new Vector2(200, 56), GuideTexts.GotIt, g.OnBtnCloseMerge, 24);
        close.Owner.Image!.Sprite = "button_green";
        g.ClosePanelMergeGuide = merge;
        g.btnCloseMerge = close.Owner;
        merge.Hide();
        close.Owner.Hide();
    }

    /// <summary>Height of the speech picture's tail below its box, in logical pixels.</summary>
    public const float SpeechTail = 25f;

    /// <summary>Where a speech box's button stands: its foot a little above the box's lower border.</summary>
    private static float ButtonY(SceneObject speech) => -speech.Size.Y * 0.5f + SpeechTail + 14f + 28f;

    private static void BuildLotPointers(SceneParts parts, SceneObject root, GuideManager g)
    {
        g.mergeGuide = Pointer(parts, root, "MergeGuide", g.MergeAim, slides: true, ringSize: null);
        g.startDriveGuide = Pointer(parts, root, "StartDriveGuide", g.DriveAim, slides: true, ringSize: null);
        g.returnPanelGuide = Pointer(parts, root, "ReturnPanelGuide", g.ReturnAim, slides: false, ringSize: new Vector2(104, 80));
        g.openBoxGuide = Pointer(parts, root, "OpenBoxGuide", g.BoxAim, slides: false, ringSize: new Vector2(104, 104));
        g.mergeGuide2 = Pointer(parts, root, "MergeGuide2", g.Merge2Aim, slides: true, ringSize: null);
    }

    private static void BuildCopies(SceneParts parts, SceneObject canvas, SceneObject root, SceneObject top, GuideManager g)
    {
        var c = parts.Controller;

        // The buy button, with the car it sells and its price.
        var buy = Original(canvas, "BtnBuy");
        var (buyObject, buyCopy) = Copy(parts, root, buy, "BtnBuyCar", "button_green", g.OnBtnBuyCar);
        var picture = Widgets.Picture(buyObject, "ImgBuyCar", c.imgBuyCar.Owner.LocalPosition, c.imgBuyCar.Owner.Size, c.imgBuyCar.Sprite);
        var price = Widgets.Label(buyObject, "BuyPrice", c.buyPrice.Owner!.LocalPosition, c.buyPrice.Owner.Size, "", c.buyPrice.FontSize);
        Widgets.Picture(buyObject, "IconCoin", new Vector2(-70, -30), new Vector2(28, 28), "coin");
        buyCopy.images.Add((c.imgBuyCar, picture));
        buyCopy.texts.Add((c.buyPrice, price));
        g.btnBuyCar = buyObject;
        g.buyGuide = Pointer(parts, root, "BuyGuide", g.BuyAim, slides: false, ringSize: buy.Size + new Vector2(24, 24));

        // The token counter, which opens the exchange.
        var tokens = Original(canvas, "Tokens");
        var (tokenObject, tokenCopy) = Copy(parts, root, Original(canvas, "BtnOpenExchange"), "Token", "bar_back", g.OnToken);
        var tokenText = Widgets.Label(tokenObject, "TxtToken", c.txtToken.Owner!.LocalPosition, c.txtToken.Owner.Size, "", c.txtToken.FontSize);
        Widgets.Picture(tokenObject, "IconToken", new Vector2(-40, 0), new Vector2(36, 36), "token");
        Widgets.Label(tokenObject, "Plus", new Vector2(tokens.Size.X * 0.5f - 8, 16), new Vector2(20, 20), "+", 20);
        tokenCopy.texts.Add((c.txtToken, tokenText));
        g.token = tokenObject;
        g.openPanelExChange = Pointer(parts, root, "OpenPanelExChange", () => new GuideAim(g.token, null, GuideTexts.Exchange), slides: false, ringSize: tokens.Size + new Vector2(20, 20));

        // The shop button.
        var shop = Original(canvas, "BtnShop");
        g.btnShop = Copy(parts, root, shop, "BtnShop", "shop", g.OnBtnShop).Object;
        g.openShopGuide = Pointer(parts, root, "OpenShopGuide", () => new GuideAim(g.btnShop, null, GuideTexts.Shop), slides: false, ringSize: shop.Size + new Vector2(24, 24));

        // The level badge, shown with the closing text.
        var badge = Original(canvas, "LevelBadge");
        var level = Widgets.Node(root, "PlayerLevel", badge.Position, badge.Size);
        level.AddImage("level_badge");
        var levelCopy = parts.Attach(level, new GuideCopy());
        var levelText = Widgets.Label(level, "TxtLevel", c.playerLevel.txtLevel.Owner!.LocalPosition, c.playerLevel.txtLevel.Owner.Size, "", c.playerLevel.txtLevel.FontSize);
        levelText.Bold = true;
        var bar = Widgets.Node(level, "XpBar", c.XpBarTranform.LocalPosition, c.XpBarTranform.Size);
        Widgets.Picture(bar, "XpBack", Vector2.Zero, bar.Size, "bar_back");
        var fill = Widgets.Picture(bar, "XpFill", Vector2.Zero, bar.Size, "bar_fill");
        levelCopy.texts.Add((c.playerLevel.txtLevel, levelText));
        levelCopy.images.Add((c.playerLevel.imgProgress, fill));
        level.Hide();
        g.playerLevel = level;

        // Over the open shop: the coins and the upgrades tab.
        var coins = Original(canvas, "Coins");
        var coin = Widgets.Node(top, "Coin", coins.Position, coins.Size);
        coin.AddImage("bar_back");
        var coinCopy = parts.Attach(coin, new GuideCopy());
        var coinText = Widgets.Label(coin, "TxtCoin", c.txtCoinTop.Owner!.LocalPosition, c.txtCoinTop.Owner.Size, "", c.txtCoinTop.FontSize);
        // The icon follows the amount's length as the original's does, so the copy hides it exactly.
        var holder = Original(coins, "CoinIconHolder");
        var icon = Original(holder, "IconCoin");
        var coinHolder = Widgets.Node(coin, "CoinIconHolder", holder.LocalPosition);
        var coinIcon = Widgets.Picture(coinHolder, "IconCoin", icon.LocalPosition, icon.Size, "coin").Owner;
        parts.Attach(coin, new IconCoin { icon = coinIcon, txtBalance = coinText, isLeft = true });
        coinCopy.texts.Add((c.txtCoinTop, coinText));
        coin.Hide();
        g.coin = coin;

        var tab = c.shopPanel.btnOther.Owner;
        g.btnOther = Copy(parts, top, tab, "BtnOther", "tab_off", g.OnBtnOther).Object;
        Widgets.Label(g.btnOther, "Text", Vector2.Zero, tab.Size, ShopTexts.TabOther, 28);
        g.otherItemGuide = Pointer(parts, top, "OtherItemGuide", () => new GuideAim(g.btnOther, null, GuideTexts.OtherTab), slides: false,
            ringSize: tab.Size + new Vector2(20, 20), captionAt: new Vector2(0, -350));
    }

    /// <summary>A copy of <paramref name="original"/> where it stands, pressable when it is, hidden at first.</summary>
    private static (SceneObject Object, GuideCopy Mirror) Copy(SceneParts parts, SceneObject layer, SceneObject original, string name, string sprite, Action press)
    {
        var button = Widgets.Button(layer, name, Vector2.Zero, original.Size, "", press);
        button.Owner.Position = original.Position;
        button.Owner.Image!.Sprite = sprite;
        button.StandsFor = original.Button;
        button.Owner.Hide();
        return (button.Owner, parts.Attach(button.Owner, new GuideCopy { source = original.Button }));
    }

    /// <summary>A pointer: a hand (tapping, or sliding from one thing to another) and the line under it.</summary>
    private static SceneObject Pointer(SceneParts parts, SceneObject layer, string name, Func<GuideAim> aim, bool slides, Vector2? ringSize, Vector2? captionAt = null)
    {
        var pointer = Widgets.Node(layer, name, Vector2.Zero);
        var p = new GuidePointer { aim = aim };
        if (ringSize is { } size)
        {
            p.ring = Widgets.Picture(pointer, "Ring", Vector2.Zero, size, "place_help").Owner;
            p.ring.AddAnimator().Play("Pulse");
        }
        // A dark panel of about the caption's own size: crisp, and the white words read over any screen.
        var line = Widgets.Node(pointer, "Caption", captionAt ?? CaptionPosition, CaptionSize);
        line.AddImage("lock_cover");
        p.caption = line.AddText("", 22);
        p.hand = Widgets.Picture(pointer, "Hand", Vector2.Zero, new Vector2(80, 80), "hand").Owner;
        if (slides)
        {
            p.slide = parts.Attach(p.hand, new MoveAnim());
        }
        else
        {
            p.hand.AddAnimator().Play("Point");
        }
        pointer.Hide();
        parts.Attach(pointer, p);
        return pointer;
    }
}
