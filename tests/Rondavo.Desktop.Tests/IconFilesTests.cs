/*
 * Checks the icon files by writing them to a temporary folder and reading them back byte by byte,
 * without help from the code that wrote them. The container test walks the .ico and .icns
 * directories and decodes what they point at through PngSize, so a truncated or mis-sized picture
 * fails. The painting test skips files and samples raw RGBA pixels, one spot at a time through
 * Pixel.
 */
using System.Buffers.Binary;
using Rondavo.Desktop.Rendering.Pictures;
using SkiaSharp;

namespace Rondavo.Desktop.Tests;

/// <summary>The game's icon as the systems read it: each size painted at that size, an .ico and an .icns whose
/// directories point at whole PNGs of the sizes they name.</summary>
public class IconFilesTests
{
    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        using var bitmap = SKBitmap.Decode(png.ToArray());
        Assert.NotNull(bitmap);
        return (bitmap.Width, bitmap.Height);
    }

    [Fact]
    public void TheIcoAndTheIcnsHoldEverySizeAsAWholePng()
    {
        string folder = Path.Combine(Path.GetTempPath(), "rondavo-icons-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var files = IconFiles.Write(folder);
            // One PNG per size, plus the .ico and the .icns.
            Assert.Equal(IconFiles.PngSizes.Length + 2, files.Count);
            foreach (int size in IconFiles.PngSizes)
            {
                Assert.Equal((size, size), PngSize(File.ReadAllBytes(Path.Combine(folder, $"icon-{size}.png"))));
            }

            byte[] ico = File.ReadAllBytes(Path.Combine(folder, "icon.ico"));
            Assert.Equal([0, 0, 1, 0], ico[..4]);
            int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
            Assert.Equal(IconFiles.IcoSizes.Length, count);
            // Where the next picture must begin: after the 6-byte header and 16 bytes per
            // directory entry, so 54 for three entries. Moving it on by each length proves the
            // pictures lie back to back, without gaps or overlaps, up to the file's last byte.
            int end = 6 + 16 * count;
            for (int i = 0; i < count; i++)
            {
                var entry = ico.AsSpan(6 + 16 * i, 16);
                // The width is a single byte, so 256 does not fit and the format writes it as 0.
                int size = entry[0] == 0 ? 256 : entry[0];
                int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
                int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
                Assert.Equal(IconFiles.IcoSizes[i], size);
                Assert.Equal(end, offset);
                Assert.Equal((size, size), PngSize(ico.AsSpan(offset, length)));
                end = offset + length;
            }
            Assert.Equal(ico.Length, end);

            byte[] icns = File.ReadAllBytes(Path.Combine(folder, "icon.icns"));
            Assert.Equal("icns"u8.ToArray(), icns[..4]);
            Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
            // Entries start after the 8-byte file header. An entry's big-endian length counts its
            // own 8-byte header too, hence length - 8 for the PNG but the whole length for the
            // step.
            int at = 8;
            foreach (var (type, size) in IconFiles.IcnsEntries)
            {
                Assert.Equal(type, System.Text.Encoding.ASCII.GetString(icns, at, 4));
                int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
                Assert.Equal((size, size), PngSize(icns.AsSpan(at + 8, length - 8)));
                at += length;
            }
            Assert.Equal(icns.Length, at);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void EverySizeIsPaintedFreshAndShowsTheTaxiOnItsTile()
    {
        foreach (int size in new[] { 64, 128, 256 })
        {
            byte[] rgba = IconFiles.Rgba(size);
            Assert.Equal(size * size * 4, rgba.Length);
            // The tile's blue at the top, the taxi's yellow in the middle, the corners left clear.
            Pixel(rgba, size, 0.5f, 0.1f, (r, g, b, a) => Assert.True(b > 150 && r < 120 && a > 200, $"{size}: top {r},{g},{b},{a}"));
            // At size 64 the box is rows 19 to 45 and columns 6 to 56, 1377 pixels, of which more
            // than 137 must be yellow.
            int yellow = 0, all = 0;
            for (int y = (int)(size * 0.3f); y < (int)(size * 0.72f); y++)
            {
                for (int x = (int)(size * 0.1f); x < (int)(size * 0.9f); x++)
                {
                    int i = (y * size + x) * 4;
                    all++;
                    yellow += rgba[i] > 200 && rgba[i + 1] > 130 && rgba[i + 2] < 90 ? 1 : 0;
                }
            }
            Assert.True(yellow > all / 10, $"{size}: {yellow} of {all} pixels of the car are yellow");
            Pixel(rgba, size, 0f, 0f, (_, _, _, a) => Assert.True(a < 40, $"{size}: corner alpha {a}"));
        }
    }

    private static void Pixel(byte[] rgba, int size, float fx, float fy, Action<int, int, int, int> check)
    {
        // Fractions run from 0 to 1; the clamp keeps 1 on the last pixel instead of past the edge.
        int x = Math.Min(size - 1, (int)(fx * size)), y = Math.Min(size - 1, (int)(fy * size));
        int i = (y * size + x) * 4;
        check(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
