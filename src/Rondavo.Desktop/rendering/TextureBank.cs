using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// The textures of every picture key. Pictures are painted, with their mipmaps, on worker threads
/// (<see cref="PicturePainter"/>, which starts before the window opens) and uploaded once the window exists,
/// the splash's first and the rest between the splash's frames; a key that shows up later gets its picture
/// (or the fallback) the first time it is drawn.
///
/// Pictures are painted two or four times finer than their natural size, for a window drawn larger than the
/// game's 540 x 960. A plain picture (not one stretched by its border) goes up without its mipmap levels
/// finer than the natural size: drawn at its natural size or smaller, the graphics card samples only coarser
/// levels anyway, so it looks the same at a quarter of the memory or less. The first time a picture is drawn
/// larger than what went up (a big window, an effect that grows it), it is painted again on a worker thread
/// and goes up with the finer levels that size needs, and no more (<see cref="TakeRepainted"/>): a merge's
/// pop drawing a car a little larger for a moment adds one level, not every one, for each car level met. Once no
/// frame has drawn it larger for a while (<see cref="ReleaseFinerLevels"/>), it goes up without them again: a game
/// that meets every car level would otherwise keep every car at four times its pixels for a moment's pop.
/// </summary>
internal sealed unsafe class TextureBank : IDisposable
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    /// <summary>How many pictures are up with every level (the splash's, and those drawn larger than natural).</summary>
    public int InFull => _entries.Count(e => !e.Value.Coarse);

    /// <summary>Bytes of every picture's pixels with their mipmaps, as uploaded.</summary>
    public long Bytes { get; private set; }

    /// <summary>How many times a picture's texture was replaced (a drawn frame kept from before shows the old one).</summary>
    public int Version { get; private set; }

    /// <summary>Pictures that keep levels finer than natural: how many (<see cref="AllLevels"/>: every one).</summary>
    private readonly Dictionary<string, int> _finerKept = new(StringComparer.Ordinal);
    private const int AllLevels = int.MaxValue;
    private readonly System.Collections.Concurrent.ConcurrentQueue<(string Key, Prepared Picture)> _repainted = new();

    // For pictures painted again with finer levels: when a frame last drew one larger than natural (Environment's
    // tick count), and the natural size it was painted for.
    private readonly Dictionary<string, (long DrawnLarger, Vector2 Natural)> _finerUse = new(StringComparer.Ordinal);

    /// <summary>A picture's texture; <paramref name="Coarse"/> when its levels finer than the natural size were left out.</summary>
    internal sealed record Entry(Texture2D Texture, float Scale, float Slice, Vector2 Natural, bool Pill, bool Coarse, long Bytes);

    /// <summary>A painted picture with its pixels (and their mipmaps) ready for the graphics card: the bytes of
    /// <see cref="Rgba"/> from <see cref="Offset"/> on.</summary>
    internal sealed record Prepared(int Width, int Height, float Scale, float Slice, bool Pill, byte[] Rgba, int Levels, int Offset = 0)
    {
        /// <summary>How many bytes go up.</summary>
        public int Length => Rgba.Length - Offset;

        /// <summary>The same picture without its <paramref name="levels"/> finest mipmap levels, on the same bytes
        /// (a copy would be a large object left for a full collection, one for each picture painted again).</summary>
        public Prepared Coarser(int levels)
        {
            int w = Width, h = Height, offset = Offset;
            for (int i = 0; i < levels; i++)
            {
                offset += w * h * 4;
                (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            }
            return new Prepared(w, h, Scale / (1 << levels), Slice, Pill, Rgba, Levels - levels, offset);
        }

        /// <summary>How many of the finest levels are finer than the natural size (none for a stretched picture).</summary>
        public int FinerThanNatural => Slice > 0 ? 0 : Math.Min(Levels - 1, Math.Max(0, (int)MathF.Floor(MathF.Log2(Scale) + 0.001f)));
    }

    private const string GreySuffix = "#grey";

    /// <summary>The key of a picture's greyed-out copy (the look of a button that cannot be pressed).</summary>
    public static string GreyKey(string key) => key + GreySuffix;

    public static string BaseKey(string key) => key.EndsWith(GreySuffix, StringComparison.Ordinal) ? key[..^GreySuffix.Length] : key;

    public static Prepared Prepare(string key, Vector2 naturalSize)
    {
        var picture = SpritePainter.Paint(BaseKey(key), naturalSize);
        byte[] rgba = picture.Pixels.ToRgbaMipmaps(out int levels);
        if (key.EndsWith(GreySuffix, StringComparison.Ordinal))
        {
            for (int i = 0; i < rgba.Length; i += 4)
            {
                byte g = (byte)((rgba[i] * 30 + rgba[i + 1] * 59 + rgba[i + 2] * 11) / 100 * 3 / 4 + 40);
                rgba[i] = rgba[i + 1] = rgba[i + 2] = g;
            }
        }
        return new Prepared(picture.Pixels.Width, picture.Pixels.Height, picture.Scale, picture.Slice, picture.Pill, rgba, levels);
    }

    public bool Has(string key) => _entries.ContainsKey(key);

    /// <summary>Uploads pictures the painter has finished until <paramref name="budget"/> has been spent (each frame
    /// of the splash takes some); true once the painter has nothing more to give.</summary>
    public bool UploadFrom(PicturePainter painter, TimeSpan budget)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start) < budget && painter.TryTake(out string key, out var picture, TimeSpan.Zero))
        {
            AddNew(key, picture);
        }
        return painter.Exhausted;
    }

    /// <summary>Uploads what the painter makes until <paramref name="needed"/> are all here, or every picture when
    /// none are named; rethrows a painting failure.</summary>
    public void UploadUntil(PicturePainter painter, IReadOnlyCollection<string>? needed = null)
    {
        while ((needed == null || needed.Any(k => !Has(k))) && !painter.Exhausted)
        {
            if (painter.TryTake(out string key, out var picture, TimeSpan.FromMilliseconds(50)))
            {
                AddNew(key, picture);
            }
        }
        painter.ThrowIfFailed();
    }

    /// <summary>Adds a painted picture unless its key was drawn (and so painted here) before it arrived.</summary>
    private void AddNew(string key, Prepared prepared)
    {
        if (!Has(key))
        {
            Add(key, prepared);
        }
    }

    public Entry Get(string key, Vector2 naturalSize)
    {
        if (_entries.TryGetValue(key, out var entry))
        {
            return entry;
        }
        return Add(key, Prepare(key, naturalSize.X > 0 && naturalSize.Y > 0 ? naturalSize : new Vector2(64, 64)));
    }

    /// <summary>The texture of a picture drawn <paramref name="drawnPixels"/> large; a picture drawn larger than its
    /// texture holds is painted again in full (from the next frames on).</summary>
    public Entry Get(string key, Vector2 naturalSize, Vector2 drawnPixels)
    {
        var entry = Get(key, naturalSize);
        if ((MathF.Abs(drawnPixels.X) > entry.Natural.X * 1.001f || MathF.Abs(drawnPixels.Y) > entry.Natural.Y * 1.001f)
            && _finerKept.TryGetValue(key, out int finer) && finer != AllLevels)
        {
            ref var use = ref CollectionsMarshal.GetValueRefOrAddDefault(_finerUse, key, out _);
            use = (Environment.TickCount64, naturalSize);
        }
        if (entry.Coarse && entry.Texture.Width < MathF.Abs(drawnPixels.X) * 0.999f && entry.Texture.Height < MathF.Abs(drawnPixels.Y) * 0.999f)
        {
            // The finer levels this size needs: each doubles the picture's size over its natural one.
            float over = MathF.Max(MathF.Abs(drawnPixels.X) / MathF.Max(1f, entry.Natural.X), MathF.Abs(drawnPixels.Y) / MathF.Max(1f, entry.Natural.Y));
            int needed = Math.Max(1, (int)MathF.Ceiling(MathF.Log2(over) - 0.001f));
            int kept = _finerKept.GetValueOrDefault(key);
            if (needed > kept)
            {
                _finerKept[key] = needed;
                _finerUse[key] = (Environment.TickCount64, naturalSize);
                Repaint(key, naturalSize.X > 0 && naturalSize.Y > 0 ? naturalSize : new Vector2(64, 64));
            }
        }
        return entry;
    }

    // Apart from Get, whose every call would otherwise allocate the closure's captures.
    private void Repaint(string key, Vector2 natural) => Task.Run(() => _repainted.Enqueue((key, Prepare(key, natural))));

    /// <summary>Pictures painted again with finer levels that no frame has drawn larger than natural for
    /// <paramref name="unused"/> are painted once more, to go up without them (from a later frame on); how many.</summary>
    public int ReleaseFinerLevels(TimeSpan unused)
    {
        long before = Environment.TickCount64 - (long)unused.TotalMilliseconds;
        List<(string Key, Vector2 Natural)>? release = null;
        foreach (var (key, use) in _finerUse)
        {
            if (use.DrawnLarger < before)
            {
                (release ??= []).Add((key, use.Natural));
            }
        }
        if (release == null)
        {
            return 0;
        }
        foreach (var (key, natural) in release)
        {
            _finerUse.Remove(key);
            _finerKept.Remove(key);
            Repaint(key, natural.X > 0 && natural.Y > 0 ? natural : new Vector2(64, 64));
        }
        return release.Count;
    }

    /// <summary>These pictures go up with every level from the start (the splash's, drawn larger than natural at once).</summary>
    public void KeepInFull(IEnumerable<string> keys)
    {
        foreach (string key in keys)
        {
            _finerKept[key] = AllLevels;
        }
    }

    /// <summary>Uploads the pictures painted again in full since the last call (between frames).</summary>
    public void TakeRepainted()
    {
        while (_repainted.TryDequeue(out var done))
        {
            Add(done.Key, done.Picture);
        }
    }

    private Entry Add(string key, Prepared prepared)
    {
        int finer = Math.Max(0, prepared.FinerThanNatural - _finerKept.GetValueOrDefault(key));
        bool coarse = finer > 0;
        if (coarse)
        {
            prepared = prepared.Coarser(finer);
        }
        void* data = Raylib.MemAlloc((uint)prepared.Length);
        Marshal.Copy(prepared.Rgba, prepared.Offset, (nint)data, prepared.Length);
        var image = new Image
        {
            Data = data,
            Width = prepared.Width,
            Height = prepared.Height,
            Mipmaps = prepared.Levels,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Bytes += prepared.Length;
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var entry = new Entry(texture, prepared.Scale, prepared.Slice, new Vector2(prepared.Width, prepared.Height) / prepared.Scale, prepared.Pill, coarse, prepared.Length);
        if (_entries.TryGetValue(key, out var old))
        {
            Raylib.UnloadTexture(old.Texture);
            Bytes -= old.Bytes;
            Version++;
        }
        _entries[key] = entry;
        return entry;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }
        _entries.Clear();
    }
}
