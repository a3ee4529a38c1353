using Rondavo.Server.Domain;

namespace Rondavo.Server.OperatorConsole;

/// <summary>The leaderboard as the console reads it: the same ranking the game is sent.</summary>
public interface IConsoleLeaderboard
{
    /// <summary>The leading rows, as the game's leaderboard lists them.</summary>
    Task<IReadOnlyList<RankedPlayer>> TopAsync(CancellationToken ct);

    /// <summary>The player's row and rank; null for an unknown id.</summary>
    Task<RankedPlayer?> FindAsync(int playerId, CancellationToken ct);

    /// <summary>The player's row with up to <paramref name="rows"/> rows above and below, in rank order.</summary>
    Task<IReadOnlyList<RankedPlayer>?> AroundAsync(int playerId, int rows, CancellationToken ct);
}
