using Rondavo.Server.Domain;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>The console's leaderboard over the game's own: the ranks come from the leaderboard service that
/// answers rankUser.php, the rows around a player in the same order (coins, then registration).</summary>
public sealed class GameLeaderboard(PlayerService players, RankingBoard ranking, IConsoleStore store) : IConsoleLeaderboard
{
    public async Task<IReadOnlyList<RankedPlayer>> TopAsync(CancellationToken ct) =>
        (await ranking.CurrentAsync(ct)).Top.Select((p, i) => new RankedPlayer(i + 1, p)).ToList();

    public async Task<RankedPlayer?> FindAsync(int playerId, CancellationToken ct) =>
        await players.LeaderboardAsync(playerId, ct) is { } board ? new RankedPlayer(board.Rank, board.Me) : null;

    public async Task<IReadOnlyList<RankedPlayer>?> AroundAsync(int playerId, int rows, CancellationToken ct)
    {
        if (await FindAsync(playerId, ct) is not { } me)
        {
            return null;
        }
        var (ahead, behind) = await store.PlayersAroundAsync(me.Player, rows, ct);
        return ahead.Select((p, i) => new RankedPlayer(me.Rank - 1 - i, p)).Where(r => r.Rank >= 1).Reverse()
            .Append(me)
            .Concat(behind.Select((p, i) => new RankedPlayer(me.Rank + 1 + i, p)))
            .ToList();
    }
}
