/*
 * Checks the same IGameStore behaviour on SQLite and on PostgreSQL, one theory case per engine,
 * each with a database from its own TestDatabase.CreateAsync call. Most tests hand their body to
 * WithStoreAsync, which opens database and store, runs the body and closes both; the reopening
 * test does this itself, since it has to close the store halfway. Times are small numbers picked
 * by the tests, and ids and codes come from callbacks, so results depend on neither clock nor
 * chance. Steps within a test build on each other: later assertions count on the rows earlier ones
 * left.
 */
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;
using Rondavo.Server.Tests.Support;

namespace Rondavo.Server.Tests;

/// <summary>The storage contract, the same on both engines.</summary>
public sealed class StoreTests
{
    /// <summary>
    /// The caller owns both parts of the result and has to dispose them.
    /// </summary>
    private static async Task<(TestDatabase Db, IGameStore Store)> OpenAsync(Engine engine)
    {
        var db = await TestDatabase.CreateAsync(engine);
        var store = await GameStoreFactory.OpenAsync(Settings(db), CancellationToken.None);
        return (db, store);
    }

    /// <summary>
    /// The engine is not named here: a store is opened from the database's two locations alone,
    /// with a missing SQLite path turned into an empty one.
    /// </summary>
    private static StorageSettings Settings(TestDatabase db) =>
        new() { SqlitePath = db.SqlitePath ?? "", PostgresConnectionString = db.PostgresConnectionString };

    private static async Task WithStoreAsync(Engine engine, Func<IGameStore, Task> test)
    {
        var (db, store) = await OpenAsync(engine);
        // An assertion that fails inside the test body throws through here, so the clean-up has to
        // sit in the finally block.
        try
        {
            await test(store);
        }
        finally
        {
            // The store goes first, as it works on the database that the next line takes away.
            await store.DisposeAsync();
            await db.DisposeAsync();
        }
    }

