using Microsoft.AspNetCore.Http;

namespace Rondavo.Server.OperatorConsole;

/// <summary>A date as the console's date lists send it: Persian year, month and day.</summary>
public sealed record PersianDay(int Year, int Month, int Day)
{
    public static PersianDay Of(DateOnly date)
    {
        var (y, m, d) = PersianDates.Parts(date);
        return new PersianDay(y, m, d);
    }

    /// <summary>The lists named <paramref name="name"/>: no date when all three are empty; false when some are left
    /// empty or the date does not exist.</summary>
    public static bool TryRead(IQueryCollection query, string name, out PersianDay? day) =>
        TryRead(query[name + "-year"], query[name + "-month"], query[name + "-day"], out day);

    public static bool TryRead(IFormCollection form, string name, out PersianDay? day) =>
        TryRead(form[name + "-year"], form[name + "-month"], form[name + "-day"], out day);

    private static bool TryRead(string? year, string? month, string? day, out PersianDay? value)
    {
        value = null;
        if (string.IsNullOrWhiteSpace(year) && string.IsNullOrWhiteSpace(month) && string.IsNullOrWhiteSpace(day))
        {
            return true;
        }
        if (!Domain.Inputs.TryInt(Domain.InputText.AsciiDigits(year ?? ""), out var y) || !Domain.Inputs.TryInt(Domain.InputText.AsciiDigits(month ?? ""), out var m)
            || !Domain.Inputs.TryInt(Domain.InputText.AsciiDigits(day ?? ""), out var d) || !PersianDates.TryDay(y, m, d, out _))
        {
            return false;
        }
        value = new PersianDay(y, m, d);
        return true;
    }

    public DateOnly Date => PersianDates.TryDay(Year, Month, Day, out var date) ? date : throw new InvalidOperationException("not a day");

    public override string ToString() => PersianDates.Date(Date);
}
