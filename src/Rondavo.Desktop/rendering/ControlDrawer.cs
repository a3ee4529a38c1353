using System.Numerics;
using Raylib_cs;
using Rondavo.Platform;
using static Rondavo.Desktop.Rendering.DrawColours;
using PColor = Rondavo.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop.Rendering;

/// <summary>Draws the controls the window draws itself: text fields (their text or placeholder, the selection and
/// the blinking caret, remembered for the caret's hit test), sliders and the scroll views' bars.</summary>
internal sealed class ControlDrawer(DrawContext context, PictureDrawer pictures, CaretHitTest caret)
{
    private static readonly RColor Selection = new(74, 140, 255, 110);
    private static readonly Dictionary<int, string> DotCache = [];

    private DrawList List => context.List;

    private float BoxScale => context.Box.Scale;

    /// <summary>Draws a text field and returns where its text went.</summary>
    public Rectangle DrawInput(SceneObject o, TextInput input, Vector2 centre, Vector2 size, float scale, float alpha)
    {
        var rect = Rect(centre, size);
        if (o.Image == null)
        {
            List.Rounded(rect, 0.3f, 8, Fade(new RColor(255, 255, 255, 235), alpha));
        }
        if (input.Focused)
        {
            List.RoundedLines(rect, 0.3f, 8, MathF.Max(1.5f, 2.5f * BoxScale), Fade(new RColor(255, 201, 40, 255), alpha));
        }
        var label = o.Text;
        int fontSize = label?.FontSize ?? 26;
        string shown = input.Text.Length == 0 ? input.Placeholder : input.Masked ? Dots(input.Text.Length) : input.Text;
        bool placeholder = input.Text.Length == 0;
        bool darkField = o.Image != null;
        var colour = placeholder
            ? new RColor(140, 146, 160, 255)
            : label != null ? Multiply(label.Color, PColor.White, 1f) : darkField ? RColor.White : new RColor(30, 34, 51, 255);
        var inner = new Vector2(size.X - 24 * BoxScale, size.Y);
        var ink = darkField ? RColor.White : new RColor(30, 34, 51, 255);
        if (shown.Length == 0 || placeholder)
        {
            caret.Remember(input, new CaretHitTest.Field(null, centre, inner, scale));
        }
        if (shown.Length == 0)
        {
            if (input.Focused && CaretOn())
            {
                DrawCaret(new Vector2(centre.X, centre.Y), fontSize * scale, Fade(ink, alpha));
            }
            return default;
        }
        // A field with room for three lines (the comment) wraps its text; a one-line field draws a text longer
        // than itself smaller to fit.
        bool wrap = size.Y >= 3 * fontSize * TextDrawer.LineSpacing * scale;
        var layout = context.Text.Layout(shown, fontSize, wrap ? (int)(inner.X / scale) : 0, false);
        float textScale = wrap || layout.Width * scale <= inner.X ? scale : MathF.Max(0.55f * scale, inner.X / layout.Width);
        var field = new CaretHitTest.Field(layout, centre, inner, textScale);
        float height = fontSize * textScale;
        if (!placeholder)
        {
            caret.Remember(input, field);
        }
        if (input.Focused && !placeholder && input.HasSelection)
        {
            foreach (var (line, left, right) in layout.Spans(input.SelectionStart, input.SelectionEnd))
            {
                float x = TextDrawer.LineOrigin(layout, line, centre, inner, textScale, TextAlign.Center).X;
                float middle = CaretHitTest.LineMiddle(field, line);
                List.Rectangle(new Rectangle(x + left * textScale, middle - height / 2, (right - left) * textScale, height), Fade(Selection, alpha));
            }
        }
        context.Text.Draw(layout, centre, inner, textScale, TextAlign.Center, Fade(colour, alpha), null);
        if (input.Focused && CaretOn())
        {
            int line = placeholder ? 0 : layout.CaretLine(input.Caret);
            float x = placeholder ? centre.X : TextDrawer.LineOrigin(layout, line, centre, inner, textScale, TextAlign.Center).X + layout.CaretX(input.Caret) * textScale;
            DrawCaret(new Vector2(x, CaretHitTest.LineMiddle(field, line)), height, Fade(ink, alpha));
        }
        return TextDrawer.Extent(layout, centre, inner, textScale, TextAlign.Center);
    }

    private bool CaretOn() => (int)(context.Scene.RealTime * 2) % 2 == 0;

    private void DrawCaret(Vector2 at, float height, RColor colour) =>
        List.Rectangle(new Rectangle(at.X - MathF.Max(0.75f, BoxScale), at.Y - height / 2, MathF.Max(1.5f, 2 * BoxScale), height), colour);

    private static string Dots(int n)
    {
        if (!DotCache.TryGetValue(n, out var s))
        {
            DotCache[n] = s = new string('\u2022', n);
        }
        return s;
    }

    public void DrawSlider(Slider slider, Vector2 centre, Vector2 size, float alpha)
    {
        float h = MathF.Max(8 * BoxScale, MathF.Min(size.Y * 0.4f, 18 * BoxScale));
        var track = new Vector2(size.X, h);
        pictures.Draw("bar_back", centre, track, 0, false, Fade(RColor.White, alpha), 1, FillMethod.Horizontal);
        float t = slider.Normalized;
        pictures.Draw("bar_fill", centre, track, 0, false, Fade(slider.Interactable ? RColor.White : new RColor(160, 160, 160, 255), alpha), t, FillMethod.Horizontal);
        var knob = new Vector2(centre.X - size.X / 2 + size.X * t, centre.Y);
        float r = MathF.Max(h, 14 * BoxScale);
        List.Circle(knob + new Vector2(0, 2 * BoxScale), r, Fade(LabelDrawer.Shadow, alpha));
        List.Circle(knob, r, Fade(RColor.White, alpha));
        List.Circle(knob, r * 0.55f, Fade(new RColor(74, 140, 255, 255), alpha));
    }

    public void DrawScrollBar(ScrollView scroll, Vector2 centre, Vector2 size, float alpha)
    {
        float range = scroll.ScrollRange;
        if (range <= 0)
        {
            return;
        }
        float content = scroll.ContentHeight;
        float viewport = scroll.Owner.Size.Y;
        float barHeight = MathF.Max(24 * BoxScale, size.Y * viewport / content);
        float top = centre.Y - size.Y / 2 + (size.Y - barHeight) * (1f - scroll.VerticalNormalizedPosition);
        var rect = new Rectangle(centre.X + size.X / 2 - 6 * BoxScale, top, 4 * BoxScale, barHeight);
        List.Rounded(rect, 1f, 4, Fade(new RColor(255, 255, 255, 120), alpha));
    }
}
