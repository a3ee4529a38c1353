using Rondavo.Platform.Unicode;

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

    private static readonly CodePointTable Classes = new(BidiData.Ranges);

    public static BidiClass Classify(int c) => (BidiClass)Classes[c];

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
}
