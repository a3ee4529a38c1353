/*
 * Registers the icon recipes under their keys and paints them; short ones are written in place in
 * AddTo, longer ones are methods of their own. Each goes through Icon, which supplies a canvas c
 * and a side length s, and nearly all positions and widths are fractions of s, with x to the right
 * and y downwards. Shapes are painted from back to front and later ones cover earlier ones, so
 * reordering calls changes the picture. The recipes share no state; the coin comes from
 * DrawCoinAt, so Coin and Exchange show the same one.
 */
using System.Numerics;
using static Rondavo.Desktop.Rendering.Pictures.PictureKit;
using static Rondavo.Desktop.Rendering.PixelCanvas;

namespace Rondavo.Desktop.Rendering.Pictures;

/// <summary>The icons: coin, gem and token, XP and the level badge, the buttons' marks (shop, settings, lock,
/// tick, rename, speed, earning, tycoon, cup, quest, time, exchange, offline, arrow, discount), the leaderboard's
/// medals and the level bonus's rewards.</summary>
internal static class IconPictures
{
    public static void AddTo(PictureRegistry pictures)
    {
        pictures.Add("coin", Coin);
        pictures.Add("gem", Gem);
        pictures.Add("token", Token);
        pictures.Add("xp", natural => Icon(natural, (c, s) => c.Star(s / 2, s / 2, s * 0.46f, s * 0.2f, 5, Rgb(0x7FD8FF))));
        pictures.Add("level_badge", LevelBadge);
        pictures.Add("level_star", natural => Icon(natural, (c, s) =>
        {
            // The halo fades out inside the picture: cut off by its edges it would show as a square.
            c.Circle(s / 2, s / 2, s * 0.4f, Rgb(0xFFE14D, 0.3f), soft: s * 0.1f);
            // The dark star is 0.04 of s larger than the bright one and sits 0.02 lower, so it
            // shows as a rim that is heavier below.
            c.Star(s / 2, s * 0.52f, s * 0.46f, s * 0.22f, 5, Rgb(0xE09E00));
            c.Star(s / 2, s * 0.5f, s * 0.42f, s * 0.19f, 5, VerticalGradient(Rgb(0xFFF0A0), Rgb(0xFFB800), s * 0.1f, s * 0.9f));
        }));
        pictures.Add("shop", Shop);
        pictures.Add("settings", Gear);
        pictures.Add("lock", Padlock);
        pictures.Add("tick", natural => Icon(natural, (c, s) =>
        {
            c.Circle(s / 2, s / 2, s * 0.46f, Rgb(0x34C759));
            // Both strokes share the point (0.44, 0.68), which closes the tick's corner; move it
            // in both or the mark breaks.
            c.Line(s * 0.28f, s * 0.52f, s * 0.44f, s * 0.68f, s * 0.1f, White);
            c.Line(s * 0.44f, s * 0.68f, s * 0.74f, s * 0.34f, s * 0.1f, White);
        }));
        pictures.Add("error_mark", natural => Icon(natural, (c, s) =>
        {
            c.Circle(s / 2, s / 2, s * 0.46f, Rgb(0xE8413C));
            // The bar's axis ends at 0.58 and the dot starts at 0.67 (0.74 less its radius of
            // 0.07); that gap also has to hold half the bar's thickness if its end is rounded.
            c.Line(s * 0.5f, s * 0.24f, s * 0.5f, s * 0.58f, s * 0.12f, White);
            c.Circle(s / 2, s * 0.74f, s * 0.07f, White);
        }));
        pictures.Add("rename", natural => Icon(natural, (c, s) =>
        {
            // A pencil across a round white button.
            c.Circle(s / 2, s / 2, s * 0.46f, White);
            // Body, red end and tip lie on one diagonal where x + y = s: (0.32, 0.68), (0.7, 0.3)
            // and (0.22, 0.78) all add up to 1. Keep that sum when moving a part, or the pencil
            // bends.
            c.Line(s * 0.32f, s * 0.68f, s * 0.66f, s * 0.34f, s * 0.16f, Rgb(0xFF9F1C));
            c.Line(s * 0.62f, s * 0.38f, s * 0.7f, s * 0.3f, s * 0.16f, Rgb(0xE8413C));
            // The middle of the tip's base is (0.32, 0.68), exactly where the body starts.
            c.Polygon([new(s * 0.22f, s * 0.78f), new(s * 0.26f, s * 0.62f), new(s * 0.38f, s * 0.74f)], Ink);
        }));
        // The place is given twice, in the key and as the number Medal draws; nothing else ties
        // the two together. The first colour is the metal, the second its darker edge.
        pictures.Add("medal_1", natural => Medal(natural, 1, Rgb(0xFFC928), Rgb(0xD99A00)));
        pictures.Add("medal_2", natural => Medal(natural, 2, Rgb(0xD9DEE8), Rgb(0x9AA3B5)));
        pictures.Add("medal_3", natural => Medal(natural, 3, Rgb(0xE39A5B), Rgb(0xA8622C)));
        pictures.Add("speed", Speed);
        pictures.Add("earning", Earning);
        pictures.Add("tycoon", Crown);
        pictures.Add("cup", Cup);
        pictures.Add("quest", Quest);
        pictures.Add("time", Clock);
        pictures.Add("exchange", Exchange);
        pictures.Add("offline", Offline);
        pictures.Add("arrow", natural => Icon(natural, (c, s) =>
        {
            c.Line(s * 0.14f, s * 0.5f, s * 0.62f, s * 0.5f, s * 0.16f, Rgb(0xFFC928));
            // The head starts at 0.5 while the shaft runs on to 0.62, so they overlap and read as
            // one shape.
            c.Polygon([new(s * 0.5f, s * 0.2f), new(s * 0.9f, s * 0.5f), new(s * 0.5f, s * 0.8f)], Rgb(0xFFC928));
        }));
        pictures.Add("discount", natural => Icon(natural, (c, s) =>
        {
            // Twelve points with an inner radius close to the outer one (0.4 against 0.49) give a
            // notched seal instead of a star.
            c.Star(s / 2, s / 2, s * 0.49f, s * 0.4f, 12, Rgb(0xE8413C));
            c.Circle(s * 0.36f, s * 0.36f, s * 0.08f, White);
            c.Circle(s * 0.64f, s * 0.64f, s * 0.08f, White);
            c.Line(s * 0.66f, s * 0.3f, s * 0.34f, s * 0.7f, s * 0.07f, White);
        }));
        pictures.Add("wheel_icon", natural => Icon(natural, (c, s) =>
        {
            uint[] colours = [0xE8413C, 0xFFC928, 0x3C7BE8, 0x3DBE5A, 0xFF8A1F, 0x8E5BE8];
            c.Circle(s / 2, s / 2, s * 0.47f, Rgb(0x8A5A00));
            for (int i = 0; i < 6; i++)
            {
                // Angles are in degrees and grow clockwise, with -90 at the top. The sectors run
                // -90 to -30, -30 to 30 and so on; the sixth ends at 270, the top again, so the
                // circle closes. Another number of colours needs another step than 60.
                c.Sector(s / 2, s / 2, s * 0.42f, -90 + i * 60, -30 + i * 60, Rgb(colours[i]));
            }
            c.Circle(s / 2, s / 2, s * 0.1f, Rgb(0xFFE27A));
            // The pointer comes last because its tip, at 0.16, reaches into the wheel, whose
            // sectors begin at 0.08.
            c.Polygon([new(s * 0.42f, s * 0.02f), new(s * 0.58f, s * 0.02f), new(s * 0.5f, s * 0.16f)], White);
        }));
        pictures.Add("park_icon", natural => Icon(natural, (c, s) =>
        {
            c.RoundRect(s * 0.08f, s * 0.08f, s * 0.84f, s * 0.84f, s * 0.16f, Rgb(0x3C7BE8));
            c.RoundRectOutline(s * 0.08f, s * 0.08f, s * 0.84f, s * 0.84f, s * 0.16f, s * 0.05f, White);
            c.Line(s * 0.38f, s * 0.26f, s * 0.38f, s * 0.76f, s * 0.12f, White);
            // The bowl of the P: its left side falls at 0.5 - 0.13 = 0.37, practically on the stem
            // at 0.38, so the stem hides the join.
            c.Ring(s * 0.5f, s * 0.4f, s * 0.13f, s * 0.1f, White);
        }));
        pictures.Add("line_icon", natural => Icon(natural, (c, s) =>
        {
            // One more lane on the road: a road piece with a plus.
            c.Polygon([new(s * 0.3f, s * 0.06f), new(s * 0.7f, s * 0.06f), new(s * 0.92f, s * 0.94f), new(s * 0.08f, s * 0.94f)], Rgb(0x2F3441));
            for (int i = 0; i < 3; i++)
            {
                // Dashes and gaps are both 0.14 long before any rounding of the ends: 0.14 to
                // 0.28, 0.42 to 0.56, 0.7 to 0.84.
                c.Line(s * 0.5f, s * (0.14f + i * 0.28f), s * 0.5f, s * (0.28f + i * 0.28f), s * 0.06f, Rgb(0xFFD84D));
            }
            c.Circle(s * 0.78f, s * 0.24f, s * 0.2f, Rgb(0x34C759));
            c.Line(s * 0.68f, s * 0.24f, s * 0.88f, s * 0.24f, s * 0.07f, White);
            c.Line(s * 0.78f, s * 0.14f, s * 0.78f, s * 0.34f, s * 0.07f, White);
        }));
        pictures.Add("golden_boxes", natural => Icon(natural, (c, s) =>
        {
            for (int i = 0; i < 2; i++)
            {
                // The first box is at (0.1, 0.42), the second at (0.5, 0.2). At 0.46 wide they
                // overlap between 0.5 and 0.56, where the second lies in front.
                float x = s * (0.1f + i * 0.4f), y = s * (0.42f - i * 0.22f), w = s * 0.46f;
                // A gradient's ends are canvas heights, not offsets within the shape, so each box
                // passes its own y to get the full run from light to dark.
                c.RoundRect(x, y, w, w, s * 0.06f, VerticalGradient(Rgb(0xFFE27A), Rgb(0xE09E00), y, y + w));
                // Block takes the right and bottom edges where RoundRect takes a width and a
                // height. The ribbon spans 0.42 to 0.58 of the box, centred on it.
                c.Block(x + w * 0.42f, y, x + w * 0.58f, y + w, Rgb(0xE8413C));
                c.Block(x, y + w * 0.42f, x + w, y + w * 0.58f, Rgb(0xE8413C));
            }
        }));
    }

