using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Lot;

/// <summary>The player's finger on a car: highlights while it is held, following the finger, and the decision
/// when it is lifted (move, merge, swap, the road, the bin, or back home).</summary>
public sealed partial class Car
{
    /// <summary>The highest level; two such cars swap instead of merging.</summary>
    public const int MaxLevel = 70;

    /// <summary>How long a merge takes before the new car stands on the place.</summary>
    public const double MergeSeconds = 0.5;

    /// <summary>Half-width and half-height of the road band beside the run-slot column that starts a drive.</summary>
    public const float RoadToleranceX = 0.5f;
    public const float RoadToleranceY = 2.0f;

    /// <summary>A dropped car closer than this to the bin is dismantled.</summary>
    public const float BinReach = 0.5f;

    /// <summary>The car is one of the two cars of a merge that has not completed yet: it still holds its place,
    /// but takes no touch and no drop.</summary>
    public bool merging;

    /// <summary>For the car merged into (the one that keeps its place) while the merge completes: the level of the
    /// car its place will hold; 0 otherwise.</summary>
    public int mergedLevel;

    private bool _held;

    private ParkingManager Lot => controller.parkingManager;

    private PrefStore Prefs => Scene.Services.Prefs;

    /// <summary>Connects the car's touch area to the finger.</summary>
    internal void BindTouch(TouchArea touch)
    {
        touch.OnDown = _ => TouchDown();
        touch.OnDrag = Drag;
        touch.OnUp = _ => TouchUp();
    }

    /// <summary>The finger goes down: the places of cars it could merge with light up.</summary>
    public void TouchDown()
    {
        if (moving || merging)
        {
            return;
        }
        _held = true;
        // A car still sliding to its place stops where the finger takes it.
        Scene.Tweens.Kill(GameObject);
        foreach (var place in Lot.places)
        {
            if (place == parkingPlace)
            {
                continue;
            }
            var other = place.GetCar();
            if (other != null && other.level == level && !other.moving && !other.merging)
            {
                place.helpPlace.Show();
            }
        }
    }

    /// <summary>The car follows the finger, drawn above the other cars.</summary>
    public void Drag(Vector2 worldPoint)
    {
        if (moving || merging || !_held)
        {
            return;
        }
        GameObject.Position = worldPoint;
        GameObject.DrawOrder = DragOrder;
        shadow?.Show();
        if (Lot.dropMark is { } mark)
        {
            var (landing, at, size) = WhereWouldLand();
            mark.Show(landing, at, size);
        }
    }

    /// <summary>What lifting the finger now would do, and where (the centre and size of what takes the car):
    /// the same decisions as the drop itself, without carrying any of them out.</summary>
    public (Landing Landing, Vector2 At, Vector2 Size) WhereWouldLand()
    {
        var target = Lot.GetNearestPlace(GameObject.Position.X, GameObject.Position.Y);
        if (target != null && target != parkingPlace)
        {
            var place = (target.GameObject.Position, target.GameObject.Size * target.GameObject.WorldScale);
            if (target.IsEmpty())
            {
                return (Landing.Move, place.Position, place.Item2);
            }
            var other = target.GetCar();
            if (other == null || other.moving || other.merging)
            {
                return (Landing.Home, default, default);
            }
            return (other.level == level && level < MaxLevel ? Landing.Merge : Landing.Swap, place.Position, place.Item2);
        }
        if (OverFreeRoad())
        {
            return (Landing.Road, controller.slotManager.GameObject.Position, new Vector2(RoadToleranceX * 2, RoadToleranceY * 2));
        }
        if (OverBin())
        {
            var bin = controller.deleteBin;
            return (Landing.Bin, bin.Position, bin.Size * 1.25f);
        }
        return (Landing.Home, default, default);
    }

    /// <summary>The finger is lifted.</summary>
    public void TouchUp()
    {
        if (merging)
        {
            return;
        }
        double now = Manager.GetCurrentTime();
        Manager.SetActionTime(ActionNames.HelpBuyCar, now + 30);
        Manager.SetActionTime(ActionNames.HelpRunCar, now + 40);
        HideHighlights();
        if (moving)
        {
            parkingPlace.objBack.Hide();
            CallBackFromRoad();
        }
        else if (_held)
        {
            controller.hand?.Hide();
            controller.handRun?.Hide();
            Drop();
        }
        _held = false;
        GameObject.DrawOrder = RestOrder;
        Prefs.Set(PrefKeys.CheckLevel, 0);
    }

    /// <summary>Puts a held car back on its place without any decision (the lot froze under the finger).</summary>
    internal void CancelDrag()
    {
        if (!_held || merging || GameObject.IsDestroyed)
        {
            return;
        }
        _held = false;
        HideHighlights();
        GoHome();
        GameObject.DrawOrder = RestOrder;
    }

    /// <summary>Pays the car's first price and removes it.</summary>
    public void DismantleCar()
    {
        PlayClip(SoundClips.Bin);
        Prefs.Add(PrefKeys.Coin, controller.basePrice[level - 1], 5000.0);
        controller.SetText();
        controller.ShowCoinEffect(controller.deleteBin.Position);
        Prefs.Set(PrefKeys.CheckLevel, 0);
        GameObject.Destroy();
    }

