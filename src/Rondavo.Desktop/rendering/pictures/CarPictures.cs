/*
 * Paints taxi pictures from a level number: CarLook supplies paint, body, decoration and extras,
 * and Side or Top turns them into shapes on a canvas. Both lay everything out on a 240 x 160 grid
 * with y growing downwards, multiplying x by k and y by ky, so the layout does not depend on the
 * canvas size. Later shapes cover earlier ones, so the order of the drawing calls is part of the
 * design. Side takes its proportions from Shape and leaves the body's pattern to Decorate, while
 * Top uses one outline for every body.
 */
using System.Numerics;
using static Rondavo.Desktop.Rendering.Pictures.PictureKit;
using static Rondavo.Desktop.Rendering.PixelCanvas;

namespace Rondavo.Desktop.Rendering.Pictures;

/// <summary>The taxis of the 70 levels: seen from the side in the lot (in their paint, locked as a dark
/// silhouette with a padlock, or locked with their number) and from above on the road.</summary>
internal static class CarPictures
{
    private static readonly Vector4 Glass = Rgb(0xBFE6FF);
    private static readonly Vector4 GlassDark = Rgb(0x6FA8D6);
    /// <summary>
    /// Locked cars use just these two greys for body and details, swapped on the roof sign so that
    /// it stands out from the cabin.
    /// </summary>
    private static readonly Vector4 LockedBody = Rgb(0x4A5568);
    private static readonly Vector4 LockedEdge = Rgb(0x2A3342);

    public static void AddTo(PictureRegistry pictures)
    {
        // The number in the picture's key picks the look, so the three side families show the same
        // body for the same number and differ only in state.
        pictures.AddFamily("car", (n, natural) => Side(CarLook.For(n), natural, CarState.Active));
        pictures.AddFamily("car_locked", (n, natural) => Side(CarLook.For(n), natural, CarState.Locked));
        pictures.AddFamily("car_locked_number", (n, natural) => Side(CarLook.For(n), natural, CarState.LockedNumber));
        pictures.AddFamily("car_road", (n, natural) => Top(CarLook.For(n), natural));
    }

    private enum CarState
    {
        Active,
        Locked,
        LockedNumber,
    }

    // Cars, side view, facing right. Shapes are laid out on a 240 x 160 grid and scaled to the picture.

    private sealed record BodyShape(
        float X0, float X1, float Top, float Bottom, float Radius,
        Vector2[] Cabin, Vector2[][] Windows, float WheelRadius, float RearWheel, float FrontWheel);

    /// <summary>
    /// Gives a body's measures in grid units: the lower body's left, right, top, bottom and corner
    /// radius, the cabin outline, the windows, then wheel radius and the rear and front wheel
    /// centres. The cabin must reach below the body's top so that no gap shows between them: the
    /// sedan's ends at 84 and its body starts at 82. Any body not named here gets the last, longest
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

