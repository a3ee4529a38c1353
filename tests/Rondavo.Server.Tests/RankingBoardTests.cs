/*
 * Checks that RankingBoard goes on answering with its present snapshot while the next one is built
 * in the background. After a new player is added, the old snapshot has to come back once more, and
 * the new one only after BackgroundRebuild has been awaited. The two causes of a rebuild are tried
 * in turn: first MarkChanged, then the age of the snapshot.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Rondavo.Server.Domain;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;
using Rondavo.Server.Tests.Support;

namespace Rondavo.Server.Tests;

public sealed class RankingBoardTests
{
    /// <summary>A clock that moves only when told, so a rebuild seems to take no time at all.</summary>
    private sealed class ManualTime : TimeProvider
    {
        /// <summary>
        /// The frequency is not overridden, so adding TimeProvider.System.TimestampFrequency moves
        /// this clock by one second.
        /// </summary>
        public long Now { get; set; } = 1;

        public override long GetTimestamp() => Now;
    }

    [Fact]
    public async Task Requests_are_served_the_previous_snapshot_while_it_is_rebuilt_beside_them()
    {
        await using var db = await TestDatabase.CreateAsync(Engine.Sqlite);
        await using var store = await GameStoreFactory.OpenAsync(new StorageSettings { SqlitePath = db.SqlitePath! }, CancellationToken.None);
        var time = new ManualTime();
        using var board = new RankingBoard(store, new LeaderboardSettings { RefreshSpacing = 20, MaxStaleSeconds = 30 }, time,
            NullLogger<RankingBoard>.Instance);
        var ids = 1;
        await store.AddPlayerAsync("a", 10, () => ids++, 0, CancellationToken.None);

        // There is no earlier snapshot to serve yet, so this call has to wait for one.
        var first = await board.CurrentAsync(CancellationToken.None);
        Assert.Equal(1, first.Count);
        Assert.Same(first, await board.CurrentAsync(CancellationToken.None));

        await store.AddPlayerAsync("b", 20, () => ids++, 0, CancellationToken.None);
        board.MarkChanged();
        Assert.Same(first, await board.CurrentAsync(CancellationToken.None));
        await board.BackgroundRebuild;
        var second = await board.CurrentAsync(CancellationToken.None);
        Assert.Equal(2, second.Count);
        Assert.Equal("b", second.Top[0].Name);

        // A row written by another server instance shows once the snapshot is MaxStaleSeconds old.
        await store.AddPlayerAsync("c", 30, () => ids++, 0, CancellationToken.None);
        time.Now += TimeProvider.System.TimestampFrequency * 29;
        // At 29 of the 30 seconds, and with no MarkChanged, the new row stays unseen.
        Assert.Same(second, await board.CurrentAsync(CancellationToken.None));
        time.Now += TimeProvider.System.TimestampFrequency * 2;
        // At 31 seconds this request still gets the old snapshot. It comes before the await so
        // that a rebuild is under way by then.
        Assert.Same(second, await board.CurrentAsync(CancellationToken.None));
        await board.BackgroundRebuild;
        Assert.Equal(3, (await board.CurrentAsync(CancellationToken.None)).Count);
    }
}
