using System.Globalization;
using Rondavo.Server.Domain;

namespace Rondavo.Server.OperatorConsole;

/// <summary>How the console writes times (in the server's zone), amounts and counts.</summary>
public sealed class ConsoleFormat(ServerClock clock)
{
    public const string Missing = "—";

    public string Zone => clock.Zone.Id;

    public string Time(long? unixMs) => unixMs is long ms
        ? TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(ms), clock.Zone).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
        : Missing;

    public string Now => clock.LocalNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>The last day on which a gift code still works (its expiry is the first instant after that day).</summary>
    public string LastDay(long? expiresMs) => expiresMs is long ms
        ? TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(ms), clock.Zone).AddTicks(-1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
        : Missing;

    /// <summary>Whole amounts with thousands separators; the huge totals of a late game in exponent form.</summary>
    public static string Amount(double? value) => value switch
    {
        null => Missing,
        double v when Math.Abs(v) < 1e15 => Math.Round(v).ToString("#,0", CultureInfo.InvariantCulture),
        double v => v.ToString("0.###E+0", CultureInfo.InvariantCulture),
    };

    /// <summary>A left-to-right piece (a code such as *120#) inside Persian text, kept in its own order.</summary>
    public static string Ltr(string text) => "\u2066" + text + "\u2069";

    /// <summary>A number written in Persian digits, as in the Persian sentences around it.</summary>
    public static string PersianDigits(long value) =>
        string.Concat(value.ToString(CultureInfo.InvariantCulture).Select(c => char.IsAsciiDigit(c) ? (char)('۰' + (c - '0')) : c));

    public static string Count(long? value) => value is long v ? v.ToString("#,0", CultureInfo.InvariantCulture) : Missing;
}
