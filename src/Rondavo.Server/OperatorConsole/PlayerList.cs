using System.Globalization;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>
/// The players' list: every player once, whether they are a leaderboard row, a cloud save account, or both (an
/// account whose save names the row). Two lists are read side by side, each in its own index order (leaderboard rows
/// by registration, last write or coins; accounts by first save, last save or the save's coins), and merged; a player
/// who is both stands where the pair's value puts them (the earlier first appearance, the later last sighting, the
/// leaderboard's coins), so the other side skips them. A page ends at a cursor into each list, so the next page goes
/// on from there: reading a page costs a few index ranges however deep in the list it is.
/// </summary>
public sealed class PlayerList(ISupportStore store)
{
    // A page reads at most this many batches: one side may have to pass over many rows the other side shows (a link
    // written by hand may start the two lists far apart); the page then ends early, and its next page goes on.
    private const int MostReads = 24;

    public async Task<PlayerListPage> PageAsync(PlayerSort sort, PlayerListCursor cursor, int size, CancellationToken ct)
    {
        var reads = 0;
        var rows = new Queue<Candidate>();
        var accounts = new Queue<Candidate>();
        var (keyA, keyB) = (cursor.Rows, cursor.Accounts);
        var (moreA, moreB) = (!cursor.RowsDone, !cursor.AccountsDone);
        var page = new List<PlayerListEntry>();
        while (page.Count < size)
        {
            if ((rows.Count == 0 && moreA) || (accounts.Count == 0 && moreB))
            {
                if (++reads > MostReads)
                {
                    break;
                }
            }
            if (rows.Count == 0 && moreA)
            {
                var batch = await store.ListPlayersAsync(sort, keyA, size, ct);
                moreA = batch.Count == size;
                foreach (var c in await FromRowsAsync(sort, batch, ct))
                {
                    rows.Enqueue(c);
                }
            }
            if (accounts.Count == 0 && moreB)
            {
                var batch = await store.ListAccountsAsync(sort, keyB, size, ct);
                moreB = batch.Count == size;
                foreach (var c in await FromAccountsAsync(sort, batch, ct))
                {
                    accounts.Enqueue(c);
                }
            }
            Candidate next;
            if (rows.Count > 0 && (accounts.Count == 0 || rows.Peek().Value >= accounts.Peek().Value))
            {
                next = rows.Dequeue();
                keyA = next.Key;
            }
            else if (accounts.Count > 0)
            {
                next = accounts.Dequeue();
                keyB = next.Key;
            }
            else
            {
                break;
            }
            if (next.Entry is { } entry)
            {
                page.Add(entry);
            }
        }
        var end = new PlayerListCursor(keyA, keyB, !moreA && rows.Count == 0, !moreB && accounts.Count == 0);
        return new PlayerListPage(page, end.RowsDone && end.AccountsDone ? null : end);
    }

    /// <summary>A row of either list: its place in its list, and the entry it shows (null when the pair it belongs to
    /// is shown from the other list, or from another of its accounts).</summary>
    private sealed record Candidate(double Value, ListKey Key, PlayerListEntry? Entry);

    private async Task<IReadOnlyList<Candidate>> FromRowsAsync(PlayerSort sort, IReadOnlyList<ListedPlayer> batch, CancellationToken ct)
    {
        var linked = (await store.ListedAccountsOfPlayersAsync(batch.Select(r => (long)r.Id).ToList(), ct))
            .ToLookup(a => a.PlayerId!.Value);
        return batch.Select(row =>
        {
            var group = linked[row.Id].ToList();
            var value = RowValue(sort, row);
            var shown = sort switch
            {
                PlayerSort.Newest => group.All(a => a.CreatedMs >= row.CreatedMs),
                PlayerSort.LastSeen => group.All(a => a.SavedMs <= row.UpdatedMs),
                _ => true,
            };
            return new Candidate(value, new ListKey(value, row.Seq), shown ? Entry(row, group) : null);
        }).ToList();
    }

