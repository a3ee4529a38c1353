/*
 * Draws a picture in code from a text key and a natural size, so no image files are read here.
 * Paint picks a drawing method by key; that method gets a canvas from Make, or from Icon for
 * drawings laid out in a square, paints its shapes and wraps the canvas in a Picture with the
 * scale used. Shapes are laid down back to front, so the order of the calls decides what covers
 * what. Nothing is kept between calls: the only shared state is a set of read-only colours, and
 * the scattered coins use a fixed seed.
 */
using System.Numerics;
using static Rondavo.Desktop.Rendering.PixelCanvas;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// Paints every picture of the game by its key: the taxis of the 70 levels (in the lot, locked, locked with
/// their number, and seen from above on the road), gift boxes, places, the road, icons and the panels'
/// pieces. A key it does not know still gets a picture (a tile coloured by the key), so nothing is invisible.
/// </summary>
public static class SpritePainter
{
    /// <summary>
    /// Colours are vectors whose W is the alpha, which is why other methods write "with { W = ...
    /// }" to get a see-through version. These are shared by many drawings, so a change here shows
    /// in cars, icons and boxes alike.
    /// </summary>
    private static readonly Vector4 Ink = Rgb(0x1E2233);
    private static readonly Vector4 White = Rgb(0xFFFFFF);
    private static readonly Vector4 Glass = Rgb(0xBFE6FF);
    private static readonly Vector4 GlassDark = Rgb(0x6FA8D6);
    private static readonly Vector4 Gold = Rgb(0xFFC928);
    private static readonly Vector4 LockedBody = Rgb(0x4A5568);
    private static readonly Vector4 LockedEdge = Rgb(0x2A3342);

    /// <summary>
    /// Tries the key as "name/number" first and as a plain name second. "car/12" gives slash 3 and
    /// n 12 and ends in CarSide, while "coin" has no slash and goes straight to the second switch.
    /// Matching is exact, including upper and lower case.
    /// </summary>
    public static Picture Paint(string key, Vector2 naturalSize)
    {
        // Only the first slash splits the key, and it must have at least one character before it.
        // In "car/1/2" the rest is "1/2", which is no integer, so the key is treated as a plain
        // name.
        int slash = key.IndexOf('/');
        if (slash > 0 && int.TryParse(key.AsSpan(slash + 1), out int n))
        {
            // There is no default case on purpose of the flow: an unknown name such as "truck/3"
            // leaves this switch, meets the whole key again below and gets the Fallback tile.
            switch (key[..slash])
            {
                // The three side views share CarSide and differ only in the state, so a locked car
                // keeps the same outline as the unlocked one of that number.
                case "car": return CarSide(CarLook.For(n), naturalSize, CarState.Active);
                case "car_locked": return CarSide(CarLook.For(n), naturalSize, CarState.Locked);
                case "car_locked_number": return CarSide(CarLook.For(n), naturalSize, CarState.LockedNumber);
                case "car_road": return CarTop(CarLook.For(n), naturalSize);
                case "box": return Box(n, naturalSize);
            }
        }
        // In the lambdas s is the shorter side of the canvas in pixels, so each factor is a
        // fraction of the picture and y grows downwards. Several names share one painter and
        // differ in colours alone.
        return key switch
        {
            "place" => Place(naturalSize),
            "place_light" => PlaceLight(naturalSize, Rgb(0xFFF3A0)),
            "place_help" => PlaceLight(naturalSize, Rgb(0x7CFF8A)),
            "drop_mark" => DropMark(naturalSize),
            "away" => Away(naturalSize),
            "xp_mote" => Orb(naturalSize, Rgb(0x7FD8FF)),
            "bin" => Bin(naturalSize),
            "coin" => Coin(naturalSize),
            "gem" => Gem(naturalSize),
            "token" => Token(naturalSize),
            "xp" => Icon(naturalSize, (c, s) => c.Star(s / 2, s / 2, s * 0.46f, s * 0.2f, 5, Rgb(0x7FD8FF))),
            "level_badge" => LevelBadge(naturalSize),
            "bar_back" => Pill(naturalSize, Rgb(0x0B1020, 0.55f), Rgb(0xFFFFFF, 0.18f)),
            "bar_fill" => Pill(naturalSize, Rgb(0x5BE36B), Rgb(0x2E9E45)),
            "button" => Button(naturalSize, Rgb(0x4A8CFF), Rgb(0x2F62D6)),
            "button_green" => Button(naturalSize, Rgb(0x4CD964), Rgb(0x239B3A)),
            "button_gem" => Button(naturalSize, Rgb(0xB06BFF), Rgb(0x7A3BD1)),
            "button_video" => Button(naturalSize, Rgb(0xFF9F1C), Rgb(0xD9700B)),
            "button_red" => Button(naturalSize, Rgb(0xFF5A4F), Rgb(0xC9302C)),
            "button_white" => Button(naturalSize, Rgb(0xFFFFFF), Rgb(0xD5DBE6)),
            "card" => Card(naturalSize),
            "hand" => Hand(naturalSize),
            "coin_burst" => CoinBurst(naturalSize),
            "road" => Road(naturalSize),
            "finish_line" => FinishLine(naturalSize),
            "slot_empty" => Lamp(naturalSize, Rgb(0x3A4152), lit: false),
            "slot_full" => Lamp(naturalSize, Rgb(0x52FF7A), lit: true),
            "flame" => Flame(naturalSize),
            "smoke" => Orb(naturalSize, Rgb(0xD0D4DC, 0.8f)),
            "shop" => Shop(naturalSize),
            "settings" => Gear(naturalSize),
            "lock" => Padlock(naturalSize),
            "tick" => Icon(naturalSize, (c, s) =>
            {
                // The disc comes first because the two strokes of the tick lie on top of it.
                c.Circle(s / 2, s / 2, s * 0.46f, Rgb(0x34C759));
                // Both strokes use the point (0.44, 0.68) as their common corner; move it in both
                // lines or the tick breaks apart.
                c.Line(s * 0.28f, s * 0.52f, s * 0.44f, s * 0.68f, s * 0.1f, White);
                c.Line(s * 0.44f, s * 0.68f, s * 0.74f, s * 0.34f, s * 0.1f, White);
            }),
            "medal_1" => Medal(naturalSize, 1, Rgb(0xFFC928), Rgb(0xD99A00)),
            "medal_2" => Medal(naturalSize, 2, Rgb(0xD9DEE8), Rgb(0x9AA3B5)),
            "medal_3" => Medal(naturalSize, 3, Rgb(0xE39A5B), Rgb(0xA8622C)),
            "rename" => Icon(naturalSize, (c, s) =>
            {
                // A pencil across a round white button.
                c.Circle(s / 2, s / 2, s * 0.46f, White);
                // The shaft, the red end and the point's tip all lie on the diagonal where x + y =
                // s (0.32 + 0.68, 0.62 + 0.38, 0.22 + 0.78), which keeps the pencil straight.
                c.Line(s * 0.32f, s * 0.68f, s * 0.66f, s * 0.34f, s * 0.16f, Rgb(0xFF9F1C));
                // Starts at 0.62, before the shaft ends at 0.66, so the two pieces overlap and
                // leave no gap.
                c.Line(s * 0.62f, s * 0.38f, s * 0.7f, s * 0.3f, s * 0.16f, Rgb(0xE8413C));
                // The two back corners sit evenly on either side of that diagonal, with sums of
                // 0.88 and 1.12.
                c.Polygon([new(s * 0.22f, s * 0.78f), new(s * 0.26f, s * 0.62f), new(s * 0.38f, s * 0.74f)], Ink);
            }),
            "error_mark" => Icon(naturalSize, (c, s) =>
            {
                c.Circle(s / 2, s / 2, s * 0.46f, Rgb(0xE8413C));
                // The bar's end point is at 0.58 and the dot's top edge at 0.74 - 0.07 = 0.67,
                // which leaves the gap that makes it read as an exclamation mark.
                c.Line(s * 0.5f, s * 0.24f, s * 0.5f, s * 0.58f, s * 0.12f, White);
                c.Circle(s / 2, s * 0.74f, s * 0.07f, White);
            }),
            "speed" => Speed(naturalSize),
            "earning" => Earning(naturalSize),
            "tycoon" => Crown(naturalSize),
            "cup" => Cup(naturalSize),
            "quest" => Quest(naturalSize),
            "wheel" => Wheel(naturalSize),
            "time" => Clock(naturalSize),
            "driver" => Driver(naturalSize),
            "speech" => Speech(naturalSize),
            "coin_rain" => CoinRain(naturalSize),
            "exchange" => Exchange(naturalSize),
            "offline" => Offline(naturalSize),
            "arrow" => Icon(naturalSize, (c, s) =>
            {
                // The shaft runs on to 0.62 although the head begins at 0.5. Both have the same
                // colour, so the overlap hides the joint.
                c.Line(s * 0.14f, s * 0.5f, s * 0.62f, s * 0.5f, s * 0.16f, Rgb(0xFFC928));
                c.Polygon([new(s * 0.5f, s * 0.2f), new(s * 0.9f, s * 0.5f), new(s * 0.5f, s * 0.8f)], Rgb(0xFFC928));
            }),
            "label_new" => Pill(naturalSize, Rgb(0xFF5A4F), Rgb(0xD92D22)),
            "row_back" => Panel(naturalSize, Rgb(0xFFFFFF, 0.14f), Rgb(0xFFFFFF, 0.22f), 18),
            "item_back" => Panel(naturalSize, Rgb(0xFFFFFF, 0.12f), Rgb(0xFFFFFF, 0.25f), 18),
            "step_back" => Panel(naturalSize, Rgb(0x000000, 0.25f), Rgb(0xFFFFFF, 0.15f), 16),
            "lock_cover" => Panel(naturalSize, Rgb(0x0B1020, 0.72f), Rgb(0x000000, 0f), 18),
            "tab_on" => Button(naturalSize, Rgb(0xFFC928), Rgb(0xE59A00)),
            "tab_off" => Button(naturalSize, Rgb(0x4A5A8A), Rgb(0x33406A)),
            "badge_off" => Pill(naturalSize, Rgb(0x8A93A6), Rgb(0x5F6778)),
            "discount" => Icon(naturalSize, (c, s) =>
            {
                // Twelve shallow points (0.49 outside, 0.4 inside) give a sticker with a jagged
                // edge; the two dots and the slanted line on it form a percent sign.
                c.Star(s / 2, s / 2, s * 0.49f, s * 0.4f, 12, Rgb(0xE8413C));
                c.Circle(s * 0.36f, s * 0.36f, s * 0.08f, White);
                c.Circle(s * 0.64f, s * 0.64f, s * 0.08f, White);
                c.Line(s * 0.66f, s * 0.3f, s * 0.34f, s * 0.7f, s * 0.07f, White);
            }),
            "xp_trail" => Orb(naturalSize, Rgb(0x7FD8FF)),
            "attention" => Icon(naturalSize, (c, s) =>
            {
                // A halo around a feature button that waits to be pressed.
                c.Circle(s / 2, s / 2, s * 0.48f, Rgb(0xFFE14D, 0.45f), soft: s * 0.12f);
                c.Ring(s / 2, s / 2, s * 0.4f, s * 0.05f, Rgb(0xFFF3A0, 0.9f));
            }),
            "wheel_icon" => Icon(naturalSize, (c, s) =>
            {
                // One colour for each of the six sectors below; the array length, the loop count
                // and the 60-degree step must change together.
                uint[] colours = [0xE8413C, 0xFFC928, 0x3C7BE8, 0x3DBE5A, 0xFF8A1F, 0x8E5BE8];
                c.Circle(s / 2, s / 2, s * 0.47f, Rgb(0x8A5A00));
                for (int i = 0; i < 6; i++)
                {
                    // Sector 0 runs from -90 to -30 degrees and sector 5 from 210 to 270, which is
                    // -90 again, so the circle closes without a gap.
                    c.Sector(s / 2, s / 2, s * 0.42f, -90 + i * 60, -30 + i * 60, Rgb(colours[i]));
                }
                c.Circle(s / 2, s / 2, s * 0.1f, Rgb(0xFFE27A));
                // The pointer is drawn last and its tip reaches down to 0.16, past the sectors'
                // upper edge at 0.5 - 0.42 = 0.08, so it overlaps the wheel.
                c.Polygon([new(s * 0.42f, s * 0.02f), new(s * 0.58f, s * 0.02f), new(s * 0.5f, s * 0.16f)], White);
            }),
            "park_icon" => Icon(naturalSize, (c, s) =>
            {
                c.RoundRect(s * 0.08f, s * 0.08f, s * 0.84f, s * 0.84f, s * 0.16f, Rgb(0x3C7BE8));
                c.RoundRectOutline(s * 0.08f, s * 0.08f, s * 0.84f, s * 0.84f, s * 0.16f, s * 0.05f, White);
                c.Line(s * 0.38f, s * 0.26f, s * 0.38f, s * 0.76f, s * 0.12f, White);
                // The ring is the bowl of the P: with centre 0.5 and radius 0.13 it reaches back
                // to 0.37, onto the stem at 0.38.
                c.Ring(s * 0.5f, s * 0.4f, s * 0.13f, s * 0.1f, White);
            }),
            "line_icon" => Icon(naturalSize, (c, s) =>
            {
                // One more lane on the road: a road piece with a plus.
                c.Polygon([new(s * 0.3f, s * 0.06f), new(s * 0.7f, s * 0.06f), new(s * 0.92f, s * 0.94f), new(s * 0.08f, s * 0.94f)], Rgb(0x2F3441));
                for (int i = 0; i < 3; i++)
                {
                    // Each dash is 0.14 long and the step is 0.28, so dash and gap are equal: 0.14
                    // to 0.28, 0.42 to 0.56 and 0.70 to 0.84.
                    c.Line(s * 0.5f, s * (0.14f + i * 0.28f), s * 0.5f, s * (0.28f + i * 0.28f), s * 0.06f, Rgb(0xFFD84D));
                }
                // Painted after the road so the disc covers its corner. Both strokes of the plus
                // are 0.2 long and centred on the disc's centre (0.78, 0.24).
                c.Circle(s * 0.78f, s * 0.24f, s * 0.2f, Rgb(0x34C759));
                c.Line(s * 0.68f, s * 0.24f, s * 0.88f, s * 0.24f, s * 0.07f, White);
                c.Line(s * 0.78f, s * 0.14f, s * 0.78f, s * 0.34f, s * 0.07f, White);
            }),
            "golden_boxes" => Icon(naturalSize, (c, s) =>
            {
                for (int i = 0; i < 2; i++)
                {
                    // The second box stands at (0.5, 0.20), right of and above the first at (0.1,
                    // 0.42), and is painted over it where the two meet between x = 0.5 and 0.56.
                    float x = s * (0.1f + i * 0.4f), y = s * (0.42f - i * 0.22f), w = s * 0.46f;
                    c.RoundRect(x, y, w, w, s * 0.06f, VerticalGradient(Rgb(0xFFE27A), Rgb(0xE09E00), y, y + w));
                    // Fill takes a distance function that is negative inside the shape. A constant
                    // -1 means "inside everywhere", so the four bounds alone make a plain
                    // rectangle; the same trick is used for ribbons and checkers further down.
                    c.Fill((_, _) => -1, x + w * 0.42f, y, x + w * 0.58f, y + w, Rgb(0xE8413C));
                    c.Fill((_, _) => -1, x, y + w * 0.42f, x + w, y + w * 0.58f, Rgb(0xE8413C));
                }
            }),
            "level_star" => Icon(naturalSize, (c, s) =>
            {
                // The halo fades out inside the picture: cut off by its edges it would show as a square.
                c.Circle(s / 2, s / 2, s * 0.4f, Rgb(0xFFE14D, 0.3f), soft: s * 0.1f);
                // A larger, darker star lies under the bright one and 0.02 lower, so it shows as a
                // rim that is heavier at the bottom.
                c.Star(s / 2, s * 0.52f, s * 0.46f, s * 0.22f, 5, Rgb(0xE09E00));
                c.Star(s / 2, s * 0.5f, s * 0.42f, s * 0.19f, 5, VerticalGradient(Rgb(0xFFF0A0), Rgb(0xFFB800), s * 0.1f, s * 0.9f));
            }),
            _ => Fallback(key, naturalSize),
        };
    }

