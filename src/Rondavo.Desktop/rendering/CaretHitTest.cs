using System.Numerics;
using Rondavo.Platform;

namespace Rondavo.Desktop.Rendering;

/// <summary>Where each text field's text was drawn in the last frame, to place the caret where a click lands in
/// it: on the line nearest to the click, at the place nearest across.</summary>
internal sealed class CaretHitTest
{
    private readonly Dictionary<TextInput, Field> _fields = [];

    /// <summary>A field's text as drawn: its layout, the centre and size of the box its lines are placed in on the
    /// screen and its scale (null layout: nothing but the placeholder).</summary>
    public readonly record struct Field(TextLayout? Layout, Vector2 Centre, Vector2 Box, float Scale);

    /// <summary>Forgets the last frame's fields (a frame is being drawn).</summary>
    public void Clear() => _fields.Clear();

    public void Remember(TextInput input, Field field) => _fields[input] = field;

    /// <summary>The caret index nearest to a screen point in a text field as last drawn, or null when the field
    /// was not drawn.</summary>
    public int? CaretIndexAt(TextInput input, float screenX, float screenY)
    {
        if (!_fields.TryGetValue(input, out var field))
        {
            return null;
        }
        if (field.Layout is not { } layout)
        {
            return 0;
        }
        int line = 0;
        for (int i = 1; i < layout.Lines.Length; i++)
        {
            if (MathF.Abs(LineMiddle(field, i) - screenY) < MathF.Abs(LineMiddle(field, line) - screenY))
            {
                line = i;
            }
        }
        float left = TextDrawer.LineOrigin(layout, line, field.Centre, field.Box, field.Scale, TextAlign.Center).X;
        string text = input.Text;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int at = 0; ; at = Graphemes.Next(text, at))
        {
            float distance = MathF.Abs(left + layout.CaretX(at) * field.Scale - screenX);
            if (layout.CaretLine(at) == line && distance < bestDistance)
            {
                (best, bestDistance) = (at, distance);
            }
            if (at >= text.Length)
            {
                return Math.Max(0, best);
            }
        }
    }

    /// <summary>The screen y of the middle of a field's line (one line: the field's middle).</summary>
    public static float LineMiddle(Field field, int line) =>
        field.Centre.Y + (line - (field.Layout!.Lines.Length - 1) * 0.5f) * field.Layout.LineHeight * field.Scale;
}
