using System.Globalization;

namespace Rondavo.Server.Domain.Economy;

/// <summary>An amount as the game shows it: plain below 1000, otherwise a mantissa with up to two decimals and one of
/// the game's 38 suffixes, each a thousand times the one before (" K" 1e3, " M", " B", " T", " aa" to " az", " ba" to
/// " bh" 1e114). The server's own copy of the game's rule; a test compares the two.</summary>
public static class GameAmount
{
    public static readonly IReadOnlyList<string> Suffixes = BuildSuffixes();

    private static readonly double[] Thresholds = Enumerable.Range(1, 38)
        .Select(k => double.Parse("1e" + (3 * k).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)).ToArray();

    public static string Text(double amount)
    {
        if (!(amount >= 1000))
        {
            return amount.ToString("G15", CultureInfo.InvariantCulture);
        }
        var k = 0;
        while (k < Thresholds.Length && Thresholds[k] <= amount)
        {
            k++;
        }
        k = Math.Max(k, 1);
        return (amount / Thresholds[k - 1]).ToString("0.##", CultureInfo.InvariantCulture) + Suffixes[k - 1];
    }

    private static string[] BuildSuffixes()
    {
        var list = new List<string> { " K", " M", " B", " T" };
        for (var c = 'a'; c <= 'z'; c++)
        {
            list.Add(" a" + c);
        }
        for (var c = 'a'; c <= 'h'; c++)
        {
            list.Add(" b" + c);
        }
        return [.. list];
    }
}