    /// <summary>
    /// What CarSide has to show. Both locked states drop the paint, decoration, lights and sign
    /// text, and differ only in the mark on the door: a padlock or the level number.
    /// </summary>
    private enum CarState
    {
        Active,
        Locked,
        LockedNumber,
    }

    /// <summary>
    /// Allocates a canvas of natural size times scale, rounded, with at least 4 pixels a side so
    /// that a zero or tiny size still gives something to draw on. 64 x 40 at scale 2 becomes 128 x
    /// 80, and 0 x 0 becomes 4 x 4. The scale comes back unchanged, even when the minimum was used,
    /// because the Picture needs it.
    /// </summary>
    private static (PixelCanvas Canvas, float Scale) Make(Vector2 natural, float scale = 2f)
    {
        int w = Math.Max(4, (int)MathF.Round(natural.X * scale));
        int h = Math.Max(4, (int)MathF.Round(natural.Y * scale));
        return (new PixelCanvas(w, h), scale);
    }

    // Cars, side view, facing right. Shapes are laid out on a 240 x 160 grid and scaled to the picture.

    private sealed record BodyShape(
        float X0, float X1, float Top, float Bottom, float Radius,
        Vector2[] Cabin, Vector2[][] Windows, float WheelRadius, float RearWheel, float FrontWheel);

    /// <summary>
    /// Holds the measures of each body in grid units: left, right, top, bottom and corner radius of
    /// the lower body, then the cabin outline, the windows, the wheel radius and the x of the rear
    /// and front wheel. Each cabin's base lies at least 2 units below the body's top, so the body
    /// painted over it hides the seam. A body without a row of its own gets the last, longest
    /// shape.
    /// </summary>
    private static BodyShape Shape(CarBody body) => body switch
    {
        CarBody.Compact => new(40, 204, 78, 124, 20,
            [new(60, 82), new(86, 44), new(150, 44), new(180, 82)],
            [[new(72, 80), new(92, 52), new(116, 52), new(116, 80)], [new(122, 80), new(122, 52), new(146, 52), new(166, 80)]],
            18, 78, 168),
        CarBody.Sedan => new(14, 226, 82, 124, 14,
            [new(58, 84), new(90, 48), new(158, 48), new(190, 84)],
            [[new(70, 82), new(95, 55), new(122, 55), new(122, 82)], [new(128, 82), new(128, 55), new(154, 55), new(178, 82)]],
            17, 56, 184),
        CarBody.Hatchback => new(26, 214, 78, 124, 18,
            [new(34, 82), new(48, 44), new(152, 44), new(184, 82)],
            [[new(46, 80), new(56, 52), new(100, 52), new(100, 80)], [new(106, 80), new(106, 52), new(148, 52), new(172, 80)]],
            18, 66, 176),
        CarBody.Van => new(18, 222, 40, 124, 16,
            [new(18, 44), new(18, 40), new(180, 40), new(222, 80)],
            [[new(30, 74), new(30, 50), new(76, 50), new(76, 74)], [new(84, 74), new(84, 50), new(130, 50), new(130, 74)], [new(138, 74), new(138, 50), new(178, 50), new(204, 74)]],
            17, 58, 182),
        CarBody.Suv => new(16, 224, 66, 124, 12,
            [new(28, 70), new(38, 34), new(164, 34), new(196, 70)],
            [[new(40, 68), new(48, 42), new(104, 42), new(104, 68)], [new(110, 68), new(110, 42), new(160, 42), new(184, 68)]],
            22, 62, 178),
        CarBody.Sports => new(12, 228, 92, 126, 16,
            [new(66, 94), new(102, 62), new(150, 62), new(190, 94)],
            [[new(80, 92), new(106, 68), new(124, 68), new(124, 92)], [new(130, 92), new(130, 68), new(148, 68), new(176, 92)]],
            17, 54, 188),
        _ => new(4, 236, 82, 124, 12,
            [new(34, 84), new(58, 52), new(190, 52), new(210, 84)],
            [[new(46, 82), new(64, 58), new(100, 58), new(100, 82)], [new(106, 82), new(106, 58), new(148, 58), new(148, 82)], [new(154, 82), new(154, 58), new(186, 58), new(200, 82)]],
            15, 42, 198),
    };

