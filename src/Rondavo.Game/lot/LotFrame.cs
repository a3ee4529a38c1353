using System.Numerics;
using Rondavo.Content;
using Rondavo.Platform;

namespace Rondavo.Lot;

/// <summary>
/// Sizes the lot to the screen's lot band: the places keep their laid-out spacing (1.3 by 1.1 in the lot's
/// own units), and the lot object is scaled so that the grid of the current layout fills the band between
/// the button columns, however many places there are. Places and cars grow and shrink with it.
/// </summary>
public static class LotFrame
{
    /// <summary>The lot's scale for a grid of <paramref name="rows"/> rows of at most <paramref name="columns"/> places.</summary>
    public static float ScaleFor(int rows, int columns)
    {
        var place = ScreenLayout.PlaceSize * ScreenLayout.PlaceScale;
        float width = (Math.Max(columns, 1) - 1) * 1.3f + place.X;
        float height = (Math.Max(rows, 1) - 1) * 1.1f + place.Y;
        return MathF.Min(ScreenLayout.LotSize.X / width, ScreenLayout.LotSize.Y / height);
    }

    public static void Fit(SceneObject lot, ParkingPosManage layout)
    {
        int columns = layout.RowColumns.Count == 0 ? 1 : layout.RowColumns.Max();
        lot.LocalScale = new Vector2(ScaleFor(layout.RowColumns.Count, columns));
        lot.LocalPosition = ScreenLayout.LotCentre;
    }
}
