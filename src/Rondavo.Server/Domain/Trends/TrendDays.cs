using System.Globalization;

namespace Rondavo.Server.Domain.Trends;

/// <summary>The days the daily figures are counted by: calendar days of the console's zone (Console:TimeZone), so
/// that the operator's day and the figures' day are one. A day is kept as its Gregorian date, yyyyMMdd.</summary>
public sealed class TrendDays(TimeZoneInfo zone)
{
    public TimeZoneInfo Zone => zone;

    public int DayOf(long unixMs) => Number(DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(unixMs), zone).DateTime));

    public static int Number(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    public static DateOnly DateOf(int day) => new(day / 10000, day / 100 % 100, day % 100);

    /// <summary>The day <paramref name="days"/> after (or before) <paramref name="day"/>.</summary>
    public static int Add(int day, int days) => Number(DateOf(day).AddDays(days));

    public static string Text(int day) => DateOf(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