    private static Picture Coin(Vector2 natural) => Icon(natural, (c, s) => DrawCoinAt(c, s / 2, s / 2, s * 0.46f));

    private static Picture Gem(Vector2 natural) => Icon(natural, (c, s) =>
    {
        // The crown's corners from left to right; with the bottom tip added they give the whole
        // outline, and alone the light upper facet. Their order matters, since the polygon follows
        // it round.
        var top = new Vector2[] { new(s * 0.22f, s * 0.36f), new(s * 0.34f, s * 0.16f), new(s * 0.66f, s * 0.16f), new(s * 0.78f, s * 0.36f) };
        c.Polygon([.. top, new(s * 0.5f, s * 0.88f)], Rgb(0x1BA8E0));
        c.Polygon(top, Rgb(0x8CE6FF));
        c.Polygon([new(s * 0.22f, s * 0.36f), new(s * 0.78f, s * 0.36f), new(s * 0.5f, s * 0.88f)], VerticalGradient(Rgb(0x4FD2FF), Rgb(0x1477C2), s * 0.36f, s * 0.88f));
        // The see-through glint goes on last, so the gradient shows through it.
        c.Polygon([new(s * 0.4f, s * 0.36f), new(s * 0.6f, s * 0.36f), new(s * 0.5f, s * 0.82f)], Rgb(0xA8EEFF, 0.6f));
    });

