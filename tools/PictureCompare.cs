// Compares the window's pictures pixel by pixel, to show what a change to the painting or the drawing did:
//   dotnet run tools/PictureCompare.cs -- paint DIR
//       paints every picture key of the game (and the unknown key's tile) at its natural size into DIR as PNGs
//   dotnet run tools/PictureCompare.cs -- compare BEFORE AFTER [DIFFS]
//       compares the PNGs of two folders by name (premultiplied RGBA): per file the largest difference of a
//       channel (0 to 255), how many pixels differ (at all, and by more than rounding), how many of those lie
//       away from any edge (a change that is not antialiasing), and with DIFFS a
//       difference image of each that differs. For screenshots with their object lists beside them
//       (FILE.png.objects.json) the boxes of objects listed differently in the two (cars driving, counters that
//       ticked) are left out of the figures and counted apart, since their frames were not the same.
#:project ../src/Rondavo.Desktop/Rondavo.Desktop.csproj
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Rondavo.Content;
using Rondavo.Desktop.Rendering;
using SkiaSharp;

var c = CultureInfo.InvariantCulture;
if (args.Length >= 2 && args[0] == "paint")
{
    Directory.CreateDirectory(args[1]);
    var catalog = GameSprites.Catalog(GameContent.Default);
    var keys = catalog.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
    keys.Add("unknown_key");
    var clock = System.Diagnostics.Stopwatch.StartNew();
    var painting = TimeSpan.Zero;
    foreach (string key in keys)
    {
        if (!catalog.TryGetSize(key, out var size))
        {
            size = new Vector2(64, 64);
        }
        var started = clock.Elapsed;
        var pixels = SpritePainter.Paint(key, size).Pixels;
        painting += clock.Elapsed - started;
        Save(Path.Combine(args[1], key.Replace('/', '_') + ".png"), pixels.Width, pixels.Height, pixels.ToRgba());
    }
    Console.WriteLine($"{keys.Count} pictures painted into {args[1]} in {painting.TotalMilliseconds:0} ms on one thread");
    return 0;
}
if (args.Length >= 3 && args[0] == "compare")
{
    string? diffs = args.Length >= 4 ? args[3] : null;
    if (diffs != null)
    {
        Directory.CreateDirectory(diffs);
    }
    Console.WriteLine("file | size | largest difference | pixels that differ | by more than 4 | of those by more than 8 away from edges | left out: objects listed differently (pixels that differ there)");
    int files = 0, same = 0;
    foreach (string before in Directory.GetFiles(args[1], "*.png").OrderBy(f => f, StringComparer.Ordinal))
    {
        string name = Path.GetFileName(before);
        string after = Path.Combine(args[2], name);
        if (!File.Exists(after))
        {
            Console.WriteLine($"{name} | missing in {args[2]}");
            continue;
        }
        files++;
        using var a = Load(before);
        using var b = Load(after);
        if (a.Width != b.Width || a.Height != b.Height)
        {
            Console.WriteLine($"{name} | {a.Width}x{a.Height} against {b.Width}x{b.Height}");
            continue;
        }
        var moved = MovedBoxes(before + ".objects.json", after + ".objects.json", a.Width, a.Height, out int movedObjects);
        var pa = a.GetPixelSpan();
        var pb = b.GetPixelSpan();
        int w = a.Width, h = a.Height;
        int largest = 0, largestX = 0, largestY = 0, differing = 0, beyondRounding = 0, awayFromEdges = 0, maskedDiffering = 0;
        var diff = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                int d = 0;
                for (int k = 0; k < 4; k++)
                {
                    d = Math.Max(d, Math.Abs(pa[i + k] - pb[i + k]));
                }
                bool masked = moved != null && moved[y * w + x];
                // The difference image: the old picture faintly, differences in red (four times as strong), the left-out boxes in blue.
                byte grey = (byte)((pa[i] + pa[i + 1] + pa[i + 2]) / 3 / 4);
                diff[i] = d > 0 && !masked ? (byte)Math.Min(255, 64 + d * 4) : grey;
                diff[i + 1] = d > 0 && !masked ? (byte)0 : grey;
                diff[i + 2] = masked ? (byte)Math.Min(255, grey + (d > 0 ? 160 : 60)) : d > 0 ? (byte)0 : grey;
                diff[i + 3] = 255;
                if (d == 0)
                {
                    continue;
                }
                if (masked)
                {
                    maskedDiffering++;
                    continue;
                }
                differing++;
                if (d > largest)
                {
                    (largest, largestX, largestY) = (d, x, y);
                }
                if (d > 4)
                {
                    beyondRounding++;
                }
                if (d > 8 && Flat(pa, w, h, x, y) && Flat(pb, w, h, x, y))
                {
                    awayFromEdges++;
                }
            }
        }
        if (differing == 0 && maskedDiffering == 0)
        {
            same++;
        }
        string left = moved == null ? "-" : $"{movedObjects} objects ({maskedDiffering})";
        Console.WriteLine($"{name} | {w}x{h} | {largest} at {largestX},{largestY} | {differing} ({100.0 * differing / (w * h):0.00} %) | {beyondRounding} | {awayFromEdges} | {left}");
        if (diffs != null && (differing > 0 || maskedDiffering > 0))
        {
            if (moved == null)
            {
                // A picture: before, after and the difference side by side over grey, enlarged to be seen.
                int zoom = Math.Max(1, 400 / Math.Max(w, h));
                Save(Path.Combine(diffs, name), 3 * w * zoom, h * zoom, SideBySide(pa, pb, diff, w, h, zoom));
            }
            else
            {
                Save(Path.Combine(diffs, name), w, h, diff);
            }
        }
    }
    Console.WriteLine($"{files} files compared, {same} the same to the byte");
    return 0;
}
Console.Error.WriteLine("usage: PictureCompare paint DIR | compare BEFORE AFTER [DIFFS]");
return 2;

