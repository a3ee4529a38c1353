namespace Rondavo.Server.Domain;

/// <summary>The leaderboard as players and operators read it: the live ranking with the players' names.</summary>
public interface ILeaderboard
{
    /// <summary>The player's rank and the leading players from one state of the ranking; null for an unknown id.</summary>
    Task<Leaderboard?> ForPlayerAsync(int id, CancellationToken ct);

    /// <summary>Up to <paramref name="count"/> rows from rank <paramref name="fromRank"/> on (a page, or the
    /// rows around a player).</summary>
    Task<IReadOnlyList<RankedPlayer>> RowsAsync(int fromRank, int count, CancellationToken ct);

    /// <summary>The player's row; null for an unknown id.</summary>
    Task<RankedPlayer?> PlaceOfAsync(int id, CancellationToken ct);

    Task<long> CountAsync(CancellationToken ct);
}
