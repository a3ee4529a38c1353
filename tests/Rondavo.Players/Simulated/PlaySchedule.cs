namespace Rondavo.Players.Simulated;

/// <summary>
/// When the player plays: a number of sessions a day of a given length, spread over the waking day with a
/// little jitter. Between sessions the app is either left in the background or closed.
/// </summary>
public sealed record PlaySchedule
{
    public int Days { get; init; } = 30;

    public int SessionsPerDay { get; init; } = 3;

    public double SessionMinutes { get; init; } = 15;

    /// <summary>The first and the last hour of the day at which a session may start.</summary>
    public double FirstHour { get; init; } = 8;

    public double LastHour { get; init; } = 21;

    /// <summary>Sessions start up to this many minutes away from their even spread.</summary>
    public double JitterMinutes { get; init; } = 40;

    /// <summary>Chance that the app is closed (not just left) between two sessions of one day.</summary>
    public double CloseChance { get; init; } = 0.5;

    /// <summary>Every session's day (0 = the day of the first start) and start time of day, in order: first the
    /// first start itself, then the planned sessions (those of the first day only once it is over).</summary>
    public IEnumerable<(int Day, TimeSpan Start)> Sessions(DateTime firstStart, Random random)
    {
        // The first session is the first start of the game; the rest of that day follows the plan.
        yield return (0, firstStart.TimeOfDay);
        for (int day = 0; day < Days; day++)
        {
            for (int s = 0; s < SessionsPerDay; s++)
            {
                double spread = SessionsPerDay == 1 ? (FirstHour + LastHour) / 2 : FirstHour + (LastHour - FirstHour) * s / (SessionsPerDay - 1);
                double jitter = (random.NextDouble() * 2 - 1) * JitterMinutes / 60;
                var start = TimeSpan.FromHours(Math.Clamp(spread + jitter, 0, 23.5));
                if (day == 0 && start <= firstStart.TimeOfDay + TimeSpan.FromMinutes(SessionMinutes + 30))
                {
                    continue;
                }
                yield return (day, start);
            }
        }
    }
}
