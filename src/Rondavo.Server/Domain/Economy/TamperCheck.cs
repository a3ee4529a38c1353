using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain.Economy;

/// <summary>
/// Tamper protection of the leaderboard: a coin total that rose faster than the game can pay is held out of the
/// ranking until an operator looks at it. The most a row may gain is what every run slot of its level earns with its
/// best car (or the next one, which its latest save may not show yet) at the greatest speed and pay, over the time
/// since its last update plus <see cref="EconomyLimits.AllowanceHours"/>, times <see cref="EconomyLimits.Margin"/>. The
/// level and car are those of the latest cloud save that names the row; a row no save names is judged by the top of the
/// tables, which lets anything through but the absurd.
/// </summary>
public sealed class TamperCheck(EconomyLimits economy)
{
    /// <summary>The most a row's coins may rise from <paramref name="state"/> by <paramref name="nowMs"/>.</summary>
    public double Allowed(PlayerUpdateState state, long nowMs)
    {
        var seconds = Math.Max(0, nowMs - state.UpdatedMs) / 1000.0;
        var car = state.SaveCar is int c ? Math.Min(c + 1, economy.HighestCar) : (int?)null;
        var level = state.SaveLevel is int l ? l + 1 : (int?)null;
        return economy.MostPerSecond(level, car) * (seconds + economy.AllowanceHours * 3600) * economy.Margin;
    }

    /// <summary>The review to hold the row for, or null when the rise to <paramref name="coin"/> is one the game can pay.</summary>
    public ReviewRecord? Judge(PlayerUpdateState state, double coin, long nowMs)
    {
        var rise = coin - state.Coin;
        if (rise <= 0)
        {
            return null;
        }
        var allowed = Allowed(state, nowMs);
        return rise <= allowed
            ? null
            : new ReviewRecord(state.Id, nowMs, state.Coin, state.UpdatedMs, coin, nowMs, allowed, state.SaveLevel, state.SaveCar);
    }
}
