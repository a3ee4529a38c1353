using System.Collections;
using Rondavo.Platform;

namespace Rondavo.Core;

public sealed partial class Controller
{
    /// <summary>How long after the last touch the buy hand and the run hand may show.</summary>
    public const double HelpBuyCarSeconds = 30;
    public const double HelpRunCarSeconds = 40;

    private SequenceHandle? _helpBuyCar;
    private SequenceHandle? _helpRunCar;

    /// <summary>The buy hint: 30 s after the last touch, the hand points at the buy button if a place is free
    /// and the coins cover the car it sells. Then it waits again.</summary>
    public void HelpBuyCarTiming()
    {
        Manager.SetActionTime(ActionNames.HelpBuyCar, Manager.GetCurrentTime() + HelpBuyCarSeconds);
        if (Prefs.Get(PrefKeys.HelpStep, 0) == 22)
        {
            _helpBuyCar?.Stop();
            _helpBuyCar = GameObject.StartSequence(IEHelpBuyCar());
        }
    }

    /// <summary>The run hint: 40 s after the last touch, the run hand slides from the first parked car to the
    /// road if a run slot is free. Then it waits again.</summary>
    public void HelpRunCar()
    {
        Manager.SetActionTime(ActionNames.HelpRunCar, Manager.GetCurrentTime() + HelpRunCarSeconds);
        if (Prefs.Get(PrefKeys.HelpStep, 0) == 22)
        {
            _helpRunCar?.Stop();
            _helpRunCar = GameObject.StartSequence(IEHelpRunCar());
        }
    }

    /// <summary>The player did something: both hints wait again and both hands go.</summary>
    public void PlusTimeHelp()
    {
        double now = Manager.GetCurrentTime();
        Manager.SetActionTime(ActionNames.HelpBuyCar, now + HelpBuyCarSeconds);
        Manager.SetActionTime(ActionNames.HelpRunCar, now + HelpRunCarSeconds);
        hand?.Hide();
        handRun?.Hide();
    }

    /// <summary>The tutorial has just ended: the hints start now, as at the start of a finished game. The
    /// free boxes do not: the timer armed at the start of the scene gives them only if the tutorial ended
    /// before its first firing; otherwise they begin at the next start of the game scene.</summary>
    public void TutorialFinished()
    {
        HelpBuyCarTiming();
        HelpRunCar();
    }

    private IEnumerator IEHelpBuyCar()
    {
        while (Manager.GetCurrentTime() < Manager.GetActionTime(ActionNames.HelpBuyCar))
        {
            yield return Wait.Seconds(1);
        }
        int index = CurrentCarIndex();
        if (parkingManager.GetEmptyPlace() != null && Prefs.Get(PrefKeys.Coin, 21000.0) >= StoredCarPrice(index))
        {
            hand?.Show();
        }
        HelpBuyCarTiming();
    }

    private IEnumerator IEHelpRunCar()
    {
        while (Manager.GetCurrentTime() < Manager.GetActionTime(ActionNames.HelpRunCar))
        {
            yield return Wait.Seconds(1);
        }
        if (!slotManager.IsFull())
        {
            foreach (var place in parkingManager.places)
            {
                if (place.GetCar() is { moving: false, merging: false })
                {
                    moveAnimHandRun.startTarget = place.GameObject;
                    handRun?.Show();
                    break;
                }
            }
        }
        HelpRunCar();
    }

    partial void StartHelpHints()
    {
        HelpBuyCarTiming();
        HelpRunCar();
    }
}
