namespace Rondavo.Server.Domain;

/// <summary>The server's time: instants for records, and the calendar time of the server's zone for the game.</summary>
public sealed class ServerClock(TimeProvider time, TimeZoneInfo zone)
{
    public TimeProvider Time => time;

    public TimeZoneInfo Zone => zone;

    public DateTime LocalNow => TimeZoneInfo.ConvertTime(time.GetUtcNow(), zone).DateTime;

    public long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The first instant after <paramref name="date"/> ends in the server's zone, in Unix ms.</summary>
    public long EndOfDayMs(DateOnly date) => EndOfDayMs(date, zone);

    /// <summary>The first instant after <paramref name="date"/> ends in <paramref name="zone"/>, in Unix ms.</summary>
    public static long EndOfDayMs(DateOnly date, TimeZoneInfo zone)
    {
        var nextMidnight = date.AddDays(1).ToDateTime(TimeOnly.MinValue, DateTimeKind.Unspecified);
        return new DateTimeOffset(nextMidnight, zone.GetUtcOffset(nextMidnight)).ToUnixTimeMilliseconds();
    }

    /// <summary>An IANA (or Windows) zone id, or the machine's own zone for an empty id.</summary>
    public static TimeZoneInfo FindZone(string id) =>
        string.IsNullOrWhiteSpace(id) ? TimeZoneInfo.Local : TimeZoneInfo.FindSystemTimeZoneById(id);
}
