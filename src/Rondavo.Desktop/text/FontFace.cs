using HarfBuzzSharp;
using SkiaSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Rondavo.Desktop.Text;

/// <summary>
/// One font file, read once: HarfBuzz shapes runs of text with it (glyph ids and positions in font units)
/// and Skia draws its glyph outlines. A font size means the pixel height from the font's ascender to its
/// descender, the measure the game's layouts were drawn with. A fallback face (for what the game's font
/// lacks) is measured in its primary's units at the primary's em, so its glyphs sit in the primary's lines.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private static readonly Language Persian = new("fa");
    private static int _nextId;

    private readonly Blob _blob;
    private readonly Face _face;
    private readonly HbFont _font;

    private FontFace(string path, FontFace? primary)
    {
        _blob = Blob.FromFile(path);
        _face = new Face(_blob, 0);
        _font = new HbFont(_face);
        if (_face.GlyphCount == 0)
        {
            Dispose();
            throw new InvalidDataException($"The font {path} could not be read.");
        }
        UnitsPerEm = primary?.UnitsPerEm ?? _face.UnitsPerEm;
        _font.SetScale(UnitsPerEm, UnitsPerEm);
        _font.TryGetHorizontalFontExtents(out var extents);
        Ascender = primary?.Ascender ?? extents.Ascender;
        Descender = primary?.Descender ?? extents.Descender;
        Typeface = SKTypeface.FromFile(path) ?? throw new InvalidDataException($"The font {path} could not be read.");
        Id = Interlocked.Increment(ref _nextId);
        Name = Path.GetFileNameWithoutExtension(path);
        // Colour bitmaps (emoji) rather than outlines.
        using var colour = _face.ReferenceTable(Tag.Parse("CBDT"));
        using var layers = _face.ReferenceTable(Tag.Parse("COLR"));
        Colour = colour.Length > 0 || layers.Length > 0;
    }

    /// <summary>Tells faces apart in the glyph atlas.</summary>
    public int Id { get; }

    public string Name { get; }

    public int UnitsPerEm { get; }

    /// <summary>Above the baseline, in font units.</summary>
    public int Ascender { get; }

    /// <summary>Below the baseline, in font units (negative).</summary>
    public int Descender { get; }

    /// <summary>Font units in one pixel of font size.</summary>
    public int UnitsPerSize => Ascender - Descender;

    public SKTypeface Typeface { get; }

    /// <summary>Whether its glyphs are colour pictures (drawn in their own colours, not the text's).</summary>
    public bool Colour { get; }

    /// <summary>The faces that draw what this one lacks, in the order they are tried (emoji first for an emoji).</summary>
    public IReadOnlyList<FallbackFont> Fallbacks { get; set; } = [];

    public static FontFace Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The game's font is missing: {path}", path);
        }
        return new FontFace(path, null);
    }

    /// <summary>A face for what <paramref name="primary"/> lacks, measured in the primary's units.</summary>
    public static FontFace LoadFallback(string path, FontFace primary)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"A fallback font is missing: {path}", path);
        }
        return new FontFace(path, primary);
    }

    /// <summary>Whether the font has a glyph of its own for the code point.</summary>
    public bool Has(int codePoint) => _font.TryGetNominalGlyph((uint)codePoint, out _);

    /// <summary>
    /// Shapes text[start, start + length) as one run in one direction, appending its glyphs in visual order
    /// (left to right) to <paramref name="into"/> from <paramref name="penX"/> on. The text around the run is
    /// its context, so letters join across the runs' edges; marks and format characters such as the
    /// zero-width non-joiner and the direction marks steer the joining and leave no glyph.
    /// </summary>
    public void Shape(string text, int start, int length, bool rightToLeft, List<ShapedGlyph> into, ref int penX)
    {
        using var buffer = new HbBuffer();
        buffer.AddUtf16(text, start, length);
        buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.Language = Persian;
        buffer.GuessSegmentProperties();
        var flags = BufferFlags.RemoveDefaultIgnorables;
        if (start == 0)
        {
            flags |= BufferFlags.BeginningOfText;
        }
        if (start + length == text.Length)
        {
            flags |= BufferFlags.EndOfText;
        }
        buffer.Flags = flags;
        _font.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        for (int i = 0; i < infos.Length; i++)
        {
            var p = positions[i];
            into.Add(new ShapedGlyph((ushort)infos[i].Codepoint, (int)infos[i].Cluster, penX, p.XAdvance, p.XOffset, p.YOffset, rightToLeft, this));
            penX += p.XAdvance;
        }
    }

    /// <summary>Appends text exactly as stored, one glyph per character from left to right with no joining
    /// or reordering (texts kept in display form).</summary>
    public void AsStored(string text, List<ShapedGlyph> into, ref int penX)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (char.IsSurrogatePair(text, i))
            {
                c = char.ConvertToUtf32(text[i], text[i + 1]);
            }
            _font.TryGetNominalGlyph(c, out uint glyph);
            int advance = _font.GetHorizontalGlyphAdvance(glyph);
            into.Add(new ShapedGlyph((ushort)glyph, i, penX, advance, 0, 0, false, this));
            penX += advance;
            if (c > char.MaxValue)
            {
                i++;
            }
        }
    }

    /// <summary>The glyph's name in the font ("uni0650", "uniFB58.long2"), for tests and diagnostics.</summary>
    public string GlyphName(ushort glyph) => _font.TryGetGlyphName(glyph, out var name) ? name : "gid" + glyph;

    public void Dispose()
    {
        Typeface?.Dispose();
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}
