namespace Rondavo.Platform.Unicode;

/// <summary>
/// A character property of one byte a code point, from a table of ranges (each the first code point of a range
/// shifted left by 8 with its value in the low byte, ordered): the basic plane looked up directly, the
/// supplementary planes by a binary search of their ranges.
/// </summary>
public sealed class CodePointTable
{
    private readonly byte[] _bmp = new byte[0x10000];
    private readonly uint[] _above;

    public CodePointTable(ReadOnlySpan<uint> ranges)
    {
        int first = -1;
        for (int r = 0; r < ranges.Length; r++)
        {
            int start = (int)(ranges[r] >> 8);
            if (start >= 0x10000)
            {
                first = first < 0 ? r : first;
                continue;
            }
            int end = r + 1 < ranges.Length ? (int)Math.Min(ranges[r + 1] >> 8, 0x10000) : 0x10000;
            Array.Fill(_bmp, (byte)ranges[r], start, end - start);
        }
        // The range open at the end of the basic plane goes on above it.
        var above = new List<uint>();
        if (first != 0 && ranges.Length > 0)
        {
            int open = first < 0 ? ranges.Length - 1 : first - 1;
            above.Add(0x10000u << 8 | (byte)ranges[open]);
        }
        for (int r = Math.Max(first, 0); first >= 0 && r < ranges.Length; r++)
        {
            above.Add(ranges[r]);
        }
        _above = [.. above];
    }

    public byte this[int codePoint] => (uint)codePoint < 0x10000 ? _bmp[codePoint] : Search((uint)codePoint);

    private byte Search(uint codePoint)
    {
        uint key = codePoint << 8 | 0xFF;
        int lo = 0, hi = _above.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_above[mid] <= key)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return (byte)_above[lo];
    }
}
