using System.Numerics;
using System.Text;
using Raylib_cs;
using Rondavo.Platform;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// Draws the game's texts with Vazirmatn: shapes them with the game's shaper, breaks them into lines that
/// fit, and keeps each result, so a text that does not change costs nothing per frame.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled down (with mipmaps) when drawn.</summary>
    public const int BaseSize = 64;

    private const int CacheLimit = 4000;
    private const float Spacing = 0f;

    private readonly Dictionary<Key, TextLayout> _cache = [];
    private readonly ITextShaper _shaper;

    /// <summary>Makes the fonts' glyph pictures from the font files (<see cref="Rasterise"/>), then puts them
    /// on the graphics card; this part needs the window.</summary>
    public TextDrawer(Rasterised fonts, ITextShaper shaper)
    {
        _shaper = shaper;
        Regular = Upload(fonts.Regular);
        Bold = Upload(fonts.Bold);
    }

    /// <summary>Both fonts rasterised, with their atlases and mipmaps, still in memory.</summary>
    public sealed record Rasterised(RasterFont Regular, RasterFont Bold);

    /// <summary>A font rasterised in memory: its glyphs, their places in the atlas, and the atlas.</summary>
    public sealed record RasterFont(nint Glyphs, nint Recs, int GlyphCount, Raylib_cs.Image Atlas);

    /// <summary>Rasterises both fonts; needs no window, so it runs while the window opens.</summary>
    public static Rasterised Rasterise(string fontFolder)
    {
        int[] codepoints = Codepoints();
        var regular = Task.Run(() => Rasterise(Path.Combine(fontFolder, "Vazirmatn-Regular.ttf"), codepoints));
        var bold = Rasterise(Path.Combine(fontFolder, "Vazirmatn-Bold.ttf"), codepoints);
        return new Rasterised(regular.Result, bold);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    private readonly record struct Key(string Text, int Size, int Wrap, bool Bold, int LineLength, bool Rich);

    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x2010, 0x2027);
        Range(0x0600, 0x06FF);
        Range(0xFB50, 0xFBFF);
        Range(0xFE70, 0xFEFC);
        list.Add(0x2212);
        list.Add(0x25CF);
        return [.. list];
    }

    private static RasterFont Rasterise(string path, int[] codepoints)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The game's font is missing: {path}", path);
        }
        byte[] file = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, points, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            throw new InvalidDataException($"The font {path} could not be read.");
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        Raylib.ImageMipmaps(&atlas);
        return new RasterFont((nint)glyphs, (nint)recs, codepoints.Length, atlas);
    }

    private const int Padding = 4;

    private static Font Upload(RasterFont raster)
    {
        var texture = Raylib.LoadTextureFromImage(raster.Atlas);
        Raylib.UnloadImage(raster.Atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font
        {
            BaseSize = BaseSize,
            GlyphCount = raster.GlyphCount,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = (Rectangle*)raster.Recs,
            Glyphs = (GlyphInfo*)raster.Glyphs,
        };
    }

    /// <summary>Lays out a text: <paramref name="wrapWidth"/> (canvas pixels, 0 for none) breaks lines at words
    /// and shrinks a word that cannot fit; <paramref name="lineLength"/> breaks by characters instead.</summary>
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
        layout = rich ? LayoutRich(text, fontSize, bold) : LayoutPlain(text, fontSize, wrapWidth, bold, lineLength);
        _cache[key] = layout;
        return layout;
    }

    public float Measure(string shaped, float fontSize, bool bold)
    {
        var font = bold ? Bold : Regular;
        return Raylib.MeasureTextEx(font, shaped, fontSize, Spacing).X;
    }

    private TextLayout LayoutPlain(string text, int fontSize, int wrapWidth, bool bold, int lineLength)
    {
        var shapedLines = new List<string>();
        if (lineLength > 0 || wrapWidth <= 0)
        {
            shapedLines.AddRange(_shaper.Shape(text, lineLength).Split('\n'));
        }
        else
        {
            foreach (string paragraph in text.Replace("\r\n", "\n").Split('\n'))
            {
                Wrap(paragraph, fontSize, wrapWidth, bold, shapedLines);
            }
        }
        var lines = new TextLayout.Line[shapedLines.Count];
        float widest = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            float w = Measure(shapedLines[i], fontSize, bold);
            widest = MathF.Max(widest, w);
            lines[i] = new TextLayout.Line { Pieces = [new TextLayout.Piece(Utf8(shapedLines[i]), 0f, null)], Width = w };
        }
        float size = fontSize;
        if (wrapWidth > 0 && widest > wrapWidth)
        {
            // A single word wider than its box (a long number) is drawn smaller rather than cut.
            float fit = MathF.Max(0.55f, wrapWidth / widest);
            size *= fit;
            widest *= fit;
            for (int i = 0; i < lines.Length; i++)
            {
                lines[i] = new TextLayout.Line { Pieces = lines[i].Pieces, Width = lines[i].Width * fit };
            }
        }
        return new TextLayout
        {
            Lines = lines,
            FontSize = size,
            LineHeight = size * 1.3f,
            Width = widest,
            RightToLeft = PersianShaper.HasRightToLeft(text),
        };
    }

    private void Wrap(string paragraph, int fontSize, int wrapWidth, bool bold, List<string> output)
    {
        string whole = _shaper.Shape(paragraph);
        if (Measure(whole, fontSize, bold) <= wrapWidth)
        {
            output.Add(whole);
            return;
        }
        var words = paragraph.Split(' ');
        var line = new StringBuilder();
        foreach (string word in words)
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Measure(_shaper.Shape(candidate), fontSize, bold) > wrapWidth)
            {
                output.Add(_shaper.Shape(line.ToString()));
                line.Clear();
                line.Append(word);
            }
            else
            {
                line.Clear();
                line.Append(candidate);
            }
        }
        if (line.Length > 0)
        {
            output.Add(_shaper.Shape(line.ToString()));
        }
    }

    // Colour tags of the log console: <color=red>...</color>, one colour at a time.
    private TextLayout LayoutRich(string text, int fontSize, bool bold)
    {
        var lines = new List<TextLayout.Line>();
        RColor? colour = null;
        float widest = 0;
        foreach (string raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            var pieces = new List<TextLayout.Piece>();
            float x = 0;
            int i = 0;
            while (i < raw.Length)
            {
                if (raw[i] == '<')
                {
                    int close = raw.IndexOf('>', i);
                    if (close > i)
                    {
                        string tag = raw[(i + 1)..close];
                        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                        {
                            colour = ParseColour(tag[6..]);
                            i = close + 1;
                            continue;
                        }
                        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                        {
                            colour = null;
                            i = close + 1;
                            continue;
                        }
                    }
                }
                int next = raw.IndexOf('<', i + 1);
                string run = next < 0 ? raw[i..] : raw[i..next];
                string shaped = _shaper.Shape(run);
                pieces.Add(new TextLayout.Piece(Utf8(shaped), x, colour));
                x += Measure(shaped, fontSize, bold);
                i = next < 0 ? raw.Length : next;
            }
            widest = MathF.Max(widest, x);
            lines.Add(new TextLayout.Line { Pieces = [.. pieces], Width = x });
        }
        return new TextLayout { Lines = [.. lines], FontSize = fontSize, LineHeight = fontSize * 1.3f, Width = widest };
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

    private static byte[] Utf8(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        var bytes = new byte[n + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }

    /// <summary>Draws a laid-out text in a box given in screen pixels.</summary>
    public void Draw(TextLayout layout, Vector2 centre, Vector2 box, float scale, TextAlign align, bool bold, RColor colour, RColor? outline)
    {
        var font = bold ? Bold : Regular;
        float size = layout.FontSize * scale;
        float lineHeight = layout.LineHeight * scale;
        float top = centre.Y - layout.Lines.Length * lineHeight * 0.5f + (lineHeight - size) * 0.5f - size * 0.08f;
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            var line = layout.Lines[i];
            float width = line.Width * scale;
            float x = align switch
            {
                TextAlign.Left => centre.X - box.X * 0.5f,
                TextAlign.Right => centre.X + box.X * 0.5f - width,
                _ => centre.X - width * 0.5f,
            };
            float y = top + i * lineHeight;
            foreach (var piece in line.Pieces)
            {
                var at = new Vector2(MathF.Round(x + piece.X * scale), MathF.Round(y));
                var tint = piece.Colour is { } c ? c with { A = colour.A } : colour;
                fixed (byte* p = piece.Utf8)
                {
                    if (outline is { } o)
                    {
                        float d = MathF.Max(1f, size * 0.06f);
                        Raylib.DrawTextEx(font, (sbyte*)p, at + new Vector2(-d, 0), size, Spacing, o);
                        Raylib.DrawTextEx(font, (sbyte*)p, at + new Vector2(d, 0), size, Spacing, o);
                        Raylib.DrawTextEx(font, (sbyte*)p, at + new Vector2(0, -d), size, Spacing, o);
                        Raylib.DrawTextEx(font, (sbyte*)p, at + new Vector2(0, d), size, Spacing, o);
                    }
                    Raylib.DrawTextEx(font, (sbyte*)p, at, size, Spacing, tint);
                }
            }
        }
    }

    public void Dispose()
    {
        Raylib.UnloadFont(Regular);
        Raylib.UnloadFont(Bold);
    }
}