    private static Picture Token(Vector2 natural) => Icon(natural, (c, s) =>
    {
        var hex = new List<Vector2>();
        for (int i = 0; i < 6; i++)
        {
            // The corners start at 30 degrees: the second is at 90, straight below the middle, so
            // the hexagon stands on a point and has upright sides.
            float a = (30 + i * 60) * MathF.PI / 180f;
            hex.Add(new Vector2(s / 2 + s * 0.46f * MathF.Cos(a), s / 2 + s * 0.46f * MathF.Sin(a)));
        }
        c.Polygon(hex, Rgb(0x6A3BC7));
        c.Circle(s / 2, s / 2, s * 0.32f, VerticalGradient(Rgb(0xD3A6FF), Rgb(0x9B5CF0), s * 0.2f, s * 0.8f));
        c.Line(s * 0.38f, s * 0.36f, s * 0.62f, s * 0.36f, s * 0.08f, White);
        c.Line(s * 0.5f, s * 0.36f, s * 0.5f, s * 0.66f, s * 0.08f, White);
    });

    private static Picture LevelBadge(Vector2 natural) => Icon(natural, (c, s) =>
    {
        // The star's inner radius of 0.36 is larger than the disc's 0.34, so orange shows all
        // round, even in the notches. All three shapes share the centre height of 0.48 and must
        // move together.
        c.Star(s / 2, s * 0.48f, s * 0.48f, s * 0.36f, 10, Rgb(0xFF9F1C));
        c.Circle(s / 2, s * 0.48f, s * 0.34f, VerticalGradient(Rgb(0x6FB3FF), Rgb(0x2F62D6), s * 0.14f, s * 0.82f));
        c.Ring(s / 2, s * 0.48f, s * 0.34f, s * 0.04f, White with { W = 0.8f });
    });

