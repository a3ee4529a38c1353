using System.Numerics;
using Raylib_cs;
using Rondavo.Desktop.Text;
using Rondavo.Platform;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// Every text the window draws goes through here: <see cref="Layout"/> shapes it (HarfBuzz on Vazirmatn, the
/// bidirectional algorithm for the line order), breaks it into lines that fit and keeps the result, so a
/// text that does not change costs nothing per frame; <see cref="Draw"/> puts a layout's glyphs on the
/// screen from the glyph atlas as textured quads.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    /// <summary>Line height in font sizes.</summary>
    public const float LineSpacing = 1.3f;

    private const int CacheLimit = 4000;

    private readonly Dictionary<Key, TextLayout> _cache = [];
    private readonly Dictionary<(string Text, int Face, int Level), ShapedLine> _lines = [];
    private readonly GlyphAtlas _atlas = new();

    public TextDrawer(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    /// <summary>Reads both of the game's fonts; needs no window.</summary>
    public static TextDrawer Load(string fontFolder) => new(
        FontFace.Load(Path.Combine(fontFolder, "Vazirmatn-Regular.ttf")),
        FontFace.Load(Path.Combine(fontFolder, "Vazirmatn-Bold.ttf")));

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    public GlyphAtlas Atlas => _atlas;

    /// <summary>Where glyphs go while set (the scene renderer's list of the frame's drawing calls); null draws them at once.</summary>
    public DrawList? Into { get; set; }

    private readonly record struct Key(string Text, int Size, int Wrap, bool Bold, int LineLength, bool Rich);

    /// <summary>Lays out a text: <paramref name="wrapWidth"/> (canvas pixels, 0 for none) breaks lines at words
    /// and shrinks a word that cannot fit; <paramref name="lineLength"/> breaks by characters instead;
    /// <paramref name="rich"/> reads colour tags (the log console).</summary>
    public TextLayout Layout(string text, int fontSize, int wrapWidth, bool bold, int lineLength = 0, bool rich = false)
    {
        var key = new Key(text, fontSize, wrapWidth, bold, lineLength, rich);
        if (_cache.TryGetValue(key, out var layout))
        {
            return layout;
        }
        if (_cache.Count >= CacheLimit)
        {
            // Changing numbers (coins, timers) make new texts all the time; old ones are simply dropped.
            _cache.Clear();
        }
        if (_lines.Count >= CacheLimit)
        {
            _lines.Clear();
        }
        var face = bold ? Bold : Regular;
        layout = rich ? LayoutRich(face, text, fontSize) : LayoutPlain(face, text, fontSize, wrapWidth, lineLength);
        _cache[key] = layout;
        return layout;
    }

    /// <summary>A line shaped once and kept (the log console's lines come back every time a message is added).</summary>
    private ShapedLine ShapeLine(FontFace face, string line, int paragraphLevel)
    {
        var key = (line, face.Id, paragraphLevel);
        if (!_lines.TryGetValue(key, out var shaped))
        {
            _lines[key] = shaped = LineShaper.Shape(face, line, paragraphLevel);
        }
        return shaped;
    }

    private TextLayout LayoutPlain(FontFace face, string text, int fontSize, int wrapWidth, int lineLength)
    {
        var lines = new List<TextLayout.Line>();
        if (lineLength > 0)
        {
            foreach (string line in OldLineBreaker.ByCharacters(text, lineLength))
            {
                lines.Add(new TextLayout.Line { Shaped = ShapeLine(face, line, BidiLine.ParagraphLevel(line, ParagraphRule.RightToLeftLetters)) });
            }
        }
        else
        {
            int width = (int)(wrapWidth * (float)face.UnitsPerSize / fontSize);
            foreach (string paragraph in OldLineBreaker.Paragraphs(text))
            {
                int level = BidiLine.ParagraphLevel(paragraph, ParagraphRule.RightToLeftLetters);
                var whole = ShapeLine(face, paragraph, level);
                if (wrapWidth <= 0 || whole.Advance <= width)
                {
                    lines.Add(new TextLayout.Line { Shaped = whole });
                    continue;
                }
                foreach (var (start, end) in OldLineBreaker.ByWidth(whole, width))
                {
                    lines.Add(new TextLayout.Line { Shaped = ShapeLine(face, paragraph[start..end], level) });
                }
            }
        }
        float perUnit = fontSize / (float)face.UnitsPerSize;
        float widest = lines.Count == 0 ? 0 : lines.Max(l => l.Shaped.Advance) * perUnit;
        float size = fontSize;
        if (wrapWidth > 0 && widest > wrapWidth)
        {
            // A single word wider than its box (a long number) is drawn smaller rather than cut.
            float fit = MathF.Max(0.55f, wrapWidth / widest);
            size *= fit;
            widest *= fit;
        }
        return new TextLayout { Face = face, Lines = [.. lines], FontSize = size, LineHeight = size * LineSpacing, Width = widest };
    }

    // Colour tags of the log console: <color=red>...</color>, one colour at a time.
    private TextLayout LayoutRich(FontFace face, string text, int fontSize)
    {
        var lines = new List<TextLayout.Line>();
        RColor? colour = null;
        foreach (string raw in OldLineBreaker.Paragraphs(text))
        {
            var plain = new System.Text.StringBuilder(raw.Length);
            var colours = new List<RColor?>(raw.Length);
            for (int i = 0; i < raw.Length; i++)
            {
                if (raw[i] == '<' && Tag(raw, i, ref colour) is int close and > 0)
                {
                    i = close;
                    continue;
                }
                plain.Append(raw[i]);
                colours.Add(colour);
            }
            string line = plain.ToString();
            var shaped = ShapeLine(face, line, BidiLine.ParagraphLevel(line, ParagraphRule.FirstStrong));
            var glyphColours = new RColor?[shaped.Glyphs.Length];
            for (int g = 0; g < glyphColours.Length; g++)
            {
                int at = shaped.Glyphs[g].Cluster;
                glyphColours[g] = at < colours.Count ? colours[at] : null;
            }
            lines.Add(new TextLayout.Line { Shaped = shaped, Colours = glyphColours });
        }
        float widest = lines.Count == 0 ? 0 : lines.Max(l => l.Shaped.Advance) * fontSize / (float)face.UnitsPerSize;
        return new TextLayout { Face = face, Lines = [.. lines], FontSize = fontSize, LineHeight = fontSize * LineSpacing, Width = widest };
    }

    /// <summary>Reads a colour tag at <paramref name="at"/>: the index of its closing '&gt;', or -1 when the
    /// '&lt;' starts no tag and is shown as it is.</summary>
    private static int Tag(string raw, int at, ref RColor? colour)
    {
        int close = raw.IndexOf('>', at);
        if (close <= at)
        {
            return -1;
        }
        string tag = raw[(at + 1)..close];
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            colour = ParseColour(tag[6..]);
            return close;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            colour = null;
            return close;
        }
        return -1;
    }

    private static RColor? ParseColour(string name) => name.Trim('"', '\'').ToLowerInvariant() switch
    {
        "red" => new RColor(255, 90, 80, 255),
        "yellow" => new RColor(255, 220, 80, 255),
        "green" => new RColor(120, 230, 120, 255),
        "white" => new RColor(255, 255, 255, 255),
        "grey" or "gray" => new RColor(180, 180, 180, 255),
        "blue" => new RColor(120, 170, 255, 255),
        "orange" => new RColor(255, 160, 60, 255),
        var hex when hex.StartsWith('#') && hex.Length >= 7 && uint.TryParse(hex.AsSpan(1, 6), System.Globalization.NumberStyles.HexNumber, null, out uint rgb) =>
            new RColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255),
        _ => null,
    };

    /// <summary>The screen point where a line of a layout drawn in a box starts: its left end, on its baseline.</summary>
    public static Vector2 LineOrigin(TextLayout layout, int line, Vector2 centre, Vector2 box, float scale, TextAlign align)
    {
        float size = layout.FontSize * scale;
        float lineHeight = layout.LineHeight * scale;
        float x = Left(layout.LineWidth(line) * scale, centre, box, align);
        float baseline = Top(layout, centre, scale) + line * lineHeight + size * layout.Face.Ascender / layout.Face.UnitsPerSize;
        return new Vector2(MathF.Round(x), MathF.Round(baseline));
    }

    /// <summary>The rectangle a laid-out text's letters cover when drawn in a box (as <see cref="Draw"/> places
    /// them): the lines' width, and from the first line's em box to the last one's.</summary>
    public static Rectangle Extent(TextLayout layout, Vector2 centre, Vector2 box, float scale, TextAlign align)
    {
        float width = layout.Width * scale;
        float size = layout.FontSize * scale;
        float lineHeight = layout.LineHeight * scale;
        return new Rectangle(Left(width, centre, box, align), Top(layout, centre, scale), width, (layout.Lines.Length - 1) * lineHeight + size);
    }

    /// <summary>The top of the first line's em box: the lines sit centred in the box, their glyphs a little
    /// above the middle of each line, where the letters' bodies are.</summary>
    private static float Top(TextLayout layout, Vector2 centre, float scale)
    {
        float size = layout.FontSize * scale;
        float lineHeight = layout.LineHeight * scale;
        return centre.Y - layout.Lines.Length * lineHeight * 0.5f + (lineHeight - size) * 0.5f - size * 0.08f;
    }

    /// <summary>The left end of a line <paramref name="width"/> wide, aligned in the box.</summary>
    private static float Left(float width, Vector2 centre, Vector2 box, TextAlign align) => align switch
    {
        TextAlign.Left => centre.X - box.X * 0.5f,
        TextAlign.Right => centre.X + box.X * 0.5f - width,
        _ => centre.X - width * 0.5f,
    };

    /// <summary>Draws a laid-out text in a box given in screen pixels; lines wholly outside
    /// <paramref name="visible"/> (a scroll view's viewport) are skipped.</summary>
    public void Draw(TextLayout layout, Vector2 centre, Vector2 box, float scale, TextAlign align, RColor colour, RColor? outline, Rectangle? visible = null)
    {
        float size = layout.FontSize * scale;
        if (size < 0.5f || colour.A == 0)
        {
            return;
        }
        int atlasSize = GlyphAtlas.SizeFor(size);
        float perUnit = size / layout.Face.UnitsPerSize;
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            var origin = LineOrigin(layout, i, centre, box, scale, align);
            if (visible is { } v && (origin.Y + size < v.Y || origin.Y - size > v.Y + v.Height))
            {
                continue;
            }
            var line = layout.Lines[i];
            if (outline is { } o)
            {
                float d = MathF.Max(1f, MathF.Round(size * 0.06f));
                DrawLine(line, origin + new Vector2(-d, 0), perUnit, atlasSize, size, o, false);
                DrawLine(line, origin + new Vector2(d, 0), perUnit, atlasSize, size, o, false);
                DrawLine(line, origin + new Vector2(0, -d), perUnit, atlasSize, size, o, false);
                DrawLine(line, origin + new Vector2(0, d), perUnit, atlasSize, size, o, false);
            }
            DrawLine(line, origin, perUnit, atlasSize, size, colour, true);
        }
    }

    private void DrawLine(TextLayout.Line line, Vector2 origin, float perUnit, int atlasSize, float size, RColor colour, bool ownColours)
    {
        // Glyph pictures are made at a whole pixel size; k scales them to the size drawn.
        float k = size / atlasSize;
        var face = line.Shaped.Face;
        var glyphs = line.Shaped.Glyphs;
        for (int g = 0; g < glyphs.Length; g++)
        {
            var glyph = glyphs[g];
            float bx = (origin.X + (glyph.PenX + glyph.OffsetX) * perUnit) / k;
            float by = (origin.Y - glyph.OffsetY * perUnit) / k;
            int x = (int)MathF.Floor(bx);
            int phase = (int)MathF.Round((bx - x) * GlyphAtlas.Phases);
            if (phase == GlyphAtlas.Phases)
            {
                x++;
                phase = 0;
            }
            var slot = _atlas.Get(face, glyph.Id, atlasSize, phase);
            if (slot.IsEmpty)
            {
                continue;
            }
            var tint = ownColours && line.Colours?[g] is { } c ? c with { A = colour.A } : colour;
            int y = (int)MathF.Round(by);
            var dest = new Rectangle((x + slot.Left) * k, (y + slot.Top) * k, slot.Source.Width * k, slot.Source.Height * k);
            if (Into is { } list)
            {
                list.Texture(_atlas.Page(slot.Page), slot.Source, dest, Vector2.Zero, 0, tint);
            }
            else
            {
                Raylib.DrawTexturePro(_atlas.Page(slot.Page), slot.Source, dest, Vector2.Zero, 0, tint);
            }
        }
    }

    public void Dispose()
    {
        _atlas.Dispose();
        Regular.Dispose();
        Bold.Dispose();
    }
}
