using System.Globalization;

namespace Rondavo.Server.OperatorConsole;

/// <summary>Dates as the console writes and reads them: the Persian (Solar Hijri) calendar in the console's zone, in
/// Persian digits.</summary>
public sealed class PersianDates(TimeZoneInfo zone)
{
    public static readonly PersianCalendar Calendar = new();

    public static readonly IReadOnlyList<string> MonthNames =
        ["فروردین", "اردیبهشت", "خرداد", "تیر", "مرداد", "شهریور", "مهر", "آبان", "آذر", "دی", "بهمن", "اسفند"];

    public TimeZoneInfo Zone => zone;

    public DateTime Local(long unixMs) => TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(unixMs), zone).DateTime;

    /// <summary>"۱۴۰۵/۱۰/۱۳ ۲۱:۳۰".</summary>
    public string DateTime(long unixMs)
    {
        var t = Local(unixMs);
        return Date(DateOnly.FromDateTime(t)) + " " + Digits(t.ToString("HH:mm", CultureInfo.InvariantCulture));
    }

    /// <summary>"۱۴۰۵/۱۰/۱۳".</summary>
    public static string Date(DateOnly day)
    {
        var t = day.ToDateTime(TimeOnly.MinValue);
        return Digits(string.Create(CultureInfo.InvariantCulture,
            $"{Calendar.GetYear(t):0000}/{Calendar.GetMonth(t):00}/{Calendar.GetDayOfMonth(t):00}"));
    }

    /// <summary>"۱۳ دی" (day and month name), for the axis of a chart.</summary>
    public static string DayAndMonth(DateOnly day)
    {
        var t = day.ToDateTime(TimeOnly.MinValue);
        return Digits(Calendar.GetDayOfMonth(t).ToString(CultureInfo.InvariantCulture)) + " " + MonthNames[Calendar.GetMonth(t) - 1];
    }

    /// <summary>The same instant in UTC, as the tooltip beside every date says.</summary>
    public static string Utc(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC";

    public static string Iso(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);

    /// <summary>The day of a Persian date; false for one that does not exist (the 31st of Esfand, say).</summary>
    public static bool TryDay(int year, int month, int day, out DateOnly date)
    {
        date = default;
        if (year is < 1300 or > 1600 || month is < 1 or > 12 || day < 1 || day > Calendar.GetDaysInMonth(year, month))
        {
            return false;
        }
        date = DateOnly.FromDateTime(Calendar.ToDateTime(year, month, day, 0, 0, 0, 0));
        return true;
    }

    /// <summary>The Persian year, month and day of a day.</summary>
    public static (int Year, int Month, int Day) Parts(DateOnly date)
    {
        var t = date.ToDateTime(TimeOnly.MinValue);
        return (Calendar.GetYear(t), Calendar.GetMonth(t), Calendar.GetDayOfMonth(t));
    }

    public DateOnly Today(long nowMs) => DateOnly.FromDateTime(Local(nowMs));

    /// <summary>The first instant of a day in the console's zone.</summary>
    public long StartMs(DateOnly day)
    {
        var midnight = day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Unspecified);
        return new DateTimeOffset(midnight, zone.GetUtcOffset(midnight)).ToUnixTimeMilliseconds();
    }

    public static string Digits(string text) =>
        string.Concat(text.Select(c => char.IsAsciiDigit(c) ? (char)('۰' + (c - '0')) : c));
}