    /// <summary>
    /// Paints in layers: shadow, cabin, body, extras, windows, decoration and lights, wheels, roof
    /// sign, and last the badge, padlock or number. Moving a step changes what hides what; the
    /// wheels, for example, have to come after the body to cover its lower edge.
    /// </summary>
    private static Picture CarSide(CarLook look, Vector2 natural, CarState state)
    {
        var (c, scale) = Make(natural);
        // Grid units become pixels with one factor for each axis. At 120 x 80 natural the canvas
        // is 240 x 160 and both are 1. Radii and line widths use k alone, so wheels and badges
        // stay round even when the picture does not have the grid's 3:2 shape.
        float k = c.Width / 240f;
        float ky = c.Height / 160f;
        Vector2 P(Vector2 v) => new(v.X * k, v.Y * ky);
        var s = Shape(look.Body);
        bool locked = state != CarState.Active;
        // A locked car ignores its own paint and takes one grey for every level, so its colour
        // gives nothing away before it is unlocked.
        var paint = locked ? LockedBody : look.Paint;
        var edge = locked ? LockedEdge : Shade(look.Paint, 0.55f);
        float border = 2.2f * k;

        // Shadow on the ground.
        c.Ellipse(120 * k, (s.Bottom + s.WheelRadius * 0.55f + 4) * ky, 104 * k, 7 * ky, Rgb(0x000000, 0.28f), soft: 6 * k);

        // Cabin, then the lower body over it.
        var cabin = s.Cabin.Select(P).ToArray();
        // The polygon is built in pixels, after P has scaled the points. Subtracting 4 * k from
        // its distance below pushes the outline out by 4 units and rounds the cabin's corners.
        var cabinSdf = PolygonSdf(cabin);
        // The lower bound goes 10 units beyond the cabin's base to make room for the part that was
        // pushed out; the lower body is then painted over that area.
        float cy0 = cabin.Min(p => p.Y), cy1 = cabin.Max(p => p.Y) + 10 * ky;
        // The cast gives the conditional a type, since a lambda has none of its own. Locked parts
        // get one flat colour instead of a gradient.
        var cabinPaint = locked ? (Paint)((_, _) => LockedBody) : VerticalGradient(Shade(paint, 1.18f), paint, cy0, cy1);
        c.Outlined((x, y) => cabinSdf(x, y) - 4 * k, cabin.Min(p => p.X), cy0, cabin.Max(p => p.X), cy1, cabinPaint, edge, border);
        // The distance function wants x, y, width and height, while Outlined below wants left,
        // top, right and bottom. Both describe the same box and have to be kept in step.
        var bodySdf = RoundRectSdf(s.X0 * k, s.Top * ky, (s.X1 - s.X0) * k, (s.Bottom - s.Top) * ky, s.Radius * k);
        var bodyPaint = locked ? (Paint)((_, _) => LockedBody) : VerticalGradient(Shade(paint, 1.12f), Shade(paint, 0.82f), s.Top * ky, s.Bottom * ky);
        c.Outlined(bodySdf, s.X0 * k, s.Top * ky, s.X1 * k, s.Bottom * ky, bodyPaint, edge, border);
        // The wing's figures are fixed and fit only the sports row of Shape: its strut ends at y =
        // 94, 2 units inside a body whose top is at 92. Change that row and these must follow.
        if (look.Body == CarBody.Sports && !locked)
        {
            // Rear wing.
            c.RoundRect(8 * k, 78 * ky, 38 * k, 7 * ky, 3 * k, edge);
            c.Line(24 * k, 84 * ky, 28 * k, 94 * ky, 4 * k, edge);
        }
        // Also tied to one row of Shape: the posts run from the rail at 28 down to 35 and so reach
        // the SUV's roof at 34.
        if (look.Body == CarBody.Suv && !locked)
        {
            // Roof rack.
            c.Line(46 * k, 28 * ky, 156 * k, 28 * ky, 3.5f * k, Rgb(0x30343F));
            c.Line(60 * k, 28 * ky, 60 * k, 35 * ky, 3 * k, Rgb(0x30343F));
            c.Line(142 * k, 28 * ky, 142 * k, 35 * ky, 3 * k, Rgb(0x30343F));
        }

        // Windows.
        foreach (var window in s.Windows)
        {
            // Each window has a gradient of its own, taken from its highest and lowest point, so
            // the glass runs from light to dark whatever the window's height.
            var w = window.Select(P).ToArray();
            float wy0 = w.Min(p => p.Y), wy1 = w.Max(p => p.Y);
            c.Polygon(w, locked ? (Paint)((_, _) => LockedEdge) : VerticalGradient(Glass, GlassDark, wy0, wy1));
        }

        if (!locked)
        {
            // Comes before the wheels and the number badge, so both cover any part of the
            // decoration that runs under them.
            Decorate(c, look, s, k, ky);
            // Lights.
            c.RoundRect((s.X1 - 9) * k, (s.Top + 8) * ky, 8 * k, 10 * ky, 3 * k, Rgb(0xFFF6C8));
            // The car faces right, so the red light belongs at X0, the rear, and the pale one at
            // X1.
            c.RoundRect((s.X0 + 1) * k, (s.Top + 8) * ky, 6 * k, 10 * ky, 3 * k, Rgb(0xFF3B30));
            // Door line.
            float doorX = (s.RearWheel + s.FrontWheel) * 0.5f;
            // The door line stands halfway between the wheels, at x = 123 for the compact body
            // with wheels at 78 and 168.
            c.Line(doorX * k, (s.Top + 4) * ky, doorX * k, (s.Bottom - 8) * ky, 1.6f * k, Shade(paint, 0.7f));
        }

        // Wheels.
        foreach (float wx in new[] { s.RearWheel, s.FrontWheel })
        {
            float r = s.WheelRadius * k;
            // The hubs sit 2 units below the body's lower edge, so the upper part of each wheel
            // overlaps the body.
            float wy = (s.Bottom + 2) * ky;
            // Tyre, rim and hub cap are three discs of shrinking radius, each over the last. Gold
            // rims are shown only when the car is not locked.
            c.Circle(wx * k, wy, r, Rgb(0x1B1D24));
            c.Circle(wx * k, wy, r * 0.56f, locked ? LockedBody : look.GoldRims ? Rgb(0xF5C542) : Rgb(0xC9D1DC));
            c.Circle(wx * k, wy, r * 0.2f, Rgb(0x3A3F4B));
        }

        // The taxi sign on the roof.
        float roofY = cabin.Min(p => p.Y);
        // The sign is centred over the cabin's full width; y grows downwards, so the smallest y
        // above is the roof.
        float roofX = (cabin.Min(p => p.X) + cabin.Max(p => p.X)) * 0.5f;
        if (look.Body == CarBody.Van)
        {
            // The van's outline includes its sloping front up to x = 222, which would put the
            // middle at 120. Its flat roof runs from 18 to 180, so 100 is close to the middle of
            // that.
            roofX = 100 * k;
        }
        var signColour = locked ? LockedEdge : Gold;
        // The sign is 13 units high and starts 14 above the roof line, ending 1 unit above it. The
        // cabin was pushed out by 4 units, so the two still touch.
        c.RoundRect(roofX - 22 * k, roofY - 14 * ky, 44 * k, 13 * ky, 4 * k, signColour);
        c.RoundRectOutline(roofX - 22 * k, roofY - 14 * ky, 44 * k, 13 * ky, 4 * k, 1.5f * k, locked ? LockedBody : Rgb(0x8A6A00));
        if (!locked)
        {
            // 7.5 units above the roof line is the middle of the sign: 14 minus half of 13.
            StrokeFont.Draw(c, "TAXI", roofX, roofY - 7.5f * ky, 7 * k, Ink, 0.2f);
        }

        // The badge sits 20 units in front of the door line and 2 below the body's middle. For the
        // compact body that is x = 143, y = 103.
        float badgeX = (s.RearWheel + s.FrontWheel) * 0.5f * k + 20 * k;
        float badgeY = (s.Top + s.Bottom) * 0.5f * ky + 2 * ky;
        switch (state)
        {
            case CarState.Active:
                c.Circle(badgeX, badgeY, 21 * k, White);
                c.Ring(badgeX, badgeY, 21 * k, 3f * k, Shade(paint, 0.55f));
                // Two digits get a smaller size, 17 instead of 22, to fit in the same disc.
                StrokeFont.Draw(c, Number(look.Level), badgeX, badgeY, look.Level >= 10 ? 17 * k : 22 * k, Ink, 0.18f);
                break;
            case CarState.Locked:
                // The padlock, like the locked number, has a fixed place near the middle of the
                // grid and does not move with the body's shape.
                DrawPadlock(c, 120 * k, 98 * ky, 20 * k);
                break;
            case CarState.LockedNumber:
                StrokeFont.Draw(c, Number(look.Level), 120 * k, 100 * ky, 30 * k, White, 0.16f, LockedEdge);
                break;
        }
        return new Picture(c, scale);
    }

