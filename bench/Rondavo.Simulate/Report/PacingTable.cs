/*
 * Turns finished pacing logs into fixed-width text on the given writer. Write prints one run in
 * full through the private section writers, and WriteComparison sets several runs side by side,
 * one row each. Both rest on the same small formatters for amounts, shares and times, which print
 * "-" for a milestone not reached or a share of nothing. The class keeps no state between calls,
 * so the order of the output is just the order of the calls.
 */
using System.Globalization;
using Rondavo.Core;
using Rondavo.Players.Simulated;

namespace Rondavo.Simulate.Report;

/// <summary>The pacing report as text: milestones, income by source, gems, and the days one by one.</summary>
public static class PacingTable
{
    /// <summary>
    /// The flows added up as "rewards" in the income shares and the daily table. The income line
    /// also names these three one by one, so a flow added here needs its own share there.
    /// </summary>
    private static readonly Flow[] Rewards = [Flow.LevelBonus, Flow.Packs, Flow.Bin];

    public static void Write(TextWriter w, PacingLog log)
    {
        w.WriteLine($"== {log.Profile} player, seed {log.Seed}: {log.Days.Count} days, {log.Sessions} sessions, " +
            $"{Active(log.ActiveSeconds)} of play; simulated in {log.WallSeconds:0.0} s");
        w.WriteLine($"first merge after {log.FirstMergeAt:0.0} s of play; best car level {log.BestCarLevel}, player level {log.BestPlayerLevel}");
        w.WriteLine();
        WriteMilestones(w, "car level", log.CarLevelAt, PacingLog.CarLevels);
        w.WriteLine();
        // The car table runs to the fixed PacingLog.CarLevels, with dashes for levels not reached,
        // while this one stops at the best level of the run.
        WriteMilestones(w, "player level", log.PlayerLevelAt, log.BestPlayerLevel);
        w.WriteLine();
        WriteIncome(w, log);
        w.WriteLine();
        WriteGems(w, log);
        w.WriteLine();
        WriteDays(w, log);
        w.WriteLine("at the end: " + string.Join("; ", log.EndState));
        foreach (var (what, levels) in log.UpgradeCarLevels)
        {
            w.WriteLine($"{what} at car levels: {string.Join(" ", levels)}");
        }
        w.WriteLine("the player's actions: " + string.Join(", ", log.Actions.Select(a => $"{a.Key} {a.Value}")));
        w.WriteLine($"largest amount seen: {Amount(log.LargestAmount)} ({log.LargestAmountWhat})");
    }

    /// <summary>Seeds and profiles side by side: when the main milestones came, in calendar days.</summary>
    public static void WriteComparison(TextWriter w, IReadOnlyList<PacingLog> logs)
    {
        // These levels index CarLevelAt directly, so that array must reach past 70.
        int[] cars = [5, 10, 20, 30, 40, 50, 60, 70];
        w.WriteLine("== milestones side by side (calendar time since the first start; active play in brackets)");
        w.Write($"{"run",-18} {"1st merge",9}");
        foreach (int c in cars)
        {
            w.Write($" {"car " + c,17}");
        }
        w.WriteLine($" {"player 53",17} {"end car/player",14}");
        foreach (var log in logs)
        {
            w.Write($"{log.Profile + " seed " + log.Seed,-18} {log.FirstMergeAt,8:0.0}s");
            foreach (int c in cars)
            {
                w.Write($" {Both(log.CarLevelAt[c]),17}");
            }
            // A log whose player levels end before 53 yields null here, which prints as "-".
            w.WriteLine($" {Both(log.PlayerLevelAt.ElementAtOrDefault(53)),17} {log.BestCarLevel + "/" + log.BestPlayerLevel,14}");
        }
        w.WriteLine();
    }

    private static void WriteMilestones(TextWriter w, string what, Milestone?[] at, int last)
    {
        w.WriteLine($"{what,-12} reached after (active play / calendar time since the first start)");
        const int columns = 4;
        // Rounds up, so a last row may be partly filled: 53 levels in 4 columns give (53 + 3) / 4
        // = 14 rows. With last at 0 there are no rows, only the heading.
        int rows = (last + columns - 1) / columns;
        for (int r = 0; r < rows; r++)
        {
            for (int col = 0; col < columns; col++)
            {
                // Levels run down the columns, not across: with 14 rows the first row shows 1, 15,
                // 29 and 43. In row index 11 the fourth column would be 54, past 53, so the row
                // ends early.
                int level = 1 + col * rows + r;
                if (level > last)
                {
                    break;
                }
                // The array is indexed by the level itself, so it needs last + 1 entries and slot
                // 0 is not printed.
                var m = at[level];
                string cell = m is { } x ? $"{level,3}  {Active(x.Active),8} {Calendar(x.Calendar),10}" : $"{level,3}  {"-",8} {"-",10}";
                w.Write(cell.PadRight(28));
            }
            w.WriteLine();
        }
    }