    private static Picture Side(CarLook look, Vector2 natural, CarState state)
    {
        var (c, scale) = Make(natural);
        // Positions stretch with k and ky separately, but radii and line widths use k alone, so
        // wheels stay round in a picture that is not 3:2.
        float k = c.Width / 240f;
        float ky = c.Height / 160f;
        Vector2 P(Vector2 v) => new(v.X * k, v.Y * ky);
        var s = Shape(look.Body);
        bool locked = state != CarState.Active;
        var paint = locked ? LockedBody : look.Paint;
        var edge = locked ? LockedEdge : Shade(look.Paint, 0.55f);
        float border = 2.2f * k;

        // Shadow on the ground.
        c.Ellipse(120 * k, (s.Bottom + s.WheelRadius * 0.55f + 4) * ky, 104 * k, 7 * ky, Rgb(0x000000, 0.28f), soft: 6 * k);

        // Cabin, then the lower body over it.
        var cabin = s.Cabin.Select(P).ToArray();
        // The box reaches 10 units below the cabin's lowest point, leaving room for the rounding
        // and outline there; the body painted next hides that part.
        float cy0 = cabin.Min(p => p.Y), cy1 = cabin.Max(p => p.Y) + 10 * ky;
        var cabinPaint = locked ? (Paint)LockedBody : VerticalGradient(Shade(paint, 1.18f), paint, cy0, cy1);
        // The cabin's corners are rounded by 4; its box cuts the roof flat.
        c.Outlined(PolygonShape(cabin, round: 4 * k), cabin.Min(p => p.X), cy0, cabin.Max(p => p.X), cy1, cabinPaint, edge, border);
        var bodyShape = RoundRectShape(s.X0 * k, s.Top * ky, (s.X1 - s.X0) * k, (s.Bottom - s.Top) * ky, s.Radius * k);
        var bodyPaint = locked ? (Paint)LockedBody : VerticalGradient(Shade(paint, 1.12f), Shade(paint, 0.82f), s.Top * ky, s.Bottom * ky);
        // RoundRectShape takes a position and a size, whereas Outlined takes the left, top, right
        // and bottom edges of its box. Both must describe the same rectangle when a measure
        // changes.
        c.Outlined(bodyShape, s.X0 * k, s.Top * ky, s.X1 * k, s.Bottom * ky, bodyPaint, edge, border);
        if (look.Body == CarBody.Sports && !locked)
        {
            // Rear wing.
            c.RoundRect(8 * k, 78 * ky, 38 * k, 7 * ky, 3 * k, edge);
            // The strut ends at 94, just inside the sports body, whose top is at 92, so the wing
            // does not float.
            c.Line(24 * k, 84 * ky, 28 * k, 94 * ky, 4 * k, edge);
        }
        if (look.Body == CarBody.Suv && !locked)
        {
            // Roof rack.
            c.Line(46 * k, 28 * ky, 156 * k, 28 * ky, 3.5f * k, Rgb(0x30343F));
            // The posts run from the rail at 28 to 35, one unit past the roof at 34. The roof sign
            // is painted later and covers the middle of the rail.
            c.Line(60 * k, 28 * ky, 60 * k, 35 * ky, 3 * k, Rgb(0x30343F));
            c.Line(142 * k, 28 * ky, 142 * k, 35 * ky, 3 * k, Rgb(0x30343F));
        }

        // Windows.
        foreach (var window in s.Windows)
        {
            var w = window.Select(P).ToArray();
            float wy0 = w.Min(p => p.Y), wy1 = w.Max(p => p.Y);
            c.Polygon(w, locked ? (Paint)LockedEdge : VerticalGradient(Glass, GlassDark, wy0, wy1));
        }

        if (!locked)
        {
            // Pattern and emblem go on before the lights, door line, wheels and badge, which may
            // therefore overlap them. Locked cars skip this whole block and stay a plain
            // silhouette.
            Decorate(c, look, s, k, ky);
            // Lights.
            c.RoundRect((s.X1 - 9) * k, (s.Top + 8) * ky, 8 * k, 10 * ky, 3 * k, Rgb(0xFFF6C8));
            c.RoundRect((s.X0 + 1) * k, (s.Top + 8) * ky, 6 * k, 10 * ky, 3 * k, Rgb(0xFF3B30));
            // Door line.
            float doorX = (s.RearWheel + s.FrontWheel) * 0.5f;
            c.Line(doorX * k, (s.Top + 4) * ky, doorX * k, (s.Bottom - 8) * ky, 1.6f * k, Shade(paint, 0.7f));
        }

        // Wheels.
        foreach (float wx in new[] { s.RearWheel, s.FrontWheel })
        {
            float r = s.WheelRadius * k;
            // The centre lies 2 units below the body's bottom edge, so the upper part of the wheel
            // covers the body and no wheel arch has to be cut.
            float wy = (s.Bottom + 2) * ky;
            c.Circle(wx * k, wy, r, Rgb(0x1B1D24));
            c.Circle(wx * k, wy, r * 0.56f, locked ? LockedBody : look.GoldRims ? Rgb(0xF5C542) : Rgb(0xC9D1DC));
            c.Circle(wx * k, wy, r * 0.2f, Rgb(0x3A3F4B));
        }

        // The taxi sign on the roof.
        float roofY = cabin.Min(p => p.Y);
        float roofX = (cabin.Min(p => p.X) + cabin.Max(p => p.X)) * 0.5f;
        if (look.Body == CarBody.Van)
        {
            // The middle of the van's cabin would be 120, because its outline includes the sloping
            // front down to 222. Its flat roof runs from 18 to 180, so the sign belongs near 99.
            roofX = 100 * k;
        }
        var signColour = locked ? LockedEdge : Gold;
        c.RoundRect(roofX - 22 * k, roofY - 14 * ky, 44 * k, 13 * ky, 4 * k, signColour);
        c.RoundRectOutline(roofX - 22 * k, roofY - 14 * ky, 44 * k, 13 * ky, 4 * k, 1.5f * k, locked ? LockedBody : Rgb(0x8A6A00));
        if (!locked)
        {
            // The sign spans 14 to 1 units above the roof, so 7.5 is its middle.
            StrokeFont.Draw(c, "TAXI", roofX, roofY - 7.5f * ky, 7 * k, Ink, 0.2f);
        }

        // The badge sits 20 units ahead of the midpoint between the wheels and 2 below the body's
        // middle: for the sedan at 140, 105. That keeps its centre off the door line at 120.
        float badgeX = (s.RearWheel + s.FrontWheel) * 0.5f * k + 20 * k;
        float badgeY = (s.Top + s.Bottom) * 0.5f * ky + 2 * ky;
        switch (state)
        {
            case CarState.Active:
                c.Circle(badgeX, badgeY, 21 * k, White);
                c.Ring(badgeX, badgeY, 21 * k, 3f * k, Shade(paint, 0.55f));
                // From level 10 on the digits are drawn smaller so that two of them fit inside the
                // ring.
                StrokeFont.Draw(c, Number(look.Level), badgeX, badgeY, look.Level >= 10 ? 17 * k : 22 * k, Ink, 0.18f);
                break;
            case CarState.Locked:
                // The padlock and the locked number are centred on the grid at 120, not on the
                // body's badge position, so they sit at the same place on every locked car.
                DrawPadlock(c, 120 * k, 98 * ky, 20 * k);
                break;
            case CarState.LockedNumber:
                StrokeFont.Draw(c, Number(look.Level), 120 * k, 100 * ky, 30 * k, White, 0.16f, LockedEdge);
                break;
        }
        return new Picture(c, scale);
    }

