using System.Globalization;

namespace Rondavo.Content;

/// <summary>One entry of the level table. Entry k describes level k + 1: <paramref name="maxXp"/> is the XP
/// needed to leave it, and the four bonus fields are paid on reaching level k + 2.</summary>
/// <param name="level">The level the entry describes (informational; the table is read by position).</param>
/// <param name="maxXp">XP needed to leave this level.</param>
/// <param name="parkingPlus">Parking places added by the bonus of the next level.</param>
/// <param name="linePlus">Run slots added by the bonus of the next level.</param>
/// <param name="gem">Gems paid by the bonus of the next level.</param>
/// <param name="coin">Coins paid by the bonus of the next level, as a decimal text.</param>
public sealed record Levels(int level, int maxXp, int parkingPlus, int linePlus, int gem, string coin)
{
    /// <summary>The coin text read as a number (the loader has checked that it reads).</summary>
    public double CoinAmount => TryParseCoin(coin, out double v) ? v : 0;

    /// <summary>Coin texts are read in the invariant culture, as every number the game writes.</summary>
    internal static bool TryParseCoin(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value >= 0;
}