    private static Picture Shop(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.RoundRect(s * 0.14f, s * 0.4f, s * 0.72f, s * 0.5f, s * 0.06f, Rgb(0xFFFFFF));
        for (int i = 0; i < 4; i++)
        {
            // Strips start at 0.1, 0.3, 0.5 and 0.7 and are 0.2 wide, so they meet edge to edge.
            // The awning ends at 0.9 and overhangs the wall, 0.14 to 0.86, by 0.04 on both sides.
            float x = s * (0.1f + i * 0.2f);
            c.Polygon([new(x, s * 0.2f), new(x + s * 0.2f, s * 0.2f), new(x + s * 0.2f, s * 0.42f), new(x, s * 0.42f)], i % 2 == 0 ? Rgb(0xE8413C) : Rgb(0xFFFFFF));
        }
        c.RoundRect(s * 0.4f, s * 0.6f, s * 0.2f, s * 0.3f, s * 0.03f, Rgb(0x4A8CFF));
    });

    private static Picture Gear(Vector2 natural) => Icon(natural, (c, s) =>
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // Each tooth is a thick line from the centre out to 0.42; the disc of the same colour
            // then covers it up to 0.32, leaving about 0.1 standing out.
            c.Line(s / 2, s / 2, s / 2 + MathF.Cos(a) * s * 0.42f, s / 2 + MathF.Sin(a) * s * 0.42f, s * 0.16f, Rgb(0xDDE3EC));
        }
        c.Circle(s / 2, s / 2, s * 0.32f, Rgb(0xDDE3EC));
        c.Circle(s / 2, s / 2, s * 0.13f, Rgb(0x5A6172));
    });

    private static Picture Padlock(Vector2 natural) => Icon(natural, (c, s) => DrawPadlock(c, s / 2, s * 0.55f, s * 0.4f));

    private static Picture Speed(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.Circle(s / 2, s / 2, s * 0.46f, Rgb(0x1E2233, 0.9f));
        // The lightning bolt's corners in order round its outline, which bends inwards; swapping
        // two would make the outline cross itself.
        c.Polygon([new(s * 0.56f, s * 0.12f), new(s * 0.28f, s * 0.56f), new(s * 0.48f, s * 0.56f), new(s * 0.42f, s * 0.88f), new(s * 0.72f, s * 0.42f), new(s * 0.52f, s * 0.42f)], Rgb(0xFFE14D));
    });

    private static Picture Earning(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.Circle(s / 2, s / 2, s * 0.46f, Rgb(0x1E2233, 0.9f));
        for (int i = 0; i < 3; i++)
        {
            // The coins stack from the bottom up, at 0.7, 0.56 and 0.42, so each covers part of
            // the one below. The bright face is smaller and 0.02 higher than the dark ellipse,
            // which leaves the coin's edge visible underneath.
            c.Ellipse(s * 0.5f, s * (0.7f - i * 0.14f), s * 0.24f, s * 0.08f, Rgb(0xC98A00));
            c.Ellipse(s * 0.5f, s * (0.68f - i * 0.14f), s * 0.22f, s * 0.07f, Rgb(0xFFD84D));
        }
    });

    private static Picture Crown(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.Polygon([new(s * 0.12f, s * 0.3f), new(s * 0.32f, s * 0.52f), new(s * 0.5f, s * 0.2f), new(s * 0.68f, s * 0.52f), new(s * 0.88f, s * 0.3f), new(s * 0.8f, s * 0.78f), new(s * 0.2f, s * 0.78f)], VerticalGradient(Rgb(0xFFE27A), Rgb(0xE09E00), s * 0.2f, s * 0.8f));
        c.Circle(s * 0.5f, s * 0.62f, s * 0.06f, Rgb(0xE8413C));
    });

    private static Picture Cup(Vector2 natural) => Icon(natural, (c, s) =>
    {
        var gold = VerticalGradient(Rgb(0xFFE27A), Rgb(0xE09E00), s * 0.1f, s * 0.9f);
        // The handles are whole rings painted before the bowl, which hides their inner parts.
        c.Ring(s * 0.25f, s * 0.36f, s * 0.12f, s * 0.05f, Rgb(0xE09E00));
        c.Ring(s * 0.75f, s * 0.36f, s * 0.12f, s * 0.05f, Rgb(0xE09E00));
        c.Polygon([new(s * 0.26f, s * 0.14f), new(s * 0.74f, s * 0.14f), new(s * 0.66f, s * 0.54f), new(s * 0.34f, s * 0.54f)], gold);
        // The stem starts 0.02 inside the bowl and ends at 0.72, where the foot begins. Its corner
        // radius of 2 is in canvas pixels and does not grow with s.
        c.RoundRect(s * 0.44f, s * 0.52f, s * 0.12f, s * 0.2f, 2, Rgb(0xE09E00));
        c.RoundRect(s * 0.3f, s * 0.72f, s * 0.4f, s * 0.12f, s * 0.03f, Rgb(0x8A5A00));
    });

    private static Picture Quest(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.RoundRect(s * 0.2f, s * 0.1f, s * 0.6f, s * 0.8f, s * 0.06f, Rgb(0xFFF3D6));
        c.RoundRectOutline(s * 0.2f, s * 0.1f, s * 0.6f, s * 0.8f, s * 0.06f, s * 0.03f, Rgb(0xB5835A));
        for (int i = 0; i < 3; i++)
        {
            // Rows at 0.3, 0.5 and 0.7; the tick dips 0.05 below its row and rises 0.05 above it.
            float y = s * (0.3f + i * 0.2f);
            c.Line(s * 0.3f, y, s * 0.36f, y + s * 0.05f, s * 0.04f, Rgb(0x34C759));
            c.Line(s * 0.36f, y + s * 0.05f, s * 0.44f, y - s * 0.05f, s * 0.04f, Rgb(0x34C759));
            c.Line(s * 0.5f, y, s * 0.7f, y, s * 0.04f, Rgb(0x8A7A60));
        }
    });

    private static Picture Clock(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.Circle(s / 2, s / 2, s * 0.44f, Rgb(0xFFFFFF));
        c.Ring(s / 2, s / 2, s * 0.42f, s * 0.06f, Rgb(0x4A8CFF));
        c.Line(s / 2, s / 2, s / 2, s * 0.24f, s * 0.06f, Ink);
        // The hour hand is about 0.2 long against 0.26 for the minute hand, which is what tells
        // them apart.
        c.Line(s / 2, s / 2, s * 0.68f, s * 0.58f, s * 0.06f, Ink);
    });

    private static Picture Exchange(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.Circle(s / 2, s / 2, s * 0.47f, Rgb(0x1E2233, 0.9f));
        DrawCoinAt(c, s * 0.32f, s * 0.36f, s * 0.17f);
        // A small token: Token's purple and its T, without the hexagon. It mirrors the coin
        // through the icon's middle, (0.32, 0.36) against (0.68, 0.64).
        c.Circle(s * 0.68f, s * 0.64f, s * 0.17f, Rgb(0x9B5CF0));
        c.Line(s * 0.62f, s * 0.58f, s * 0.74f, s * 0.58f, s * 0.05f, White);
        c.Line(s * 0.68f, s * 0.58f, s * 0.68f, s * 0.72f, s * 0.05f, White);
        c.Line(s * 0.54f, s * 0.3f, s * 0.74f, s * 0.3f, s * 0.05f, White);
        c.Polygon([new(s * 0.72f, s * 0.22f), new(s * 0.82f, s * 0.3f), new(s * 0.72f, s * 0.38f)], White);
        // The lower arrow is the upper one turned half round about the middle: 0.54 to 0.74 at
        // height 0.3 becomes 0.46 to 0.26 at 0.7. Change both together.
        c.Line(s * 0.26f, s * 0.7f, s * 0.46f, s * 0.7f, s * 0.05f, White);
        c.Polygon([new(s * 0.28f, s * 0.62f), new(s * 0.18f, s * 0.7f), new(s * 0.28f, s * 0.78f)], White);
    });

    private static Picture Offline(Vector2 natural) => Icon(natural, (c, s) =>
    {
        c.Circle(s / 2, s / 2, s * 0.48f, Rgb(0x1F2B57));
        // A crescent moon over the sleeping lot, and stars.
        c.Circle(s * 0.46f, s * 0.46f, s * 0.26f, Rgb(0xFFE27A));
        // The crescent is not cut out but painted over with the background's colour, so this must
        // stay equal to the first circle's.
        c.Circle(s * 0.56f, s * 0.38f, s * 0.22f, Rgb(0x1F2B57));
        c.Star(s * 0.72f, s * 0.66f, s * 0.07f, s * 0.03f, 5, White);
        c.Star(s * 0.3f, s * 0.74f, s * 0.05f, s * 0.02f, 5, White);
        // This star lies inside the circle that shapes the crescent, so it has to be painted after
        // it.
        c.Star(s * 0.74f, s * 0.26f, s * 0.04f, s * 0.018f, 5, White);
    });

    /// <summary>A medal of the leaderboard's first three places: a ribbon, a round medal in its metal and its place.</summary>
    private static Picture Medal(Vector2 natural, int place, Vector4 metal, Vector4 edge) => Icon(natural, (c, s) =>
    {
        // The ribbons hang from the top edge and cross, the red one in front. They end at 0.42,
        // below the medal's top at 0.26, so the medal painted next hides their ends.
        c.Polygon([new(s * 0.28f, 0), new(s * 0.46f, 0), new(s * 0.56f, s * 0.42f), new(s * 0.38f, s * 0.42f)], Rgb(0x4A8CFF));
        c.Polygon([new(s * 0.54f, 0), new(s * 0.72f, 0), new(s * 0.62f, s * 0.42f), new(s * 0.44f, s * 0.42f)], Rgb(0xE8413C));
        c.Circle(s / 2, s * 0.62f, s * 0.36f, edge);
        // The gradient spans exactly this disc, 0.62 less and plus 0.29, from a lightened metal
        // down to the metal itself.
        c.Circle(s / 2, s * 0.62f, s * 0.29f, VerticalGradient(Shade(metal, 1.12f), metal, s * 0.33f, s * 0.91f));
        StrokeFont.Draw(c, place.ToString(System.Globalization.CultureInfo.InvariantCulture), s / 2, s * 0.62f, s * 0.3f, Shade(edge, 0.7f));
    });
}
