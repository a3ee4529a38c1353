namespace Rondavo.Desktop.Text;

/// <summary>
/// The bidirectional class of a code point and its bracket pairing, from the tables made from the Unicode data
/// (<see cref="BidiData"/>).
/// </summary>
internal static class BidiCharacters
{
    public const char LeftToRightMark = '\u200E';
    public const char RightToLeftMark = '\u200F';
    public const char ArabicLetterMark = '\u061C';

    // The whole basic plane at one byte a code point; the rest is looked up in the ranges.
    private static readonly BidiClass[] Bmp = BuildBmp();

    public static BidiClass Classify(int c) => (uint)c < 0x10000 ? Bmp[c] : Search(c);

    /// <summary>For a bracket that pairs (Bidi_Paired_Bracket_Type open or close): a key that is the same for
    /// both brackets of a pair (the opener, with U+2329/U+232A taken as their canonical equivalents
    /// U+3008/U+3009), and whether it opens. 0 for any other character.</summary>
    public static int BracketKey(int c, out bool opens)
    {
        opens = false;
        var brackets = BidiData.Brackets;
        int lo = 0, hi = brackets.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int code = (int)(brackets[mid] >> 32);
            if (code == c)
            {
                opens = (brackets[mid] & 1UL << 31) != 0;
                int open = opens ? c : (int)(brackets[mid] & 0x7FFFFFFF);
                return open switch { 0x2329 => 0x3008, _ => open };
            }
            if (code < c)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return 0;
    }

    /// <summary>True for the types that count as right to left when a paragraph's direction is taken from
    /// its letters.</summary>
    public static bool IsRightToLeft(BidiClass type) => type is BidiClass.R or BidiClass.AL;

    private static BidiClass Search(int c)
    {
        var ranges = BidiData.Ranges;
        uint key = (uint)c << 8 | 0xFF;
        int lo = 0, hi = ranges.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (ranges[mid] <= key)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return (BidiClass)(byte)ranges[lo];
    }

    private static BidiClass[] BuildBmp()
    {
        var table = new BidiClass[0x10000];
        var ranges = BidiData.Ranges;
        for (int r = 0; r < ranges.Length && ranges[r] >> 8 < 0x10000; r++)
        {
            int start = (int)(ranges[r] >> 8);
            int end = r + 1 < ranges.Length ? (int)Math.Min(ranges[r + 1] >> 8, 0x10000) : 0x10000;
            Array.Fill(table, (BidiClass)(byte)ranges[r], start, end - start);
        }
        return table;
    }
}
