namespace Rondavo.Server.Domain.Ranking;

/// <summary>
/// The live ranking by lifetime coins, highest first, ties to the earlier registration. It is exact: a write
/// is in it before the write is acknowledged, and every read sees every acknowledged write. The database is the
/// record of truth; the ranking is rebuilt from it whenever it was lost.
/// </summary>
public interface IRanking
{
    /// <summary>Loads or checks the ranking before the server takes requests.</summary>
    Task StartAsync(CancellationToken ct);

    /// <summary>Puts a player's coins in the ranking, after the database write that gave them has committed (a
    /// rename writes the same coins again, which moves the version of the leading places when the player is among
    /// them). Writes of one player may arrive out of order; <see cref="RankingWriter"/> reads the database after
    /// each, so the last word is the database's. True when the player was or is among the
    /// <see cref="TrackedTop"/> leading places.</summary>
    Task<bool> RecordAsync(long seq, double coin, CancellationToken ct);

    /// <summary>Marks the whole ranking as lost, so that it is rebuilt from the database.</summary>
    Task InvalidateAsync(CancellationToken ct);

    /// <summary>The coins the ranking holds for these players, in their order (null for one it does not hold);
    /// null as a whole while the ranking is being rebuilt.</summary>
    Task<IReadOnlyList<double?>?> ScoresAsync(IReadOnlyList<long> seqs, CancellationToken ct);

    /// <summary>Takes a player out (a write that put them in was undone).</summary>
    Task RemoveAsync(long seq, CancellationToken ct);

    /// <summary>The places whose changes move <see cref="RankingView.TopVersion"/>; a view of more rows always
    /// carries its rows.</summary>
    public const int TrackedTop = 1000;

    /// <summary>The player's place and the first <paramref name="rows"/> places, from one state of the ranking;
    /// the places are left out when <paramref name="knownTopVersion"/> is still the version of that state.
    /// <paramref name="storedCoin"/> (the database's value) is used when the player is missing from it.</summary>
    Task<RankingView> ViewAsync(long seq, double storedCoin, int rows, string? knownTopVersion, CancellationToken ct);

    /// <summary>Up to <paramref name="count"/> places from rank <paramref name="fromRank"/> on.</summary>
    Task<IReadOnlyList<RankedEntry>> RangeAsync(int fromRank, int count, CancellationToken ct);

    /// <summary>The place a player of <paramref name="coin"/> coins would take (1 + the players with more), for one who
    /// is not ranked; the ranking is left as it is.</summary>
    Task<int> PlaceForAsync(double coin, CancellationToken ct);

    /// <summary>The player's place, or null when they are not ranked.</summary>
    Task<RankedEntry?> FindAsync(long seq, CancellationToken ct);

    Task<long> CountAsync(CancellationToken ct);
}