    private static void Decorate(PixelCanvas c, CarLook look, BodyShape s, float k, float ky)
    {
        // The pattern keeps 10 units from the rear edge and 12 from the front, and starts 62% of
        // the way down the body: about 108 for the sedan, whose body runs from 82 to 124.
        float x0 = (s.X0 + 10) * k, x1 = (s.X1 - 12) * k;
        float bandY = (s.Top + (s.Bottom - s.Top) * 0.62f) * ky;
        switch (look.Decoration)
        {
            case 0:
                // The classic checker band.
                float size = 7 * k;
                int col = 0;
                // A square is added only while more than half of it fits. The sedan's band, 24 to
                // 214, gets 27 squares of 7 and ends at 213; the hatchback's, 36 to 202, gets 24
                // and runs 2 units over.
                for (float x = x0; x < x1 - size * 0.5f; x += size, col++)
                {
                    c.Block(x, bandY, x + size, bandY + size, col % 2 == 0 ? Ink : White);
                    c.Block(x, bandY + size, x + size, bandY + size * 2, col % 2 == 0 ? White : Ink);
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
                    // The stars sit at 12, 26 and 40% of the band, towards the rear. On the sedan
                    // the last one ends near 107, clear of the badge, which starts at 119.
                    c.Star(x0 + (x1 - x0) * (0.12f + i * 0.14f), bandY + 5 * ky, 7 * k, 3 * k, 5, White);
                }
                break;
            case 3:
                // Flames along the front.
                var flame = Rgb(0xFFE14D);
                for (int i = 0; i < 3; i++)
                {
                    float fy = bandY - 4 * ky + i * 6 * ky;
                    // Each tongue is a triangle with its tip towards the rear, reaching 34, 42 and
                    // 50 units back from the band's front end. The middle one is orange, the outer
                    // two yellow.
                    c.Polygon([new(x1 + 4 * k, fy), new(x1 - (34 + i * 8) * k, fy + 2 * ky), new(x1 - 8 * k, fy + 6 * ky)], i == 1 ? Rgb(0xFF5A1F) : flame);
                }
                break;
            default:
                // A lightning bolt.
                float bx = (x0 + x1) * 0.3f;
                c.Polygon([new(bx, bandY - 8 * ky), new(bx + 22 * k, bandY - 8 * ky), new(bx + 12 * k, bandY), new(bx + 30 * k, bandY), new(bx - 2 * k, bandY + 16 * ky), new(bx + 6 * k, bandY + 4 * ky), new(bx - 8 * k, bandY + 4 * ky)], White);
                break;
        }
        if (look.Emblem)
        {
            // Drawn after the pattern, so the emblem stays visible on top of it near the front.
            c.Star((s.X1 - 28) * k, (s.Top + 12) * ky, 8 * k, 3.5f * k, 5, Gold);
        }
    }

