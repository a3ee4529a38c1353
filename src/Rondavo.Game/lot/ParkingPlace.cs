using Rondavo.Platform;

namespace Rondavo.Lot;

/// <summary>One place of the lot. It holds at most one occupant, a car or a gift box, attached as its child;
/// while a merge or a box opening completes both can be attached for a moment, and the older one counts.</summary>
public sealed class ParkingPlace : Behaviour
{
    public const string CarTag = "Car";
    public const string BoxTag = "Box";

    public Animator animLight = null!;
    public Animator UnlockPlace = null!;

    /// <summary>The away marker, shown while the place's car is out on the road.</summary>
    public SceneObject objBack = null!;

    /// <summary>The XP mote that flies from here to the XP bar after a merge.</summary>
    public SceneObject XPTrail = null!;

    /// <summary>Highlight shown while the player holds a car of the same level as this place's car.</summary>
    public SceneObject helpPlace = null!;

    internal int index;

    public bool IsEmpty() => Occupant() == null;

    public Car? GetCar() => Occupant()?.GetBehaviour<Car>();

    public GiftBox? GetBox() => Occupant()?.GetBehaviour<GiftBox>();

    public int GetPlaceIndex() => index;

    /// <summary>The first attached car or box that is still there.</summary>
    public SceneObject? Occupant()
    {
        foreach (var child in GameObject.Children)
        {
            if (!child.IsDestroyed && (child.Tag == CarTag || child.Tag == BoxTag))
            {
                return child;
            }
        }
        return null;
    }

    public void CheckAutoOpenGift() => GetBox()?.StartAutoOpen(3);

    /// <summary>The unlock show of a new place: the unlock animation, then its light.</summary>
    public void UnlockAnimation()
    {
        GameObject.After(0.1, () =>
        {
            UnlockPlace.Play("Open");
            GameObject.After(0.11, () => animLight.Play("Open"));
        });
    }
}
