using System.Numerics;

namespace Rondavo.Content;

/// <summary>
/// The main screen as one composition, a phone held upright. From the top: the wallet bar (top 8 %), the road
/// (9 % to 45 %), the lot (47 % to 86 %) between two columns of buttons (the screen's own on the left, the
/// features on the right), and the control row (bottom 14 %: speed, shop, buy, bin, ad). The bands are given
/// in logical pixels from the top edge; everything else is derived from them.
///
/// World positions are in world units (the camera shows <see cref="PixelsPerUnit"/> pixels per unit, centred
/// on the origin); canvas positions are logical pixels from the canvas centre, y up, on a 540 x 960 canvas.
/// </summary>
public static class ScreenLayout
{
    public const float CanvasWidth = 540f;
    public const float CanvasHeight = 960f;

    /// <summary>The camera's scale. The road's lap of 19.4 units fills the road band at this scale.</summary>
    public const float PixelsPerUnit = 74f;

    /// <summary>A horizontal band of the screen, in logical pixels from the top edge.</summary>
    public readonly record struct Band(float Top, float Bottom)
    {
        public float Height => Bottom - Top;

        /// <summary>The band's middle as a canvas y.</summary>
        public float CentreY => CanvasY((Top + Bottom) * 0.5f);
    }

    public static readonly Band WalletBand = new(0f, 80f);
    public static readonly Band RoadBand = new(86f, 432f);
    public static readonly Band LotBand = new(452f, 826f);
    public static readonly Band ControlBand = new(826f, 960f);

    /// <summary>Width of the button columns beside the lot, from the screen's edge.</summary>
    public const float SideColumnWidth = 72f;

    /// <summary>Canvas y of a point <paramref name="fromTop"/> pixels below the top edge.</summary>
    public static float CanvasY(float fromTop) => CanvasHeight * 0.5f - fromTop;

    /// <summary>Canvas x of a point <paramref name="fromLeft"/> pixels right of the left edge.</summary>
    public static float CanvasX(float fromLeft) => fromLeft - CanvasWidth * 0.5f;

    public static Vector2 ToWorld(Vector2 canvas) => canvas / PixelsPerUnit;

    // The wallet bar.
    public static readonly Vector2 WalletBarCentre = new(0f, WalletBand.CentreY);
    public static readonly Vector2 WalletBarSize = new(CanvasWidth, WalletBand.Height);

    // The road: its picture fills the road band; the lane lies a shoulder inside.
    public static readonly Vector2 RoadPictureCentre = ToWorld(new Vector2(0f, RoadBand.CentreY));
    public static readonly Vector2 RoadPictureSize = new((CanvasWidth - 8f) / PixelsPerUnit, RoadBand.Height / PixelsPerUnit);
    public const float RoadShoulder = 4f / PixelsPerUnit;
    public const float RoadLaneWidth = 47f / PixelsPerUnit;

    /// <summary>A lap starts this far above the lower left corner: room below it for the run-slot column,
    /// above it for the finish line on the left straight.</summary>
    public const float RoadStartAboveCorner = 0.7f;

    /// <summary>Run slots of a new game (<c>num_of_slot</c> 2, plus 2).</summary>
    public const int FirstRunSlots = 4;

    /// <summary>Most run slots the road's slot column is laid out for; level bonuses stay within it.</summary>
    public const int MaxRunSlots = 12;

    /// <summary>Scale of the run-slot manager: its lamps stand <c>0.09</c> apart in it, 13.5 pixels on the
    /// screen, so that the most slots fit beside the left straight.</summary>
    public const float RunSlotScale = 13.5f / PixelsPerUnit / 0.09f;

    /// <summary>The lamps stand this far into the grass from the lane's centre line (world units), beside the
    /// lane rather than on it, so the cars never cover them.</summary>
    public const float RunSlotLampOffset = 44f / PixelsPerUnit;

