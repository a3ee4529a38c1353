using System.Buffers.Binary;
using System.Numerics;
using SkiaSharp;

namespace Rondavo.Desktop.Rendering.Pictures;

/// <summary>
/// The game's icon as the systems take it, each size painted from its recipe at that size: PNGs for Linux's icon
/// theme (and the window), an .ico for the Windows executable, an .icns for the macOS bundle.
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes of the PNG set (the freedesktop icon theme's usual ones, and 1024 for the others' largest).</summary>
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    /// <summary>The sizes inside the .ico (256 is the largest Windows shows).</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The .icns entries: their type and pixel size (the @2x types share the pictures of twice the size).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>The icon at <paramref name="size"/> x <paramref name="size"/> pixels as straight RGBA.</summary>
    public static byte[] Rgba(int size)
    {
        var picture = SpritePainter.Paint(AppIconPictures.Key, new Vector2(size, size));
        if (picture.Pixels.Width != size || picture.Pixels.Height != size)
        {
            throw new InvalidOperationException($"the icon painted at {size} came out {picture.Pixels.Width} x {picture.Pixels.Height}");
        }
        return picture.Pixels.ToRgba();
    }

    public static byte[] Png(int size)
    {
        var rgba = Rgba(size);
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An .ico whose entries are PNGs (as Windows reads them since Vista).</summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        using var o = new MemoryStream();
        using var w = new BinaryWriter(o);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)IcoSizes.Length);
        int offset = 6 + 16 * IcoSizes.Length;
        foreach (int size in IcoSizes)
        {
            // 256 is written as 0 in the one-byte width and height.
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(pngs[size].Length);
            w.Write(offset);
            offset += pngs[size].Length;
        }
        foreach (int size in IcoSizes)
        {
            w.Write(pngs[size]);
        }
        w.Flush();
        return o.ToArray();
    }

    /// <summary>An .icns of PNG entries: "icns", the file's length, then each entry's type, length and PNG (big-endian).</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        int length = 8 + IcnsEntries.Sum(e => 8 + pngs[e.Size].Length);
        var bytes = new byte[length];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), length);
        int at = 8;
        foreach (var (type, size) in IcnsEntries)
        {
            var png = pngs[size];
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }

    /// <summary>Writes icon-N.png for every size, icon.ico and icon.icns into <paramref name="folder"/>; returns the files.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = PngSizes.ToDictionary(size => size, Png);
        var files = new List<string>();
        foreach (var (size, png) in pngs)
        {
            files.Add(Save(Path.Combine(folder, $"icon-{size}.png"), png));
        }
        files.Add(Save(Path.Combine(folder, "icon.ico"), Ico(pngs)));
        files.Add(Save(Path.Combine(folder, "icon.icns"), Icns(pngs)));
        return files;
    }

    private static string Save(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
