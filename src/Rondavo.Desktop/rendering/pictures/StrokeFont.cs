using System.Numerics;

namespace Rondavo.Desktop.Rendering.Pictures;

/// <summary>
/// Digits and the few capitals the pictures carry (level numbers, "TAXI", "?"), drawn as round-ended
/// strokes. Painting them with the shapes keeps every picture paintable off the window's thread.
/// Glyphs are polylines in a box 0.6 wide and 1 tall, y down.
/// </summary>
internal static class StrokeFont
{
    private const float Advance = 0.78f;

    private static readonly Dictionary<char, Vector2[][]> Glyphs = new()
    {
        ['0'] = [Arc(0.3f, 0.5f, 0.27f, 0.48f, 0, 360)],
        ['1'] = [[new(0.14f, 0.2f), new(0.36f, 0f), new(0.36f, 1f)]],
        ['2'] = [[.. Arc(0.3f, 0.28f, 0.26f, 0.26f, 200, 360), .. Arc(0.3f, 0.28f, 0.26f, 0.26f, 0, 40), new(0.04f, 1f), new(0.58f, 1f)]],
        ['3'] = [Arc(0.3f, 0.26f, 0.24f, 0.24f, 200, 450), Arc(0.3f, 0.74f, 0.27f, 0.26f, 270, 520)],
        ['4'] = [[new(0.46f, 1f), new(0.46f, 0f), new(0.02f, 0.68f), new(0.6f, 0.68f)]],
        ['5'] = [[new(0.54f, 0f), new(0.1f, 0f), new(0.06f, 0.44f), .. Arc(0.3f, 0.68f, 0.27f, 0.3f, 225, 495)]],
        ['6'] = [[.. Arc(0.3f, 0.7f, 0.27f, 0.3f, 180, 540), .. Arc(0.62f, 0.7f, 0.59f, 0.7f, 180, 245)]],
        ['7'] = [[new(0.02f, 0f), new(0.58f, 0f), new(0.2f, 1f)]],
        ['8'] = [Arc(0.3f, 0.25f, 0.22f, 0.23f, 0, 360), Arc(0.3f, 0.73f, 0.28f, 0.27f, 0, 360)],
        ['9'] = [[.. Arc(0.3f, 0.3f, 0.27f, 0.3f, 0, 360), .. Arc(-0.02f, 0.3f, 0.59f, 0.7f, 0, 65)]],
        ['T'] = [[new(0f, 0f), new(0.6f, 0f)], [new(0.3f, 0f), new(0.3f, 1f)]],
        ['A'] = [[new(0f, 1f), new(0.3f, 0f), new(0.6f, 1f)], [new(0.12f, 0.64f), new(0.48f, 0.64f)]],
        ['X'] = [[new(0.02f, 0f), new(0.58f, 1f)], [new(0.58f, 0f), new(0.02f, 1f)]],
        ['I'] = [[new(0.3f, 0f), new(0.3f, 1f)]],
        ['?'] = [[.. Arc(0.3f, 0.26f, 0.25f, 0.24f, 180, 420), new(0.3f, 0.72f)], [new(0.3f, 0.98f), new(0.3f, 1f)]],
    };

    public static bool Has(char c) => Glyphs.ContainsKey(c);

    /// <summary>Width of a text at a glyph height.</summary>
    public static float Width(string text, float height) =>
        text.Length == 0 ? 0 : ((text.Length - 1) * Advance + 0.6f) * height;

    /// <summary>Draws a text centred at (cx, cy) with glyphs <paramref name="height"/> pixels tall; with a
    /// border colour the strokes get a darker rim first.</summary>
    public static void Draw(PixelCanvas canvas, string text, float cx, float cy, float height, Vector4 colour, float weight = 0.16f, Vector4? border = null)
    {
        float width = Width(text, height);
        float x0 = cx - width / 2, y0 = cy - height / 2;
        float stroke = height * weight;
        for (int pass = border == null ? 1 : 0; pass < 2; pass++)
        {
            var ink = pass == 0 ? border!.Value : colour;
            float w = pass == 0 ? stroke + height * 0.12f : stroke;
            for (int i = 0; i < text.Length; i++)
            {
                if (!Glyphs.TryGetValue(text[i], out var strokes))
                {
                    continue;
                }
                float gx = x0 + i * Advance * height;
                foreach (var line in strokes)
                {
                    var points = new Vector2[line.Length];
                    for (int k = 0; k < line.Length; k++)
                    {
                        points[k] = new Vector2(gx + line[k].X * height, y0 + line[k].Y * height);
                    }
                    canvas.Polyline(points, w, ink);
                }
            }
        }
    }

    /// <summary>An elliptical arc from <paramref name="from"/> to <paramref name="to"/> degrees (0 = right, clockwise on screen).</summary>
    private static Vector2[] Arc(float cx, float cy, float rx, float ry, float from, float to)
    {
        int steps = Math.Max(4, (int)(MathF.Abs(to - from) / 15f));
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (from + (to - from) * i / steps) * MathF.PI / 180f;
            points[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return points;
    }
}
