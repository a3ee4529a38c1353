/*
 * Decodes a picture once, in the constructor, into a managed RGBA byte array that the pixel and
 * colour queries read after the native image is unloaded.
 */
using System.Numerics;
using Raylib_cs;

namespace Rondavo.Desktop.Tests.Support;

/// <summary>The pixels of a PNG file (read with Raylib, which needs no window for it).</summary>
public sealed unsafe class Png
{
    private readonly byte[] _rgba;

    public Png(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a picture");
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        Width = image.Width;
        Height = image.Height;
        _rgba = new byte[Width * Height * 4];
        System.Runtime.InteropServices.Marshal.Copy((nint)image.Data, _rgba, 0, _rgba.Length);
        Raylib.UnloadImage(image);
    }

    public int Width { get; }

    public int Height { get; }

    public Vector4 At(int x, int y)
    {
        // Coordinates off the picture read the nearest edge pixel. In a picture 10 wide, (2, 1)
        // starts at byte (1 * 10 + 2) * 4 = 48.
        int i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return new Vector4(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]) / 255f;
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Samples one pixel in seven, so the count is a lower bound; alpha is ignored.
        for (int i = 0; i < _rgba.Length; i += 4 * 7)
        {
            seen.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        }
        return seen.Count;
    }
}
