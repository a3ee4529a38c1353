using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// The textures of every picture key. Pictures are painted, with their mipmaps, on worker threads
/// (<see cref="PicturePainter"/>, which starts before the window opens) and uploaded once the window exists,
/// the splash's first and the rest between the splash's frames; a key that shows up later gets its picture
/// (or the fallback) the first time it is drawn.
/// </summary>
internal sealed unsafe class TextureBank : IDisposable
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    /// <summary>Bytes of every picture's pixels with their mipmaps, as uploaded.</summary>
    public long Bytes { get; private set; }

    /// <summary>How many times a picture's texture was replaced (a drawn frame kept from before shows the old one).</summary>
    public int Version { get; private set; }

    internal sealed record Entry(Texture2D Texture, float Scale, float Slice, Vector2 Natural, bool Pill);

    /// <summary>A painted picture with its pixels (and their mipmaps) ready for the graphics card.</summary>
    internal sealed record Prepared(int Width, int Height, float Scale, float Slice, bool Pill, byte[] Rgba, int Levels);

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
        if (painter.Finished.IsFaulted)
        {
            painter.Finished.GetAwaiter().GetResult();
        }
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

    private Entry Add(string key, Prepared prepared)
    {
        void* data = Raylib.MemAlloc((uint)prepared.Rgba.Length);
        Marshal.Copy(prepared.Rgba, 0, (nint)data, prepared.Rgba.Length);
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
        Bytes += prepared.Rgba.Length;
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var entry = new Entry(texture, prepared.Scale, prepared.Slice, new Vector2(prepared.Width, prepared.Height) / prepared.Scale, prepared.Pill);
        if (_entries.TryGetValue(key, out var old))
        {
            Raylib.UnloadTexture(old.Texture);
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
