/*
 * Checks a rank index against a plain dictionary that goes through the same random changes. The
 * index is built once from sorted rows and from then on changed by Set and Remove, each paired
 * with the same change to the dictionary. AssertSame sorts the dictionary afresh and compares the
 * index's count, full range, sampled ranks and one page with it.
 */
using Rondavo.Server.Domain.Ranking;

namespace Rondavo.Server.Tests;

public sealed class RankIndexTests
{
    /// <summary>The order by definition: sorted afresh, more coins first, ties to the earlier registration.</summary>
    private static List<(long Seq, double Coin)> Sorted(Dictionary<long, double> coins) =>
        coins.Select(p => (p.Key, p.Value)).OrderByDescending(p => p.Value).ThenBy(p => p.Key).ToList();

    [Theory]
    [InlineData(0, 300)]      // from empty
    [InlineData(5_000, 20)]   // many blocks; few coin values, so long runs of ties
    [InlineData(5_000, 1e12)] // many blocks, nearly no ties
    public void RanksAndRangesMatchASortedListThroughAnyChanges(int start, double coinRange)
    {
        // The seed comes from the case's arguments, so a failing run repeats exactly: 0 and 300
        // give seed 2, 5,000 and 20 give 5001.
        var random = new Random(start + (int)Math.Log10(coinRange));
        double Coin() => Math.Floor(random.NextDouble() * coinRange);
        var model = new Dictionary<long, double>();
        for (var seq = 1; seq <= start; seq++)
        {
            model[seq] = Coin();
        }
        var sorted = Sorted(model);
        var index = RankIndex.FromSorted(sorted.Select(p => p.Seq).ToArray(), sorted.Select(p => p.Coin).ToArray());

        for (var step = 0; step < 20_000; step++)
        {
            // The range runs past the starting entries (1 to 5,199 for 5,000), so Set also adds
            // new ones and Remove also meets absent ones.
            var seq = (long)random.Next(1, Math.Max(start, 500) + 200);
            switch (random.Next(10))
            {
                case < 7:
                    var coin = random.Next(4) == 0 && model.TryGetValue(seq, out var same) ? same : Coin();
                    model[seq] = coin;
                    index.Set(seq, coin);
                    break;
                case < 9:
                    // Coins only grow in the game, but a replaced database or a failed write can lower them.
                    model[seq] = 0;
                    index.Set(seq, 0);
                    break;
                default:
                    model.Remove(seq);
                    index.Remove(seq);
                    break;
            }
            if (step % 997 == 0)
            {
                AssertSame(model, index);
            }
        }
        AssertSame(model, index);
    }

    private static void AssertSame(Dictionary<long, double> model, RankIndex index)
    {
        var sorted = Sorted(model);
        Assert.Equal(sorted.Count, index.Count);
        var all = new List<RankedEntry>();
        index.CopyRange(1, int.MaxValue, all);
        Assert.Equal(sorted, all.Select(e => (e.Seq, e.Coin)));
        Assert.Equal(Enumerable.Range(1, sorted.Count), all.Select(e => e.Rank));
        // Samples about 50 ranks. Below 50 entries the division gives 0, and without the Max the
        // loop would not advance.
        for (var i = 0; i < sorted.Count; i += Math.Max(1, sorted.Count / 50))
        {
            Assert.Equal(i + 1, index.RankOf(sorted[i].Seq));
        }
        Assert.Equal(0, index.RankOf(-1));

        var page = new List<RankedEntry>();
        // The start is a rank counted from 1, hence the + 1 against Skip: of 10 entries, Skip(5)
        // matches rank 6.
        index.CopyRange(sorted.Count / 2 + 1, 7, page);
        Assert.Equal(sorted.Skip(sorted.Count / 2).Take(7), page.Select(e => (e.Seq, e.Coin)));
        if (page.Count > 0)
        {
            Assert.Equal(sorted.Count / 2 + 1, page[0].Rank);
        }
    }

    [Fact]
    public void RowsOutOfRankOrderAreRefused() =>
        Assert.Throws<ArgumentException>(() => RankIndex.FromSorted([1, 2], [10, 20]));
}
