using System.Numerics;
using Rondavo.Road;
using static Rondavo.Desktop.Rendering.Pictures.PictureKit;
using static Rondavo.Desktop.Rendering.PixelCanvas;

namespace Rondavo.Desktop.Rendering.Pictures;

/// <summary>The lot and the road: the places and their lights, the drop mark, the away sign and the bin, the
/// gift boxes in their three looks, the road with its finish line and the run-slot lamps.</summary>
internal static class LotAndRoadPictures
{
    public static void AddTo(PictureRegistry pictures)
    {
        pictures.Add("place", Place);
        pictures.Add("place_light", natural => PlaceLight(natural, Rgb(0xFFF3A0)));
        pictures.Add("place_help", natural => PlaceLight(natural, Rgb(0x7CFF8A)));
        pictures.Add("drop_mark", DropMark);
        pictures.Add("away", Away);
        pictures.Add("bin", Bin);
        pictures.AddFamily("box", Box);
        pictures.Add("road", Road);
        pictures.Add("finish_line", FinishLine);
        pictures.Add("slot_empty", natural => Lamp(natural, Rgb(0x3A4152), lit: false));
        pictures.Add("slot_full", natural => Lamp(natural, Rgb(0x52FF7A), lit: true));
    }

    private static Picture Place(Vector2 natural)
    {
        var (c, scale) = Make(natural);
        float s = c.Width;
        c.RoundRect(s * 0.04f, s * 0.04f, s * 0.92f, s * 0.92f, s * 0.12f, VerticalGradient(Rgb(0x5A6172), Rgb(0x474D5C), 0, s));
        c.RoundRectOutline(s * 0.04f, s * 0.04f, s * 0.92f, s * 0.92f, s * 0.12f, s * 0.035f, Rgb(0xF2F2F2, 0.85f));
        // Faint painted P.
        c.Line(s * 0.42f, s * 0.3f, s * 0.42f, s * 0.72f, s * 0.06f, Rgb(0xFFFFFF, 0.12f));
        c.Ring(s * 0.5f, s * 0.4f, s * 0.1f, s * 0.06f, Rgb(0xFFFFFF, 0.12f));
        return new Picture(c, scale);
    }

    private static Picture PlaceLight(Vector2 natural, Vector4 colour)
    {
        var (c, scale) = Make(natural);
        float s = c.Width;
        // A glowing border; the window brightens it for the "Open" light and the merge flash.
        c.RoundRectOutline(s * 0.03f, s * 0.03f, s * 0.94f, s * 0.94f, s * 0.13f, s * 0.05f, colour with { W = 0.3f });
        c.RoundRectOutline(s * 0.07f, s * 0.07f, s * 0.86f, s * 0.86f, s * 0.1f, s * 0.03f, colour with { W = 0.12f });
        return new Picture(c, scale);
    }

    /// <summary>Where a dragged car would land: a white, see-through plate with a bright rim; the game tints it
    /// by what the drop would do.</summary>
    private static Picture DropMark(Vector2 natural)
    {
        var (c, scale) = Make(natural);
        float w = c.Width, h = c.Height, r = MathF.Min(w, h) * 0.14f;
        c.RoundRect(w * 0.02f, h * 0.02f, w * 0.96f, h * 0.96f, r, Rgb(0xFFFFFF, 0.32f));
        c.RoundRectOutline(w * 0.02f, h * 0.02f, w * 0.96f, h * 0.96f, r, MathF.Min(w, h) * 0.06f, Rgb(0xFFFFFF, 0.95f));
        return new Picture(c, scale);
    }