    private static readonly CancellationToken None = CancellationToken.None;

    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public Task PlayersRankByCoinsThenRegistration(Engine engine) => WithStoreAsync(engine, async store =>
    {
        // The repeated 7 forces a clash: a takes 7, b draws 7 again and must go on to 8, and c
        // gets 9. The 10 is left over.
        var ids = new Queue<int>([7, 7, 8, 9, 10]);
        var a = await store.AddPlayerAsync("a", 50, ids.Dequeue, 1, None);
        var b = await store.AddPlayerAsync("b", 90, ids.Dequeue, 2, None);
        var c = await store.AddPlayerAsync("c", 50, ids.Dequeue, 3, None);
        Assert.Equal((7, 8, 9), (a.Id, b.Id, c.Id));

        Assert.Equal(["b", "a", "c"], (await store.TopPlayersAsync(10, None)).Select(p => p.Name));
        Assert.Equal(["b"], (await store.TopPlayersAsync(1, None)).Select(p => p.Name));
        var rows = await store.LoadRankingAsync(None);
        // Seqs and Coins are parallel lists in ranking order: a and c tie at 50, and a comes first
        // because it registered earlier.
        Assert.Equal([b.Seq, a.Seq, c.Seq], rows.Seqs);
        Assert.Equal([90.0, 50, 50], rows.Coins);

        // An update returns the row as it now stands, with id and Seq unchanged; an unknown id
        // gives null and adds no player. The 1e300 shows that very large coin values survive
        // storage exactly.
        Assert.Equal(c with { Name = "c2", Coin = 1e300 }, await store.UpdatePlayerAsync(9, "c2", 1e300, 4, None));
        Assert.Null(await store.UpdatePlayerAsync(404, "x", 1, 4, None));
        Assert.Equal("c2", (await store.FindPlayerAsync(9, None))!.Name);
        Assert.Null(await store.FindPlayerAsync(404, None));
        Assert.Equal("b", (await store.FindPlayerBySeqAsync(b.Seq, None))!.Name);
        // The unknown 999 is left out rather than failing the call. Names are sorted before
        // comparing, so the store may return these rows in whatever order it likes.
        Assert.Equal(["a", "b"], (await store.FindPlayersBySeqAsync([b.Seq, a.Seq, 999], None)).Select(p => p.Name).Order());
        Assert.Empty(await store.FindPlayersBySeqAsync([], None));

        // Written lately, the latest first (what the ranking check reads), and a sample from a point of the order.
        await store.UpdatePlayerAsync(7, "a2", 60, 5, None);
        // The last writes were b at 2, c2 at 4 and a2 at 5. Asking from 4 returns c2 as well, so
        // the lower bound is inclusive.
        Assert.Equal(["a2", "c2"], (await store.RecentlyWrittenPlayersAsync(4, 10, None)).Select(p => p.Name));
        Assert.Equal(["a2"], (await store.RecentlyWrittenPlayersAsync(4, 1, None)).Select(p => p.Name));
        Assert.Equal(["a2", "b", "c2"], (await store.SamplePlayersAsync(0, 10, None)).Select(p => p.Name));
        // Starting at 0 gave all three players; starting at 1 leaves just c2, the last of them.
        Assert.Equal(["c2"], (await store.SamplePlayersAsync(1, 10, None)).Select(p => p.Name));
        // Puts a back to 50 coins, below the imports' 70, so that the final ranking shows them
        // landing between existing players.
        await store.UpdatePlayerAsync(7, "a", 50, 7, None);

        await store.ImportPlayersAsync([new PlayerImport(100, "i1", 70), new PlayerImport(101, "i2", 70)], 5, None);
        Assert.Equal(5, await store.CountPlayersAsync(None));
        // The two imports tie at 70 and keep the order they had in the imported list.
        Assert.Equal(["c2", "b", "i1", "i2", "a"], (await store.TopPlayersAsync(10, None)).Select(p => p.Name));
    });

    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public Task SavesBelongToAccountsThatDevicesShare(Engine engine) => WithStoreAsync(engine, async store =>
    {
        Assert.Null(await store.FindDeviceAsync("d1", None));
        // With no account given, and d1 not known yet, the save creates both the device and an
        // account for it.
        await store.SaveGameAsync("d1", null, "{\"v\":1}", null, SaveFacts.None, "203.0.113.9", 10, 20, None);
        var d1 = (await store.FindDeviceAsync("d1", None))!;
        var account = (await store.FindAccountAsync(d1.AccountId!.Value, None))!;
        Assert.Equal(("{\"v\":1}", 10L), (account.SaveJson, account.SavedMs!.Value));

        Assert.True(await store.RegisterPhoneAsync("d1", "09120000000", "hash", new PlayerProfile(1, 30, 8), 11, None));
        // Refused because the phone already belongs to d1's account. The next call is refused for
        // the opposite reason: the phone is new, but that account already has one.
        Assert.False(await store.RegisterPhoneAsync("d2", "09120000000", "hash2", default, 11, None));
        Assert.False(await store.RegisterPhoneAsync("d1", "09121111111", "hash3", default, 11, None));
        var byPhone = (await store.FindAccountByPhoneAsync("09120000000", None))!;
        Assert.Equal((account.Id, "hash", 1, 30, 8), (byPhone.Id, byPhone.PassHash, byPhone.Gender, byPhone.Age, byPhone.Province));

        await store.UpdateProfileAsync(account.Id, new PlayerProfile(2, 31, 9), None);
        Assert.Equal(31, (await store.FindAccountAsync(account.Id, None))!.Age);

        // Another device joins the account; the last save wins for both.
        await store.SaveGameAsync("d2", account.Id, "{\"v\":2}", null, SaveFacts.None, null, 12, 20, None);
        Assert.Equal(account.Id, (await store.FindDeviceAsync("d2", None))!.AccountId);
        Assert.Equal("{\"v\":2}", (await store.FindAccountAsync(account.Id, None))!.SaveJson);
        // No account is given this time either, but d1 already has one, so the save goes there and
        // replaces what d2 wrote.
        await store.SaveGameAsync("d1", null, "{\"v\":3}", null, SaveFacts.None, null, 13, 20, None);
        Assert.Equal("{\"v\":3}", (await store.FindAccountAsync(account.Id, None))!.SaveJson);
    });

    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public Task InvitationCodesAreIssuedOnceAndFriendCodesEnteredOnce(Engine engine) => WithStoreAsync(engine, async store =>
    {
        var codes = new Queue<string>(["9800000001", "9800000001", "9800000002"]);
        Assert.Equal("9800000001", await store.GetOrIssueInviteCodeAsync("owner", codes.Dequeue, 1, None));
        // The owner already has a code, so the stored one comes back and the callback's value is
        // not taken.
        Assert.Equal("9800000001", await store.GetOrIssueInviteCodeAsync("owner", () => "unused", 1, None));
        // A clash with a code in use draws the next one.
        Assert.Equal("9800000002", await store.GetOrIssueInviteCodeAsync("other", codes.Dequeue, 1, None));
        Assert.Equal("owner", (await store.FindDeviceByInviteCodeAsync("9800000001", None))!.DeviceId);

        Assert.True(await store.SetFriendCodeAsync("friend", "9800000001", 2, None));
        // The second code exists too, so the refusal comes from the friend having entered one
        // already; the first code stays in place.
        Assert.False(await store.SetFriendCodeAsync("friend", "9800000002", 2, None));
        Assert.Equal("9800000001", (await store.FindDeviceAsync("friend", None))!.UsedCode);

        // A friend counts once they have played: a cloud save (or a registered phone) on their device's account.
        Assert.Equal(0, (await store.ChangeInviteLedgerAsync("9800000001", l => (l, l), None))!.Invited);
        await store.SaveGameAsync("friend", null, "{}", null, SaveFacts.None, "198.51.100.1", 2, 20, None);
        // The callback returns the ledger to store and a separate result for the caller. Here the
        // result is the ledger as it was before the change, so seen has Invited at 1 and the other
        // counts at 0; the stored change shows up only in the next call.
        var seen = await store.ChangeInviteLedgerAsync("9800000001", l => (l with { Acknowledged = 1, Offered = 1, LastAckCount = 1 }, l), None);
        Assert.Equal(new InviteLedger("9800000001", 1, 0, 0, 0, 0), seen);
        var after = await store.ChangeInviteLedgerAsync("9800000001", l => (l, l), None);
        Assert.Equal(new InviteLedger("9800000001", 1, 1, 1, 0, 1), after);
        // No ledger exists for an unknown code, so the answer is null.
        Assert.Null(await store.ChangeInviteLedgerAsync("9899999999", l => (l, l), None));
    });

    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public Task ConcurrentChangesOfOneLedgerNeverInterleave(Engine engine) => WithStoreAsync(engine, async store =>
    {
        var code = await store.GetOrIssueInviteCodeAsync("owner", () => "9812345678", 1, None);
        // Each of the 40 tasks reads the count and writes it back plus one. If two of them read
        // the same value, one increment would be lost and the total would end below 40.
        await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => Task.Run(() =>
            store.ChangeInviteLedgerAsync(code, l => (l with { Acknowledged = l.Acknowledged + 1 }, 0), None))));
        Assert.Equal(40, await store.ChangeInviteLedgerAsync(code, l => (l, l.Acknowledged), None));
    });

    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public Task GiftCodesAreRedeemedUnderOneLock(Engine engine) => WithStoreAsync(engine, async store =>
    {
        // Five uses are allowed and none is spent. The second add reuses the code and must change
        // nothing, which the listing further down confirms.
        Assert.True(await store.AddGiftCodeAsync(new GiftCodeRecord("777", 0, 5, "why", 5, 0, 99, 1), None));
        Assert.False(await store.AddGiftCodeAsync(new GiftCodeRecord("777", 0, 9, "again", 1, 0, null, 1), None));

        // Thirty attempts by ten clients, three each, compete for five uses. The callback decides
        // from the gift's current state, so reading Used and raising it must be one step, or more
        // than five could be granted.
        var granted = await Task.WhenAll(Enumerable.Range(0, 30).Select(i => Task.Run(() =>
            store.RedeemGiftCodeAsync("777", "client-" + (i % 10), 2, (gift, redeemed) =>
            {
                var grant = gift is not null && !redeemed && gift.Used < gift.MaxUses;
                return (grant, grant);
            }, None))));
        Assert.Equal(5, granted.Count(g => g));
        Assert.Equal(new GiftCodeRecord("777", 0, 5, "why", 5, 5, 99, 1), Assert.Single(await store.ListGiftCodesAsync(None)));

        // The callback runs for an unknown code as well, with a null gift and redeemed false, so
        // callers have to handle null themselves.
        var unknownSeen = await store.RedeemGiftCodeAsync("000", "c", 3, (gift, redeemed) => (false, (gift, redeemed)), None);
        Assert.Equal((null, false), unknownSeen);
        Assert.True(await store.RemoveGiftCodeAsync("777", None));
        Assert.False(await store.RemoveGiftCodeAsync("777", None));
        Assert.Empty(await store.ListGiftCodesAsync(None));
    });

    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public Task AnnouncementAndComments(Engine engine) => WithStoreAsync(engine, async store =>
    {
        Assert.Null(await store.GetAppInfoAsync(1, None));
        await store.SetAppInfoAsync(new AppInfoRecord(1, 13, "1.3", true), None);
        await store.SetAppInfoAsync(new AppInfoRecord(1, 14, "1.4", false, "https://example.org/rondavo"), None);
        Assert.Equal(new AppInfoRecord(1, 14, "1.4", false, "https://example.org/rondavo"), await store.GetAppInfoAsync(1, None));
        // Each call replaces the whole record under its number, so a link left out here is not
        // carried over from the previous one.
        await store.SetAppInfoAsync(new AppInfoRecord(1, 15, "1.5", false), None);
        Assert.Equal(new AppInfoRecord(1, 15, "1.5", false, ""), await store.GetAppInfoAsync(1, None));

        await store.AddCommentAsync("first", 1, None);
        await store.AddCommentAsync("second", 2, None);
        Assert.Equal(["second", "first"], (await store.RecentCommentsAsync(5, None)).Select(c => c.Text));
        Assert.Equal(["second"], (await store.RecentCommentsAsync(1, None)).Select(c => c.Text));
    });

    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public async Task ReopeningKeepsTheDataAndTheSchema(Engine engine)
    {
        var (db, store) = await OpenAsync(engine);
        // Disposes the database when the method ends, even after a failed assertion; the store is
        // closed separately below.
        await using var _ = db;
        await store.AddPlayerAsync("kept", 1, () => 5, 1, None);
        await store.DisposeAsync();
        // Two servers starting at once on the same database.
        var again = await Task.WhenAll(GameStoreFactory.OpenAsync(Settings(db), None), GameStoreFactory.OpenAsync(Settings(db), None));
        // Reaching this line means that both opens succeeded, since WhenAll throws if either
        // fails.
        Assert.Equal("kept", (await again[0].FindPlayerAsync(5, None))!.Name);
        foreach (var s in again)
        {
            // Both stores have to be closed before the method ends and the database goes.
            await s.DisposeAsync();
        }
    }
}
