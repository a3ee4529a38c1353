using Rondavo.Core;
using Rondavo.Lot;
using Rondavo.Platform;
using Rondavo.Shop;

namespace Rondavo.Progression;

/// <summary>
/// The first-run tutorial. Its progress is the one stored number <c>helpStep</c> (0 for a new player, 22 when
/// finished); <see cref="Step"/> puts the display into the state of one step, and the start of the game
/// replays the steps up to the stored one. While it runs, an overlay covers the game's controls (the world
/// stays reachable: the player drags cars through it) and the tutorial's own copies of the controls to press
/// stand above it. It keeps the places created while it runs: its gift box goes onto the fourth of them.
/// </summary>
public sealed partial class GuideManager : Behaviour
{
    /// <summary>The stored step of a finished tutorial.</summary>
    public const int Finished = 22;

    /// <summary>The car in the tutorial's gift box: index 1, a level-2 car.</summary>
    public const int BoxCarIndex = 1;

    public readonly List<ParkingPlace> parkPlace = [];

    // The overlay, the pointers and the tutorial's copies of controls.
    public SceneObject panelLockGuide = null!;
    public SceneObject btnBuyCar = null!;
    public SceneObject buyGuide = null!;
    public SceneObject mergeGuide = null!;
    public SceneObject startDriveGuide = null!;
    public SceneObject ClosePanelMergeGuide = null!;
    public SceneObject btnCloseMerge = null!;
    public SceneObject returnPanelGuide = null!;
    public SceneObject openBoxGuide = null!;
    public SceneObject mergeGuide2 = null!;

    // The guide character, its speech panel, the texts and their continue controls.
    public SceneObject imgDriver = null!;
    public SceneObject imgPanelText = null!;
    public SceneObject txtStep1 = null!;
    public SceneObject btnStep = null!;
    public SceneObject txtStep2 = null!;
    public SceneObject btnStep2 = null!;
    public SceneObject txtStep10 = null!;
    public SceneObject btnStep10 = null!;
    public SceneObject txtStep11 = null!;
    public SceneObject btnStep11 = null!;
    public SceneObject txtStep19 = null!;
    public SceneObject btnStep19 = null!;

    // The exchange and shop part.
    public SceneObject openPanelExChange = null!;
    public SceneObject token = null!;
    public SceneObject btnShop = null!;
    public SceneObject openShopGuide = null!;

    /// <summary>The car shop's panel (opened by step 17, closed by step 19).</summary>
    public SceneObject panelShopCar = null!;

    public SceneObject coin = null!;
    public SceneObject playerLevel = null!;
    public SceneObject btnOther = null!;
    public SceneObject otherItemGuide = null!;

    /// <summary>The layer above every panel, for what the tutorial shows over the open car shop.</summary>
    public SceneObject guideTop = null!;

    public ShopPanel shopPanel = null!;
    public Controller controller = null!;

    /// <summary>The game's own buy button and the token counter's button, which the copies press.</summary>
    public Button buyButton = null!;
    public Button exchangeButton = null!;

    /// <summary>The replay runs when the scene starts, unless the in-game cover replays it when it ends.</summary>
    public bool replayAtStart = true;

    private PrefStore Prefs => Scene.Services.Prefs;

    /// <summary>The stored tutorial step.</summary>
    public int HelpStep => Prefs.Get(PrefKeys.HelpStep, 0);

    private ParkingManager Lot => controller.parkingManager;

    protected override void Awake() => ArrangeLayers();

    protected override void Update() => OfferPurchaseWhenStuck();

    protected override void Start()
    {
        if (replayAtStart)
        {
            ResumeTutorial();
        }
    }

    /// <summary>
    /// Brings the tutorial back to its stored step: a finished tutorial is removed from the scene; otherwise
    /// steps 0 to the stored step run in order (those that store a step may move it on).
    /// </summary>
    public void ResumeTutorial()
    {
        if (GameObject.IsDestroyed)
        {
            return;
        }
        int b = HelpStep;
        if (b == Finished)
        {
            panelLockGuide.Destroy();
            guideTop.Destroy();
            GameObject.Destroy();
            return;
        }
        // A damaged store with a negative step starts the tutorial over rather than showing nothing, and one
        // beyond the last step replays no more than the tutorial has.
        for (int k = 0; k <= Math.Clamp(b, 0, Finished); k++)
        {
            Step(k);
        }
    }

