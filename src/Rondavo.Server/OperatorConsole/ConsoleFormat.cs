using System.Globalization;
using Rondavo.Server.Domain;

namespace Rondavo.Server.OperatorConsole;

/// <summary>How the console writes times (in the Persian calendar, in the console's zone), amounts and counts.</summary>
public sealed class ConsoleFormat(ServerClock clock, PersianDates dates)
{
    public const string Missing = "—";

    /// <summary>The console's zone.</summary>
    public string Zone => dates.Zone.Id;

    /// <summary>The zone of the server time the game is sent.</summary>
    public string ServerZone => clock.Zone.Id;

    public PersianDates Dates => dates;

    public string Time(long? unixMs) => unixMs is long ms ? dates.DateTime(ms) : Missing;

    public long NowMs => clock.NowMs;

    public string Now => dates.DateTime(clock.NowMs);

    /// <summary>The server time as the game is sent it (Gregorian, the server's zone).</summary>
    public string ServerNow => clock.LocalNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>The last day on which a gift code still works (its expiry is the first instant after that day).</summary>
    public string LastDay(long? expiresMs) => expiresMs is long ms
        ? PersianDates.Date(DateOnly.FromDateTime(dates.Local(ms - 1)))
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
    public static string PersianDigits(long value) => PersianDates.Digits(value.ToString(CultureInfo.InvariantCulture));

    public static string Count(long? value) => value is long v ? v.ToString("#,0", CultureInfo.InvariantCulture) : Missing;

    public static string Whole(int? value) => value?.ToString(CultureInfo.InvariantCulture) ?? Missing;
}