static SKBitmap Load(string path)
{
    using var codec = SKCodec.Create(path) ?? throw new InvalidDataException($"{path} is not a picture");
    var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
    return SKBitmap.Decode(codec, info) ?? throw new InvalidDataException($"{path} cannot be read");
}

static void Save(string path, int w, int h, byte[] rgba)
{
    using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
    System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
    using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
    File.WriteAllBytes(path, data.ToArray());
}

static byte[] SideBySide(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, byte[] diff, int w, int h, int zoom)
{
    int W = 3 * w * zoom, H = h * zoom;
    var o = new byte[W * H * 4];
    for (int y = 0; y < H; y++)
    {
        for (int x = 0; x < W; x++)
        {
            int panel = x / (w * zoom), sx = x % (w * zoom) / zoom, sy = y / zoom;
            int i = (sy * w + sx) * 4, j = (y * W + x) * 4;
            if (panel == 2)
            {
                diff.AsSpan(i, 4).CopyTo(o.AsSpan(j, 4));
                continue;
            }
            var p = panel == 0 ? a : b;
            // Premultiplied over grey.
            for (int k = 0; k < 3; k++)
            {
                o[j + k] = (byte)(p[i + k] + 128 * (255 - p[i + 3]) / 255);
            }
            o[j + 3] = 255;
        }
    }
    return o;
}

// No neighbour within two pixels differs by more than 24 in a channel: the pixel is not on an edge.
static bool Flat(ReadOnlySpan<byte> p, int w, int h, int x, int y)
{
    int i = (y * w + x) * 4;
    for (int dy = -2; dy <= 2; dy++)
    {
        for (int dx = -2; dx <= 2; dx++)
        {
            int nx = x + dx, ny = y + dy;
            if (nx < 0 || ny < 0 || nx >= w || ny >= h)
            {
                continue;
            }
            int j = (ny * w + nx) * 4;
            for (int k = 0; k < 4; k++)
            {
                if (Math.Abs(p[i + k] - p[j + k]) > 24)
                {
                    return false;
                }
            }
        }
    }
    return true;
}

// The boxes (grown by 4 pixels) of objects whose entries differ between two object lists, matched by path in
// drawing order; null when either list is missing.
static bool[]? MovedBoxes(string beforeList, string afterList, int w, int h, out int count)
{
    count = 0;
    if (!File.Exists(beforeList) || !File.Exists(afterList))
    {
        return null;
    }
    var a = Entries(beforeList);
    var b = Entries(afterList);
    var mask = new bool[w * h];
    var unmatched = new List<JsonElement>();
    var byPath = new Dictionary<string, Queue<JsonElement>>();
    foreach (var e in b)
    {
        string key = e.GetProperty("path").GetString()!;
        if (!byPath.TryGetValue(key, out var q))
        {
            byPath[key] = q = new Queue<JsonElement>();
        }
        q.Enqueue(e);
    }
    foreach (var e in a)
    {
        string key = e.GetProperty("path").GetString()!;
        if (byPath.TryGetValue(key, out var q) && q.Count > 0)
        {
            var other = q.Dequeue();
            if (other.GetRawText() != e.GetRawText())
            {
                unmatched.Add(e);
                unmatched.Add(other);
                count++;
            }
        }
        else
        {
            unmatched.Add(e);
            count++;
        }
    }
    foreach (var q in byPath.Values)
    {
        foreach (var e in q)
        {
            unmatched.Add(e);
            count++;
        }
    }
    foreach (var e in unmatched)
    {
        Mark(mask, w, h, e);
        if (e.TryGetProperty("textRect", out var t) && t.ValueKind == JsonValueKind.Object)
        {
            Mark(mask, w, h, t);
        }
    }
    return mask;
}

static List<JsonElement> Entries(string path) =>
    [.. JsonDocument.Parse(File.ReadAllText(path)).RootElement.EnumerateArray()];

static void Mark(bool[] mask, int w, int h, JsonElement box)
{
    double x = box.GetProperty("x").GetDouble(), y = box.GetProperty("y").GetDouble();
    double bw = box.GetProperty("w").GetDouble(), bh = box.GetProperty("h").GetDouble();
    // A hovered or glowing world object is drawn a little larger than its box.
    double grow = 4 + 0.1 * Math.Max(bw, bh);
    int x0 = Math.Max(0, (int)(x - grow)), y0 = Math.Max(0, (int)(y - grow));
    int x1 = Math.Min(w - 1, (int)(x + bw + grow)), y1 = Math.Min(h - 1, (int)(y + bh + grow));
    for (int py = y0; py <= y1; py++)
    {
        for (int px = x0; px <= x1; px++)
        {
            mask[py * w + px] = true;
        }
    }
}
