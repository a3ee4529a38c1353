using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Lot;

/// <summary>The lot: creates and lays out its places and answers which place is empty, near a point,
/// or has an index. It also freezes every occupant against touches while a modal panel is open.</summary>
public sealed partial class ParkingManager : Behaviour
{
    public readonly List<ParkingPlace> places = [];
    public readonly List<ParkingPlace> placesPosition = [];
    public IReadOnlyList<ParkingPosManage> parkPosManage = [];
    public Controller controller = null!;

    /// <summary>Makes a new place object under the lot (the place template).</summary>
    public Func<SceneObject, ParkingPlace> placeTemplate = null!;

    /// <summary>The special offer's car, frozen with the lot while it is on the road.</summary>
    public TouchArea? specialOfferTouch;

    /// <summary>The light on what a dragged car would land on (null in scenes built without it).</summary>
    public DropMark? dropMark;

    /// <summary>True between <see cref="DisableCarInPark"/> and <see cref="EnableCarInPark"/>; occupants placed
    /// meanwhile start frozen too.</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>After the places were laid out by a layout (the screen sizes the lot to it).</summary>
    public event Action<ParkingPosManage>? LaidOut;

    private PrefStore Prefs => Scene.Services.Prefs;

    /// <summary>Builds the lot at the start of the game scene: two more places than <c>num_of_places</c>.</summary>
    public void SpawnPlaces()
    {
        int count = Prefs.Get(PrefKeys.NumOfPlaces, 4) + 2;
        Prefs.Set(PrefKeys.NumTotalPlaces, count);
        for (int i = 0; i < count; i++)
        {
            SpawnNewPlace();
        }
        UpdatePlacePosition();
    }

    /// <summary>Creates one place; the caller lays the lot out afterwards.</summary>
    public void SpawnNewPlace()
    {
        var place = placeTemplate(GameObject);
        place.GameObject.LocalPosition = Vector2.Zero;
        place.GameObject.LocalScale = new Vector2(ScreenLayout.PlaceScale);
        place.index = places.Count;
        if (Prefs.Get(PrefKeys.HelpStep, 0) != 22)
        {
            controller.guideManager?.parkPlace.Add(place);
        }
        places.Add(place);
        placesPosition.Add(place);
        place.UnlockAnimation();
    }

    /// <summary>Lays the places out in centred rows by the layout for their number; without one they stay.</summary>
    public void UpdatePlacePosition()
    {
        int n = placesPosition.Count;
        ParkingPosManage? layout = null;
        foreach (var l in parkPosManage)
        {
            if (l.Tedad == n)
            {
                layout = l;
                break;
            }
        }
        if (layout == null)
        {
            Scene.Services.Log.Warning($"no lot layout for {n} places");
            return;
        }
        int rows = layout.RowColumns.Count;
        int p = 0;
        for (int j = 0; j < rows; j++)
        {
            int c = layout.RowColumns[j];
            for (int k = 0; k < c; k++)
            {
                placesPosition[p + k].GameObject.LocalPosition = new Vector2(
                    (k - (c - 1) * 0.5f) * 1.3f,
                    (j - (rows - 1) * 0.5f) * -1.1f);
            }
            if (c > 0)
            {
                p += c;
            }
        }
        LaidOut?.Invoke(layout);
    }

    public ParkingPlace? GetPlace(int index) => index >= 0 && index < places.Count ? places[index] : null;

    public ParkingPlace? GetEmptyPlace()
    {
        foreach (var place in places)
        {
            if (place.IsEmpty())
            {
                return place;
            }
        }
        return null;
    }

    /// <summary>The first place whose centre lies closer than 0.5 to the point.</summary>
    public ParkingPlace? GetNearestPlace(float x, float y)
    {
        var point = new Vector2(x, y);
        foreach (var place in places)
        {
            if (Vector2.Distance(place.GameObject.Position, point) < 0.5f)
            {
                return place;
            }
        }
        return null;
    }

    public int NumberEmptyPark()
    {
        int n = 0;
        foreach (var place in places)
        {
            if (place.IsEmpty())
            {
                n++;
            }
        }
        return n;
    }

    public void DisableCarInPark() => SetOccupantsTouchable(false);

    public void EnableCarInPark() => SetOccupantsTouchable(true);

    /// <summary>Every box in the lot opens by itself 3 s from now.</summary>
    public void OpenGiftBoxes()
    {
        foreach (var place in places)
        {
            place.GetBox()?.StartAutoOpen(3);
        }
    }

    /// <summary>Runs <paramref name="task"/> after <paramref name="seconds"/> of game time. The lot object is never
    /// hidden, so waits kept here survive the boost panel hiding the places.</summary>
    public SequenceHandle Later(double seconds, Action task) => GameObject.After(seconds, task);

    /// <summary>Applies the lot's frozen state to an occupant that has just been placed.</summary>
    internal void ApplyFreeze(SceneObject occupant)
    {
        if (occupant.Touch != null)
        {
            occupant.Touch.Enabled = !IsFrozen && occupant.GetBehaviour<Car>() is not { merging: true };
        }
    }

    private void SetOccupantsTouchable(bool enabled)
    {
        IsFrozen = !enabled;
        foreach (var place in places)
        {
            foreach (var child in place.GameObject.Children.ToArray())
            {
                if (child.Touch != null && (child.Tag == ParkingPlace.CarTag || child.Tag == ParkingPlace.BoxTag))
                {
                    // The two cars of a merge that is completing stay untouchable either way.
                    child.Touch.Enabled = enabled && child.GetBehaviour<Car>() is not { merging: true };
                    if (!enabled)
                    {
                        // A frozen car no longer hears the finger lift; one held right now goes home.
                        child.GetBehaviour<Car>()?.CancelDrag();
                    }
                }
            }
        }
        if (specialOfferTouch is { Owner.IsDestroyed: false })
        {
            specialOfferTouch.Enabled = enabled;
        }
    }
}
