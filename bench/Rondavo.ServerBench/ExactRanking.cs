/*
 * Measures how fast ranks are read while updates stream in, and how far the ranks told stray from
 * a count in the database. InProcessAsync drives a ranking directly, in memory or over Redis, and
 * returns a table row of rates and latencies. DriftAsync and DriftUnderLoadAsync go through HTTP:
 * each sample updates a player through one instance, asks the other for the rank and takes
 * TrueRankAsync as the truth. Without other traffic a difference counts at once; under load it is
 * weighed against the updates that overlapped the sample.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Rondavo.Server.Domain.Ranking;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;
using Rondavo.Server.Storage.Redis;
using Rondavo.Server.Tests.Support;

namespace Rondavo.ServerBench;

/// <summary>The live ranking measured on its own and checked against the database.</summary>
public static class ExactRanking
{
    /// <summary>
    /// Ranks (own place and the first 100 rows, as a leaderboard request reads them) from several readers while
    /// one writer puts updates through at the given rate; with Redis, reads and writes go through two
    /// connections, as two server instances would.
    /// </summary>
    public static async Task<string> InProcessAsync(string label, IGameStore store, long[] seqs, TestRedis? redis, Options options)
    {
        IRanking writer, reader;
        var owned = new List<IAsyncDisposable>();
        if (redis is null)
        {
            // Full collections before and after the load leave out the garbage of building, so the
            // difference is what the ranking itself holds.
            var heapBefore = GC.GetTotalMemory(forceFullCollection: true);
            var memory = new MemoryRanking(store, TimeSpan.Zero, NullLogger<MemoryRanking>.Instance);
            await memory.StartAsync(CancellationToken.None);
            var heapAfter = GC.GetTotalMemory(forceFullCollection: true);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label}: the in-memory ranking of {seqs.Length:N0} players holds {(heapAfter - heapBefore) / 1048576.0:0.0} MiB of the heap ({(heapAfter - heapBefore) / (double)seqs.Length:0} bytes a player)"));
            owned.Add(memory);
            writer = memory;
            reader = memory;
        }
        else
        {
            var settings = new RedisSettings { Connection = redis.Connection, Prefix = redis.Prefix };
            var leaderboard = new LeaderboardSettings { RebuildWaitSeconds = 300 };
            // Two connections with a ranking on each, so a read goes through an instance that did
            // not make the write and learns of it by way of Redis.
            var ca = await RedisConnection.ConnectAsync(settings);
            var cb = await RedisConnection.ConnectAsync(settings);
            var ra = new RedisRanking(ca, store, leaderboard, NullLogger<RedisRanking>.Instance);
            var rb = new RedisRanking(cb, store, leaderboard, NullLogger<RedisRanking>.Instance);
            // Disposed in this order, so the rankings go before the connections they use.
            owned.AddRange([ra, rb, ca, cb]);
            var watch = Stopwatch.StartNew();
            await ra.StartAsync(CancellationToken.None);
            // The reading side is not started; its first call is made here, so that cost falls in
            // the build time and not in the latency samples.
            await rb.CountAsync(CancellationToken.None);
            Console.WriteLine($"{label}: ranking built in Redis in {watch.Elapsed.TotalSeconds:0.0} s");
            writer = ra;
            reader = rb;
        }
        try
        {
            var duration = TimeSpan.FromSeconds(options.Seconds);
            var until = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
            var started = Stopwatch.GetTimestamp();
            long tickets = 0, written = 0;
            // Several writers share the pace, as the requests of many players would.
            var updates = Task.WhenAll(Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
            {
                // Random is not thread-safe, so each task has its own, with a fixed seed that
                // repeats its sequence from run to run.
                var random = new Random(7 + w);
                while (true)
                {
                    // Due times count from the common start, not from the previous write: at 1,000
                    // updates a second, ticket 500 is due after 0.5 s. A slow write therefore does
                    // not stretch the schedule; overdue tickets go out without a wait.
                    var due = started + (long)(Interlocked.Increment(ref tickets) / (double)options.UpdateRate * Stopwatch.Frequency);
                    // Ticket numbers only grow, so the first one due past the end finishes this
                    // task. A ticket due before the end is still written when the clock has
                    // already passed it.
                    if (due >= until)
                    {
                        return;
                    }
                    var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
                    // Task.Delay works in milliseconds, so a shorter wait is skipped and the write
                    // goes out slightly early.
                    if (wait > TimeSpan.FromMilliseconds(1))
                    {
                        await Task.Delay(wait);
                    }
                    await writer.RecordAsync(seqs[random.Next(seqs.Length)], Requests.RandomCoin(random), CancellationToken.None);
                    Interlocked.Increment(ref written);
                }
            })));
            var samples = await Task.WhenAll(Enumerable.Range(0, options.RankConnections).Select(worker => Task.Run(async () =>
            {
                var random = new Random(100 + worker);
                // A list for each reader needs no lock, and room for 65,536 samples spares copying
                // while it grows that far.
                var mine = new List<double>(1 << 16);
                string? known = null;
                while (Stopwatch.GetTimestamp() < until)
                {
                    var t0 = Stopwatch.GetTimestamp();
                    // Readers are not paced: each asks again as soon as it has its answer. known
                    // is null until a view has brought rows; a view without them leaves the
                    // version as it was.
                    var view = await reader.ViewAsync(seqs[random.Next(seqs.Length)], 0, 100, known, CancellationToken.None);
                    if (view.Top is not null)
                    {
                        // As the leaderboard keeps the leading rows while their version stands.
                        known = view.TopVersion;
                    }
                    mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                return mine;
            })));
            // Writers may still be working off overdue tickets. Waiting for them first makes the
            // time below cover all that was written; both rates are divided by it.
            await updates;
            var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            var all = samples.SelectMany(s => s).ToArray();
            // Samples of all readers are pooled first, since percentiles taken per reader could
            // not be averaged into one.
            var (p50, p99, max) = Percentiles.Of(all);
            // The closing 0 is a literal: a failing read or write throws out of the run instead of
            // being tallied.
            return string.Create(CultureInfo.InvariantCulture,
                $"| {label} | rank + top 100 in-process ({options.RankConnections} readers) | {written / seconds:N0} | {all.Length / seconds:N0} | {p50:0.000} | {p99:0.000} | {max:0.0} | 0 |");
        }
        finally
        {
            foreach (var d in owned)
            {
                await d.DisposeAsync();
            }
        }
    }

    /// <summary>For each sample, an update through one instance and at once a leaderboard request through the
    /// other; the rank and coins it tells are compared with a count in the database.</summary>
    public static async Task<string> DriftAsync(
        HttpClient http, string writer, string reader, TestDatabase db, int[] ids, int players, int samples)
    {
        // A connection straight to the database, so the truth does not pass through the server
        // being checked.
        await using DbConnection c = db.SqlitePath is { } path
            ? new SqliteConnection("Data Source=" + path)
            : new NpgsqlConnection(db.PostgresConnectionString);
        await c.OpenAsync();
        var random = new Random(99);
        int off = 0, worst = 0, wrongCoin = 0;
        for (var i = 0; i < samples; i++)
        {
            // The steps of a sample run strictly in turn: update answered, rank answered, then the
            // count. This method sends no other updates meanwhile, so it allows for no difference
            // at all. players must not exceed the length of ids.
            var id = ids[random.Next(players)];
            var coin = Requests.RandomCoin(random);
            (await http.SendAsync(Requests.Update(writer, id, coin))).EnsureSuccessStatusCode();
            using var reply = await http.SendAsync(Requests.Rank(reader, id));
            var board = GameReplies.DecodeUserReply(await reply.EnsureSuccessStatusCode().Content.ReadAsStringAsync());
            var (rank, told) = (board[0].GetProperty("rank").GetInt32(), board[0].GetProperty("coin").GetDouble());
            var truth = await TrueRankAsync(c, id);
            if (rank != truth)
            {
                off++;
                worst = Math.Max(worst, Math.Abs(rank - truth));
            }
            // Compared exactly, without a tolerance: the coins sent must come through storage and
            // the reply unchanged.
            if (!told.Equals(coin))
            {
                wrongCoin++;
            }
        }
        return $"{off} of {samples} ranks off (most {worst} places), {wrongCoin} with other coins";
    }

    /// <summary>
    /// The drift check while other players' updates go through the writing instance at the given rate. The
    /// count in the database runs a little after the leaderboard reply, and every update that overlaps that gap
    /// may move the true rank by one place; so each sample is held to: rank told and rank counted differ by no
    /// more than the background updates in flight between the leaderboard request and the end of the count.
    /// </summary>
    public static async Task<string> DriftUnderLoadAsync(
        HttpClient http, string writer, string reader, TestDatabase db, int[] ids, int players, int samples, int rate)
    {
        await using DbConnection c = db.SqlitePath is { } path
            ? new SqliteConnection("Data Source=" + path)
            : new NpgsqlConnection(db.PostgresConnectionString);
        await c.OpenAsync();
        // Start and end of each background update as the client saw them, a span that encloses the
        // moment the server applied it.
        var intervals = new System.Collections.Concurrent.ConcurrentBag<(long Start, long End)>();
        using var stop = new CancellationTokenSource();
        var started = Stopwatch.GetTimestamp();
        long tickets = 0, failed = 0;
        var background = Task.WhenAll(Enumerable.Range(0, 64).Select(w => Task.Run(async () =>
        {
            var random = new Random(500 + w);
            while (!stop.IsCancellationRequested)
            {
                // Paced by tickets as in InProcessAsync. When all 64 tasks are waiting for replies
                // the rate drops below the one asked for, so the result reports the rate achieved.
                var due = started + (long)(Interlocked.Increment(ref tickets) / (double)rate * Stopwatch.Frequency);
                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
                if (wait > TimeSpan.Zero)
                {
                    try
                    {
                        // Stopping breaks off this wait but not a request already sent, which is
                        // answered and gets its interval.
                        await Task.Delay(wait, stop.Token);
                    }
                    catch (OperationCanceledException)
                    {
                        return;
                    }
                }
                var t0 = Stopwatch.GetTimestamp();
                using var reply = await http.SendAsync(Requests.Update(writer, ids[random.Next(players)], Requests.RandomCoin(random)));
                if (!reply.IsSuccessStatusCode)
                {
                    Interlocked.Increment(ref failed);
                }
                // Failed updates are noted too, as a failed reply does not tell whether the coins
                // were changed.
                intervals.Add((t0, Stopwatch.GetTimestamp()));
            }
        })));

        var random = new Random(77);
        var gaps = new List<(long From, long To, int Off)>();
        int wrongCoin = 0, worst = 0;
        // Half a second for the load to get going before the first sample.
        await Task.Delay(500);
        for (var i = 0; i < samples; i++)
        {
            var id = ids[random.Next(players)];
            var coin = Requests.RandomCoin(random);
            (await http.SendAsync(Requests.Update(writer, id, coin))).EnsureSuccessStatusCode();
            // Read once the sample's own update is answered, so the gap leaves that one out. The
            // closing time is read after the count, so the gap spans both views of the rank.
            var from = Stopwatch.GetTimestamp();
            using var reply = await http.SendAsync(Requests.Rank(reader, id));
            var board = GameReplies.DecodeUserReply(await reply.EnsureSuccessStatusCode().Content.ReadAsStringAsync());
            var (rank, told) = (board[0].GetProperty("rank").GetInt32(), board[0].GetProperty("coin").GetDouble());
            var truth = await TrueRankAsync(c, id);
            gaps.Add((from, Stopwatch.GetTimestamp(), Math.Abs(rank - truth)));
            worst = Math.Max(worst, Math.Abs(rank - truth));
            // A background task may pick the same player in between; the coins then differ without
            // the reply having been stale.
            if (!told.Equals(coin))
            {
                wrongCoin++;
            }
        }
        await stop.CancelAsync();
        // The intervals must be complete before they are compared, or updates overlapping the last
        // samples would be missing from their allowance.
        await background;
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;

        var all = intervals.ToArray();
        int beyond = 0, mostInFlight = 0;
        foreach (var (from, to, off) in gaps)
        {
            // Two spans overlap when each starts before the other ends. For a sample from 100 to
            // 130, updates at 90 to 105 and 125 to 140 count and one at 80 to 95 does not; with
            // those two in flight, 2 places off is accepted and 3 is beyond.
            var inFlight = all.Count(u => u.Start < to && u.End > from);
            mostInFlight = Math.Max(mostInFlight, inFlight);
            if (off > inFlight)
            {
                beyond++;
            }
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{beyond} of {samples} ranks off by more than the updates in flight meanwhile; most {worst} places off, " +
            $"with up to {mostInFlight} updates in flight; {wrongCoin} with other coins; {all.Length / seconds:N0} updates/s alongside, {failed} failed");
    }

    /// <summary>
    /// The most coins rank first, and equal coins go by the lower seq. With 500 (seq 1), 300 (seq
    /// 2) and 300 (seq 3), the player with seq 3 gets 1 + 1 + 1 = 3. Both counts sit in one
    /// statement, so they see the same state of the table.
    /// </summary>
    private static async Task<int> TrueRankAsync(DbConnection c, int id)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = """
            SELECT 1 + (SELECT COUNT(*) FROM players WHERE coin > me.coin)
                     + (SELECT COUNT(*) FROM players WHERE coin = me.coin AND seq < me.seq)
            FROM (SELECT seq, coin FROM players WHERE id = @id) me
            """;
        var p = cmd.CreateParameter();
        p.ParameterName = "@id";
        p.Value = id;
        cmd.Parameters.Add(p);
        // An unknown id yields no row, and the conversion turns that null into 0, a rank the query
        // cannot give to a player.
        return Convert.ToInt32(await cmd.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }
}