    /// <summary>
    /// Lays a pattern along the side of the car, on a band that starts 10 units inside the rear,
    /// ends 12 inside the front and lies 62% of the way down the body. For the compact body with k
    /// = 1 that is x from 50 to 192 and y about 106.5. Sizes come in pixels because x0, x1 and
    /// bandY are already scaled.
    /// </summary>
    private static void Decorate(PixelCanvas c, CarLook look, BodyShape s, float k, float ky)
    {
        float x0 = (s.X0 + 10) * k, x1 = (s.X1 - 12) * k;
        float bandY = (s.Top + (s.Bottom - s.Top) * 0.62f) * ky;
        switch (look.Decoration)
        {
            case 0:
                // The classic checker band.
                float size = 7 * k;
                int col = 0;
                // A square is drawn only if at least half of it fits, so the band may run past x1
                // by less than half a square. From 50 to 192 with size 7 the last one starts at
                // 183, which makes 20 squares.
                for (float x = x0; x < x1 - size * 0.5f; x += size, col++)
                {
                    c.Fill((px, py) => -1, x, bandY, x + size, bandY + size, col % 2 == 0 ? Ink : White);
                    // The second row swaps the two colours of the first, which turns two striped
                    // rows into a checker.
                    c.Fill((px, py) => -1, x, bandY + size, x + size, bandY + size * 2, col % 2 == 0 ? White : Ink);
                }
                break;
            case 1:
                // Two racing stripes.
                c.Line(x0, bandY, x1, bandY, 4 * k, White);
                c.Line(x0, bandY + 8 * ky, x1, bandY + 8 * ky, 4 * k, White);
                break;
            case 2:
                // A row of stars.
                for (int i = 0; i < 3; i++)
                {
                    // The stars stand at 12%, 26% and 40% of the band. That keeps them behind the
                    // number badge on each body in Shape.
                    c.Star(x0 + (x1 - x0) * (0.12f + i * 0.14f), bandY + 5 * ky, 7 * k, 3 * k, 5, White);
                }
                break;
            case 3:
                // Flames along the front.
                var flame = Rgb(0xFFE14D);
                for (int i = 0; i < 3; i++)
                {
                    // The three tongues start 4 units above the band and then 2 and 8 below it,
                    // one under the other.
                    float fy = bandY - 4 * ky + i * 6 * ky;
                    // Each tongue has its base at the nose and its tip pointing backwards, 34, 42
                    // and 50 units behind x1; the middle one is darker so that they stay apart.
                    c.Polygon([new(x1 + 4 * k, fy), new(x1 - (34 + i * 8) * k, fy + 2 * ky), new(x1 - 8 * k, fy + 6 * ky)], i == 1 ? Rgb(0xFF5A1F) : flame);
                }
                break;
            // Takes decoration 4 and any other number without a case, so an unexpected value still
            // gives a decorated car.
            default:
                // A lightning bolt.
                float bx = (x0 + x1) * 0.3f;
                // The seven points go round the bolt in order; swapping two of them would make the
                // outline cross itself.
                c.Polygon([new(bx, bandY - 8 * ky), new(bx + 22 * k, bandY - 8 * ky), new(bx + 12 * k, bandY), new(bx + 30 * k, bandY), new(bx - 2 * k, bandY + 16 * ky), new(bx + 6 * k, bandY + 4 * ky), new(bx - 8 * k, bandY + 4 * ky)], White);
                break;
        }
        if (look.Emblem)
        {
            // The emblem is independent of the pattern: any decoration can carry the star, near
            // the front and just under the body's top edge.
            c.Star((s.X1 - 28) * k, (s.Top + 12) * ky, 8 * k, 3.5f * k, 5, Gold);
        }
    }

    // Cars seen from above on the road, facing right.
    private static Picture CarTop(CarLook look, Vector2 natural)
    {
        // Uses 4 pixels per natural unit instead of the usual 2, which keeps the number and
        // stripes sharp on a car drawn small.
        var (c, scale) = Make(natural, 4f);
        // The grid is again 240 x 160, but Shape is not used: from above, all bodies have one
        // outline and differ by paint, decoration, emblem and number.
        float k = c.Width / 240f, ky = c.Height / 160f;
        var paint = look.Paint;
        var edge = Shade(paint, 0.55f);
        c.RoundRect(14 * k, 20 * ky, 216 * k, 126 * ky, 40 * k, Rgb(0x000000, 0.3f), soft: 8 * k);
        // Wheels peeking out.
        foreach (float wx in new[] { 44f, 168f })
        {
            // The wheels come before the body, which covers their inner part. This one spans y
            // from 10 to 26 and the body starts at 18, so 8 units stick out; the lower pair
            // mirrors it, from 134 to 150 with the body ending at 142.
            c.RoundRect(wx * k, 10 * ky, 34 * k, 16 * ky, 5 * k, Rgb(0x1B1D24));
            c.RoundRect(wx * k, 134 * ky, 34 * k, 16 * ky, 5 * k, Rgb(0x1B1D24));
        }
        var body = RoundRectSdf(10 * k, 18 * ky, 220 * k, 124 * ky, 38 * k);
        // Right and bottom are given here, not width and height: 10 + 220 = 230 and 18 + 124 =
        // 142, matching the distance function above.
        c.Outlined(body, 10 * k, 18 * ky, 230 * k, 142 * ky, VerticalGradient(Shade(paint, 1.15f), Shade(paint, 0.85f), 18 * ky, 142 * ky), edge, 3 * k);
        // Windscreens and roof.
        c.Polygon([new(140 * k, 34 * ky), new(166 * k, 28 * ky), new(166 * k, 132 * ky), new(140 * k, 126 * ky)], GlassDark);
        // The rear window is narrower than the windscreen and the roof panel fills the space
        // between them, from x = 78 to 138.
        c.Polygon([new(58 * k, 36 * ky), new(76 * k, 40 * ky), new(76 * k, 120 * ky), new(58 * k, 124 * ky)], GlassDark);
        c.RoundRect(78 * k, 34 * ky, 60 * k, 92 * ky, 12 * k, Shade(paint, 1.08f));
        // Simpler than Decorate, since little detail survives at this size: checker and double
        // stripe have their own form, and the rest become one stripe along the car.
        switch (look.Decoration)
        {
            case 0:
                for (int i = 0; i < 14; i++)
                {
                    // Squares 7.5 wide every 15 units leave gaps that show the paint. The
                    // fourteenth ends at 14 + 13 * 15 + 7.5 = 216.5, still inside the body's right
                    // edge at 230.
                    float x = 14 * k + i * 15 * k;
                    c.Fill((_, _) => -1, x, 76 * ky, x + 7.5f * k, 84 * ky, i % 2 == 0 ? Ink : White);
                }
                break;
            case 1:
                c.Line(20 * k, 70 * ky, 222 * k, 70 * ky, 6 * k, White);
                c.Line(20 * k, 90 * ky, 222 * k, 90 * ky, 6 * k, White);
                break;
            default:
                // Decoration 2 gets a stripe lighter than the paint and the others a darker one,
                // so they can be told apart without a pattern.
                c.Line(20 * k, 80 * ky, 222 * k, 80 * ky, 8 * k, Shade(paint, look.Decoration == 2 ? 1.45f : 0.65f));
                break;
        }
        // Taxi sign on the roof, number on the bonnet.
        c.RoundRect(96 * k, 62 * ky, 26 * k, 36 * ky, 5 * k, Gold);
        c.RoundRectOutline(96 * k, 62 * ky, 26 * k, 36 * ky, 5 * k, 2 * k, Rgb(0x8A6A00));
        // Drawn after the decoration so that no stripe runs through the number; the roof sign
        // before it covers the stripes in the same way.
        c.Circle(196 * k, 80 * ky, 22 * k, White);
        c.Ring(196 * k, 80 * ky, 22 * k, 3 * k, edge);
        StrokeFont.Draw(c, Number(look.Level), 196 * k, 80 * ky, look.Level >= 10 ? 17 * k : 22 * k, Ink);
        // Lights.
        c.RoundRect(222 * k, 30 * ky, 8 * k, 20 * ky, 3 * k, Rgb(0xFFF6C8));
        c.RoundRect(222 * k, 110 * ky, 8 * k, 20 * ky, 3 * k, Rgb(0xFFF6C8));
        c.RoundRect(10 * k, 30 * ky, 6 * k, 18 * ky, 3 * k, Rgb(0xFF3B30));
        c.RoundRect(10 * k, 112 * ky, 6 * k, 18 * ky, 3 * k, Rgb(0xFF3B30));
        if (look.Emblem)
        {
            c.Star(108 * k, 112 * ky, 9 * k, 4 * k, 5, Gold);
        }
        return new Picture(c, scale);
    }

    /// <summary>
    /// The look number picks one of three designs by its remainder: 0 is plain cardboard, 1 is gold
    /// with a red ribbon, 2 is violet with stars. Look 7 gives 7 % 3 = 1, the gold one.
    /// </summary>
    private static Picture Box(int look, Vector2 natural)
    {
        var (c, scale) = Make(natural);
        // One factor serves both axes on a grid 200 wide, so the box expects a square picture; in
        // a flatter one its lower part would fall outside the canvas.
        float k = c.Width / 200f;
        var (body, ribbon, mark) = (look % 3) switch
        {
            0 => (Rgb(0xC8935A), Rgb(0xE8C9A0), Ink),
            1 => (Rgb(0xFFC928), Rgb(0xE8413C), Rgb(0xFFFFFF)),
            _ => (Rgb(0x8E5BE8), Rgb(0xFFFFFF), Rgb(0xFFE14D)),
        };
        c.Ellipse(100 * k, 184 * k, 80 * k, 10 * k, Rgb(0x000000, 0.3f), soft: 6 * k);
        c.Outlined(RoundRectSdf(30 * k, 76 * k, 140 * k, 104 * k, 12 * k), 30 * k, 76 * k, 170 * k, 180 * k,
            VerticalGradient(Shade(body, 1.05f), Shade(body, 0.78f), 76 * k, 180 * k), Shade(body, 0.5f), 3 * k);
        // The lid is painted second and is wider than the box. It covers y from 54 to 88 while the
        // box begins at 76, so it hides the box's top edge.
        c.Outlined(RoundRectSdf(22 * k, 54 * k, 156 * k, 34 * k, 10 * k), 22 * k, 54 * k, 178 * k, 88 * k,
            VerticalGradient(Shade(body, 1.2f), body, 54 * k, 88 * k), Shade(body, 0.5f), 3 * k);
        if (look % 3 == 0)
        {
            // Cardboard: a tape strip and a question mark.
            c.Fill((_, _) => -1, 88 * k, 54 * k, 112 * k, 180 * k, ribbon);
            StrokeFont.Draw(c, "?", 100 * k, 130 * k, 44 * k, Rgb(0x6B4420));
        }
        else
        {
            c.Fill((_, _) => -1, 88 * k, 54 * k, 112 * k, 180 * k, ribbon);
            // The crosswise ribbon spans exactly the box's width, 30 to 170, and not the wider
            // lid, because it lies below the lid.
            c.Fill((_, _) => -1, 30 * k, 120 * k, 170 * k, 138 * k, ribbon);
            // Bow.
            c.Ellipse(76 * k, 42 * k, 26 * k, 16 * k, ribbon);
            c.Ellipse(124 * k, 42 * k, 26 * k, 16 * k, ribbon);
            // Smaller, darker ellipses inside the two bows look like the openings of the loops;
            // the knot is painted last and hides where they meet.
            c.Ellipse(76 * k, 42 * k, 12 * k, 7 * k, Shade(ribbon, 0.7f));
            c.Ellipse(124 * k, 42 * k, 12 * k, 7 * k, Shade(ribbon, 0.7f));
            c.Circle(100 * k, 48 * k, 11 * k, Shade(ribbon, 0.85f));
            // Only the third design has stars; they are placed off the ribbons, in the upper left
            // and lower right fields.
            if (look % 3 == 2)
            {
                c.Star(60 * k, 104 * k, 14 * k, 6 * k, 5, mark);
                c.Star(142 * k, 158 * k, 10 * k, 4 * k, 5, mark);
            }
        }
        return new Picture(c, scale);
    }