    /// <summary>Inside the road's loop: the earning rate, and below it the boost badges.</summary>
    public static readonly Vector2 EarningRateCentre = new(20f, CanvasY(212f));
    public static readonly Vector2 SpeedBadgeCentre = new(-55f, CanvasY(300f));
    public static readonly Vector2 EarningBadgeCentre = new(95f, CanvasY(300f));
    public static readonly Vector2 BadgeSize = new(130f, 44f);

    // The lot, between the button columns; LotFrame sizes the places to fill it.
    public static readonly Vector2 LotCentre = ToWorld(new Vector2(0f, LotBand.CentreY));
    public static readonly Vector2 LotSize = new((CanvasWidth - 2 * SideColumnWidth) / PixelsPerUnit, (LotBand.Height - 8f) / PixelsPerUnit);
    public const float PlaceScale = 0.6f;
    public static readonly Vector2 PlaceSize = new(1.5f, 1.5f);
    public static readonly Vector2 CarSize = new(1.5f, 1.0f);

    /// <summary>A parked car: inside its place's painted box (which leaves 4 % of the place free at each side),
    /// the widest car too, with a margin to spare.</summary>
    public static readonly Vector2 ParkedCarSize = new(1.32f, 0.88f);
    public static readonly Vector2 BoxSize = new(1.1f, 1.1f);

    // The button columns beside the lot: centres of their slots, top down.
    public static readonly float LeftColumnX = CanvasX(SideColumnWidth * 0.5f);
    public static readonly float RightColumnX = -LeftColumnX;
    public const float ColumnButtonSize = 56f;
    public const float ColumnPitch = 66f;

    /// <summary>Canvas y of the <paramref name="slot"/>th button of a side column.</summary>
    public static float ColumnY(int slot) => CanvasY(LotBand.Top + 34f + slot * ColumnPitch);

    public static readonly Vector2 SettingsButtonPosition = new(LeftColumnX, ColumnY(0));
    public static readonly Vector2 SocialButtonPosition = new(LeftColumnX, ColumnY(1));

    /// <summary>The log console's toggle: small, at the left edge at the foot of the left column, where
    /// nothing else stands.</summary>
    public static readonly Vector2 LogTogglePosition = new(CanvasX(28f), CanvasY(LotBand.Bottom - 30f));
    public static readonly Vector2 LogToggleSize = new(48f, 44f);

    /// <summary>The feature buttons (rank, quest, wheel, time, boosters) down the right column; this is the
    /// column's origin, the buttons stand <see cref="ColumnPitch"/> apart below it.</summary>
    public static readonly Vector2 FeatureColumnPosition = new(RightColumnX, ColumnY(0));

    // The control row.
    public static readonly Vector2 BottomBarCentre = new(0f, ControlBand.CentreY);
    public static readonly Vector2 BottomBarSize = new(CanvasWidth, ControlBand.Height);
    public static readonly Vector2 SpeedButtonPosition = new(CanvasX(52f), ControlBand.CentreY);
    public static readonly Vector2 SpeedButtonSize = new(84f, 84f);

    /// <summary>The shop button, relative to the control row's centre.</summary>
    public static readonly Vector2 ShopButtonOffset = new(CanvasX(134f), 0f);
    public static readonly Vector2 BuyButtonSize = new(200f, 96f);
    public static readonly Vector2 NativeAdButtonPosition = new(CanvasX(488f), ControlBand.CentreY);

    /// <summary>The bin a car is dropped onto to dismantle it, in the control row between buy and ad.</summary>
    public static readonly Vector2 BinPosition = ToWorld(new Vector2(CanvasX(400f), ControlBand.CentreY));
    public static readonly Vector2 BinSize = new(0.8f, 0.8f);

    /// <summary>The single error line, at the top of the lot.</summary>
    public static readonly Vector2 ErrorLinePosition = new(0f, CanvasY(LotBand.Top + 12f));

    public const float ModalWidth = 480f;
}
