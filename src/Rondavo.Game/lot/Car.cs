using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Lot;

/// <summary>A car standing on a place of the lot (tag "Car"). It is dragged by the player, merged, sent onto
/// the road and dismantled; the parts of that behaviour live in the other files of this class.</summary>
public sealed partial class Car : Behaviour
{
    /// <summary>Draw order of a car at rest, and while the player drags it.</summary>
    public const int RestOrder = 15;
    public const int DragOrder = 21;

    public int level;
    public int xp;
    public double earnings;
    public float speed;

    /// <summary>The car is out on the road; its copy in the lot stays faded on its place.</summary>
    public bool moving;

    public ParkingPlace parkingPlace = null!;

    /// <summary>The road copy while the car drives.</summary>
    public SceneObject? moveCar;

    public Controller controller = null!;
    public TrimNumberText txtCoin = null!;

    public AudioSource audioSource = null!;

    /// <summary>The car's shadow, shown while the player holds it.</summary>
    public SceneObject? shadow;
    public Animator animator = null!;

    public int CarIndex => level - 1;

    internal void Setup(CarTemplate template)
    {
        level = template.level;
        xp = template.xp;
        earnings = template.earnings;
        speed = template.speed;
    }
}
