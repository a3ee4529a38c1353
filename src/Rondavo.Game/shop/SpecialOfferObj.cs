using System.Numerics;
using Rondavo.Platform;
using Rondavo.Road;

namespace Rondavo.Shop;

/// <summary>The special car: it drives four laps of the road and opens the special offer when touched.</summary>
public sealed class SpecialOfferObj : Behaviour
{
    public const string TouchTag = "Special";

    /// <summary>Laps it drives before it leaves.</summary>
    public const int Laps = 4;

    public SpecialOffer specialOffer = null!;

    /// <summary>True for the gold boxes offer, false for the income offer.</summary>
    public bool giftBox;

    /// <summary>Laps started, from 0.</summary>
    public int i;

    /// <summary>Path speed in world units per second.</summary>
    public float speed = 4.343149f;

    protected override void Awake()
    {
        if (GameObject.Touch is { } touch)
        {
            touch.OnDown = OnPointerDown;
        }
    }

    /// <summary>Starts the next lap, or leaves after the last one.</summary>
    public void DiverARound()
    {
        i += 1;
        if (i > Laps)
        {
            specialOffer.OfferNext();
            return;
        }
        Scene.Tweens.MoveAlong(GameObject, MoveCar.RoadPath, speed, CompleteCycle, faceDirection: true);
    }

    public void CompleteCycle() => DiverARound();

    private void OnPointerDown(Vector2 worldPoint)
    {
        if (GameObject.Tag == TouchTag)
        {
            specialOffer.OpenOffer();
        }
    }
}
