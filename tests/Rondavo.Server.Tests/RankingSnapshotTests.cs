using Rondavo.Server.Domain;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Tests;

public sealed class RankingSnapshotTests
{
    // Registration order 1..5 with these coins, as the database sorts them.
    private static readonly RankingSnapshot Snapshot = new(
        new RankingRows([2, 1, 4, 3, 5], [900, 500, 500, 100, 100]), [], 0, 0, TimeSpan.Zero);

    [Theory]
    [InlineData(2, 900, 1)]
    [InlineData(1, 500, 2)]
    [InlineData(4, 500, 3)]
    [InlineData(5, 100, 5)]
    [InlineData(3, 1000, 1)]   // rose since the snapshot: its old place behind no longer counts
    [InlineData(2, 50, 5)]     // fell: its old place ahead is not counted against it
    [InlineData(4, 100, 4)]    // tie with an earlier registration (3), ahead of a later one (5)
    [InlineData(6, 500, 4)]    // registered after the snapshot
    [InlineData(6, 0, 6)]
    public void Ranks_count_everyone_ahead_except_the_players_own_old_entry(long seq, double coin, int rank) =>
        Assert.Equal(rank, Snapshot.RankOf(new PlayerRecord(seq, 0, "", coin)));
}
