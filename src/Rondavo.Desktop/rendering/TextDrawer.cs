using System.Numerics;
using Raylib_cs;
using Rondavo.Desktop.Text;
using Rondavo.Platform;
using Rondavo.Platform.Unicode;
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

    /// <summary>Texts laid out (and lines shaped) anew between two turns of the caches' generations.</summary>
    private const int CacheGeneration = 500;

    private readonly RecentCache<Key, TextLayout> _cache = new(CacheGeneration);
    private readonly RecentCache<LineKey, ShapedLine> _lines = new(CacheGeneration);
    private readonly GlyphAtlas _atlas = new();

    public TextDrawer(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    /// <summary>Reads both of the game's fonts and names their fallbacks (read when a text first needs one);
    /// needs no window.</summary>
    public static TextDrawer Load(string fontFolder)
    {
        var regular = FontFace.Load(Path.Combine(fontFolder, "Vazirmatn-Regular.ttf"));
        var bold = FontFace.Load(Path.Combine(fontFolder, "Vazirmatn-Bold.ttf"));
        regular.Fallbacks = Fallbacks(fontFolder, regular, "NotoSans-Regular.ttf");
        bold.Fallbacks = Fallbacks(fontFolder, bold, "NotoSans-Bold.ttf");
        return new TextDrawer(regular, bold);
    }

    /// <summary>Scripts Vazirmatn lacks (Greek, Cyrillic, Vietnamese) from Noto Sans of the same weight, and
    /// emoji from Noto Color Emoji.</summary>
    private static FallbackFont[] Fallbacks(string folder, FontFace primary, string sans) =>
    [
        new(Path.Combine(folder, sans), primary),
        new(Path.Combine(folder, "NotoColorEmoji.ttf"), primary) { Emoji = true },
    ];

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    public GlyphAtlas Atlas => _atlas;

    /// <summary>Where glyphs go while set (the scene renderer's list of the frame's drawing calls); null draws them at once.</summary>
    public DrawList? Into { get; set; }

    private readonly record struct Key(string Text, int Size, int Wrap, bool Bold, int LineLength, bool Rich);

    /// <summary>A line [Start, End) of a paragraph, shaped in one face at the paragraph's level.</summary>
    private readonly record struct LineKey(string Paragraph, int Start, int End, int Face, int Level);

    /// <summary>Lays out a text: <paramref name="wrapWidth"/> (canvas pixels, 0 for none) is its box, whose
    /// width its lines are broken to at the Unicode break opportunities, a piece that cannot be broken and is
    /// wider than the box being drawn smaller; <paramref name="lineLength"/> breaks at the same opportunities by
    /// a count of characters instead; <paramref name="rich"/> reads colour tags (the log console).</summary>
    public TextLayout Layout(string text, int fontSize, int wrapWidth, bool bold, int lineLength = 0, bool rich = false)
    {
        var key = new Key(text, fontSize, wrapWidth, bold, lineLength, rich);
        if (_cache.TryGet(key, out var layout))
        {
            return layout;
        }
        var face = bold ? Bold : Regular;
        layout = rich ? LayoutRich(face, text, fontSize) : LayoutPlain(face, text, fontSize, wrapWidth, lineLength);
        _cache.Add(key, layout);
        return layout;
    }

    /// <summary>Layouts and shaped lines kept (for the benchmark).</summary>
    public int Kept => _cache.Count + _lines.Count;

    /// <summary>After each frame: changing numbers (coins, timers) make new texts all the time; those no frame has
    /// drawn for a while are dropped, a generation at a time (<see cref="RecentCache{TKey, TValue}"/>).</summary>
    public void EndFrame()
    {
        _cache.EndFrame();
        _lines.EndFrame();
    }

    /// <summary>A line of a paragraph shaped once and kept (the log console's lines come back every time a
    /// message is added; a wrapped text measures its whole paragraph first).</summary>
    /// <remarks>The paragraph is resolved by the bidirectional algorithm on the first line that is not kept.</remarks>
    private ShapedLine ShapeLine(FontFace face, string paragraph, int level, ref BidiParagraph? bidi, int start, int end)
    {
        var key = new LineKey(paragraph, start, end, face.Id, level);
        if (!_lines.TryGet(key, out var shaped))
        {
            string line = start == 0 && end == paragraph.Length ? paragraph : paragraph[start..end];
            if (DisplayForm.Holds(paragraph))
            {
                // Already in drawing order: each line drawn as stored.
                shaped = LineShaper.AsStored(face, line);
            }
            else
            {
                bidi ??= BidiParagraph.Resolve(paragraph, level);
                shaped = LineShaper.Shape(face, line, bidi.LineLevels(start, end), level);
            }
            _lines.Add(key, shaped);
        }
        return shaped;
    }

    private TextLayout LayoutPlain(FontFace face, string text, int fontSize, int wrapWidth, int lineLength)
    {
        var lines = new List<TextLayout.Line>();
        int width = (int)(wrapWidth * (float)face.UnitsPerSize / fontSize);
        foreach (var (paragraph, offset) in TextBreaks.Paragraphs(text))
        {
            // The paragraph is resolved as a whole; each line then takes its levels from it.
            int level = BidiLine.ParagraphLevel(paragraph, ParagraphRule.RightToLeftLetters);
            BidiParagraph? bidi = null;
            var whole = lineLength > 0 ? null : ShapeLine(face, paragraph, level, ref bidi, 0, paragraph.Length);
            foreach (var (start, end) in Lines(paragraph, whole, width, lineLength))
            {
                lines.Add(new TextLayout.Line { Shaped = ShapeLine(face, paragraph, level, ref bidi, start, end), Start = offset + start });
            }
        }
        float perUnit = fontSize / (float)face.UnitsPerSize;
        float widest = lines.Count == 0 ? 0 : lines.Max(l => l.Shaped.Advance) * perUnit;
        float size = fontSize;
        if (wrapWidth > 0 && widest > wrapWidth)
        {
            // A piece that cannot be broken and is wider than its box (a long number) is drawn smaller rather than cut.
            float fit = MathF.Max(0.55f, wrapWidth / widest);
            size *= fit;
            widest *= fit;
        }
        return new TextLayout { Face = face, Lines = [.. lines], FontSize = size, LineHeight = size * LineSpacing, Width = widest };
    }

    /// <summary>The lines [Start, End) of a paragraph: by a count of characters, or by the width its pieces
    /// take in <paramref name="whole"/> (the paragraph shaped as one line), or only at its own line breaks.</summary>
    private static List<(int Start, int End)> Lines(string paragraph, ShapedLine? whole, int width, int lineLength)
    {
        if (lineLength > 0)
        {
            return LineBreaker.Fill(paragraph, TextBreaks.Of(paragraph), (from, to) => Graphemes.Count(paragraph, from, to), lineLength);
        }
        if (whole == null || width <= 0 || whole.Advance <= width)
        {
            if (paragraph.AsSpan().IndexOfAny(MandatoryBreaks) < 0)
            {
                return [(0, paragraph.Length)];
            }
            return LineBreaker.Fill(paragraph, TextBreaks.Of(paragraph), (_, _) => 0, 0);
        }
        return LineBreaker.Fill(paragraph, TextBreaks.Of(paragraph), (from, to) => whole.AdvanceOf(from, to), width);
    }

    /// <summary>Characters that end a line within a paragraph (vertical tab, form feed, line separator).</summary>
    private static readonly System.Buffers.SearchValues<char> MandatoryBreaks = System.Buffers.SearchValues.Create("\u000B\u000C\u2028");

    // Colour tags of the log console: <color=red>...</color>, one colour at a time.
    private TextLayout LayoutRich(FontFace face, string text, int fontSize)
    {
        var lines = new List<TextLayout.Line>();
        RColor? colour = null;
        foreach (var (raw, _) in TextBreaks.Paragraphs(text))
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
            BidiParagraph? bidi = null;
            var shaped = ShapeLine(face, line, BidiLine.ParagraphLevel(line, ParagraphRule.FirstStrong), ref bidi, 0, line.Length);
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
    /// <paramref name="visible"/> (a scroll view's viewport) are skipped. A <paramref name="shadow"/> draws every
    /// glyph in the one colour, colour emoji too.</summary>
    public void Draw(TextLayout layout, Vector2 centre, Vector2 box, float scale, TextAlign align, RColor colour, RColor? outline, Rectangle? visible = null, bool shadow = false)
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
            DrawLine(line, origin, perUnit, atlasSize, size, colour, !shadow);
        }
    }

    private void DrawLine(TextLayout.Line line, Vector2 origin, float perUnit, int atlasSize, float size, RColor colour, bool ownColours)
    {
        // Glyph pictures are made at a whole pixel size; k scales them to the size drawn.
        float k = size / atlasSize;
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
            // A colour glyph (emoji) shows its own colours in the text's pass, its shape in an outline's or shadow's.
            bool inColour = glyph.Face.Colour && ownColours;
            var slot = _atlas.Get(glyph.Face, glyph.Id, atlasSize, phase, inColour);
            if (slot.IsEmpty)
            {
                continue;
            }
            var tint = inColour ? new RColor((byte)255, (byte)255, (byte)255, colour.A)
                : ownColours && line.Colours?[g] is { } c ? c with { A = colour.A } : colour;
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
