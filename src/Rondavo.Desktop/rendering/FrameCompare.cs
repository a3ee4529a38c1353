using Raylib_cs;

namespace Rondavo.Desktop.Rendering;

/// <summary>Compares two pictures of the same size pixel by pixel (a kept frame against a full drawing).</summary>
internal static unsafe class FrameCompare
{
    /// <summary>How many pixels differ, and the largest difference of one colour channel among them.</summary>
    public static (int Differing, int Largest) Differences(Image a, Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height || a.Format != PixelFormat.UncompressedR8G8B8A8 || b.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            throw new ArgumentException("the pictures differ in size or format");
        }
        var pa = new ReadOnlySpan<byte>(a.Data, a.Width * a.Height * 4);
        var pb = new ReadOnlySpan<byte>(b.Data, b.Width * b.Height * 4);
        int differing = 0, largest = 0;
        for (int i = 0; i < pa.Length; i += 4)
        {
            int d = 0;
            // Red, green and blue; the window shows no alpha.
            for (int c = 0; c < 3; c++)
            {
                d = Math.Max(d, Math.Abs(pa[i + c] - pb[i + c]));
            }
            if (d > 0)
            {
                differing++;
                largest = Math.Max(largest, d);
            }
        }
        return (differing, largest);
    }
}
