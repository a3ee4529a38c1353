/*
 * Turns the shared RoadLayout into world objects and canvas widgets, and wires their behaviours to
 * each other and to the controller. Build makes the world objects and the slot manager itself,
 * then calls one helper per widget group; the helpers pass results on through the manager, the
 * controller's fields and the names of scene nodes. A panel helper creates its behaviour as a
 * plain object first, binds its methods to the buttons, and attaches it last. Order counts: the
 * speed panel looks up the speed button by name, so the button has to exist by then.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Road;

/// <summary>Puts the road into the scene: its lap path, the finish line, the run-slot column, the rate texts,
/// the speed button and panel, the coin rain, the offline earnings and token exchange panels, and the loading
/// panel's car.</summary>
public static class RoadBuilder
{
    /// <summary>
    /// The controller must already hold txtCoin and panelWait, because the offline panel and the
    /// loading car read them while they are built. The wallet's "Coins" and "Tokens" nodes should
    /// also stand on the canvas by now; without them the helpers take their fallbacks.
    /// </summary>
    public static void Build(SceneParts parts)
    {
        var layout = RoadLayout.Default;
        var scene = parts.Scene;
        var c = parts.Controller;
        // Registered under the name in MoveCar.RoadPath, from the same waypoints that place the
        // finish line and the slot column, so a change to the layout moves them together.
        scene.Tweens.AddPath(new ScenePath(MoveCar.RoadPath, layout.Waypoints));

        // The picture is painted from the same layout (its lane's middle is the lap path).
        var road = scene.CreateObject("Road");
        road.LocalPosition = layout.Centre;
        road.Size = layout.PictureSize;
        road.AddImage(RoadSprites.Road);
        road.DrawOrder = 1;

        var goal = scene.CreateObject("FinishGoal");
        goal.Tag = MoveCar.FinishTag;
        // This is 1.45 units above the lap's start. A lap leaves the start downwards, so a car
        // meets the line only after going round, 1.45 before the lap's end.
        goal.LocalPosition = layout.FinishLinePosition;
        goal.Size = layout.FinishLineSize;
        goal.AddImage(RoadSprites.FinishLine);
        // RunSlotManager.ShowGoalAnimation plays "ReachToGoal" through a null-conditional call, so
        // without this animator the line would stay still and raise no error.
        goal.AddAnimator();
        goal.AddTrigger();
        goal.DrawOrder = 2;

        var managerObject = scene.CreateObject("RunSlotManager");
        managerObject.LocalPosition = layout.Start;
        // Children inherit this scale. Sizes meant in world units are therefore divided by it,
        // here for the counter and in RoadFactory.CreateSlot for the lamps.
        managerObject.LocalScale = new Vector2(ScreenLayout.RunSlotScale);
        // The counter stands over the lamps, beside the lane: its box reaches from the lane across to just
        // past the lamps, and the text keeps to the box's far end.
        var num = managerObject.CreateChild("TxtNum");
        float scale = ScreenLayout.RunSlotScale;
        // Half the box is the lamp offset plus 20 pixels. A lamp is 20 pixels wide and centred on
        // that offset, so right-aligned text ends 10 pixels past the lamp's outer edge. No
        // position is set because RunSlotManager.UpdatePosition places the counter one pitch above
        // the top lamp.
        num.Size = new Vector2(2f * (ScreenLayout.RunSlotLampOffset + 20f / ScreenLayout.PixelsPerUnit) / scale, 22f / ScreenLayout.PixelsPerUnit / scale);
        num.DrawOrder = 3;
        // Empty until RunSlotManager.UpdateState writes the lit and total counts. The font size is
        // divided by the scale like the box, then rounded because it must be a whole number.
        var txtNum = num.AddText("", (int)MathF.Round(16f / scale));
        txtNum.Bold = true;
        txtNum.Align = TextAlign.Right;

        var manager = new RunSlotManager
        {
            controller = c,
            slotTemplate = RoadFactory.CreateSlot,
            goal = goal,
            goalSprites = [RoadSprites.FinishLine],
            txtNum = txtNum,
        };
        // This call and the next fill the manager's remaining references before it is attached.
        // UpdateEarningSpeedText and FixedUpdate use the rate texts and the button without a null
        // check.
        BuildRateTexts(parts, scene.Canvas, manager);
        manager.speedBtn = BuildSpeedButton(parts, scene.Canvas);
        parts.Attach(managerObject, manager);
        c.slotManager = manager;

        BuildCoinRain(parts, layout);
        BuildSpeedPanel(parts, scene.Canvas);
        BuildOfflinePanel(parts, scene.Canvas);
        BuildExchangePanel(parts, scene.Canvas);
        BuildWaitCar(parts);
    }

    /// <summary>
    /// Both labels are written together by RunSlotManager.UpdateEarningSpeedText: the large one
    /// gets the bare number, the small one the same number behind the per-second prefix.
    /// </summary>
    private static void BuildRateTexts(SceneParts parts, SceneObject canvas, RunSlotManager manager)
    {
        // The rate inside the road's loop, its coin kept beside the number however long it grows.
        var rate = Widgets.Node(canvas, "EarningRate", ScreenLayout.EarningRateCentre, new Vector2(300, 100));
        manager.earningPerSecTxt = Widgets.Label(rate, "EarningPerSecTxt", new Vector2(20, 18), new Vector2(240, 52), new TrimNumberText { FontSize = 40, Bold = true });
        var holder = Widgets.Node(rate, "CoinIconHolder", new Vector2(20 - 30, 18));
        var icon = Widgets.Picture(holder, "IconCoin", new Vector2(-20, 0), new Vector2(40, 40), "coin").Owner;
        parts.Attach(rate, new IconCoin { icon = icon, txtBalance = manager.earningPerSecTxt, isLeft = true });
        manager.txtEarningWithSec = Widgets.Label(rate, "TxtEarningWithSec", new Vector2(0, -28), new Vector2(280, 34), new TrimNumberText { FontSize = 22 });
    }

    private static SpeedButton BuildSpeedButton(SceneParts parts, SceneObject canvas)
    {
        // No click handler yet: the panel it opens does not exist at this point, and
        // BuildSpeedPanel adds the handler later.
        var button = Widgets.Button(canvas, "BtnSpeed", ScreenLayout.SpeedButtonPosition, ScreenLayout.SpeedButtonSize, "", null);
        button.Owner.Image!.Sprite = RoadSprites.Speed;
        var time = Widgets.Label(button.Owner, "TxtSpeedTime", new Vector2(0, -30), new Vector2(84, 26), "", 20);
        time.Bold = true;
        // The caller stores the returned behaviour as the manager's speedBtn, whose state is
        // updated when the double-speed boost starts or ends.
        return parts.Attach(button.Owner, new SpeedButton { txtSpeedTime = time });
    }

    private static void BuildCoinRain(SceneParts parts, RoadLayout layout)
    {
        // The behaviour sits on this parent and the picture on a child, so hiding the rain leaves
        // the behaviour's own object shown.
        var holder = parts.Scene.CreateObject("Earning5X");
        var rain = holder.CreateChild("CoinRain");
        rain.LocalPosition = layout.Centre;
        // The size of the lane's centre line, not of the picture, so the rain reaches to the
        // middle of the lane on each side.
        rain.Size = new Vector2(layout.Width, layout.Height);
        rain.AddImage(RoadSprites.CoinRain);
        rain.AddAnimator().Play("Rain");
        rain.DrawOrder = 45;
        rain.Hide();
        parts.Controller.earning5X = parts.Attach(holder, new Earning5X { coinRainParticle = rain });
    }

    private static void BuildSpeedPanel(SceneParts parts, SceneObject canvas)
    {
        var c = parts.Controller;
        var holder = Widgets.Node(canvas, "SpeedPanel", Vector2.Zero);
        var panel = Widgets.Modal(canvas, "PanelSpeed", new Vector2(ScreenLayout.ModalWidth, 520));
        panel.AddAnimator();
        var card = Widgets.Card(panel);
        // The title in the card's title band, the bolt under it.
        Widgets.Label(card, "Title", new Vector2(0, 210), new Vector2(440, 50), RoadTexts.SpeedTitle, 32);
        Widgets.Picture(card, "Icon", new Vector2(0, 130), new Vector2(72, 72), RoadSprites.Speed);
        Widgets.Label(card, "Info", new Vector2(0, 72), new Vector2(440, 36), RoadTexts.SpeedInfo, 22);
        var timer = Widgets.Label(card, "TxtTimer", new Vector2(0, 30), new Vector2(200, 44), SpeedButton.FormatTime(0), 32);
        timer.Bold = true;
        // Back and fill share one position and size, so the fill covers the back exactly in
        // proportion; change both together.
        Widgets.Picture(card, "ProgressBack", new Vector2(0, -15), new Vector2(360, 20), "bar_back");
        var progress = Widgets.Picture(card, "ImgProgress", new Vector2(0, -15), new Vector2(360, 20), "bar_fill");
        progress.FillAmount = 0;

        // Created before the buttons because their handlers are its methods.
        var speedPanel = new SpeedPanel { controller = c, panel = panel, txtTimer = timer, imgProgress = progress };
        var buy = Widgets.Button(card, "BtnBuySpeed", new Vector2(-110, -95), new Vector2(200, 72), RoadTexts.Buy, speedPanel.BuySpeedX2WithGem);
        buy.Owner.Image!.Sprite = "button_gem";
        // Relies on the button's caption being a child named "Text". Moving it 30 left makes room
        // for the price at 40 and the gem at 75, whose right edge at 90 stays within the button's
        // half width of 100.
        buy.Owner.Find("Text")!.LocalPosition = new Vector2(-30, 0);
        // COST is read once here, so a later change to it would not reach this label.
        Widgets.Label(buy.Owner, "TxtCost", new Vector2(40, 0), new Vector2(40, 40), NumberText.Int(speedPanel.COST), 26);
        Widgets.Picture(buy.Owner, "IconGem", new Vector2(75, 0), new Vector2(30, 30), "gem");
        var video = Widgets.Button(card, "BtnSpeedVideo", new Vector2(110, -95), new Vector2(200, 72), RoadTexts.Video, c.RequestSpeedVideo);
        video.Owner.Image!.Sprite = "button_video";
        Widgets.Button(card, "BtnClose", new Vector2(0, -200), new Vector2(200, 64), GameTexts.Close, speedPanel.ClosePanel);

        // Found by name, so renaming the button in BuildSpeedButton, or building it after this
        // panel, makes this lookup fail.
        var open = canvas.FindDeep("BtnSpeed")!;
        open.Button!.OnClick += speedPanel.OpenPanel;
        c.speedPanel = parts.Attach(holder, speedPanel);
    }

    private static void BuildOfflinePanel(SceneParts parts, SceneObject canvas)
    {
        var c = parts.Controller;
        var holder = Widgets.Node(canvas, "OfflineEarning", Vector2.Zero);
        var panel = Widgets.Modal(canvas, "PanelOfflineEarning", new Vector2(ScreenLayout.ModalWidth, 600));
        var card = Widgets.Card(panel);
        Widgets.Label(card, "Title", new Vector2(0, 245), new Vector2(440, 50), RoadTexts.OfflineTitle, 32);
        Widgets.Picture(card, "Icon", new Vector2(0, 140), new Vector2(140, 140), RoadSprites.Offline);
        Widgets.Label(card, "Info", new Vector2(0, 45), new Vector2(440, 36), RoadTexts.OfflineInfo, 22);
        var value = Widgets.Label(card, "ValueTxt", new Vector2(20, -5), new Vector2(240, 56), new TrimNumberText { FontSize = 40, Bold = true });
        // The coin stands just left of the amount, whatever its length.
        var coinHolder = Widgets.Node(card, "CoinIconHolder", new Vector2(20 - 33, -5));
        var coinIcon = Widgets.Picture(coinHolder, "IconCoin", Vector2.Zero, new Vector2(44, 44), "coin").Owner;
        parts.Attach(coinHolder, new IconCoin { icon = coinIcon, txtBalance = value, isLeft = true });

        // The coin animation uses the wallet node's animator, adding one if it has none. If the
        // node is missing, the offline panel's animator stands in.
        var coins = canvas.FindDeep("Coins");
        var offline = new OfflineEraning
        {
            controller = c,
            panel = panel,
            valueTxt = value,
            txtCoin = c.txtCoin,
            animPanel = panel.AddAnimator(),
            CoinAnimator = coins != null ? coins.Animator ?? coins.AddAnimator() : panel.AddAnimator(),
        };
        // The three buttons are 75 apart and 64 high, which leaves gaps of 11.
        Widgets.Button(card, "BtnCollect", new Vector2(0, -85), new Vector2(300, 64), RoadTexts.Collect, offline.ClaimClick).Owner.Image!.Sprite = "button_green";
        offline.btnDouble = Widgets.Button(card, "BtnDouble", new Vector2(0, -160), new Vector2(300, 64), RoadTexts.DoubleWithVideo, c.RequestOfflineDoubleVideo);
        offline.btnDouble.Owner.Image!.Sprite = "button_video";
        offline.btnThird = Widgets.Button(card, "BtnThird", new Vector2(0, -235), new Vector2(300, 64), RoadTexts.TripleWithGems, offline.ThirdClick);
        offline.btnThird.Owner.Image!.Sprite = "button_gem";
        c.offEarning = parts.Attach(holder, offline);
    }

    private static void BuildExchangePanel(SceneParts parts, SceneObject canvas)
    {
        var c = parts.Controller;
        var holder = Widgets.Node(canvas, "ExchangeToken", Vector2.Zero);
        var panel = Widgets.Modal(canvas, "PanelExchange", new Vector2(ScreenLayout.ModalWidth, 620));
        panel.AddAnimator();
        var card = Widgets.Card(panel);
        // The title in the card's title band, the token under it.
        Widgets.Label(card, "Title", new Vector2(0, 260), new Vector2(440, 50), RoadTexts.ExchangeTitle, 32);
        Widgets.Picture(card, "Icon", new Vector2(0, 186), new Vector2(56, 56), "token");
        var rate = Widgets.Label(card, "TxtRate", new Vector2(-85, 132), new Vector2(140, 36), "", 24);
        Widgets.Label(card, "LblRate", new Vector2(75, 132), new Vector2(180, 36), RoadTexts.ExchangeRate, 22);

        var field = Widgets.Node(card, "InputTokenValue", new Vector2(0, 70), new Vector2(220, 60));
        field.AddImage("bar_back");
        var input = field.AddInput();
        input.Content = InputContent.Amount;
        input.CharacterLimit = 16;

        // A number text that is never shown: it only gives ExchangeToken a TrimNumberText to hold
        // the token amount in.
        var work = Widgets.Node(card, "TxtTokenValue", Vector2.Zero, new Vector2(10, 10));
        var tokenValue = work.SetText(new TrimNumberText());
        work.Hide();

        var cost = Widgets.Label(card, "TxtCoinValue", new Vector2(20, -110), new Vector2(220, 48), new TrimNumberText { FontSize = 34, Bold = true });
        var costHolder = Widgets.Node(card, "CoinIconHolder", new Vector2(20 - 30, -110));
        var costIcon = Widgets.Picture(costHolder, "IconCoin", Vector2.Zero, new Vector2(40, 40), "coin").Owner;
        parts.Attach(costHolder, new IconCoin { icon = costIcon, txtBalance = cost, isLeft = true });
        Widgets.Label(card, "LblCost", new Vector2(160, -110), new Vector2(120, 36), RoadTexts.ExchangeCost, 22);

        var exchange = new ExchangeToken
        {
            controller = c,
            panel = panel,
            inputTokenValue = input,
            txtCoinValue = cost,
            txtTokenValue = tokenValue,
            txtRate = rate,
        };
        // Minus and plus share one method; the sign of the step gives the direction.
        Widgets.Button(card, "BtnMinus", new Vector2(-160, 70), new Vector2(64, 60), "-", () => exchange.BtnPlus(-1), 34);
        Widgets.Button(card, "BtnPlus", new Vector2(160, 70), new Vector2(64, 60), "+", () => exchange.BtnPlus(1), 34);
        Widgets.Button(card, "BtnMin", new Vector2(-100, -10), new Vector2(170, 56), RoadTexts.Min, exchange.MinValue, 24);
        Widgets.Button(card, "BtnMax", new Vector2(100, -10), new Vector2(170, 56), RoadTexts.Max, exchange.MaxValue, 24);
        exchange.btnExchange = Widgets.Button(card, "BtnExchange", new Vector2(0, -190), new Vector2(260, 68), RoadTexts.Exchange, exchange.BtnExchangeToken);
        exchange.btnExchange.Owner.Image!.Sprite = "button_green";
        Widgets.Button(card, "BtnClose", new Vector2(0, -270), new Vector2(200, 60), GameTexts.Close, exchange.ClosePanel);
        // The new text is discarded here, so SetTxtTokenValue has to get the amount for itself.
        input.OnValueChanged += _ => exchange.SetTxtTokenValue();

        // The token counter in the wallet bar opens the exchange.
        var tokens = canvas.FindDeep("Tokens") ?? canvas;
        // The click area covers the whole token counter, or is 80 by 56 on the canvas itself when
        // there is no counter.
        var open = Widgets.Node(tokens, "BtnOpenExchange", Vector2.Zero, tokens == canvas ? new Vector2(80, 56) : tokens.Size);
        open.AddButton(exchange.OpenPanel);
        // The plus at the pill's right end says the counter can be pressed.
        var plus = Widgets.Picture(open, "Plus", new Vector2(open.Size.X * 0.5f - 18, 0), new Vector2(26, 26), "button_green").Owner;
        // The plus is 26 wide and centred 18 inside the right end, so it stops 5 short of it: at
        // width 80 its centre is 22 and its edge 35 of 40.
        Widgets.Label(plus, "Text", new Vector2(0, 1), plus.Size, "+", 22).Bold = true;
        c.exchangeToken = parts.Attach(holder, exchange);
    }

    private static void BuildWaitCar(SceneParts parts)
    {
        // The loading panel's little road is the big one drawn small: the same picture, the same lap.
        var card = Widgets.Card(parts.Controller.panelWait);
        var layout = RoadLayout.Default;
        var centre = new Vector2(0f, 15f);
        // Canvas units per world unit, chosen so that the picture becomes 200 wide. The one factor
        // serves both axes, which keeps the corners round.
        float k = 200f / layout.PictureSize.X;
        // Each point is taken relative to the road's centre, scaled, then moved to the card: the
        // road's centre lands on (0, 15) and the picture's right edge on x = 100.
        var points = layout.Waypoints.Select(p => centre + (p - layout.Centre) * k).ToList();
        parts.Scene.Tweens.AddPath(new ScenePath(PanelWait.PathName, points));
        Widgets.Picture(card, "Track", centre, layout.PictureSize * k, RoadSprites.Road);
        // The car begins on the path's first point, at 45% of the size the track's scale alone
        // would give it.
        var car = Widgets.Picture(card, "WaitCar", points[0], ScreenLayout.CarSize * 0.45f * k, CarSprites.Road(0)).Owner;
        Widgets.Label(card, "TxtLoading", new Vector2(0, -70), new Vector2(280, 36), RoadTexts.Loading, 22);
        // Attached after the path is registered, since PanelWait.Start asks for it by name. The
        // first lap runs at 15 times the speed of the later ones.
        parts.Attach(car, new PanelWait());
    }
}