    private static void WriteIncome(TextWriter w, PacingLog log)
    {
        double laps = log.CoinsIn.GetValueOrDefault(Flow.Laps);
        double offline = log.CoinsIn.GetValueOrDefault(Flow.Offline);
        double boxes = log.CoinsIn.GetValueOrDefault(Flow.Boxes);
        double rewards = Rewards.Sum(f => log.CoinsIn.GetValueOrDefault(f));
        double total = laps + offline + boxes + rewards;
        w.WriteLine($"income: {Amount(total)} coins (boxes at the first price of their car) = laps {Share(laps, total)}, " +
            $"offline {Share(offline, total)}, boxes {Share(boxes, total)}, rewards {Share(rewards, total)} " +
            $"(level bonus {Share(log.CoinsIn.GetValueOrDefault(Flow.LevelBonus), total)}, packs {Share(log.CoinsIn.GetValueOrDefault(Flow.Packs), total)}, " +
            $"bin {Share(log.CoinsIn.GetValueOrDefault(Flow.Bin), total)})");
        // Income grows by orders of magnitude, so the month is dominated by its last days: the shares by period.
        foreach (var (from, to) in new[] { (0, 0), (1, 6), (7, 13), (14, 20), (21, int.MaxValue) })
        {
            // Both bounds are inclusive and day numbers start at 0. A period the run did not reach
            // has no days and is left out.
            var days = log.Days.Where(d => d.Day >= from && d.Day <= to).ToList();
            if (days.Count == 0)
            {
                continue;
            }
            double sum = days.Sum(d => d.CoinsEarned);
            double part(Flow f) => days.Sum(d => d.CoinsFrom(f));
            // Cuts the label to the last day simulated: a run of 18 days shows "days 14-17" for
            // the fourth period, and the open last period never prints int.MaxValue.
            string name = from == to ? $"day {from}" : $"days {from}-{Math.Min(to, log.Days.Count - 1)}";
            w.WriteLine($"  {name,-11} laps {Share(part(Flow.Laps), sum)}, offline {Share(part(Flow.Offline), sum)}, " +
                $"boxes {Share(part(Flow.Boxes), sum)}, rewards {Share(Rewards.Sum(part), sum)}");
        }
        w.WriteLine($"spent: cars {Amount(log.CoinsOut.GetValueOrDefault(Flow.Cars))}, tokens {Amount(log.CoinsOut.GetValueOrDefault(Flow.Tokens))}");
        double hours = log.ActiveSeconds / 3600;
        w.WriteLine($"coins per hour of play: laps {Amount(laps / hours)}; with offline earnings {Amount((laps + offline) / hours)}");
    }

    private static void WriteGems(TextWriter w, PacingLog log)
    {
        w.WriteLine("gems earned: " + Flows(log.GemsIn) + $" = {log.GemsIn.Values.Sum():0}");
        w.WriteLine("gems spent:  " + Flows(log.GemsOut) + $" = {log.GemsOut.Values.Sum():0}");
    }

    private static void WriteDays(TextWriter w, PacingLog log)
    {
        w.WriteLine($"{"day",4} {"play",8} {"car",4} {"lvl",4} {"laps/h of play",15} {"offline",10} {"earned",10} {"rate/h at end",14}   laps/offline/boxes/rewards");
        foreach (var d in log.Days)
        {
            // A day without play has zero hours, so the laps column below shows 0 instead of
            // dividing.
            double hours = d.ActiveSeconds / 3600;
            w.WriteLine($"{d.Day,4} {Active(d.ActiveSeconds),8} {d.EndCarLevel,4} {d.EndPlayerLevel,4} " +
                $"{Amount(hours > 0 ? d.CoinsFrom(Flow.Laps) / hours : 0),15} {Amount(d.CoinsFrom(Flow.Offline)),10} " +
                $"{Amount(d.CoinsEarned),10} {Amount(d.EndRate * 3600),14}   " +
                $"{Percent(d.CoinsFrom(Flow.Laps), d.CoinsEarned)}/{Percent(d.CoinsFrom(Flow.Offline), d.CoinsEarned)}/" +
                $"{Percent(d.CoinsFrom(Flow.Boxes), d.CoinsEarned)}/{Percent(Rewards.Sum(d.CoinsFrom), d.CoinsEarned)} %");
        }
    }

    /// <summary>
    /// Largest first, leaving out flows at zero.
    /// </summary>
    private static string Flows(IReadOnlyDictionary<Flow, double> flows) =>
        string.Join(", ", flows.Where(f => f.Value > 0).OrderByDescending(f => f.Value).Select(f => $"{Name(f.Key)} {f.Value:0}"));

    private static string Name(Flow flow) => flow switch
    {
        Flow.LevelBonus => "level bonus",
        Flow.DailyGift => "daily gift",
        Flow.UpgradeOffer => "upgrade offer",
        Flow.Triple => "tripled offline",
        _ => flow.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Whole percents, rounded one by one, so the four figures of a day may add up to 99 or 101.
    /// </summary>
    private static string Percent(double part, double total) => total > 0 ? (part / total * 100).ToString("0", CultureInfo.InvariantCulture) : "-";

    private static string Share(double part, double total) => total > 0 ? (part / total * 100).ToString("0.0", CultureInfo.InvariantCulture) + " %" : "-";

    /// <summary>Amounts the way the game shows them.</summary>
    public static string Amount(double v) => Manager.ChangeNumber(Math.Round(v, v < 1000 ? 1 : 0));

    /// <summary>
    /// Hours do not wrap into days: 90061 s gives "25:01:01". Rounding comes first, so 59.6 s reads
    /// "0:01:00".
    /// </summary>
    public static string Active(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        return $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}";
    }

    /// <summary>
    /// Seconds are cut off, not rounded into the minutes: 90061 s gives "1d 01:01", and so does
    /// 90119 s.
    /// </summary>
    public static string Calendar(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        return $"{t.Days}d {t.Hours:00}:{t.Minutes:00}";
    }

    /// <summary>
    /// Calendar time first, then active play in hours: 90061 s and 5400 s give "1d 01:01 (1.5h)".
    /// </summary>
    private static string Both(Milestone? m) => m is { } x ? $"{Calendar(x.Calendar)} ({x.Active / 3600:0.0}h)" : "-";
}