    /// <summary>The car belongs to <paramref name="newPlace"/> from now on and slides there.</summary>
    public void MoveToPlace(ParkingPlace newPlace)
    {
        parkingPlace = newPlace;
        GameObject.SetParent(newPlace.GameObject, keepWorldPosition: true);
        Scene.Tweens.MoveTo(GameObject, newPlace.GameObject.Position, speed * 3f, () =>
        {
            // Settle exactly on the place even if the lot was laid out anew meanwhile.
            GameObject.LocalPosition = Vector2.Zero;
        });
    }

    private void Drop()
    {
        var target = Lot.GetNearestPlace(GameObject.Position.X, GameObject.Position.Y);
        if (target != null && target != parkingPlace)
        {
            parkingPlace.objBack.Hide();
            DropOnPlace(target);
            return;
        }
        if (TryStartDriving())
        {
            return;
        }
        parkingPlace.objBack.Hide();
        if (OverBin())
        {
            DismantleCar();
            return;
        }
        GoHome();
    }

    /// <summary>The car is close enough to the bin to be dismantled there.</summary>
    private bool OverBin() => Vector2.Distance(GameObject.Position, controller.deleteBin.Position) < BinReach;

    private void DropOnPlace(ParkingPlace target)
    {
        if (target.IsEmpty())
        {
            PlayClip(SoundClips.Drop);
            GameObject.Position = target.GameObject.Position;
            BelongTo(target);
            return;
        }
        var other = target.GetCar();
        if (other == null || other.moving || other.merging)
        {
            // A box, a car out on the road, or a merge still completing: the place takes nothing.
            if (other is { moving: true } && other.IsDriving)
            {
                target.objBack.Show();
            }
            GoHome();
            return;
        }
        GameObject.Position = target.GameObject.Position;
        if (other.level == level && level < MaxLevel)
        {
            Merge(other, target);
            return;
        }
        PlayClip(SoundClips.Drop);
        var home = parkingPlace;
        BelongTo(target);
        other.MoveToPlace(home);
    }

    /// <summary>This car (level L) lands on <paramref name="other"/>: half a second later a car of level L + 1
    /// stands on <paramref name="place"/> and both are gone.</summary>
    private void Merge(Car other, ParkingPlace place)
    {
        controller.guideManager?.MergeStep();
        Prefs.Add(PrefKeys.MergeCarForVideo, 1, 1);
        Prefs.Add(PrefKeys.MainAchiv(20), 1, 0);
        Prefs.Add(PrefKeys.MainAchiv(21), 1, 0);
        controller.RecheckAchievements();

        merging = true;
        other.merging = true;
        other.mergedLevel = level + 1;
        animator.Play("Merge");
        GameObject.Tint = GameObject.Tint.WithAlpha(0f);
        if (GameObject.Touch != null)
        {
            GameObject.Touch.Enabled = false;
        }
        other.GameObject.Hide();

        int unlockedBefore = Prefs.Get(PrefKeys.UnlockedCar, 1);
        int newLevel = level + 1;
        bool record = unlockedBefore < newLevel;
        if (record)
        {
            controller.guideManager?.MergeStep2();
            Prefs.Set(PrefKeys.UnlockedCar, newLevel);
            Scene.Services.Analytics.DesignEvent("Car Level:" + NumberText.Int(newLevel));
            Prefs.Set(PrefKeys.CurrCarIndex, controller.lastSalableCoreLevel[newLevel - 1] - 1);
            controller.ShowMergeNewCar(level - 1);
            controller.UpdatePrice();
        }
        else
        {
            PlayClip(SoundClips.Merge);
        }

        Prefs.Add(PrefKeys.Xp, xp, 0);
        controller.GainXp(xp, place);
        if (record)
        {
            // Uploaded once the whole merge is in the store, its XP with it.
            controller.StartCloudSave(false);
        }

        // The completion belongs to the lot: hiding the places for the boost panel must not lose the new car.
        Lot.Later(MergeSeconds, () =>
        {
            if (GameObject.IsDestroyed || other.GameObject.IsDestroyed)
            {
                return;
            }
            controller.SpawnACar(level, place, true);
            Prefs.Set(PrefKeys.CheckLevel, 0);
            if (record && (unlockedBefore + 1) % 7 == 0)
            {
                var lot = Lot;
                controller.startPanels.OfferEvent(controller.cafeIntent.panelComment, () =>
                {
                    controller.cafeIntent.ShowComment();
                    lot.DisableCarInPark();
                });
            }
            place.animLight.Play("Merge");
            GameObject.Destroy();
            other.GameObject.Destroy();
        });
    }

    private void BelongTo(ParkingPlace place)
    {
        parkingPlace = place;
        GameObject.SetParent(place.GameObject, keepWorldPosition: true);
    }

    private void GoHome() => GameObject.Position = parkingPlace.GameObject.Position;

    private void HideHighlights()
    {
        shadow?.Hide();
        Lot.dropMark?.Hide();
        foreach (var place in Lot.places)
        {
            place.helpPlace.Hide();
        }
    }

    private void PlayClip(string clip)
    {
        // The lap sound routes the source elsewhere; the lot's sounds go through the master group.
        audioSource.Group = MixerGroups.Master;
        audioSource.Clip = clip;
        audioSource.Play();
    }
}