    /// <summary>Puts the display into the state of step <paramref name="level"/>; some steps also store a step.</summary>
    public void Step(int level)
    {
        switch (level)
        {
            case 0:
                panelLockGuide.Show();
                break;
            case 1:
                btnStep.Hide();
                btnStep2.Show();
                txtStep1.Hide();
                txtStep2.Show();
                break;
            case 2:
                imgPanelText.Hide();
                imgDriver.Hide();
                txtStep2.Hide();
                txtStep10.Show();
                btnStep2.Hide();
                buyGuide.Show();
                btnBuyCar.Show();
                break;
            case 3:
                Lot.DisableCarInPark();
                break;
            case 4:
                btnBuyCar.Hide();
                buyGuide.Hide();
                mergeGuide.Show();
                Lot.EnableCarInPark();
                break;
            case 5:
                mergeGuide.Hide();
                Store(6);
                startDriveGuide.Show();
                break;
            case 6:
                startDriveGuide.Hide();
                returnPanelGuide.Show();
                Store(7);
                break;
            case 7:
                startDriveGuide.Hide();
                returnPanelGuide.Show();
                break;
            case 8:
                returnPanelGuide.Hide();
                Store(9);
                mergeGuide2.Show();
                break;
            case 9:
                mergeGuide2.Show();
                break;
            case 10:
                Store(11);
                mergeGuide2.Hide();
                startDriveGuide.Show();
                break;
            case 11:
                mergeGuide2.Hide();
                startDriveGuide.Show();
                break;
            case 12:
                Store(12);
                startDriveGuide.Hide();
                imgDriver.Show();
                imgPanelText.Show();
                txtStep10.Show();
                btnStep10.Show();
                break;
            case 13:
                Store(13);
                txtStep10.Hide();
                btnStep10.Hide();
                txtStep11.Show();
                btnStep11.Show();
                break;
            case 14:
            case 15:
                Store(14);
                imgPanelText.Hide();
                imgDriver.Hide();
                btnStep11.Hide();
                txtStep11.Hide();
                GameObject.Show();
                openPanelExChange.Show();
                token.Show();
                break;
            case 16:
                openPanelExChange.Hide();
                token.Hide();
                Store(16);
                btnShop.Show();
                openShopGuide.Show();
                break;
            case 17:
            case 18:
                Store(17);
                // Shows the panel on top, refreshes its car items and opens it.
                shopPanel.Show();
                coin.Show();
                playerLevel.Hide();
                Lot.DisableCarInPark();
                btnShop.Hide();
                openShopGuide.Hide();
                btnOther.Show();
                otherItemGuide.Show();
                // Above the shop that has just come to the front.
                guideTop.SetAsLastSibling();
                break;
            case 19:
                Store(20);
                panelShopCar.Hide();
                coin.Hide();
                playerLevel.Show();
                btnStep19.Show();
                imgDriver.Show();
                // The closing text lives in the speech panel, which must show with it.
                imgPanelText.Show();
                txtStep19.Show();
                btnOther.Hide();
                otherItemGuide.Hide();
                break;
            case 20:
                Store(21);
                panelShopCar.Hide();
                coin.Hide();
                playerLevel.Show();
                imgPanelText.Show();
                btnStep19.Show();
                imgDriver.Show();
                txtStep19.Show();
                btnOther.Hide();
                otherItemGuide.Hide();
                Lot.EnableCarInPark();
                break;
        }
    }

    /// <summary>One step on; the analytics hear of it. Reaching the end starts what waited for it.</summary>
    public void PlusStep()
    {
        int step = HelpStep + 1;
        Store(step);
        Scene.Services.Analytics.DesignEvent("Help Step:" + NumberText.Int(step));
        if (step == Finished)
        {
            controller.TutorialFinished();
        }
    }

    private void Store(int step) => Prefs.Set(PrefKeys.HelpStep, step);

    /// <summary>
    /// The overlay goes above the game's own controls and below every panel, so that a panel a step opens
    /// (the new car, the exchange, the shop, a level bonus) can be used; the tutorial's pointers and copies
    /// stand between the two, and its top layer above everything.
    /// </summary>
    private void ArrangeLayers()
    {
        var canvas = Scene.Canvas;
        panelLockGuide.SetAsLastSibling();
        GameObject.SetAsLastSibling();
        foreach (var child in canvas.Children.ToArray())
        {
            if (child.Look == Widgets.LookDim || child == controller.panelSplash)
            {
                child.SetAsLastSibling();
            }
        }
        guideTop.SetAsLastSibling();
    }
}
