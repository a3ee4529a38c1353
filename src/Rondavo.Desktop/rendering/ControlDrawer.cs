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

    /// <summary>Per field, how far its text is scrolled: the first line shown (y), or the shift across (x).</summary>
    private readonly Dictionary<TextInput, Vector2> _scroll = [];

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
        // A multi-line field wraps its text across; a one-line field draws a text longer than itself smaller, down
        // to a size still read with ease. What is still too long scrolls under the field's edges, the caret's
        // place always in view, and nothing is drawn outside the field.
        bool wrap = input.Multiline;
        var layout = context.Text.Layout(shown, fontSize, wrap ? (int)(inner.X / scale) : 0, false);
        float textScale = wrap || layout.Width * scale <= inner.X ? scale : MathF.Max(0.8f * scale, inner.X / layout.Width);
        var box = new Rectangle(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
        var at = centre + Scrolled(input, layout, inner, textScale, placeholder, out float shownHeight);
        if (shownHeight > 0)
        {
            // Only whole lines: the lines scrolled away do not peek in at the edges.
            box = new Rectangle(box.X, centre.Y - shownHeight / 2, box.Width, shownHeight);
        }
        var field = new CaretHitTest.Field(layout, at, inner, textScale);
        float height = fontSize * textScale;
        if (!placeholder)
        {
            caret.Remember(input, field);
        }
        context.Clips.Push(box);
        if (input.Focused && !placeholder && input.HasSelection)
        {
            foreach (var (line, left, right) in layout.Spans(input.SelectionStart, input.SelectionEnd))
            {
                float x = TextDrawer.LineOrigin(layout, line, at, inner, textScale, TextAlign.Center).X;
                float middle = CaretHitTest.LineMiddle(field, line);
                List.Rectangle(new Rectangle(x + left * textScale, middle - height / 2, (right - left) * textScale, height), Fade(Selection, alpha));
            }
        }
        context.Text.Draw(layout, at, inner, textScale, TextAlign.Center, Fade(colour, alpha), null, context.Clips.Current);
        if (input.Focused && CaretOn())
        {
            int line = placeholder ? 0 : layout.CaretLine(input.Caret);
            float x = placeholder ? centre.X : TextDrawer.LineOrigin(layout, line, at, inner, textScale, TextAlign.Center).X + layout.CaretX(input.Caret) * textScale;
            DrawCaret(new Vector2(x, CaretHitTest.LineMiddle(field, line)), height, Fade(ink, alpha));
        }
        context.Clips.Pop();
        return Intersect(TextDrawer.Extent(layout, at, inner, textScale, TextAlign.Center), box);
    }

    /// <summary>How far a field's text is moved from its centre so that the caret's line (across: its place)
    /// shows: nothing while the text fits. The first line shown is kept from frame to frame, so the text moves
    /// only when the caret would leave the field.</summary>
    private Vector2 Scrolled(TextInput input, TextLayout layout, Vector2 inner, float textScale, bool placeholder, out float shownHeight)
    {
        shownHeight = 0;
        float lineHeight = layout.LineHeight * textScale;
        int lines = layout.Lines.Length;
        float pad = 6 * BoxScale;
        int fits = Math.Max(1, (int)((inner.Y - 2 * pad) / lineHeight));
        if (lines > fits)
        {
            int caretLine = placeholder ? 0 : layout.CaretLine(input.Caret);
            _scroll.TryGetValue(input, out var kept);
            int first = (int)kept.Y;
            first = Math.Clamp(first, caretLine - fits + 1, caretLine);
            first = Math.Clamp(first, 0, lines - fits);
            _scroll[input] = new Vector2(0, first);
            // The shown lines' block sits in the middle of the field, as a text that fits does.
            float dy = (lines - fits) * 0.5f * lineHeight - first * lineHeight;
            shownHeight = fits * lineHeight;
            return new Vector2(0, dy);
        }
        float width = layout.Width * textScale;
        if (lines == 1 && width > inner.X)
        {
            _scroll.TryGetValue(input, out var kept);
            float shift = kept.X;
            float caretX = -width / 2 + layout.CaretX(placeholder ? 0 : input.Caret) * textScale + shift;
            float half = inner.X / 2;
            if (caretX < -half)
            {
                shift += -half - caretX;
            }
            else if (caretX > half)
            {
                shift -= caretX - half;
            }
            shift = Math.Clamp(shift, half - width / 2, width / 2 - half);
            _scroll[input] = new Vector2(shift, 0);
            return new Vector2(shift, 0);
        }
        _scroll.Remove(input);
        return Vector2.Zero;
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new Rectangle(x, y, MathF.Max(0, MathF.Min(a.X + a.Width, b.X + b.Width) - x), MathF.Max(0, MathF.Min(a.Y + a.Height, b.Y + b.Height) - y));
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