    private static Picture Away(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.Circle(s / 2, s / 2, s * 0.46f, Rgb(0x1E2233, 0.85f));
        c.Ring(s / 2, s / 2, s * 0.42f, s * 0.05f, Rgb(0xFFC928));
        // A road arrow: the car is out driving.
        c.Line(s * 0.3f, s * 0.62f, s * 0.62f, s * 0.34f, s * 0.09f, White);
        c.Polygon([new(s * 0.72f, s * 0.24f), new(s * 0.72f, s * 0.48f), new(s * 0.5f, s * 0.28f)], White);
    });

    private static Picture Bin(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.Ellipse(s * 0.5f, s * 0.93f, s * 0.34f, s * 0.05f, Rgb(0x000000, 0.3f), soft: 4);
        c.Polygon([new(s * 0.22f, s * 0.3f), new(s * 0.78f, s * 0.3f), new(s * 0.7f, s * 0.92f), new(s * 0.3f, s * 0.92f)], VerticalGradient(Rgb(0xE8413C), Rgb(0xA3221D), s * 0.3f, s * 0.92f));
        c.RoundRect(s * 0.14f, s * 0.18f, s * 0.72f, s * 0.12f, s * 0.04f, Rgb(0xC2302B));
        c.RoundRect(s * 0.4f, s * 0.08f, s * 0.2f, s * 0.1f, s * 0.03f, Rgb(0xC2302B));
        for (int i = 0; i < 3; i++)
        {
            float x = s * (0.38f + i * 0.12f);
            c.Line(x, s * 0.42f, x - (i - 1) * s * 0.02f, s * 0.82f, s * 0.045f, Rgb(0xFFFFFF, 0.7f));
        }
    });

    private static Picture Box(int look, Vector2 natural)
    {
        var (c, scale) = Make(natural);
        float k = c.Width / 200f;
        var (body, ribbon, mark) = (look % 3) switch
        {
            0 => (Rgb(0xC8935A), Rgb(0xE8C9A0), Ink),
            1 => (Rgb(0xFFC928), Rgb(0xE8413C), Rgb(0xFFFFFF)),
            _ => (Rgb(0x8E5BE8), Rgb(0xFFFFFF), Rgb(0xFFE14D)),
        };
        c.Ellipse(100 * k, 184 * k, 80 * k, 10 * k, Rgb(0x000000, 0.3f), soft: 6 * k);
        c.Outlined(RoundRectShape(30 * k, 76 * k, 140 * k, 104 * k, 12 * k), 30 * k, 76 * k, 170 * k, 180 * k,
            VerticalGradient(Shade(body, 1.05f), Shade(body, 0.78f), 76 * k, 180 * k), Shade(body, 0.5f), 3 * k);
        c.Outlined(RoundRectShape(22 * k, 54 * k, 156 * k, 34 * k, 10 * k), 22 * k, 54 * k, 178 * k, 88 * k,
            VerticalGradient(Shade(body, 1.2f), body, 54 * k, 88 * k), Shade(body, 0.5f), 3 * k);
        if (look % 3 == 0)
        {
            // Cardboard: a tape strip and a question mark.
            c.Block(88 * k, 54 * k, 112 * k, 180 * k, ribbon);
            StrokeFont.Draw(c, "?", 100 * k, 130 * k, 44 * k, Rgb(0x6B4420));
        }
        else
        {
            c.Block(88 * k, 54 * k, 112 * k, 180 * k, ribbon);
            c.Block(30 * k, 120 * k, 170 * k, 138 * k, ribbon);
            // Bow.
            c.Ellipse(76 * k, 42 * k, 26 * k, 16 * k, ribbon);
            c.Ellipse(124 * k, 42 * k, 26 * k, 16 * k, ribbon);
            c.Ellipse(76 * k, 42 * k, 12 * k, 7 * k, Shade(ribbon, 0.7f));
            c.Ellipse(124 * k, 42 * k, 12 * k, 7 * k, Shade(ribbon, 0.7f));
            c.Circle(100 * k, 48 * k, 11 * k, Shade(ribbon, 0.85f));
            if (look % 3 == 2)
            {
                c.Star(60 * k, 104 * k, 14 * k, 6 * k, 5, mark);
                c.Star(142 * k, 158 * k, 10 * k, 4 * k, 5, mark);
            }
        }
        return new Picture(c, scale);
    }

    private static Picture FinishLine(Vector2 natural)
    {
        var (c, scale) = Make(natural, 4f);
        int rows = 2;
        float cell = c.Height / (float)rows;
        int cols = (int)MathF.Ceiling(c.Width / cell);
        for (int row = 0; row < rows; row++)
        {
            for (int col = 0; col < cols; col++)
            {
                float x = col * cell, y = row * cell;
                c.Block(x, y, x + cell, y + cell, (row + col) % 2 == 0 ? White : Ink);
            }
        }
        return new Picture(c, scale);
    }

    /// <summary>A flat lamp of the run-slot column: a dark housing with its light.</summary>
    private static Picture Lamp(Vector2 natural, Vector4 colour, bool lit)
    {
        var (c, scale) = Make(natural, 4f);
        float w = c.Width, h = c.Height;
        c.RoundRect(0, 0, w, h, h * 0.5f, Rgb(0x1B1D24));
        float m = h * 0.2f;
        c.RoundRect(m, m, w - 2 * m, h - 2 * m, (h - 2 * m) * 0.5f, lit ? VerticalGradient(Rgb(0xC8FFD4), colour, m, h - m) : colour);
        return new Picture(c, scale);
    }

    /// <summary>The road, painted from the road's own layout: the lane's middle is the lap path the cars
    /// drive, its corners the lap's corners, so picture and path cannot part.</summary>
    private static Picture Road(Vector2 natural)
    {
        var (c, scale) = Make(natural, 1.5f);
        var road = RoadLayout.Default;
        float w = c.Width, h = c.Height;
        float k = w / road.PictureSize.X;
        float lane = road.LaneWidth * k;
        float inset = (road.Shoulder + road.LaneWidth * 0.5f) * k;
        // The lane's centre line: a rounded rectangle.
        float mx = inset, my = inset, mw = w - 2 * inset, mh = h - 2 * inset;
        float r = MathF.Min(road.CornerRadius * k, MathF.Min(mw, mh) * 0.5f);
        float cx = w * 0.5f, cy = h * 0.5f;
        float edge = MathF.Max(1.5f, 2.2f * scale);
        c.RoundRectBand(mx, my, mw, mh, r, lane, Rgb(0x2F3441));
        // White edge lines just inside both borders of the lane.
        float line = lane * 0.5f - edge * 1.5f;
        c.RoundRectBand(mx - line, my - line, mw + 2 * line, mh + 2 * line, r + line, edge, Rgb(0xE8E8E8));
        c.RoundRectBand(mx + line, my + line, mw - 2 * line, mh - 2 * line, MathF.Max(0f, r - line), edge, Rgb(0xE8E8E8));
        float half = lane * 0.5f;
        c.RoundRect(mx + half, my + half, mw - lane, mh - lane, MathF.Max(0f, r - half), VerticalGradient(Rgb(0x62B85A), Rgb(0x4E9E48), 0, h));
        // The dashed middle line: the straights dashed along x or y from the middle, each corner along its arc
        // from the side, cut square.
        float dash = 12 * scale, width = 2.6f * scale;
        float hx = mw * 0.5f - r, hy = mh * 0.5f - r;
        var yellow = Rgb(0xFFD84D, 0.9f);
        foreach (var (from, to) in Dashes(-hx, hx, dash))
        {
            c.Line(cx + from, my, cx + to, my, width, yellow, roundEnds: false);
            c.Line(cx + from, my + mh, cx + to, my + mh, width, yellow, roundEnds: false);
        }
        foreach (var (from, to) in Dashes(-hy, hy, dash))
        {
            c.Line(mx, cy + from, mx, cy + to, width, yellow, roundEnds: false);
            c.Line(mx + mw, cy + from, mx + mw, cy + to, width, yellow, roundEnds: false);
        }
        if (r > 0)
        {
            foreach (var (from, to) in Dashes(0, r * MathF.PI / 2, dash))
            {
                float a0 = from / r * 180f / MathF.PI, a1 = to / r * 180f / MathF.PI;
                c.Arc(cx + hx, cy - hy, r, -a1, -a0, width, yellow);
                c.Arc(cx - hx, cy - hy, r, 180 + a0, 180 + a1, width, yellow);
                c.Arc(cx - hx, cy + hy, r, 180 - a1, 180 - a0, width, yellow);
                c.Arc(cx + hx, cy + hy, r, a0, a1, width, yellow);
            }
        }
        return new Picture(c, scale);
    }

    /// <summary>The dashes within <paramref name="from"/> to <paramref name="to"/>: <paramref name="dash"/> on from
    /// every whole number of twice <paramref name="dash"/>, then as much off.</summary>
    private static IEnumerable<(float From, float To)> Dashes(float from, float to, float dash)
    {
        for (float start = MathF.Floor(from / (2 * dash)) * 2 * dash; start < to; start += 2 * dash)
        {
            float a = MathF.Max(from, start), b = MathF.Min(to, start + dash);
            if (b > a)
            {
                yield return (a, b);
            }
        }
    }
}
