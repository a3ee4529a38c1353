using System.Globalization;

namespace Rondavo.Online;

/// <summary>
/// Reads the gift-code service's reply. A first line starting with "done" is followed by the gifts, each a
/// line with its category, a line with its amount, its reason lines, and a line starting with "---":
/// <code>
/// done
/// 1
/// 50
/// هدیه افتتاحیه
/// ---
/// </code>
/// Any other reply holds no gifts.
/// </summary>
public static class GiftReply
{
    /// <summary>Most gifts one code shows.</summary>
    public const int MaxGifts = 10;

    /// <summary>The gifts in a list of <see cref="MaxGifts"/> places filled from the first; an empty list when
    /// the reply holds no gifts. Reading ends at the end of the text, after the tenth gift, or at an entry
    /// whose category or amount is not a whole number (or whose amount is below 0): the gifts before it
    /// stand. A last gift without its "---" line is kept.</summary>
    public static GiftStruct[] Read(string? reply)
    {
        var lines = (reply ?? "").Replace("\r", "", StringComparison.Ordinal).Split('\n');
        if (!lines[0].Trim().ToLowerInvariant().StartsWith("done", StringComparison.Ordinal))
        {
            return [];
        }
        var gifts = new GiftStruct[MaxGifts];
        int count = 0, i = 1;
        while (count < MaxGifts && i + 1 < lines.Length)
        {
            if (!TryNumber(lines[i], out int category) || !TryNumber(lines[i + 1], out int amount) || amount < 0)
            {
                break;
            }
            i += 2;
            var reason = new List<string>();
            while (i < lines.Length && !lines[i].StartsWith("---", StringComparison.Ordinal))
            {
                // Shown as it comes, less characters that have no look (a tab, a NUL).
                reason.Add(string.Concat(lines[i].Where(c => !char.IsControl(c))));
                i++;
            }
            if (i >= lines.Length)
            {
                // Cut off before its "---": the blank end of the text is no part of the reason.
                while (reason.Count > 0 && reason[^1].Trim().Length == 0)
                {
                    reason.RemoveAt(reason.Count - 1);
                }
            }
            // Past the "---".
            i++;
            gifts[count++] = new GiftStruct(category, amount, string.Join('\n', reason), true);
        }
        return gifts;
    }

    private static bool TryNumber(string line, out int value) =>
        int.TryParse(line.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
