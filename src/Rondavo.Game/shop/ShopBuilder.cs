/*
 * Builds the shop's node tree in code and connects it to the game logic. Each builder makes nodes
 * with Widgets, puts references to them into a component such as ShopPanel, CarItem or LevelUpCar,
 * and attaches that component to its node. Build runs the builders in dependency order and stores
 * the results on the controller, through which other code reaches the shop. The class keeps no
 * state between calls: what lives on is the nodes, the components and the click handlers that
 * capture them. Pictures and captions created empty are filled in later by the components, for
 * example by CarItem when its row is refreshed.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Progression;

namespace Rondavo.Shop;

/// <summary>The shop in the scene: the main buy button's wiring, the shop button, the car shop with its two
/// tabs, the upgrade offer and the popup of an upgrade bought.</summary>
public static class ShopBuilder
{
    // Between the tabs and the close button.
    private static readonly Vector2 ListSize = new(490, 680);
    /// <summary>
    /// Ten less than the width of ListSize, so a row leaves 5 free on each side of the viewport.
    /// </summary>
    private const float RowWidth = 480;

    /// <summary>
    /// Needs a canvas that already holds BtnBuy, and a controller whose playerLevel, if there is
    /// one, is already set, because the time feature is wired only here. Meant to run once per
    /// scene: a second run would add another handler to the buy button and build a second set of
    /// panels.
    /// </summary>
    public static void Build(SceneParts parts)
    {
        var c = parts.Controller;
        var canvas = parts.Scene.Canvas;

        // The buy button belongs to the main screen and is only looked up here. A missing node and
        // a node without a button both end in the exception, before anything of the shop is built.
        var buy = canvas.FindDeep("BtnBuy")?.Button ?? throw new InvalidOperationException("The main screen has no buy button.");
        buy.OnClick += c.OnBuyClick;

        // Comes before the shop because ShopPanel and both upgrade ladders take this reference
        // when they are created.
        var toolsGet = BuildToolsGet(parts, canvas);
        c.toolsGet = toolsGet;

        // The card stands below the wallet bar, which the tutorial shows over the open shop.
        var modal = Widgets.Modal(canvas, "PanelShopCar", new Vector2(510, 840));
        var card = Widgets.Card(modal);
        // Positions are centres, so half the card's height of 840 is taken off: the top edge ends
        // up 20 below the wallet band, and the centre 420 below that edge.
        card.LocalPosition = new Vector2(0, ScreenLayout.CanvasY(ScreenLayout.WalletBand.Bottom + 20f) - 420f);
        // Created before its contents because the builders below write into its fields and their
        // handlers capture it. The rows also copy btnBuyCore from it, so that must be set here
        // already.
        var shop = new ShopPanel { controller = c, panelShopCar = modal, btnBuyCore = buy, toolsGet = toolsGet };
        BuildTabs(card, shop);
        BuildCarList(parts, card, shop);
        BuildUpgrades(parts, card, shop, toolsGet);
        Widgets.Button(card, "BtnClose", new Vector2(0, -390), new Vector2(200, 56), GameTexts.Close, shop.Close);
        // Attached only after the builders have filled the tab, list and upgrade fields; the tab
        // selection that follows relies on those too.
        c.shopPanel = parts.Attach(modal, shop);
        shop.BtnSelect(true);

        // Without a BottomBar the button hangs directly on the canvas, at the same offset, so the
        // shop can still be opened.
        var open = Widgets.Button(canvas.FindDeep("BottomBar") ?? canvas, "BtnShop", ScreenLayout.ShopButtonOffset, new Vector2(64, 64), "", shop.Show);
        open.Owner.Image!.Sprite = "shop";
        // The time feature ("سفر در زمان") jumps ahead in time: it opens the shop on its coin packs, which pay
        // hours of income at once.
        if (c.playerLevel != null)
        {
            // Assigning replaces whatever handler this slot held. The tab is selected after Show,
            // so that the coin packs' tab has the last word over anything Show does to the
            // selection.
            c.playerLevel.featureClick[PlayerLevel.TimeBoost] = () =>
            {
                shop.Show();
                shop.BtnSelect(false);
            };
        }

        c.levelUpCar = BuildUpgradeOffer(parts, canvas);
    }

    /// <summary>
    /// The two tabs differ only in place, caption and the flag they pass to BtnSelect: true for the
    /// cars, false for the upgrades and packs. The local function returns the four parts as a
    /// tuple, whose order must match the order of the fields assigned below.
    /// </summary>
    private static void BuildTabs(SceneObject card, ShopPanel shop)
    {
        (Button, SceneObject, SceneObject, TextLabel) Tab(string name, float x, string caption, bool taxi)
        {
            var button = Widgets.Button(card, name, new Vector2(x, 365), new Vector2(220, 64), "", () => shop.BtnSelect(taxi));
            // The selected and unselected pictures cover the same area, the whole button, so the
            // panel shows a tab's state by switching between them.
            var on = Widgets.Picture(button.Owner, "ImgSelect", Vector2.Zero, button.Owner.Size, "tab_on").Owner;
            var off = Widgets.Picture(button.Owner, "ImgUnselect", Vector2.Zero, button.Owner.Size, "tab_off").Owner;
            var label = Widgets.Label(button.Owner, "Text", Vector2.Zero, button.Owner.Size, caption, 28);
            return (button, on, off, label);
        }
        // Right to left: the cars come first, on the right.
        (shop.btnTaxi, shop.imgSelectTaxi, shop.imgUnselectTaxi, shop.txtTaxi) = Tab("BtnTaxi", 120, ShopTexts.TabTaxi, true);
        (shop.btnOther, shop.imgSelectOther, shop.imgUnselectOther, shop.txtOther) = Tab("BtnOther", -120, ShopTexts.TabOther, false);
    }

    /// <summary>
    /// Makes a fixed window with a taller content node scrolling inside it. The content starts at
    /// height 0 because it has no rows yet, and rows are added at position zero because the layout
    /// arranges them.
    /// </summary>
    private static (SceneObject Viewport, SceneObject Content) List(SceneObject card, string name)
    {
        // Centred at -14 with a height of 680, the window runs from 326 down to -354. That fits
        // between the tabs, whose lower edge is at 333, and the close button, whose upper edge is
        // at -362.
        var viewport = Widgets.Node(card, name, new Vector2(0, -14), ListSize);
        var content = Widgets.Node(viewport, "Content", Vector2.Zero, new Vector2(RowWidth, 0));
        content.AddLayout(8);
        viewport.AddScrollView(content);
        return (viewport, content);
    }

    private static void BuildCarList(SceneParts parts, SceneObject card, ShopPanel shop)
    {
        var c = parts.Controller;
        var (viewport, content) = List(card, "ObjTaxi");
        shop.objTaxi = viewport;
        shop.scrCar = viewport.Scroll!;
        // Rows are made in car order, so index k in carItems and in objLblNews is car k. Skipping
        // or reordering rows would break that match.
        for (int k = 0; k < CarTables.Count; k++)
        {
            var row = Widgets.Node(content, "CarItem" + k, Vector2.Zero, new Vector2(RowWidth, 112));
            row.AddImage("item_back");
            // All rows share the main screen's buy button: when a row is refreshed for the car
            // that button sells, CarItem copies its coin button's enabled state to it.
            var item = new CarItem
            {
                controller = c,
                btnBuyCore = shop.btnBuyCore,
                car = Widgets.Picture(row, "ImgCar", new Vector2(-170, 8), new Vector2(120, 80), c.inActiveCar[k]),
                txtName = Widgets.Label(row, "TxtName", new Vector2(-10, 24), new Vector2(200, 36), "", 24),
                txtEarn = Widgets.Label(row, "TxtEarn", new Vector2(-10, -18), new Vector2(200, 30), "", 20),
                txtTrimEarn = Widgets.Label(row, "TxtTrimEarn", Vector2.Zero, new Vector2(100, 30), new TrimNumberText { FontSize = 20 }),
            };
            // Never seen by the player: CarItem uses this label to abbreviate the earning rate,
            // then copies its text behind the per-second text into txtEarn.
            item.txtTrimEarn.Owner!.Hide();
            // The click handlers take car numbers from 1, so row 0 passes 1. The copy is also
            // needed because the lambdas would share the loop variable k and, once the loop ended,
            // would all see its final value.
            int number = k + 1;

            // The coin, gem and video buttons lie on the same spot, and CarItem shows at most one.
            // With a last salable level of 10 and a gap of 2, cars 0 to 7 get coins, 8 and 9 gems,
            // and later ones no button; a video offer replaces the coin button of car 7.
            var coin = Widgets.Button(row, "BtnBuyCoin", new Vector2(160, -22), new Vector2(140, 56), "", () => shop.BuyCarClick(number));
            coin.Owner.Image!.Sprite = "button_green";
            item.btnBuyCoin = coin;
            item.txtCoin = Widgets.Label(coin.Owner, "TxtCoin", new Vector2(12, 0), new Vector2(100, 50), new TrimNumberText { FontSize = 22 });
            Widgets.Picture(coin.Owner, "IconCoin", new Vector2(-50, 0), new Vector2(26, 26), "coin");

            // Calls the same handler as the coin button with only the car number, so the handler
            // is not told which button was pressed.
            var gem = Widgets.Button(row, "BtnBuyGem", new Vector2(160, -22), new Vector2(140, 56), "", () => shop.BuyCarClick(number));
            gem.Owner.Image!.Sprite = "button_gem";
            item.btnBuyGem = gem;
            item.txtGem = Widgets.Label(gem.Owner, "TxtGem", new Vector2(12, 0), new Vector2(100, 50), "", 22);
            Widgets.Picture(gem.Owner, "IconGem", new Vector2(-50, 0), new Vector2(26, 26), "gem");

            var video = Widgets.Button(row, "BtnVideo", new Vector2(160, -22), new Vector2(140, 56), ShopTexts.Video, () => c.RequestShopCarVideo(number), 22);
            video.Owner.Image!.Sprite = "button_video";
            item.btnVideo = video;

            item.imgOff = Widgets.Node(row, "ImgOff", new Vector2(-205, 38), new Vector2(64, 30));
            item.imgOff.AddImage("badge_off");
            item.txtOff = Widgets.Label(item.imgOff, "TxtOff", Vector2.Zero, item.imgOff.Size, "", 18);

            // Registered with the shop as well as the row. CarItem shows it only together with the
            // video button.
            var fresh = Widgets.Node(row, "LblNew", new Vector2(160, 30), new Vector2(70, 30));
            fresh.AddImage("label_new");
            Widgets.Label(fresh, "Text", Vector2.Zero, fresh.Size, LotTexts.New, 18);
            shop.objLblNews.Add(fresh);
            item.objLblNew = fresh;

            // The lock cover lies over the whole row; it takes no presses.
            item.imgLock = Widgets.Node(row, "ImgLock", Vector2.Zero, row.Size);
            item.imgLock.AddImage("lock_cover");
            // Has no picture yet: CarItem sets the car that opens this one. Where there is none,
            // it hides this node and moves the lock icon beside it to x = 0.
            item.imgCarInLockButton = Widgets.Picture(item.imgLock, "ImgCarInLock", new Vector2(120, 0), new Vector2(96, 64), null);
            item.imgLockinLock = Widgets.Picture(item.imgLock, "ImgLockIcon", new Vector2(48, 0), new Vector2(40, 40), "lock").Owner;

            shop.carItems.Add(parts.Attach(row, item));
        }
    }

    /// <summary>
    /// The three sections share one scrolling content, so the order of creation here is their order
    /// on screen. The price tables need at least ShopUpgrades.Steps entries and packGems at least
    /// three; a shorter one fails while the scene is being built.
    /// </summary>
    private static void BuildUpgrades(SceneParts parts, SceneObject card, ShopPanel shop, ToolsGet toolsGet)
    {
        var c = parts.Controller;
        var upgrades = parts.Content.Shop;
        var (viewport, content) = List(card, "ObjOther");
        shop.objOther = viewport;

        var earnHolder = Widgets.Node(content, "ShopItemEarn", Vector2.Zero, new Vector2(RowWidth, 50));
        Widgets.Label(earnHolder, "Title", Vector2.Zero, earnHolder.Size, ShopTexts.IncomeLadder, 28);
        var earn = new ShopItemEarn { controller = c, runSlotManager = c.slotManager, toolsGet = toolsGet, upIncome = upgrades.upIncome };
        for (int i = 0; i < ShopUpgrades.Steps; i++)
        {
            // Declared inside the loop so that each button's handler keeps its own price. The
            // price is all the handler receives to tell the steps apart, so it must be the table's
            // value, unrounded.
            float price = upgrades.upIncomePrice[i];
            string label = ShopTexts.IncomeStep + ToolsGet.lineSpeedStr[i];
            earn.itemsEarn.Add(Step(content, "Earn" + i, label, price, () => earn.BtnUpEarnLine(price)));
        }
        shop.shopItemEarn = parts.Attach(earnHolder, earn);

        var offHolder = Widgets.Node(content, "ShopItemOff", Vector2.Zero, new Vector2(RowWidth, 50));
        Widgets.Label(offHolder, "Title", Vector2.Zero, offHolder.Size, ShopTexts.DiscountLadder, 28);
        var off = new ShopItemOff { controller = c, runSlotManager = c.slotManager, toolsGet = toolsGet, offShopCar = upgrades.offShopCar };
        for (int i = 0; i < ShopUpgrades.Steps; i++)
        {
            float price = upgrades.offShopCarPrice[i];
            // Rounded before the cast, since a float product can land just under a whole number
            // and would lose a percent; 0.15 gives "15%".
            string label = ShopTexts.DiscountStep + NumberText.Int((int)MathF.Round(upgrades.offShopCar[i] * 100f)) + "%";
            off.itemsOff.Add(Step(content, "Off" + i, label, price, () => off.BtnOff(price)));
        }
        shop.shopItemOff = parts.Attach(offHolder, off);

        var packHolder = Widgets.Node(content, "ShopItemPanel", Vector2.Zero, new Vector2(RowWidth, 50));
        Widgets.Label(packHolder, "Title", Vector2.Zero, packHolder.Size, ShopTexts.Packs, 28);
        var packs = new ShopItemPanel { controller = c };
        // Paired by index with packGems and the three pack texts. These hours only caption the
        // rows and name their nodes; the purchase handler gets the gem price instead, so changing
        // an entry here does not change what a pack pays.
        int[] hours = [4, 24, 96];
        var texts = new TrimNumberText[3];
        for (int i = 0; i < 3; i++)
        {
            int gems = upgrades.packGems[i];
            var row = Widgets.Node(content, "Pack" + hours[i], Vector2.Zero, new Vector2(RowWidth, 84));
            row.AddImage("step_back");
            Widgets.Label(row, "TxtHours", new Vector2(120, 18), new Vector2(220, 36), NumberText.Int(hours[i]) + ShopTexts.HoursOfIncome, 22);
            texts[i] = Widgets.Label(row, "TxtPack", new Vector2(120, -20), new Vector2(220, 36), new TrimNumberText { FontSize = 26 });
            Widgets.Picture(row, "IconCoin", new Vector2(-10, -20), new Vector2(28, 28), "coin");
            var button = Widgets.Button(row, "BtnPack", new Vector2(-150, 0), new Vector2(140, 56), "", () => packs.BtnTimeBoosts(gems));
            button.Owner.Image!.Sprite = "button_gem";
            Widgets.Label(button.Owner, "TxtGem", new Vector2(12, 0), new Vector2(100, 50), NumberText.Int(gems), 22);
            Widgets.Picture(button.Owner, "IconGem", new Vector2(-50, 0), new Vector2(26, 26), "gem");
        }
        (packs.txtPack1, packs.txtPack2, packs.txtPack3) = (texts[0], texts[1], texts[2]);
        shop.shopItemPanel = parts.Attach(packHolder, packs);
    }

    /// <summary>
    /// The tick, the lock and the buy button overlap at the row's left end and none is hidden here.
    /// The returned ShopItem carries all three so that its ladder can choose which one shows.
    /// </summary>
    private static ShopItem Step(SceneObject content, string name, string label, float price, Action buy)
    {
        var row = Widgets.Node(content, name, Vector2.Zero, new Vector2(RowWidth, 64));
        row.AddImage("step_back");
        Widgets.Label(row, "TxtStep", new Vector2(90, 0), new Vector2(280, 50), label, 24);
        var active = Widgets.Picture(row, "ImgActive", new Vector2(-160, 0), new Vector2(40, 40), "tick").Owner;
        var locked = Widgets.Picture(row, "ImgLock", new Vector2(-160, 0), new Vector2(40, 40), "lock").Owner;
        var button = Widgets.Button(row, "BtnBuy", new Vector2(-150, 0), new Vector2(140, 52), "", buy);
        // Prices run far past what fits on the button: abbreviated, as every amount on screen.
        var priceText = Widgets.Label(button.Owner, "TxtPrice", new Vector2(12, 0), new Vector2(100, 48), new TrimNumberText { FontSize = 22 });
        priceText.Value = NumberText.Pattern(price);
        Widgets.Picture(button.Owner, "IconToken", new Vector2(-50, 0), new Vector2(26, 26), "token");
        return new ShopItem { btnBuy = button, imgActive = active, imgLock = locked };
    }

    /// <summary>
    /// Builds the frame once for all offers: both car pictures and the gem price stay empty until
    /// LevelUpCar.ShowOffer fills them for the purchase at hand.
    /// </summary>
    private static LevelUpCar BuildUpgradeOffer(SceneParts parts, SceneObject canvas)
    {
        var c = parts.Controller;
        var panel = Widgets.Modal(canvas, "PanelTaxiUpVideo", new Vector2(ScreenLayout.ModalWidth, 560));
        var card = Widgets.Card(panel);
        var offer = new LevelUpCar { controller = c, panelTaxiUpVideo = panel };
        offer.objParticle = Widgets.Node(card, "Particles", new Vector2(140, 80), new Vector2(300, 300));
        offer.objParticle.Look = "particles";
        Widgets.Label(card, "Title", new Vector2(0, 220), new Vector2(440, 56), ShopTexts.UpgradeTitle, 32);
        Widgets.Label(card, "Body", new Vector2(0, 170), new Vector2(440, 40), ShopTexts.UpgradeBody, 22);
        offer.imgNowCar = Widgets.Picture(card, "ImgNowCar", new Vector2(-140, 60), new Vector2(120, 80), null);
        Widgets.Picture(card, "Arrow", new Vector2(0, 60), new Vector2(40, 40), "arrow");
        offer.imgUpCar = Widgets.Picture(card, "ImgUpCar", new Vector2(140, 60), new Vector2(150, 100), null);
        // With too few gems the offer stays open and only a message appears, so the player can
        // still take the video or decline.
        var gem = Widgets.Button(card, "BtnGem", new Vector2(110, -80), new Vector2(180, 64), "", offer.buyWithGem);
        gem.Owner.Image!.Sprite = "button_gem";
        offer.txtGem = Widgets.Label(gem.Owner, "TxtGem", new Vector2(16, 0), new Vector2(100, 60), "", 28);
        Widgets.Picture(gem.Owner, "IconGem", new Vector2(-50, 0), new Vector2(30, 30), "gem");
        var video = Widgets.Button(card, "BtnVideo", new Vector2(-110, -80), new Vector2(180, 64), ShopTexts.Video, c.RequestCarUpVideo);
        video.Owner.Image!.Sprite = "button_video";
        // Does more than hide the panel: it delivers the car bought, which until then is only
        // recorded as owed.
        Widgets.Button(card, "BtnClose", new Vector2(0, -200), new Vector2(200, 56), ShopTexts.NoThanks, offer.btnClose, 24);
        return parts.Attach(panel, offer);
    }

    /// <summary>
    /// Index 0 is the income upgrade and index 1 the discount, in the boxes, images and texts
    /// alike. Both boxes fill the whole popup, so they are meant to be shown one at a time.
    /// </summary>
    private static ToolsGet BuildToolsGet(SceneParts parts, SceneObject canvas)
    {
        var popup = Widgets.Node(canvas, "ToolsGet", new Vector2(0, 150), new Vector2(360, 200));
        popup.Look = Widgets.LookCard;
        var tools = new ToolsGet();
        string[] icons = ["earning", "discount"];
        for (int i = 0; i < 2; i++)
        {
            var box = Widgets.Node(popup, i == 0 ? "BoxLineSpeed" : "BoxDiscount", Vector2.Zero, popup.Size);
            tools.toolstBoxes.Add(box);
            tools.changImages.Add(Widgets.Picture(box, "Image", new Vector2(0, 40), new Vector2(80, 80), icons[i]));
            tools.changeTexts.Add(Widgets.Label(box, "Text", new Vector2(0, -50), new Vector2(320, 60), "", 34));
        }
        // One entry per step, so a step's index is valid in both lists even though the steps of a
        // ladder share one picture.
        for (int i = 0; i < ShopUpgrades.Steps; i++)
        {
            tools.lineSpeedSprite.Add("earning");
            tools.shopOffSprite.Add("discount");
        }
        popup.Hide();
        return parts.Attach(popup, tools);
    }
}
