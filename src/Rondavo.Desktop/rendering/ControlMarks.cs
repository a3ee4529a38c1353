using System.Numerics;
using Raylib_cs;

namespace Rondavo.Desktop.Rendering;

/// <summary>Marks drawn on controls: the keyboard focus, a bright rounded frame just outside the focused control, breathing slowly so
/// the eye finds it; and the soft plate under a button the mouse rests on. Both go into the frame's drawing calls.</summary>
internal static class ControlMarks
{
    private static readonly Color Colour = new(120, 235, 255, 255);
    private static readonly Color Edge = new(10, 20, 40, 220);

    private static readonly Color Plate = new(255, 255, 255, 80);

    /// <summary>A resting pointer's look: a little larger and brighter.</summary>
    public const float HoverGrowth = 1.06f;
    public const float HoverLight = 0.22f;
    public const float HoverGlow = 0.45f;

    public static void HoverPlate(DrawList list, Vector2 centre, Vector2 size, float scale, float alpha)
    {
        float gap = 4f * scale;
        var rect = new Rectangle(centre.X - size.X / 2 - gap, centre.Y - size.Y / 2 - gap, size.X + 2 * gap, size.Y + 2 * gap);
        float roundness = MathF.Min(0.6f, 28f * scale / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)));
        list.Rounded(rect, roundness, 8, Plate with { A = (byte)(Plate.A * Math.Clamp(alpha, 0f, 1f)) });
    }

    public static void FocusRing(DrawList list, Vector2 centre, Vector2 size, float scale, float time)
    {
        float gap = 5f * scale;
        float thick = MathF.Max(3f, 4.5f * scale);
        var rect = new Rectangle(centre.X - size.X / 2 - gap, centre.Y - size.Y / 2 - gap, size.X + 2 * gap, size.Y + 2 * gap);
        float roundness = MathF.Min(0.5f, 24f * scale / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)));
        byte alpha = (byte)(205 + 50 * MathF.Sin(time * MathF.Tau / 1.2f));
        // A dark line under the bright one keeps the frame visible on light and dark cards alike.
        list.RoundedLines(rect, roundness, 8, thick + 2f * scale, Edge);
        list.RoundedLines(rect, roundness, 8, thick, Colour with { A = alpha });
    }
}