    // Cars seen from above on the road, facing right.
    private static Picture Top(CarLook look, Vector2 natural)
    {
        var (c, scale) = Make(natural, 4f);
        float k = c.Width / 240f, ky = c.Height / 160f;
        var paint = look.Paint;
        var edge = Shade(paint, 0.55f);
        c.RoundRect(14 * k, 20 * ky, 216 * k, 126 * ky, 40 * k, Rgb(0x000000, 0.3f), soft: 8 * k);
        // Wheels peeking out.
        foreach (float wx in new[] { 44f, 168f })
        {
            // Painted before the body, which runs from 18 to 142, so only the outer 8 units of
            // each wheel show on either side.
            c.RoundRect(wx * k, 10 * ky, 34 * k, 16 * ky, 5 * k, Rgb(0x1B1D24));
            c.RoundRect(wx * k, 134 * ky, 34 * k, 16 * ky, 5 * k, Rgb(0x1B1D24));
        }
        var body = RoundRectShape(10 * k, 18 * ky, 220 * k, 124 * ky, 38 * k);
        // The whole car is laid out symmetrically about y = 80, the grid's middle. Move a part on
        // one side and its partner must move too: 30 to 50 mirrors to 110 to 130.
        c.Outlined(body, 10 * k, 18 * ky, 230 * k, 142 * ky, VerticalGradient(Shade(paint, 1.15f), Shade(paint, 0.85f), 18 * ky, 142 * ky), edge, 3 * k);
        // Windscreens and roof.
        c.Polygon([new(140 * k, 34 * ky), new(166 * k, 28 * ky), new(166 * k, 132 * ky), new(140 * k, 126 * ky)], GlassDark);
        c.Polygon([new(58 * k, 36 * ky), new(76 * k, 40 * ky), new(76 * k, 120 * ky), new(58 * k, 124 * ky)], GlassDark);
        c.RoundRect(78 * k, 34 * ky, 60 * k, 92 * ky, 12 * k, Shade(paint, 1.08f));
        switch (look.Decoration)
        {
            case 0:
                for (int i = 0; i < 14; i++)
                {
                    float x = 14 * k + i * 15 * k;
                    // Squares are 7.5 wide on a step of 15, so paint shows between them; the last
                    // one ends at 216.5.
                    c.Block(x, 76 * ky, x + 7.5f * k, 84 * ky, i % 2 == 0 ? Ink : White);
                }
                break;
            case 1:
                c.Line(20 * k, 70 * ky, 222 * k, 70 * ky, 6 * k, White);
                c.Line(20 * k, 90 * ky, 222 * k, 90 * ky, 6 * k, White);
                break;
            default:
                // Decoration 2 gets a stripe in a lighter shade of the paint; the remaining ones
                // share a darker one, so from above they look alike.
                c.Line(20 * k, 80 * ky, 222 * k, 80 * ky, 8 * k, Shade(paint, look.Decoration == 2 ? 1.45f : 0.65f));
                break;
        }
        // Taxi sign on the roof, number on the bonnet.
        c.RoundRect(96 * k, 62 * ky, 26 * k, 36 * ky, 5 * k, Gold);
        c.RoundRectOutline(96 * k, 62 * ky, 26 * k, 36 * ky, 5 * k, 2 * k, Rgb(0x8A6A00));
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
            // The star lies on the roof panel, which ends at 126, below the sign, which ends at
            // 98.
            c.Star(108 * k, 112 * ky, 9 * k, 4 * k, 5, Gold);
        }
        return new Picture(c, scale);
    }
}
