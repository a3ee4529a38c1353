using System.Globalization;

namespace Rondavo.Core;

/// <summary>
/// How the game writes and reads numbers. One culture is used both ways, so every number text the game
/// writes reads back (a device culture with another decimal sign would break that round trip).
/// </summary>
public static class NumberText
{
    public static CultureInfo Culture { get; } = CultureInfo.InvariantCulture;

    /// <summary>The "0.##" pattern: at most two decimals, no separators, no exponent.</summary>
    public static string Pattern(double value) => value.ToString("0.##", Culture);

    /// <summary>A double's 15 significant digits in exponent form ("1.60000000000000E+058").</summary>
    public static string Exponent15(double value) => value.ToString("E14", Culture);

    /// <summary>A double in the default general format: up to 15 significant digits.</summary>
    public static string General(double value) => value.ToString("G15", Culture);

    /// <summary>A float in the default general format: up to 7 significant digits.</summary>
    public static string General(float value) => value.ToString("G7", Culture);

    public static string Int(int value) => value.ToString(Culture);

    /// <summary>
    /// A percent ("+5%") to be read as a Persian reader reads one, the same as beside a Persian word (the shop's
    /// "درآمد +5%"): an Arabic letter mark (no glyph) makes its line right to left, and its digits those of a
    /// Persian text, so the sign stands at the right, read first, and the percent sign at the left. Without it a
    /// label holding only the figure would run left to right.
    /// </summary>
    public static string Percent(string percent) => "\u061C" + percent;

    public static string Long(long value) => value.ToString(Culture);

    public static bool TryParseDouble(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, Culture, out value);

    public static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, Culture, out value);

    /// <summary>Reads a decimal text from the game data (a failed read is a data error, not zero).</summary>
    public static double ParseDouble(string text) =>
        double.Parse(text, NumberStyles.Float, Culture);
}
