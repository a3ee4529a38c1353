using System.Numerics;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Progression;

namespace Rondavo.Shop;

/// <summary>
/// The special offer: 30 s after the scene starts (and 30 s after each special car that left untapped) a
/// special car drives four laps of the road. Touched, it opens an offer of four gold boxes or 60 s more of
/// the special fivefold earnings, for 3 gems or a video. Once an offer is taken from a car still on the
/// road, no more special cars come until the next start of the scene.
/// </summary>
public sealed class SpecialOffer : Behaviour
{
    /// <summary>Real seconds between the start of a cycle and its special car.</summary>
    public const float CycleDelay = 30f;

    public const int GemPrice = 3;

    /// <summary>Seconds of special fivefold earnings the income offer adds.</summary>
    public const double IncomeSeconds = 60;

    /// <summary>Makes the special car (the template).</summary>
    public Func<SpecialOfferObj> specialOfferTemplate = null!;

    public Controller controller = null!;

    /// <summary>The special car put on the road last; it may have left already.</summary>
    public SpecialOfferObj? specialOfferObj;

    public SceneObject panelOffer = null!;
    public SceneObject objGoldBox = null!;
    public SceneObject objIncome = null!;
    public Button btnVideo = null!;
    public Button btnGem = null!;

    /// <summary>Kept with the offer's settings; nothing reads it.</summary>
    public int farmingtime;

    private PrefStore Prefs => Scene.Services.Prefs;

    protected override void Start() => StartCycle();

    /// <summary>The special car 30 s from now, if the tutorial is over by then. The first cycle on a device
    /// also cuts the prize boosts to their usual lengths.</summary>
    public void StartCycle()
    {
        Timer.Schedule(this, CycleDelay, () =>
        {
            // During the tutorial the cycle ends here until the next start of the scene.
            if (Prefs.Get(PrefKeys.HelpStep, 0) == 22)
            {
                NewOffer();
            }
        });
        if (!Prefs.Get(PrefKeys.SetTimer, false))
        {
            Prefs.Set(PrefKeys.SetTimer, true);
            Manager.CapActionTime(ActionNames.Earning5xFor1mSpecial, 180);
            Manager.CapActionTime(ActionNames.Earning5xFor1m, 180);
            Manager.CapActionTime(ActionNames.Speed2xFor150s, 450);
        }
    }

    /// <summary>Puts a new special car at the start of the road, of either kind with an even chance.</summary>
    public void NewOffer()
    {
        var car = specialOfferTemplate();
        car.GameObject.LocalPosition = Vector2.Zero;
        car.GameObject.Rotation = 0f;
        car.GameObject.LocalScale = new Vector2(0.4f);
        car.GameObject.Position = controller.slotManager.GameObject.Position;
        car.specialOffer = this;
        specialOfferObj = car;
        var lot = controller.parkingManager;
        if (car.GameObject.Touch is { } touch)
        {
            // Frozen with the lot, like every occupant of it.
            lot.specialOfferTouch = touch;
            touch.Enabled = !lot.IsFrozen;
        }
        int r = Scene.Services.Random.Range(0, 100);
        car.giftBox = r % 2 == 0;
        objGoldBox.SetActive(car.giftBox);
        objIncome.SetActive(!car.giftBox);
        car.DiverARound();
    }

    /// <summary>The special car has driven its laps untapped: it goes, and the cycle starts again.</summary>
    public void OfferNext()
    {
        RemoveCar();
        StartCycle();
    }

    /// <summary>The special car was touched: the offer opens, with both buttons usable.</summary>
    public void OpenOffer()
    {
        btnGem.Interactable = true;
        btnVideo.Interactable = true;
        panelOffer.SetAsLastSibling();
        panelOffer.Show();
    }

    /// <summary>The panel's close button: the car drives on and can be touched again.</summary>
    public void CloseOffer() => panelOffer.Hide();

    /// <summary>The gem button.</summary>
    public void BtnBuyOffer()
    {
        if (specialOfferObj == null)
        {
            panelOffer.Hide();
            return;
        }
        if (Prefs.Get(PrefKeys.Gem, 0.0) < GemPrice)
        {
            controller.ShowNoGem();
            return;
        }
        btnGem.Interactable = false;
        btnVideo.Interactable = false;
        Prefs.Set(PrefKeys.Gem, Prefs.Get(PrefKeys.Gem, 0.0) - GemPrice);
        controller.SetText();
        ManageGift();
    }

    /// <summary>Hands out the offer of the special car put on the road last, and takes that car away.</summary>
    public void ManageGift()
    {
        if (specialOfferObj is not { } car)
        {
            Scene.Services.Log.Warning("special offer: no special car to give for");
            return;
        }
        int popup;
        if (car.giftBox)
        {
            for (int i = 0; i < 4; i++)
            {
                controller.SpawnABoxSpecialOffer(i);
            }
            popup = GiftPanel.GoldenBoxes;
        }
        else
        {
            Manager.ExtendActionTime(ActionNames.Earning5xFor1mSpecial, IncomeSeconds);
            controller.earning5X.check();
            controller.slotManager.UpdateEarningSpeedText();
            // The earning badge shows the boost at once, not only at the next lap.
            controller.StartSequence(controller.IEEarningRatio());
            popup = GiftPanel.FivefoldEarnings;
        }
        controller.myGiftPanel.changeNum(popup);
        panelOffer.Hide();
        controller.myGiftPanel.openPanel();
        // A car still on its laps ends its cycle here: no more special cars in this scene.
        RemoveCar();
    }

    private void RemoveCar()
    {
        if (specialOfferObj is { GameObject.IsDestroyed: false } car)
        {
            car.GameObject.Destroy();
        }
        var lot = controller.parkingManager;
        if (lot.specialOfferTouch?.Owner.IsDestroyed ?? false)
        {
            lot.specialOfferTouch = null;
        }
    }
}
