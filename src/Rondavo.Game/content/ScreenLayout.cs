using System.Numerics;

namespace Rondavo.Content;

/// <summary>
/// Where things stand on the screen. World positions are in world units (the camera shows
/// <see cref="PixelsPerUnit"/> pixels per unit, centred on the origin); canvas positions are logical pixels
/// from the canvas centre, y up, on a 540 x 960 canvas.
/// </summary>
public static class ScreenLayout
{
    public const float PixelsPerUnit = 78f;

    // World.
    public static readonly Vector2 LotCentre = new(0f, -2.0f);
    public const float PlaceScale = 0.6f;
    public static readonly Vector2 PlaceSize = new(1.5f, 1.5f);
    public static readonly Vector2 CarSize = new(1.5f, 1.0f);
    public static readonly Vector2 BoxSize = new(1.1f, 1.1f);

    /// <summary>The bin a car is dropped onto to dismantle it.</summary>
    public static readonly Vector2 BinPosition = new(2.45f, -4.95f);
    public static readonly Vector2 BinSize = new(0.8f, 0.8f);

    /// <summary>The road: a rounded rectangle scaled so one lap is exactly <see cref="GameContent.LapLength"/>.</summary>
    /// <summary>Run slots of a new game (<c>num_of_slot</c> 2, plus 2).</summary>
    public const int FirstRunSlots = 4;

    /// <summary>Most run slots the road's slot column is laid out for; level bonuses stay within it.</summary>
    public const int MaxRunSlots = 12;

    public static readonly Vector2 RoadCentre = new(0f, 2.65f);
    public const float RoadWidth = 5.5f;
    public const float RoadHeight = 3.9f;
    public const float RoadCornerRadius = 0.45f;

    /// <summary>World size of the run-slot column's frame: its lamps stand <c>0.09</c> apart in it.</summary>
    public const float RunSlotScale = 3.5f;

    // Canvas.
    public static readonly Vector2 WalletBarCentre = new(0f, 440f);
    public static readonly Vector2 WalletBarSize = new(540f, 80f);
    public static readonly Vector2 ErrorLinePosition = new(0f, 20f);
    public static readonly Vector2 BottomBarCentre = new(0f, -425f);
    public const float ModalWidth = 480f;

    /// <summary>The earning rate, inside the loop of the road.</summary>
    public static readonly Vector2 EarningRateCentre = new(0f, 230f);

    /// <summary>The speed boost button, at the left of the bottom bar.</summary>
    public static readonly Vector2 SpeedButtonPosition = new(-215f, -425f);
    public static readonly Vector2 SpeedButtonSize = new(84f, 84f);
}