    private async Task<IReadOnlyList<Candidate>> FromAccountsAsync(PlayerSort sort, IReadOnlyList<ListedAccount> batch, CancellationToken ct)
    {
        var ids = batch.Select(a => a.PlayerId).OfType<long>().Distinct().ToList();
        var rows = (await store.ListedPlayersAsync(ids, bySeq: false, ct)).ToDictionary(r => (long)r.Id);
        var groups = (await store.ListedAccountsOfPlayersAsync(ids, ct)).ToLookup(a => a.PlayerId!.Value);
        return batch.Select(account =>
        {
            var value = AccountValue(sort, account);
            var key = new ListKey(value, account.Id);
            if (account.PlayerId is not long pid)
            {
                return new Candidate(value, key, Entry(null, [account]));
            }
            var group = groups[pid].DefaultIfEmpty(account).ToList();
            var row = rows.GetValueOrDefault(pid);
            // The account that stands for its group: the first to appear, the last to save, the most coins.
            var first = sort switch
            {
                PlayerSort.Newest => group.OrderBy(a => a.CreatedMs).ThenBy(a => a.Id).First(),
                PlayerSort.LastSeen => group.OrderByDescending(a => a.SavedMs).ThenByDescending(a => a.Id).First(),
                _ => group.OrderByDescending(a => a.CoinTotal).ThenByDescending(a => a.Id).First(),
            };
            var shown = first.Id == account.Id && (row is null || sort switch
            {
                PlayerSort.Newest => account.CreatedMs < row.CreatedMs,
                PlayerSort.LastSeen => account.SavedMs > row.UpdatedMs,
                _ => false,
            });
            return new Candidate(value, key, shown ? Entry(row, group) : null);
        }).ToList();
    }

    private static double RowValue(PlayerSort sort, ListedPlayer row) => sort switch
    {
        PlayerSort.Newest => row.CreatedMs,
        PlayerSort.LastSeen => row.UpdatedMs,
        _ => row.Coin,
    };

    private static double AccountValue(PlayerSort sort, ListedAccount account) => sort switch
    {
        PlayerSort.Newest => account.CreatedMs,
        PlayerSort.LastSeen => account.SavedMs,
        _ => account.CoinTotal,
    };

    /// <summary>The entry of a player from their row and accounts (either may be missing).</summary>
    private static PlayerListEntry Entry(ListedPlayer? row, IReadOnlyList<ListedAccount> accounts)
    {
        var latest = accounts.OrderByDescending(a => a.SavedMs).ThenByDescending(a => a.Id).FirstOrDefault();
        var firstSeen = accounts.Select(a => a.CreatedMs).Append(row?.CreatedMs ?? long.MaxValue).Min();
        var lastSeen = accounts.Select(a => a.SavedMs).Append(row?.UpdatedMs ?? 0).Max();
        return new PlayerListEntry(row?.Id, latest?.Id, row?.Name ?? latest?.Name ?? "", row?.Coin ?? latest?.CoinTotal,
            latest?.Level, latest?.Car, firstSeen, lastSeen, row?.Hidden ?? 0, latest?.Blocked ?? false);
    }
}

/// <summary>One player of the list.</summary>
public sealed record PlayerListEntry(
    int? PlayerId, long? AccountId, string Name, double? Coin, int? Level, int? Car, long FirstSeenMs, long LastSeenMs,
    int Hidden, bool Blocked)
{
    public PlayerKey Key => PlayerId is int p ? PlayerKey.Of(p) : PlayerKey.OfAccount(AccountId ?? 0);
}

/// <summary>A page of the list, and where the next one begins (null at the end).</summary>
public sealed record PlayerListPage(IReadOnlyList<PlayerListEntry> Entries, PlayerListCursor? Next);

/// <summary>Where a page of the list begins in each of the two lists it merges; written into the next page's link.</summary>
public sealed record PlayerListCursor(ListKey? Rows, ListKey? Accounts, bool RowsDone, bool AccountsDone)
{
    public static readonly PlayerListCursor Start = new(null, null, false, false);

    /// <summary>"value_id", "end" for a list read to its end, empty for its start.</summary>
    public static string Write(ListKey? key, bool done) =>
        done ? "end" : key is { } k ? k.Value.ToString("R", CultureInfo.InvariantCulture) + "_" + k.Id.ToString(CultureInfo.InvariantCulture) : "";

    /// <summary>The cursor of a link; the start for anything it cannot read.</summary>
    public static PlayerListCursor Read(string? rows, string? accounts)
    {
        var (a, aDone) = Part(rows);
        var (b, bDone) = Part(accounts);
        return new PlayerListCursor(a, b, aDone, bDone);

        static (ListKey?, bool) Part(string? text)
        {
            if (text == "end")
            {
                return (null, true);
            }
            var at = text?.IndexOf('_') ?? -1;
            return at > 0
                && double.TryParse(text![..at], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)
                && long.TryParse(text[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                ? (new ListKey(value, id), false)
                : (null, false);
        }
    }
}
