using Raylib_cs;
using Rondavo.Desktop.Text;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// The glyphs the game shows, rasterised when first drawn at the size (whole pixels) and horizontal phase
/// (quarter pixels) they are drawn at, and kept on a few texture pages. When every page is full the atlas
/// starts over, and what is still shown is drawn again on demand.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxPages = 4;

    /// <summary>Steps of a pixel in which glyphs are placed across.</summary>
    public const int Phases = 4;

    /// <summary>Larger sizes are drawn from this one, scaled up.</summary>
    public const int LargestSize = 160;

    private const int Gap = 1;

    private readonly Dictionary<ulong, Slot> _slots = [];
    private readonly List<Texture2D> _pages = [];
    private readonly ShelfPacker _packer = new(PageSize);
    private int _page = -1;

    /// <summary>Where a glyph's picture is: its page and rectangle, and where its top-left corner goes from
    /// the glyph's origin (pixels at the atlas size, y down). A glyph with nothing to draw has no page.</summary>
    public readonly record struct Slot(int Page, Rectangle Source, int Left, int Top)
    {
        public bool IsEmpty => Page < 0;
    }

    public int PageCount => _pages.Count;

    public int GlyphCount => _slots.Count;

    /// <summary>How many glyph pictures were made (a glyph drawn again after the atlas started over counts again).</summary>
    public int Rasterised { get; private set; }

    /// <summary>How often the atlas started over.</summary>
    public int Resets { get; private set; }

    public Texture2D Page(int page) => _pages[page];

    /// <summary>The size a glyph drawn at <paramref name="pixels"/> comes from.</summary>
    public static int SizeFor(float pixels) => Math.Clamp((int)MathF.Round(pixels), 4, LargestSize);

    /// <summary>A glyph's picture: its coverage in white (tinted when drawn), or for a colour font's glyph with
    /// <paramref name="inColour"/> its own colours.</summary>
    public Slot Get(FontFace face, ushort glyph, int size, int phase, bool inColour = false)
    {
        inColour &= face.Colour;
        ulong key = (ulong)(uint)face.Id << 41 | (inColour ? 1UL << 40 : 0) | (ulong)glyph << 16 | (ulong)size << 4 | (uint)phase;
        if (_slots.TryGetValue(key, out var slot))
        {
            return slot;
        }
        var bitmap = GlyphRasteriser.Rasterise(face, glyph, size, phase / (float)Phases, inColour);
        Rasterised++;
        slot = bitmap.IsEmpty ? new Slot(-1, default, 0, 0) : Place(bitmap);
        _slots[key] = slot;
        return slot;
    }

    private Slot Place(GlyphBitmap bitmap)
    {
        int x = 0, y = 0;
        if (_page < 0 || !_packer.TryPlace(bitmap.Width + Gap, bitmap.Height + Gap, out x, out y))
        {
            if (_page + 1 < _pages.Count)
            {
                _page++;
            }
            else if (_pages.Count < MaxPages)
            {
                _pages.Add(NewPage());
                _page = _pages.Count - 1;
            }
            else
            {
                StartOver();
            }
            _packer.Clear();
            if (!_packer.TryPlace(bitmap.Width + Gap, bitmap.Height + Gap, out x, out y))
            {
                return new Slot(-1, default, 0, 0);
            }
        }
        // White with the coverage as alpha, so a tint colours it; a colour picture as it is.
        var pixels = bitmap.Rgba;
        if (pixels == null)
        {
            pixels = new byte[bitmap.Width * bitmap.Height * 4];
            for (int i = 0; i < bitmap.Alpha.Length; i++)
            {
                pixels[i * 4] = pixels[i * 4 + 1] = pixels[i * 4 + 2] = 255;
                pixels[i * 4 + 3] = bitmap.Alpha[i];
            }
        }
        fixed (byte* p = pixels)
        {
            Raylib.UpdateTextureRec(_pages[_page], new Rectangle(x, y, bitmap.Width, bitmap.Height), p);
        }
        return new Slot(_page, new Rectangle(x, y, bitmap.Width, bitmap.Height), bitmap.Left, bitmap.Top);
    }

    private void StartOver()
    {
        // Quads already queued this frame still point at the old pictures: they are drawn first.
        Rlgl.DrawRenderBatchActive();
        _slots.Clear();
        _page = 0;
        Resets++;
    }

    private static Texture2D NewPage()
    {
        var image = Raylib.GenImageColor(PageSize, PageSize, new Color(255, 255, 255, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            Raylib.UnloadTexture(page);
        }
        _pages.Clear();
        _slots.Clear();
    }
}
