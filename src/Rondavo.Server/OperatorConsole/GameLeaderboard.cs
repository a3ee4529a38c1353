using Rondavo.Server.Domain;
using Rondavo.Server.Settings;

namespace Rondavo.Server.OperatorConsole;

/// <summary>The console's leaderboard over the game's own: the rows and ranks of the live ranking that
/// answers rankUser.php, so the console shows what the players are told.</summary>
public sealed class GameLeaderboard(ILeaderboard leaderboard, LeaderboardSettings settings)
{
    /// <summary>The leading rows, as the game's leaderboard lists them.</summary>
    public Task<IReadOnlyList<RankedPlayer>> TopAsync(CancellationToken ct) =>
        leaderboard.RowsAsync(1, settings.Rows, ct);

    /// <summary>The player's row and rank; null for an unknown id.</summary>
    public Task<RankedPlayer?> FindAsync(int playerId, CancellationToken ct) => leaderboard.PlaceOfAsync(playerId, ct);

    /// <summary>The player's row with up to <paramref name="rows"/> rows above and below, in rank order.</summary>
    public async Task<IReadOnlyList<RankedPlayer>?> AroundAsync(int playerId, int rows, CancellationToken ct)
    {
        if (await FindAsync(playerId, ct) is not { } me)
        {
            return null;
        }
        var from = Math.Max(1, me.Rank - rows);
        var around = await leaderboard.RowsAsync(from, me.Rank - from + 1 + rows, ct);
        // The player's own row as just read, should the ranking have moved between the two reads.
        return around.Select(r => r.Player.Id == me.Player.Id ? me : r).ToList();
    }
}
