using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>
/// Every player's coins at one moment, sorted, so that a rank is a binary search instead of counting
/// rows in the database (which grows with the rank: a million players deep at the bottom).
/// </summary>
public sealed class RankingSnapshot
{
    // In rank order: coins highest first, ties by earlier registration.
    private readonly long[] seqs;
    private readonly double[] coins;

    // The same entries in registration order, to find where a player stood when the snapshot was taken.
    private readonly long[] seqOrder;
    private readonly double[] coinsBySeq;

    public RankingSnapshot(RankingRows rows, IReadOnlyList<PlayerRecord> top, long version, long builtAt, TimeSpan buildTime)
    {
        seqs = rows.Seqs;
        coins = rows.Coins;
        seqOrder = (long[])rows.Seqs.Clone();
        coinsBySeq = (double[])rows.Coins.Clone();
        Array.Sort(seqOrder, coinsBySeq);
        Top = top;
        Version = version;
        BuiltAt = builtAt;
        BuildTime = buildTime;
    }

    /// <summary>The leading players, as the leaderboard lists them.</summary>
    public IReadOnlyList<PlayerRecord> Top { get; }

    public int Count => seqs.Length;

    /// <summary>The change count the snapshot was taken at.</summary>
    public long Version { get; }

    /// <summary>Timestamp (of the board's time provider) at which the rows were read.</summary>
    public long BuiltAt { get; }

    public TimeSpan BuildTime { get; }

    /// <summary>
    /// The rank of a player with their current coins among everyone else as the snapshot holds them:
    /// their own, possibly older, entry in the snapshot is left out.
    /// </summary>
    public int RankOf(PlayerRecord player)
    {
        var ahead = CountAhead(player.Coin, player.Seq);
        var own = Array.BinarySearch(seqOrder, player.Seq);
        if (own >= 0 && coinsBySeq[own] > player.Coin)
        {
            ahead--;
        }
        return ahead + 1;
    }

    /// <summary>Entries ranked before (coin, seq): more coins, or as many coins and registered earlier.</summary>
    private int CountAhead(double coin, long seq)
    {
        int lo = 0, hi = seqs.Length;
        while (lo < hi)
        {
            var mid = lo + ((hi - lo) >> 1);
            var before = coins[mid] > coin || (coins[mid] == coin && seqs[mid] < seq);
            if (before)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }
}
