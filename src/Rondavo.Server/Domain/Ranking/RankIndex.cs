namespace Rondavo.Server.Domain.Ranking;

/// <summary>
/// Every player's coins in rank order, kept sorted as they change: a rank is a search and a count, not a scan.
/// The order is held in blocks of a few hundred entries, so that a change moves at most one block's worth of
/// entries and a rank adds up the sizes of the blocks before it (a million players: about 2 000 blocks).
/// Not thread-safe; <see cref="MemoryRanking"/> locks around it.
/// </summary>
public sealed class RankIndex
{
    private const int BlockSize = 512;

    private readonly List<Block> _blocks = [];
    private readonly Dictionary<long, double> _coinOf = [];

    public int Count => _coinOf.Count;

    /// <summary>An index of rows already in rank order (as the database sorts them).</summary>
    public static RankIndex FromSorted(ReadOnlySpan<long> seqs, ReadOnlySpan<double> coins)
    {
        var index = new RankIndex();
        index._coinOf.EnsureCapacity(seqs.Length);
        for (var start = 0; start < seqs.Length; start += BlockSize)
        {
            var block = new Block(BlockSize * 2);
            for (var i = start; i < Math.Min(seqs.Length, start + BlockSize); i++)
            {
                var entry = new Entry(coins[i], seqs[i]);
                if (block.Count > 0 && !Before(block.Items[block.Count - 1], entry))
                {
                    throw new ArgumentException("The rows are not in rank order.");
                }
                block.Items[block.Count++] = entry;
                index._coinOf.Add(seqs[i], coins[i]);
            }
            if (index._blocks.Count > 0 && !Before(index._blocks[^1].Last, block.Items[0]))
            {
                throw new ArgumentException("The rows are not in rank order.");
            }
            index._blocks.Add(block);
        }
        return index;
    }

    public double? CoinOf(long seq) => _coinOf.TryGetValue(seq, out var coin) ? coin : null;

    /// <summary>Puts the player at their new coins.</summary>
    public void Set(long seq, double coin)
    {
        if (_coinOf.TryGetValue(seq, out var old))
        {
            if (old.Equals(coin))
            {
                return;
            }
            Take(new Entry(old, seq));
        }
        _coinOf[seq] = coin;
        Put(new Entry(coin, seq));
    }

    public void Remove(long seq)
    {
        if (_coinOf.Remove(seq, out var old))
        {
            Take(new Entry(old, seq));
        }
    }

    /// <summary>1 for the leader; 0 when the player is not in the index.</summary>
    public int RankOf(long seq)
    {
        if (!_coinOf.TryGetValue(seq, out var coin))
        {
            return 0;
        }
        var entry = new Entry(coin, seq);
        var b = BlockFor(entry);
        var ahead = 0;
        for (var i = 0; i < b; i++)
        {
            ahead += _blocks[i].Count;
        }
        return ahead + _blocks[b].Search(entry) + 1;
    }

    /// <summary>How many players have more coins than <paramref name="coin"/>.</summary>
    public int CountAbove(double coin)
    {
        // Before every entry of these coins: the earliest registration there can be.
        var entry = new Entry(coin, long.MinValue);
        if (_blocks.Count == 0)
        {
            return 0;
        }
        var b = BlockFor(entry);
        var ahead = 0;
        for (var i = 0; i < b; i++)
        {
            ahead += _blocks[i].Count;
        }
        return ahead + _blocks[b].Search(entry);
    }

    /// <summary>Appends up to <paramref name="count"/> places from rank <paramref name="fromRank"/> on.</summary>
    public void CopyRange(int fromRank, int count, List<RankedEntry> into)
    {
        var skip = Math.Max(1, fromRank) - 1;
        var rank = skip + 1;
        foreach (var block in _blocks)
        {
            if (count <= 0)
            {
                return;
            }
            if (skip >= block.Count)
            {
                skip -= block.Count;
                continue;
            }
            for (var i = skip; i < block.Count && count > 0; i++, count--)
            {
                into.Add(new RankedEntry(rank++, block.Items[i].Seq, block.Items[i].Coin));
            }
            skip = 0;
        }
    }

    private void Put(Entry entry)
    {
        if (_blocks.Count == 0)
        {
            _blocks.Add(new Block(BlockSize * 2));
        }
        var b = BlockFor(entry);
        var block = _blocks[b];
        block.Insert(block.Search(entry), entry);
        if (block.Count == block.Items.Length)
        {
            _blocks.Insert(b + 1, block.SplitOff());
        }
    }

    private void Take(Entry entry)
    {
        var b = BlockFor(entry);
        var block = _blocks[b];
        var at = block.Search(entry);
        if (at >= block.Count || !block.Items[at].Equals(entry))
        {
            throw new InvalidOperationException($"Ranking entry of {entry.Seq} is missing.");
        }
        block.RemoveAt(at);
        if (block.Count == 0 && _blocks.Count > 1)
        {
            _blocks.RemoveAt(b);
        }
        else if (b + 1 < _blocks.Count && block.Count + _blocks[b + 1].Count < BlockSize)
        {
            // Keeps blocks from thinning out after many moves, so that ranks stay a short sum.
            block.Absorb(_blocks[b + 1]);
            _blocks.RemoveAt(b + 1);
        }
    }

    /// <summary>The first block whose last entry does not rank before <paramref name="entry"/>; the last block if all do.</summary>
    private int BlockFor(Entry entry)
    {
        int lo = 0, hi = _blocks.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (Before(_blocks[mid].Last, entry))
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

    /// <summary>More coins first; as many coins: the earlier registration first.</summary>
    private static bool Before(Entry a, Entry b) => a.Coin > b.Coin || (a.Coin == b.Coin && a.Seq < b.Seq);

    private readonly record struct Entry(double Coin, long Seq);

    private sealed class Block(int capacity)
    {
        public Entry[] Items = new Entry[capacity];
        public int Count;

        public Entry Last => Items[Count - 1];

        /// <summary>Where <paramref name="entry"/> is or would go: the number of entries ranked before it.</summary>
        public int Search(Entry entry)
        {
            int lo = 0, hi = Count;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (Before(Items[mid], entry))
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

        public void Insert(int at, Entry entry)
        {
            Array.Copy(Items, at, Items, at + 1, Count - at);
            Items[at] = entry;
            Count++;
        }

        public void RemoveAt(int at)
        {
            Count--;
            Array.Copy(Items, at + 1, Items, at, Count - at);
        }

        public Block SplitOff()
        {
            var half = Count / 2;
            var rest = new Block(Items.Length);
            Array.Copy(Items, half, rest.Items, 0, Count - half);
            rest.Count = Count - half;
            Count = half;
            return rest;
        }

        public void Absorb(Block next)
        {
            Array.Copy(next.Items, 0, Items, Count, next.Count);
            Count += next.Count;
        }
    }
}