    // The lot.

    private static Picture Place(Vector2 natural)
    {
        // Measures come from the width alone, so a parking place is expected to be square.
        var (c, scale) = Make(natural);
        float s = c.Width;
        c.RoundRect(s * 0.04f, s * 0.04f, s * 0.92f, s * 0.92f, s * 0.12f, VerticalGradient(Rgb(0x5A6172), Rgb(0x474D5C), 0, s));
        c.RoundRectOutline(s * 0.04f, s * 0.04f, s * 0.92f, s * 0.92f, s * 0.12f, s * 0.035f, Rgb(0xF2F2F2, 0.85f));
        // Faint painted P.
        c.Line(s * 0.42f, s * 0.3f, s * 0.42f, s * 0.72f, s * 0.06f, Rgb(0xFFFFFF, 0.12f));
        // The ring and the line above share a very low alpha, so the letter looks like worn paint
        // on the asphalt.
        c.Ring(s * 0.5f, s * 0.4f, s * 0.1f, s * 0.06f, Rgb(0xFFFFFF, 0.12f));
        return new Picture(c, scale);
    }

    /// <summary>
    /// Takes only the hue from the colour given: its alpha is replaced by 0.3 for the outer line
    /// and 0.12 for the inner one, which makes the glow fade inwards.
    /// </summary>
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
        // Width and height are kept apart and the radius comes from the shorter side, so the plate
        // fills a picture that is not square and its corners stay round.
        float w = c.Width, h = c.Height, r = MathF.Min(w, h) * 0.14f;
        // The plate is faint enough, at 0.32, for what lies beneath to show through, while the rim
        // at 0.95 marks the place clearly. Both are white so that a tint gives its own colour.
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
        // The shaft's end at (0.62, 0.34) lies inside this triangle, so head and shaft join
        // without a gap.
        c.Polygon([new(s * 0.72f, s * 0.24f), new(s * 0.72f, s * 0.48f), new(s * 0.5f, s * 0.28f)], White);
    });

    private static Picture Bin(Vector2 natural) => Icon(natural, (c, s) =>
    {
        // The softness here is a number of pixels and does not grow with s, unlike the other
        // measures.
        c.Ellipse(s * 0.5f, s * 0.93f, s * 0.34f, s * 0.05f, Rgb(0x000000, 0.3f), soft: 4);
        c.Polygon([new(s * 0.22f, s * 0.3f), new(s * 0.78f, s * 0.3f), new(s * 0.7f, s * 0.92f), new(s * 0.3f, s * 0.92f)], VerticalGradient(Rgb(0xE8413C), Rgb(0xA3221D), s * 0.3f, s * 0.92f));
        c.RoundRect(s * 0.14f, s * 0.18f, s * 0.72f, s * 0.12f, s * 0.04f, Rgb(0xC2302B));
        c.RoundRect(s * 0.4f, s * 0.08f, s * 0.2f, s * 0.1f, s * 0.03f, Rgb(0xC2302B));
        for (int i = 0; i < 3; i++)
        {
            float x = s * (0.38f + i * 0.12f);
            // The outer ribs lean inwards by 0.02 at the bottom and the middle one is upright,
            // following the bin's tapering walls: for i = 0 the x goes from 0.38 to 0.40.
            c.Line(x, s * 0.42f, x - (i - 1) * s * 0.02f, s * 0.82f, s * 0.045f, Rgb(0xFFFFFF, 0.7f));
        }
    });

    private static Picture Coin(Vector2 natural) => Icon(natural, DrawCoin);

    private static void DrawCoin(PixelCanvas c, float s) => DrawCoinAt(c, s / 2, s / 2, s * 0.46f);

    /// <summary>
    /// Draws the one coin design at any place and size, with everything a multiple of r. The icon,
    /// the burst, the rain and the exchange picture all use it, so a change here reaches each of
    /// them.
    /// </summary>
    private static void DrawCoinAt(PixelCanvas c, float x, float y, float r)
    {
        c.Circle(x, y, r, Rgb(0xC98A00));
        // The face has 0.9 of the radius and is raised by 0.04 r, which leaves a rim of 0.06 r at
        // the top and 0.14 r at the bottom and gives the coin some thickness.
        c.Circle(x, y - r * 0.04f, r * 0.9f, VerticalGradient(Rgb(0xFFE27A), Rgb(0xF5B800), y - r, y + r));
        c.Ring(x, y, r * 0.68f, r * 0.08f, Rgb(0xC98A00, 0.8f));
        c.Star(x, y, r * 0.42f, r * 0.18f, 5, Rgb(0xE09E00));
    }

    private static Picture Gem(Vector2 natural) => Icon(natural, (c, s) =>
    {
        // These four points are used twice: with a bottom point added they are the whole gem, and
        // alone they are its upper facet.
        var top = new Vector2[] { new(s * 0.22f, s * 0.36f), new(s * 0.34f, s * 0.16f), new(s * 0.66f, s * 0.16f), new(s * 0.78f, s * 0.36f) };
        // The whole outline goes down first, so whatever shows between the facets painted over it
        // is blue and not the background.
        c.Polygon([.. top, new(s * 0.5f, s * 0.88f)], Rgb(0x1BA8E0));
        c.Polygon(top, Rgb(0x8CE6FF));
        c.Polygon([new(s * 0.22f, s * 0.36f), new(s * 0.78f, s * 0.36f), new(s * 0.5f, s * 0.88f)], VerticalGradient(Rgb(0x4FD2FF), Rgb(0x1477C2), s * 0.36f, s * 0.88f));
        c.Polygon([new(s * 0.4f, s * 0.36f), new(s * 0.6f, s * 0.36f), new(s * 0.5f, s * 0.82f)], Rgb(0xA8EEFF, 0.6f));
    });

    private static Picture Token(Vector2 natural) => Icon(natural, (c, s) =>
    {
        var hex = new List<Vector2>();
        for (int i = 0; i < 6; i++)
        {
            // Starting at 30 degrees puts corners at 90 and 270, so the hexagon stands on a point
            // with upright sides left and right. For i = 1 the corner is (0.5, 0.96).
            float a = (30 + i * 60) * MathF.PI / 180f;
            hex.Add(new Vector2(s / 2 + s * 0.46f * MathF.Cos(a), s / 2 + s * 0.46f * MathF.Sin(a)));
        }
        c.Polygon(hex, Rgb(0x6A3BC7));
        c.Circle(s / 2, s / 2, s * 0.32f, VerticalGradient(Rgb(0xD3A6FF), Rgb(0x9B5CF0), s * 0.2f, s * 0.8f));
        // A bar and the stem below it form a T. The stem starts on the bar's own centre line, so
        // they join.
        c.Line(s * 0.38f, s * 0.36f, s * 0.62f, s * 0.36f, s * 0.08f, White);
        c.Line(s * 0.5f, s * 0.36f, s * 0.5f, s * 0.66f, s * 0.08f, White);
    });

    private static Picture LevelBadge(Vector2 natural) => Icon(natural, (c, s) =>
    {
        // The centre is at 0.48 and the outer radius is 0.48 as well, so the badge just reaches
        // the top edge. No number is painted here.
        c.Star(s / 2, s * 0.48f, s * 0.48f, s * 0.36f, 10, Rgb(0xFF9F1C));
        c.Circle(s / 2, s * 0.48f, s * 0.34f, VerticalGradient(Rgb(0x6FB3FF), Rgb(0x2F62D6), s * 0.14f, s * 0.82f));
        c.Ring(s / 2, s * 0.48f, s * 0.34f, s * 0.04f, White with { W = 0.8f });
    });

    /// <summary>
    /// The corner radius is half the height, which makes both ends half circles. Slice is in
    /// natural units, not pixels: at 40 high the canvas has 80 rows, r is 40 pixels and Slice is
    /// 20, exactly the length of an end. Stretching only what lies between the slices keeps the
    /// ends round.
    /// </summary>
    private static Picture Pill(Vector2 natural, Vector4 top, Vector4 bottom)
    {
        var (c, scale) = Make(natural);
        float r = c.Height * 0.5f;
        c.RoundRect(0, 0, c.Width, c.Height, r, VerticalGradient(top, bottom, 0, c.Height));
        return new Picture(c, scale, Slice: natural.Y * 0.5f, Pill: true);
    }

    /// <summary>
    /// Builds a raised button from three plates: a dark one at the bottom, the coloured face and a
    /// pale gloss. Sizes are multiplied by scale, so they are natural units; Slice is 20 to contain
    /// the 16-unit corner.
    /// </summary>
    private static Picture Button(Vector2 natural, Vector4 top, Vector4 bottom)
    {
        var (c, scale) = Make(natural);
        float w = c.Width, h = c.Height, r = 16 * scale;
        c.RoundRect(0, 4 * scale, w, h - 4 * scale, r, Shade(bottom, 0.7f));
        // The face stops 5 units above the bottom edge, where the dark plate shows as the button's
        // side.
        c.RoundRect(0, 0, w, h - 5 * scale, r, VerticalGradient(Shade(top, 1.12f), bottom, 0, h));
        // The gloss is inset by 6 units at the sides and covers 42% of the face's height.
        c.RoundRect(6 * scale, 4 * scale, w - 12 * scale, (h - 5 * scale) * 0.42f, r * 0.7f, Rgb(0xFFFFFF, 0.16f));
        return new Picture(c, scale, Slice: 20);
    }

    private static Picture Card(Vector2 natural)
    {
        // At scale 1 pixels and natural units are the same, so the plain numbers below serve as
        // both.
        var (c, scale) = Make(natural, 1f);
        float r = 28;
        // The shadow reaches the bottom edge and the card ends 8 above it, so the shadow shows
        // there as a soft strip.
        c.RoundRect(0, 6, c.Width, c.Height - 6, r, Rgb(0x000000, 0.25f), soft: 6);
        // A deep blue card: the panels' texts are white, and white reads best on it.
        c.RoundRect(0, 0, c.Width, c.Height - 8, r, VerticalGradient(Rgb(0x34498A), Rgb(0x1F2B57), 0, c.Height));
        c.RoundRectOutline(0, 0, c.Width, c.Height - 8, r, 5, Rgb(0xFFC928));
        // 36 is the corner radius of 28 plus the 8 units of shadow below the card, so the bottom
        // corners lie wholly within the slice.
        return new Picture(c, scale, Slice: 36);
    }

    /// <summary>
    /// The parts are stacked as palm, pointing finger, three folded fingers, thumb and nail. Each
    /// has its own outline, and the later ones hide the outlines under them, which makes them look
    /// folded in front of the palm.
    /// </summary>
    private static Picture Hand(Vector2 natural) => Icon(natural, (c, s) =>
    {
        var skin = Rgb(0xFFD2A8);
        var edge = Rgb(0xB5835A);
        // A pointing hand: finger up-left, palm below.
        c.Outlined(RoundRectSdf(s * 0.3f, s * 0.46f, s * 0.46f, s * 0.42f, s * 0.14f), s * 0.3f, s * 0.46f, s * 0.76f, s * 0.88f, (_, _) => skin, edge, s * 0.03f);
        c.Outlined(RoundRectSdf(s * 0.3f, s * 0.06f, s * 0.15f, s * 0.5f, s * 0.075f), s * 0.3f, s * 0.06f, s * 0.45f, s * 0.56f, (_, _) => skin, edge, s * 0.03f);
        for (int i = 0; i < 3; i++)
        {
            // The step of 0.1 is a little less than a finger's width of 0.11, so neighbours
            // overlap and share an edge.
            float x = s * (0.45f + i * 0.1f);
            c.Outlined(RoundRectSdf(x, s * 0.4f, s * 0.11f, s * 0.22f, s * 0.05f), x, s * 0.4f, x + s * 0.11f, s * 0.62f, (_, _) => skin, edge, s * 0.025f);
        }
        // The thumb runs from 0.16 to 0.38 and the palm starts at 0.3, so it sticks out to the
        // left and is joined at its right end.
        c.Outlined(RoundRectSdf(s * 0.16f, s * 0.56f, s * 0.22f, s * 0.12f, s * 0.06f), s * 0.16f, s * 0.56f, s * 0.38f, s * 0.68f, (_, _) => skin, edge, s * 0.025f);
        c.RoundRect(s * 0.33f, s * 0.08f, s * 0.09f, s * 0.08f, s * 0.03f, Rgb(0xFFF0E0));
    });

    private static Picture CoinBurst(Vector2 natural) => Icon(natural, (c, s) =>
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // Eight rays, 45 degrees apart, start at 0.18. The coin drawn afterwards has a radius
            // of 0.26 and hides their inner ends.
            c.Line(s / 2 + MathF.Cos(a) * s * 0.18f, s / 2 + MathF.Sin(a) * s * 0.18f, s / 2 + MathF.Cos(a) * s * 0.46f, s / 2 + MathF.Sin(a) * s * 0.46f, s * 0.05f, Rgb(0xFFF3A0, 0.9f));
        }
        DrawCoinAt(c, s / 2, s / 2, s * 0.26f);
    });

    /// <summary>The road, painted from the road's own layout: the lane's middle is the lap path the cars
    /// drive, its corners the lap's corners, so picture and path cannot part.</summary>
    private static Picture Road(Vector2 natural)
    {
        var (c, scale) = Make(natural, 1.5f);
        // The same layout object describes the path, so road measures belong there; numbers
        // changed only here would part the picture from the lap.
        var road = Rondavo.Road.RoadLayout.Default;
        float w = c.Width, h = c.Height;
        // Pixels per layout unit, taken from the width alone. The natural size must therefore have
        // the same proportions as PictureSize, or the lane will not match the path vertically.
        float k = w / road.PictureSize.X;
        float lane = road.LaneWidth * k;
        // The lane's centre line lies one shoulder and half a lane in from the picture's edge.
        // With a shoulder of 10 and a lane of 40 that would be 30 units.
        float inset = (road.Shoulder + road.LaneWidth * 0.5f) * k;
        float r = road.CornerRadius * k;
        float cx = w * 0.5f, cy = h * 0.5f;
        // Distance from the lane's centre line (negative inside the loop).
        var middle = RoundRectSdf(inset, inset, w - 2 * inset, h - 2 * inset, r);
        float edge = MathF.Max(1.5f, 2.2f * scale);
        // The absolute value turns the filled loop into a band: a point is road when it is less
        // than half a lane from the centre line, on either side.
        c.Fill((x, y) => MathF.Abs(middle(x, y)) - lane * 0.5f, 0, 0, w, h, Rgb(0x2F3441));
        // White edge lines just inside both borders of the lane.
        c.Fill((x, y) => MathF.Abs(MathF.Abs(middle(x, y)) - lane * 0.5f + edge * 1.5f) - edge * 0.5f, 0, 0, w, h, Rgb(0xE8E8E8));
        // Adding half a lane shrinks the loop to the lane's inner border, so this fills only the
        // grass inside it.
        c.Fill((x, y) => middle(x, y) + lane * 0.5f, 0, 0, w, h, VerticalGradient(Rgb(0x62B85A), Rgb(0x4E9E48), 0, h));
        // The dashed middle line, dashed along the lane.
        float dash = 12 * scale;
        // Half the length of the straight parts, across and down, measured from the centre: the
        // corners begin where |qx| exceeds hx and |qy| exceeds hy.
        float hx = (w - 2 * inset) * 0.5f - r, hy = (h - 2 * inset) * 0.5f - r;
        c.Fill((x, y) =>
        {
            // Negative within 1.3 units of the centre line, before scaling, so the dashes are 2.6
            // units wide.
            float d = MathF.Abs(middle(x, y)) - 1.3f * scale;
            float qx = x - cx, qy = y - cy;
            // How far along the lane the point is: x on the top and bottom straights, y on the
            // side ones, and arc length (radius times angle) in the corners. Using the arc keeps
            // dashes in the corners as long as the others.
            float along = MathF.Abs(qx) <= hx ? qx : MathF.Abs(qy) <= hy ? qy : r * MathF.Atan2(MathF.Abs(qy) - hy, MathF.Abs(qx) - hx);
            // The remainder of a negative number is negative in C#, so one period is added and the
            // remainder taken again. With a dash of 18 the period is 36, and along = -5 gives 31,
            // which is a gap.
            float phase = ((along % (dash * 2)) + dash * 2) % (dash * 2);
            // In a gap the distance is raised to at least 1, which counts as outside, so nothing
            // is painted there.
            return phase < dash ? d : MathF.Max(d, 1f);
        }, 0, 0, w, h, Rgb(0xFFD84D, 0.9f));
        return new Picture(c, scale);
    }

    /// <summary>
    /// Fills the picture with a checker of two rows. The cells are square, half the height each,
    /// and the number of columns follows from the width.
    /// </summary>
    private static Picture FinishLine(Vector2 natural)
    {
        var (c, scale) = Make(natural, 4f);
        int rows = 2;
        float cell = c.Height / (float)rows;
        // Rounded up so no strip stays empty on the right; the last column may run over the edge.
        // On a canvas of 100 x 60 the cells are 30 and four columns reach 120.
        int cols = (int)MathF.Ceiling(c.Width / cell);
        for (int row = 0; row < rows; row++)
        {
            for (int col = 0; col < cols; col++)
            {
                float x = col * cell, y = row * cell;
                c.Fill((_, _) => -1, x, y, x + cell, y + cell, (row + col) % 2 == 0 ? White : Ink);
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
        // The margin is a fifth of the height on all sides, and the light's radius is half of what
        // remains, so it has round ends like its housing.
        float m = h * 0.2f;
        // A lit lamp runs from pale green at the top to its colour, and an unlit one is a single
        // flat colour.
        c.RoundRect(m, m, w - 2 * m, h - 2 * m, (h - 2 * m) * 0.5f, lit ? VerticalGradient(Rgb(0xC8FFD4), colour, m, h - m) : (_, _) => colour);
        return new Picture(c, scale);
    }

    private static Picture Flame(Vector2 natural) => Icon(natural, (c, s) =>
    {
        // The flame lies on its side, wider than high, with its bright core moved to the right.
        c.Ellipse(s * 0.5f, s * 0.5f, s * 0.46f, s * 0.3f, Rgb(0xFF6A1F, 0.9f), soft: 3);
        c.Ellipse(s * 0.58f, s * 0.5f, s * 0.3f, s * 0.18f, Rgb(0xFFE14D));
    }, scale: 3f);

    private static Picture Orb(Vector2 natural, Vector4 colour) => Icon(natural, (c, s) =>
    {
        // The halo has 0.4 of the colour's own alpha, so a see-through orb keeps a fainter halo:
        // smoke at 0.8 gets 0.32. The core is painted over it at the full given alpha.
        c.Circle(s / 2, s / 2, s * 0.48f, colour with { W = colour.W * 0.4f }, soft: s * 0.2f);
        c.Circle(s / 2, s / 2, s * 0.3f, colour);
    }, scale: 3f);

    private static Picture Shop(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.RoundRect(s * 0.14f, s * 0.4f, s * 0.72f, s * 0.5f, s * 0.06f, Rgb(0xFFFFFF));
        for (int i = 0; i < 4; i++)
        {
            float x = s * (0.1f + i * 0.2f);
            // Four stripes of 0.2 cover x from 0.1 to 0.9, wider than the wall, and hang down to
            // 0.42, just over the wall's top at 0.4.
            c.Polygon([new(x, s * 0.2f), new(x + s * 0.2f, s * 0.2f), new(x + s * 0.2f, s * 0.42f), new(x, s * 0.42f)], i % 2 == 0 ? Rgb(0xE8413C) : Rgb(0xFFFFFF));
        }
        c.RoundRect(s * 0.4f, s * 0.6f, s * 0.2f, s * 0.3f, s * 0.03f, Rgb(0x4A8CFF));
    });

    private static Picture Gear(Vector2 natural) => Icon(natural, (c, s) =>
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // The teeth are thick spokes from the centre to 0.42. The disc of radius 0.32 then
            // covers their inner part, leaving 0.1 outside as a tooth.
            c.Line(s / 2, s / 2, s / 2 + MathF.Cos(a) * s * 0.42f, s / 2 + MathF.Sin(a) * s * 0.42f, s * 0.16f, Rgb(0xDDE3EC));
        }
        c.Circle(s / 2, s / 2, s * 0.32f, Rgb(0xDDE3EC));
        // The hole is a painted grey disc and not an opening, so it stays grey on any background.
        c.Circle(s / 2, s / 2, s * 0.13f, Rgb(0x5A6172));
    });

    private static Picture Padlock(Vector2 natural) => Icon(natural, (c, s) => DrawPadlock(c, s / 2, s * 0.55f, s * 0.4f));

    /// <summary>
    /// Draws a padlock around (x, y) with every measure a multiple of size, for both the icon and
    /// locked cars. The ring goes first and the body then covers its lower half, leaving the
    /// shackle.
    /// </summary>
    private static void DrawPadlock(PixelCanvas c, float x, float y, float size)
    {
        c.Ring(x, y - size * 0.45f, size * 0.38f, size * 0.16f, Rgb(0xC9D1DC));
        c.RoundRect(x - size * 0.6f, y - size * 0.4f, size * 1.2f, size * 0.95f, size * 0.18f, Rgb(0xFFC928));
        c.Circle(x, y + size * 0.02f, size * 0.14f, Ink);
        c.Line(x, y + size * 0.05f, x, y + size * 0.32f, size * 0.1f, Ink);
    }

    private static Picture Speed(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.Circle(s / 2, s / 2, s * 0.46f, Rgb(0x1E2233, 0.9f));
        // The six points follow the bolt's outline in order, down its left side and back up its
        // right.
        c.Polygon([new(s * 0.56f, s * 0.12f), new(s * 0.28f, s * 0.56f), new(s * 0.48f, s * 0.56f), new(s * 0.42f, s * 0.88f), new(s * 0.72f, s * 0.42f), new(s * 0.52f, s * 0.42f)], Rgb(0xFFE14D));
    });

    private static Picture Earning(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.Circle(s / 2, s / 2, s * 0.46f, Rgb(0x1E2233, 0.9f));
        for (int i = 0; i < 3; i++)
        {
            // Drawn from the bottom coin up, at 0.70, 0.56 and 0.42, so that each covers the back
            // of the one below. The dark ellipse is 0.02 lower than the bright one and shows as
            // the coin's edge.
            c.Ellipse(s * 0.5f, s * (0.7f - i * 0.14f), s * 0.24f, s * 0.08f, Rgb(0xC98A00));
            c.Ellipse(s * 0.5f, s * (0.68f - i * 0.14f), s * 0.22f, s * 0.07f, Rgb(0xFFD84D));
        }
    });

    private static Picture Crown(Vector2 natural) => Icon(natural, (c, s) =>
    {
        // The points zigzag across the three tips, the middle one highest at 0.2, then close along
        // the flat base at 0.78.
        c.Polygon([new(s * 0.12f, s * 0.3f), new(s * 0.32f, s * 0.52f), new(s * 0.5f, s * 0.2f), new(s * 0.68f, s * 0.52f), new(s * 0.88f, s * 0.3f), new(s * 0.8f, s * 0.78f), new(s * 0.2f, s * 0.78f)], VerticalGradient(Rgb(0xFFE27A), Rgb(0xE09E00), s * 0.2f, s * 0.8f));
        c.Circle(s * 0.5f, s * 0.62f, s * 0.06f, Rgb(0xE8413C));
    });

    private static Picture Cup(Vector2 natural) => Icon(natural, (c, s) =>
    {
        var gold = VerticalGradient(Rgb(0xFFE27A), Rgb(0xE09E00), s * 0.1f, s * 0.9f);
        // The handles are full rings painted before the bowl, which hides their inner halves.
        c.Ring(s * 0.25f, s * 0.36f, s * 0.12f, s * 0.05f, Rgb(0xE09E00));
        c.Ring(s * 0.75f, s * 0.36f, s * 0.12f, s * 0.05f, Rgb(0xE09E00));
        c.Polygon([new(s * 0.26f, s * 0.14f), new(s * 0.74f, s * 0.14f), new(s * 0.66f, s * 0.54f), new(s * 0.34f, s * 0.54f)], gold);
        // Starts at 0.52, inside the bowl that ends at 0.54, and ends at 0.72 where the foot
        // begins, so the cup holds together.
        c.RoundRect(s * 0.44f, s * 0.52f, s * 0.12f, s * 0.2f, 2, Rgb(0xE09E00));
        c.RoundRect(s * 0.3f, s * 0.72f, s * 0.4f, s * 0.12f, s * 0.03f, Rgb(0x8A5A00));
    });

    private static Picture Quest(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.RoundRect(s * 0.2f, s * 0.1f, s * 0.6f, s * 0.8f, s * 0.06f, Rgb(0xFFF3D6));
        c.RoundRectOutline(s * 0.2f, s * 0.1f, s * 0.6f, s * 0.8f, s * 0.06f, s * 0.03f, Rgb(0xB5835A));
        for (int i = 0; i < 3; i++)
        {
            // Three rows at 0.3, 0.5 and 0.7, each with a tick of two strokes on the left and a
            // line standing for text on the right.
            float y = s * (0.3f + i * 0.2f);
            c.Line(s * 0.3f, y, s * 0.36f, y + s * 0.05f, s * 0.04f, Rgb(0x34C759));
            c.Line(s * 0.36f, y + s * 0.05f, s * 0.44f, y - s * 0.05f, s * 0.04f, Rgb(0x34C759));
            c.Line(s * 0.5f, y, s * 0.7f, y, s * 0.04f, Rgb(0x8A7A60));
        }
    });

    private static Picture Wheel(Vector2 natural)
    {
        var (c, scale) = Make(natural, 1.5f);
        float s = c.Width;
        // One colour per sector, in the order the sectors are laid out; eight entries go with the
        // loop of eight and the 45-degree step.
        uint[] colours = [0xE8413C, 0xFFC928, 0x3C7BE8, 0x3DBE5A, 0xFF8A1F, 0x8E5BE8, 0x19B5C2, 0xE0409A];
        c.Circle(s / 2, s / 2, s * 0.49f, Rgb(0x8A5A00));
        for (int i = 0; i < 8; i++)
        {
            // Shifted by half a sector so that sector 0 is centred on -90 degrees, from -112.5 to
            // -67.5. Sector 7 ends at 247.5, which is -112.5 again.
            c.Sector(s / 2, s / 2, s * 0.45f, -90 - 22.5f + i * 45, -90 + 22.5f + i * 45, Rgb(colours[i]));
        }
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8;
            // Sixteen bulbs, 22.5 degrees apart, sit at 0.47, the middle of the brown rim between
            // 0.45 and 0.49.
            c.Circle(s / 2 + MathF.Cos(a) * s * 0.47f, s / 2 + MathF.Sin(a) * s * 0.47f, s * 0.012f, Rgb(0xFFF6C8));
        }
        c.Circle(s / 2, s / 2, s * 0.08f, Rgb(0xFFE27A));
        return new Picture(c, scale);
    }

    private static Picture Clock(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.Circle(s / 2, s / 2, s * 0.44f, Rgb(0xFFFFFF));
        c.Ring(s / 2, s / 2, s * 0.42f, s * 0.06f, Rgb(0x4A8CFF));
        c.Line(s / 2, s / 2, s / 2, s * 0.24f, s * 0.06f, Ink);
        // The shorter hand, about 0.2 long against 0.26 for the upright one. The time shown is
        // fixed.
        c.Line(s / 2, s / 2, s * 0.68f, s * 0.58f, s * 0.06f, Ink);
    });

    /// <summary>
    /// Painted from the back: body, collar, head, face, then the cap over the forehead. Width and
    /// height scale separately, but the head's radius uses the width alone and stays round.
    /// </summary>
    private static Picture Driver(Vector2 natural)
    {
        var (c, scale) = Make(natural);
        float w = c.Width, h = c.Height;
        c.RoundRect(w * 0.18f, h * 0.5f, w * 0.64f, h * 0.5f, w * 0.2f, Rgb(0x3C7BE8));
        c.Polygon([new(w * 0.42f, h * 0.5f), new(w * 0.58f, h * 0.5f), new(w * 0.5f, h * 0.66f)], White);
        c.Circle(w * 0.5f, h * 0.32f, w * 0.24f, Rgb(0xFFD2A8));
        c.Circle(w * 0.41f, h * 0.31f, w * 0.025f, Ink);
        c.Circle(w * 0.59f, h * 0.31f, w * 0.025f, Ink);
        c.Line(w * 0.42f, h * 0.39f, w * 0.58f, h * 0.39f, w * 0.025f, Rgb(0xB5835A));
        c.RoundRect(w * 0.24f, h * 0.1f, w * 0.52f, h * 0.1f, w * 0.05f, Rgb(0x1E2233));
        // The peak runs from 0.2 to 0.9, further to the right than to the left, so the cap seems
        // turned to that side.
        c.RoundRect(w * 0.2f, h * 0.18f, w * 0.7f, h * 0.04f, w * 0.02f, Rgb(0x1E2233));
        c.RoundRect(w * 0.42f, h * 0.12f, w * 0.16f, h * 0.05f, w * 0.02f, Gold);
        return new Picture(c, scale);
    }

    private static Picture Speech(Vector2 natural)
    {
        var (c, scale) = Make(natural, 1f);
        float w = c.Width, h = c.Height;
        c.RoundRect(0, 0, w, h * 0.86f, 24, Rgb(0xFFFFFF));
        // The tail starts at 0.84 of the height, slightly inside the bubble that ends at 0.86, so
        // the two white shapes join. The outline drawn next follows the bubble only and crosses
        // the tail's root.
        c.Polygon([new(w * 0.12f, h * 0.84f), new(w * 0.26f, h * 0.84f), new(w * 0.1f, h)], Rgb(0xFFFFFF));
        c.RoundRectOutline(0, 0, w, h * 0.86f, 24, 3, Rgb(0xFFC928));
        return new Picture(c, scale, Slice: 30);
    }

    /// <summary>
    /// A flat plate with an optional edge, for rows, items and covers. Slice is the radius plus 4,
    /// so the corners and the 2-pixel edge lie inside it: radius 18 gives 22.
    /// </summary>
    private static Picture Panel(Vector2 natural, Vector4 fill, Vector4 edge, float radius)
    {
        var (c, scale) = Make(natural, 1f);
        c.RoundRect(0, 0, c.Width, c.Height, radius, fill);
        // An edge colour with alpha 0 means no edge; "lock_cover" relies on this.
        if (edge.W > 0)
        {
            c.RoundRectOutline(0, 0, c.Width, c.Height, radius, 2, edge);
        }
        return new Picture(c, scale, Slice: radius + 4);
    }

    private static Picture CoinRain(Vector2 natural)
    {
        var (c, scale) = Make(natural, 1f);
        // The fixed seed gives the same scatter each time the picture is painted.
        var random = new Random(7);
        for (int i = 0; i < 26; i++)
        {
            // Each coin takes three random numbers in the order x, y, radius. Adding or moving a
            // call shifts all later coins. Centres may fall close to the border, where part of the
            // coin is cut off.
            float x = (float)random.NextDouble() * c.Width, y = (float)random.NextDouble() * c.Height;
            DrawCoinAt(c, x, y, 10 + (float)random.NextDouble() * 12);
        }
        return new Picture(c, scale);
    }

    private static Picture Exchange(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.Circle(s / 2, s / 2, s * 0.47f, Rgb(0x1E2233, 0.9f));
        DrawCoinAt(c, s * 0.32f, s * 0.36f, s * 0.17f);
        // A simplified token, a violet disc with a T, stands opposite the coin; one arrow points
        // right above it and one points left below the coin.
        c.Circle(s * 0.68f, s * 0.64f, s * 0.17f, Rgb(0x9B5CF0));
        c.Line(s * 0.62f, s * 0.58f, s * 0.74f, s * 0.58f, s * 0.05f, White);
        c.Line(s * 0.68f, s * 0.58f, s * 0.68f, s * 0.72f, s * 0.05f, White);
        c.Line(s * 0.54f, s * 0.3f, s * 0.74f, s * 0.3f, s * 0.05f, White);
        c.Polygon([new(s * 0.72f, s * 0.22f), new(s * 0.82f, s * 0.3f), new(s * 0.72f, s * 0.38f)], White);
        c.Line(s * 0.26f, s * 0.7f, s * 0.46f, s * 0.7f, s * 0.05f, White);
        c.Polygon([new(s * 0.28f, s * 0.62f), new(s * 0.18f, s * 0.7f), new(s * 0.28f, s * 0.78f)], White);
    });

    private static Picture Offline(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.Circle(s / 2, s / 2, s * 0.48f, Rgb(0x1F2B57));
        // A crescent moon over the sleeping lot, and stars.
        c.Circle(s * 0.46f, s * 0.46f, s * 0.26f, Rgb(0xFFE27A));
        // The crescent is made by covering part of the yellow disc with one in the background's
        // colour, so this value must stay equal to that of the large disc above.
        c.Circle(s * 0.56f, s * 0.38f, s * 0.22f, Rgb(0x1F2B57));
        c.Star(s * 0.72f, s * 0.66f, s * 0.07f, s * 0.03f, 5, White);
        c.Star(s * 0.3f, s * 0.74f, s * 0.05f, s * 0.02f, 5, White);
        c.Star(s * 0.74f, s * 0.26f, s * 0.04f, s * 0.018f, 5, White);
    });

    /// <summary>A medal of the leaderboard's first three places: a ribbon, a round medal in its metal and its place.</summary>
    private static Picture Medal(Vector2 natural, int place, Vector4 metal, Vector4 edge) => Icon(natural, (c, s) =>
    {
        // The ribbons go down to 0.42 and the medal's top is at 0.62 - 0.36 = 0.26, so the medal
        // painted later covers their ends.
        c.Polygon([new(s * 0.28f, 0), new(s * 0.46f, 0), new(s * 0.56f, s * 0.42f), new(s * 0.38f, s * 0.42f)], Rgb(0x4A8CFF));
        c.Polygon([new(s * 0.54f, 0), new(s * 0.72f, 0), new(s * 0.62f, s * 0.42f), new(s * 0.44f, s * 0.42f)], Rgb(0xE8413C));
        c.Circle(s / 2, s * 0.62f, s * 0.36f, edge);
        // 0.07 smaller in radius than the disc below it, which remains visible as a darker rim.
        c.Circle(s / 2, s * 0.62f, s * 0.29f, VerticalGradient(Shade(metal, 1.12f), metal, s * 0.33f, s * 0.91f));
        StrokeFont.Draw(c, place.ToString(System.Globalization.CultureInfo.InvariantCulture), s / 2, s * 0.62f, s * 0.3f, Shade(edge, 0.7f));
    });

    /// <summary>A picture for a key nobody painted: a tile in a colour of its own (from the key) with a question mark.</summary>
    public static Picture Fallback(string key, Vector2 natural)
    {
        // Both sides must be above zero; if either is not, the tile is 64 x 64, so a key asked for
        // without a size can still be seen.
        var size = natural.X > 0 && natural.Y > 0 ? natural : new Vector2(64, 64);
        var (c, scale) = Make(size);
        // This is the 32-bit FNV-1a scheme applied to the characters. string.GetHashCode differs
        // from one run of the program to the next in .NET, while this gives a key the same colour
        // every time.
        uint hash = 2166136261;
        foreach (char ch in key)
        {
            hash = (hash ^ ch) * 16777619;
        }
        // The remainder is taken first, so the hue is a whole degree from 0 to 359 divided by 360
        // and stays below 1, as FromHsv expects. Two keys can share a colour.
        float hue = hash % 360 / 360f;
        var colour = FromHsv(hue, 0.55f, 0.85f);
        float r = MathF.Min(c.Width, c.Height) * 0.2f;
        c.RoundRect(1, 1, c.Width - 2, c.Height - 2, r, VerticalGradient(Shade(colour, 1.15f), Shade(colour, 0.8f), 0, c.Height));
        // The border is a fifth of the corner radius but at least 2 pixels, so small tiles keep a
        // visible edge.
        c.RoundRectOutline(1, 1, c.Width - 2, c.Height - 2, r, MathF.Max(2, r * 0.2f), Shade(colour, 0.55f));
        StrokeFont.Draw(c, "?", c.Width / 2f, c.Height / 2f, MathF.Min(c.Width, c.Height) * 0.5f, White);
        return new Picture(c, scale);
    }

    /// <summary>
    /// The invariant culture keeps the painted digits the same whatever the system's language
    /// settings.
    /// </summary>
    private static string Number(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Turns hue, saturation and value, each from 0 to 1, into an opaque colour. The hue is cut
    /// into six parts: i is the part and f the position in it. For h = 0.5, s = 0.55, v = 0.85, i
    /// is 3 and f is 0, so p = 0.3825, q = 0.85 and the result is (0.3825, 0.85, 0.85), a light
    /// cyan.
    /// </summary>
    private static Vector4 FromHsv(float h, float s, float v)
    {
        float i = MathF.Floor(h * 6), f = h * 6 - i;
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        // The remainder makes a hue of exactly 1 land in part 0 again, the same red as 0.
        return ((int)i % 6) switch
        {
            0 => new(v, t, p, 1),
            1 => new(q, v, p, 1),
            2 => new(p, v, t, 1),
            3 => new(p, q, v, 1),
            4 => new(t, p, v, 1),
            _ => new(v, p, q, 1),
        };
    }

    /// <summary>
    /// Makes the canvas, hands it to the drawing with its shorter side as s, and wraps the result.
    /// The drawing uses the square from (0, 0) to (s, s), so in a wide picture the space on the
    /// right stays empty and in a tall one the space below.
    /// </summary>
    private static Picture Icon(Vector2 natural, Action<PixelCanvas, float> draw, float scale = 2f)
    {
        var (c, sc) = Make(natural, scale);
        draw(c, MathF.Min(c.Width, c.Height));
        return new Picture(c, sc);
    }
}
