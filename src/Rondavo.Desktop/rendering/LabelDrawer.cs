using System.Numerics;
using Raylib_cs;
using Rondavo.Platform;
using static Rondavo.Desktop.Rendering.DrawColours;
using PColor = Rondavo.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop.Rendering;

/// <summary>Draws an object's text in its box: laid out to the box's width, in its colour and outline, a white
/// text over the busy game with a soft shadow; and tells where its lines went.</summary>
internal sealed class LabelDrawer(DrawContext context)
{
    public static readonly RColor Shadow = new(0, 0, 0, 90);

    /// <summary>Draws a text in its box and returns where its lines went.</summary>
    public Rectangle Draw(TextLabel label, Vector2 centre, Vector2 size, float scale, float alpha)
    {
        if (scale <= 0)
        {
            return default;
        }
        var text = context.Text;
        int wrap = size.X <= 0 ? 0 : (int)(size.X / scale);
        var layout = text.Layout(label.Value, label.FontSize, wrap, label.Bold, label.LineLength, label.RichText);
        var colour = Multiply(label.Color, PColor.White, alpha);
        RColor? outline = label.Outline.A > 0 ? Multiply(label.Outline, PColor.White, alpha) : null;
        if (outline == null && Luminance(label.Color) > 0.75f && !label.RichText)
        {
            // White texts over the busy game get a soft shadow so they stay readable.
            text.Draw(layout, centre + new Vector2(0, 2f * scale), size, scale, label.Align, Fade(Shadow, alpha), null, context.Visible, shadow: true);
        }
        text.Draw(layout, centre, size, scale, label.Align, colour, outline, context.Visible);
        return TextDrawer.Extent(layout, centre, size, scale, label.Align);
    }
}
