using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Lot;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>What each pointer of the tutorial points at, looked up in the lot as it stands now.</summary>
public sealed partial class GuideManager
{
    /// <summary>The buy pointer: its line changes after the first purchase.</summary>
    public GuideAim BuyAim() => new(btnBuyCar, null, HelpStep switch
    {
        2 => GuideTexts.BuyFirst,
        3 => GuideTexts.BuySecond,
        _ => GuideTexts.BuyMore,
    });

    /// <summary>
    /// A step that waits for a merge, a drive or a call-back cannot be done once the player has sold the cars
    /// it needs in the bin (the call-back also after a restart between the drive and the call-back); the buy
    /// button and its pointer then come back until the lot holds them again.
    /// </summary>
    private void OfferPurchaseWhenStuck()
    {
        int step = HelpStep;
        if (!IsStuckStep(step))
        {
            return;
        }
        bool stuck = step is 4 or 9 ? !PairPossible() : !Lot.places.Any(p => p.GetCar() != null);
        btnBuyCar.SetActive(stuck);
        buyGuide.SetActive(stuck);
    }

    /// <summary>The steps that offer the buy button again when the lot lacks the cars they need.</summary>
    private static bool IsStuckStep(int step) => step is 4 or 6 or 7 or 9 or 11;

    /// <summary>Two cars of one level in the lot, counting cars on the road and boxes by the car inside.</summary>
    private bool PairPossible()
    {
        var seen = new HashSet<int>();
        foreach (var place in Lot.places)
        {
            int level = place.GetCar()?.level ?? (place.GetBox() is { } box ? box.carIndex + 1 : 0);
            if (level is > 0 and < Car.MaxLevel && !seen.Add(level))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The first merge: from one car onto another car of its level.</summary>
    public GuideAim MergeAim()
    {
        var (a, b) = Pair(_ => true);
        return new(a?.GameObject, b?.GameObject, GuideTexts.Merge);
    }

    /// <summary>The merge to a new car level: a pair of the highest level reached, or else any pair.</summary>
    public GuideAim Merge2Aim()
    {
        int best = Prefs.Get(PrefKeys.UnlockedCar, 1);
        var (a, b) = Pair(level => level == best);
        if (a == null)
        {
            (a, b) = Pair(_ => true);
        }
        return new(a?.GameObject, b?.GameObject, GuideTexts.MergeNewPrefix + NumberText.Int(best) + GuideTexts.MergeNewSuffix);
    }

    /// <summary>A drive: from the best parked car to the road beside the run-slot column.</summary>
    public GuideAim DriveAim() => new(BestParkedCar()?.GameObject, controller.slotManager.GameObject,
        HelpStep >= 11 ? GuideTexts.DriveNew : GuideTexts.Drive);

    /// <summary>The call-back: a tap on the faded car of a driving one. With none driving (a restart between
    /// the drive and the call-back) the hand shows the drive first.</summary>
    public GuideAim ReturnAim()
    {
        foreach (var place in Lot.places)
        {
            if (place.GetCar() is { moving: true } car)
            {
                return new(car.GameObject, null, GuideTexts.CallBack);
            }
        }
        return new(BestParkedCar()?.GameObject, controller.slotManager.GameObject, GuideTexts.CallBackNoneDriving);
    }

    /// <summary>The box pointer: a tap on the first box that has not started opening.</summary>
    public GuideAim BoxAim()
    {
        foreach (var place in Lot.places)
        {
            if (place.GetBox() is { opened: false } box)
            {
                return new(box.GameObject, null, GuideTexts.OpenBox);
            }
        }
        return new(null, null, GuideTexts.OpenBox);
    }

    /// <summary>The first two parked cars of one level (in lot order) that the test accepts.</summary>
    private (Car? A, Car? B) Pair(Func<int, bool> levelFits)
    {
        var cars = ParkedCars().Where(c => c.level < Car.MaxLevel && levelFits(c.level)).ToList();
        for (int i = 0; i < cars.Count; i++)
        {
            for (int j = i + 1; j < cars.Count; j++)
            {
                if (cars[i].level == cars[j].level)
                {
                    return (cars[i], cars[j]);
                }
            }
        }
        return (null, null);
    }

    private Car? BestParkedCar()
    {
        Car? best = null;
        foreach (var car in ParkedCars())
        {
            if (best == null || car.level > best.level)
            {
                best = car;
            }
        }
        return best;
    }

    /// <summary>Cars standing in the lot that the player can drag now.</summary>
    private IEnumerable<Car> ParkedCars()
    {
        foreach (var place in Lot.places)
        {
            if (place.GetCar() is { moving: false, merging: false } car && car.GameObject.ActiveInHierarchy)
            {
                yield return car;
            }
        }
    }
}
