using Rondavo.Lot;

namespace Rondavo.Progression;

/// <summary>What the game tells the tutorial, and the tutorial's own controls. Every event and control acts
/// only at the step where it belongs and does nothing at any other.</summary>
public sealed partial class GuideManager
{
    /// <summary>How long after the first merge its explanation shows.</summary>
    public const double MergeExplanationDelay = 2;

    /// <summary>How long the first car to drive cannot be called back, so that the player sees it drive.</summary>
    public const double FirstDriveLock = 4.1;

    // Events of the game.

    /// <summary>After a purchase by the tutorial's buy button: at 3 the merge pointer replaces the buy pointer
    /// and the cars can be dragged again; at any other step the cars cannot be dragged.</summary>
    public void InActiveBuyCar()
    {
        if (HelpStep == 3)
        {
            btnBuyCar.Hide();
            buyGuide.Hide();
            mergeGuide.Show();
            Lot.EnableCarInPark();
            return;
        }
        Lot.DisableCarInPark();
    }

    /// <summary>The control of the new-car panel after the second merge: the overlay and the drive pointer.</summary>
    public void Merge2Done()
    {
        if (HelpStep != 10)
        {
            return;
        }
        panelLockGuide.Show();
        startDriveGuide.Show();
        mergeGuide2.Hide();
        PlusStep();
    }

    /// <summary>Any merge.</summary>
    public void MergeStep()
    {
        if (HelpStep != 4)
        {
            return;
        }
        mergeGuide.Hide();
        PlusStep();
        Later(MergeExplanationDelay, () =>
        {
            if (HelpStep == 5)
            {
                ClosePanelMergeGuide.Show();
                btnCloseMerge.Show();
            }
        });
    }

    /// <summary>A car has started driving (its touch area is in <c>controller.colliderCarHelp</c>).</summary>
    public void StartDrive()
    {
        int step = HelpStep;
        if (step == 6)
        {
            startDriveGuide.Hide();
            var touch = controller.colliderCarHelp;
            if (touch != null)
            {
                touch.Enabled = false;
            }
            Later(FirstDriveLock, () =>
            {
                if (touch is { Owner.IsDestroyed: false })
                {
                    // A lot frozen meanwhile keeps the car frozen with the others.
                    touch.Enabled = !Lot.IsFrozen;
                }
                if (HelpStep == 7)
                {
                    returnPanelGuide.Show();
                }
            });
            PlusStep();
        }
        else if (step == 11)
        {
            startDriveGuide.Hide();
            imgDriver.Show();
            imgPanelText.Show();
            txtStep10.Show();
            btnStep10.Show();
            PlusStep();
        }
    }

    /// <summary>The player called a driving car back.</summary>
    public void ReturnCar()
    {
        if (HelpStep != 7)
        {
            return;
        }
        returnPanelGuide.Hide();
        var place = BoxPlace();
        if (place != null)
        {
            controller.SpawnABox(BoxCarIndex, place, 0, 3);
        }
        else
        {
            Scene.Services.Log.Warning("tutorial: no free place for the gift box");
        }
        openBoxGuide.Show();
        PlusStep();
    }

    /// <summary>A gift box started opening.</summary>
    public void OpenGiftBox()
    {
        if (HelpStep != 8)
        {
            return;
        }
        openBoxGuide.Hide();
        mergeGuide2.Show();
        PlusStep();
    }

    /// <summary>A merge that made a new highest car level.</summary>
    public void MergeStep2()
    {
        if (HelpStep != 9)
        {
            return;
        }
        mergeGuide2.Hide();
        panelLockGuide.Hide();
        PlusStep();
    }

    // The tutorial's controls.

    /// <summary>The first text's continue button.</summary>
    public void OnBtnStep()
    {
        if (HelpStep == 0)
        {
            PlusStep();
            Step(1);
        }
    }

    /// <summary>The second text's continue button.</summary>
    public void OnBtnStep2()
    {
        if (HelpStep == 1)
        {
            PlusStep();
            Step(2);
        }
    }

    /// <summary>The tutorial's buy button: it buys through the game's own button, and the tutorial moves on
    /// only when a car was really bought (without it the merge that follows could never happen).</summary>
    public void OnBtnBuyCar()
    {
        int step = HelpStep;
        if (IsStuckStep(step))
        {
            // Offered again because the lot lacks the cars the step needs: it only buys.
            buyButton.Click();
            return;
        }
        if (step is not (2 or 3))
        {
            return;
        }
        int cars = CarsInLot();
        buyButton.Click();
        if (CarsInLot() > cars)
        {
            InActiveBuyCar();
            PlusStep();
        }
    }

    /// <summary>The merge explanation's button.</summary>
    public void OnBtnCloseMerge()
    {
        if (HelpStep != 5)
        {
            return;
        }
        ClosePanelMergeGuide.Hide();
        btnCloseMerge.Hide();
        Step(5);
    }

    public void OnBtnStep10()
    {
        if (HelpStep == 12)
        {
            Step(13);
        }
    }

    public void OnBtnStep11()
    {
        if (HelpStep == 13)
        {
            Step(14);
        }
    }

    /// <summary>The tutorial's token counter: opens the exchange, then points at the shop.</summary>
    public void OnToken()
    {
        if (HelpStep is not (14 or 15))
        {
            return;
        }
        exchangeButton.Click();
        Step(16);
    }

    /// <summary>The tutorial's shop button.</summary>
    public void OnBtnShop()
    {
        if (HelpStep == 16)
        {
            Step(17);
        }
    }

    /// <summary>The tutorial's copy of the shop's upgrades tab.</summary>
    public void OnBtnOther()
    {
        if (HelpStep is not (17 or 18))
        {
            return;
        }
        shopPanel.BtnSelect(false);
        Step(19);
    }

    /// <summary>The closing text's button: the tutorial ends, and its overlay and text go at once.</summary>
    public void OnBtnStep19()
    {
        if (HelpStep is not (20 or 21))
        {
            return;
        }
        Step(20);
        PlusStep();
        panelLockGuide.Hide();
        guideTop.Hide();
        GameObject.Hide();
    }

    /// <summary>The fourth place created during the tutorial, or the first free one if the player has parked a
    /// car there.</summary>
    private ParkingPlace? BoxPlace() =>
        parkPlace.Count >= 4 && parkPlace[3].IsEmpty() ? parkPlace[3] : Lot.GetEmptyPlace();

    private int CarsInLot() => Lot.places.Count(p => p.GetCar() != null);

    /// <summary>Delays of the tutorial's events belong to the controller, which is never hidden.</summary>
    private void Later(double seconds, Action task) => controller.GameObject.After(seconds, task);
}
