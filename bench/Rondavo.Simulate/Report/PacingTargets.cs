using Rondavo.Content;
using Rondavo.Players.Simulated;

namespace Rondavo.Simulate.Report;

/// <summary>
/// The pacing the game's data is tuned for, checked on finished runs: a first merge within 30 s; a new car level
/// every few minutes of the first hour; car level 10 on the first day; the whole level table reached; car
/// level 70 reached but only after weeks; a player who stops buying still progressing; every amount inside
/// the abbreviation table.
/// </summary>
public static class PacingTargets
{
    public const double FirstMergeSeconds = 30;
    public const int FirstHourLevels = 12;
    public const double FirstHourLongestGap = 8 * 60;
    public const double CarTenCalendar = 86400;
    public const int LastTableLevel = 53;
    public const double CarSeventyEarliest = 14 * 86400;

    /// <summary>The largest amount the abbreviation table writes with its last suffix below 1000 of it.</summary>
    public const double LargestAmount = 1e117;

    public static bool Check(IReadOnlyList<PacingLog> logs, GameContent content, TextWriter w)
    {
        // The tables themselves: the dearest car, the best lap pay with every factor the game can stack, the
        // largest level bonus.
        double price = content.Cars.basePrice.Max(p => (double)p);
        double lap = content.Templates.Max(t => t.earnings) * (content.Shop.upIncome.Max() + 10);
        double bonus = content.LevelsInfo.Max(l => l.CoinAmount);
        bool tableOk = Math.Max(price, Math.Max(lap, bonus)) < LargestAmount;
        w.WriteLine($"[{(tableOk ? "ok  " : "MISS")}] tables: dearest car {PacingTable.Amount(price)}, best lap with all factors " +
            $"{PacingTable.Amount(lap)}, largest level bonus {PacingTable.Amount(bonus)}");
        bool all = tableOk;
        void Report(PacingLog log, string what, bool? ok, string detail)
        {
            string mark = ok switch { true => "ok  ", false => "MISS", null => "n/a " };
            w.WriteLine($"[{mark}] {log.Profile} seed {log.Seed}: {what}: {detail}");
            all &= ok != false;
        }
        foreach (var log in logs)
        {
            if (log.Profile == PlayerProfile.NoBuying.Name)
            {
                var (before, after) = HalfWay(log);
                Report(log, "no dead end without buying", after > before, $"car level {before} at half time, {after} at the end");
                continue;
            }
            Report(log, "first merge within 30 s", log.FirstMergeAt <= FirstMergeSeconds, $"{log.FirstMergeAt:0.0} s");
            var (levels, gap) = FirstHour(log);
            Report(log, "a new car level every few minutes of the first hour", levels >= FirstHourLevels && gap <= FirstHourLongestGap,
                $"{levels} new levels, longest wait {gap / 60:0.0} min");
            var ten = log.CarLevelAt[10];
            Report(log, "car level 10 on the first day", ten is { } t && t.Calendar <= CarTenCalendar,
                ten is { } t10 ? PacingTable.Calendar(t10.Calendar) : "not reached");
            var table = log.PlayerLevelAt.ElementAtOrDefault(LastTableLevel);
            Report(log, "the whole level table reached", table != null ? true : log.CalendarSeconds < 20 * 86400 ? null : false,
                table is { } l ? $"level {LastTableLevel} at {PacingTable.Calendar(l.Calendar)}" : $"level {log.BestPlayerLevel} at the end");
            var seventy = log.CarLevelAt[PacingLog.CarLevels];
            bool? late = seventy is { } s ? s.Calendar >= CarSeventyEarliest : log.CalendarSeconds < 40 * 86400 ? null : false;
            Report(log, "car level 70 reached, after weeks", late,
                seventy is { } s70 ? PacingTable.Calendar(s70.Calendar) : $"level {log.BestCarLevel} at the end");
            Report(log, "amounts inside the abbreviation table", log.LargestAmount < LargestAmount,
                $"{PacingTable.Amount(log.LargestAmount)} ({log.LargestAmountWhat})");
        }
        return all;
    }

    /// <summary>New car levels within the first hour of play, and the longest wait between two of them.</summary>
    public static (int Levels, double LongestGap) FirstHour(PacingLog log)
    {
        var times = Enumerable.Range(2, PacingLog.CarLevels - 1)
            .Select(l => log.CarLevelAt[l])
            .Where(m => m is { Active: <= 3600 })
            .Select(m => m!.Value.Active)
            .Prepend(0)
            .Append(Math.Min(3600, log.ActiveSeconds))
            .Order()
            .ToList();
        double gap = 0;
        for (int i = 1; i < times.Count; i++)
        {
            gap = Math.Max(gap, times[i] - times[i - 1]);
        }
        return (times.Count - 2, gap);
    }

    private static (int Before, int After) HalfWay(PacingLog log)
    {
        double half = log.CalendarSeconds / 2;
        int before = log.Samples.Where(s => s.Calendar <= half).Select(s => s.CarLevel).DefaultIfEmpty(1).Max();
        return (before, log.BestCarLevel);
    }
}
