using System.Globalization;
using Rondavo.Server.Domain.Ranking;
using Rondavo.Server.Settings;
using StackExchange.Redis;

namespace Rondavo.Server.Storage.Redis;

/// <summary>
/// The ranking shared by every server instance: one Redis sorted set of every player's coins, written after each
/// player's database write has committed (<see cref="Domain.Ranking.RankingWriter"/>) and read by single scripts,
/// so that a player's rank and the leading rows always come from one state of it.
/// <para>
/// Members are the registration number counted down from <see cref="long.MaxValue"/> in 19 digits: Redis
/// orders equal scores by member, and read in reverse that puts the earlier registration first.
/// </para>
/// <para>
/// The set is trusted only while the marker key holds the run id of the Redis process that has it. When the
/// marker is missing (Redis emptied, or restarted with older data on disk), the first instance to notice takes
/// a lease and rebuilds the set from the database under a new key, while writes go to that key as well (the
/// database rows are added only where a write was not newer); then the new set replaces the old at once.
/// </para>
/// </summary>
public sealed class RedisRanking : IRanking, IAsyncDisposable
{
    private const int BuildBatch = 20_000;
    private static readonly TimeSpan LeaseTime = TimeSpan.FromSeconds(60);

    // Rows read from the database are loaded only after writes that began before the lease have committed.
    private static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(1);

    // Shared start of the reading scripts: KEYS = set, marker, build pointer; ARGV[1] = a new build key,
    // ARGV[2] = lease in ms. Without the marker: {-1, 1} when this caller took the lease, else {-1, 0}.
    private const string ReadyPrelude = """
        if redis.call('EXISTS', KEYS[2]) == 0 then
          if redis.call('EXISTS', KEYS[3]) == 0 then
            redis.call('SET', KEYS[3], ARGV[1], 'PX', ARGV[2])
            return {-1, 1}
          end
          return {-1, 0}
        end
        """;

    // ARGV[3] = score, ARGV[4] = member, ARGV[5] = places tracked by the top version. Returns {1 when this caller
    // took the lease of a rebuild, 1 when the player was or is among the tracked places}.
    private const string WriteScript = """
        local b = redis.call('GET', KEYS[3])
        if redis.call('EXISTS', KEYS[2]) == 1 then
          local before = redis.call('ZREVRANK', KEYS[1], ARGV[4])
          redis.call('ZADD', KEYS[1], ARGV[3], ARGV[4])
          if b then redis.call('ZADD', b, ARGV[3], ARGV[4]) end
          local after = redis.call('ZREVRANK', KEYS[1], ARGV[4])
          local tracked = tonumber(ARGV[5])
          if (before and before < tracked) or after < tracked then
            redis.call('INCR', KEYS[4])
            return {0, 1}
          end
          return {0, 0}
        end
        local started = 0
        if not b then
          b = ARGV[1]
          redis.call('SET', KEYS[3], b, 'PX', ARGV[2])
          started = 1
        end
        redis.call('ZADD', b, ARGV[3], ARGV[4])
        -- Left behind by a builder that stopped, the key goes by itself.
        redis.call('PEXPIRE', b, ARGV[2] * 3)
        return {started, 0}
        """;

    private const string RemoveScript = """
        redis.call('ZREM', KEYS[1], ARGV[1])
        local b = redis.call('GET', KEYS[3])
        if b then redis.call('ZREM', b, ARGV[1]) end
        redis.call('INCR', KEYS[4])
        return 0
        """;

    // ARGV[3] = member, ARGV[4] = rows, ARGV[5] = the database's score, used when the member is missing,
    // ARGV[6] = the top version the caller holds, ARGV[7] = places tracked by it. Returns {rank (from 0), score,
    // top version} and, unless the caller holds that version, the leading places.
    private const string ViewScript = ReadyPrelude + "\n" + """
        if not redis.call('ZSCORE', KEYS[1], ARGV[3]) then
          redis.call('ZADD', KEYS[1], 'NX', ARGV[5], ARGV[3])
          local b = redis.call('GET', KEYS[3])
          if b then redis.call('ZADD', b, 'NX', ARGV[5], ARGV[3]) end
          redis.call('INCR', KEYS[4])
        end
        local version = redis.call('GET', KEYS[2]) .. ':' .. (redis.call('GET', KEYS[4]) or '0')
        local rank = redis.call('ZREVRANK', KEYS[1], ARGV[3])
        local score = redis.call('ZSCORE', KEYS[1], ARGV[3])
        local rows = tonumber(ARGV[4])
        if version == ARGV[6] and rows <= tonumber(ARGV[7]) then
          return {rank, score, version}
        end
        local top = {}
        if rows > 0 then
          top = redis.call('ZREVRANGE', KEYS[1], 0, rows - 1, 'WITHSCORES')
        end
        return {rank, score, version, top}
        """;

    // ARGV[3] = first index, ARGV[4] = last index.
    private const string RangeScript = ReadyPrelude + "\n" + """
        return {0, 0, redis.call('ZREVRANGE', KEYS[1], ARGV[3], ARGV[4], 'WITHSCORES')}
        """;

    // ARGV[3] = member.
    private const string FindScript = ReadyPrelude + "\n" + """
        local rank = redis.call('ZREVRANK', KEYS[1], ARGV[3])
        if not rank then return {0, 0, -1} end
        return {0, 0, rank, redis.call('ZSCORE', KEYS[1], ARGV[3])}
        """;

    private const string CountScript = ReadyPrelude + "\n" + """
        return {0, 0, redis.call('ZCARD', KEYS[1])}
        """;

    // ARGV[3] = score. The members with a greater one.
    private const string AboveScript = ReadyPrelude + "\n" + """
        return {0, 0, redis.call('ZCOUNT', KEYS[1], '(' .. ARGV[3], '+inf')}
        """;

    // ARGV[3..] = members. Their scores as text (false for a missing member), or only the prelude's two values
    // while the set is rebuilt.
    private const string ScoresScript = ReadyPrelude + "\n" + """
        local scores = {}
        for i = 3, #ARGV do
          scores[i - 2] = redis.call('ZSCORE', KEYS[1], ARGV[i]) or false
        end
        return {0, 0, scores}
        """;

    // ARGV[1] = build key. Renews the lease while it is still this build's.
    private const string RenewScript = """
        if redis.call('GET', KEYS[3]) ~= ARGV[1] then return 0 end
        redis.call('PEXPIRE', KEYS[3], ARGV[2])
        redis.call('PEXPIRE', ARGV[1], ARGV[2] * 3)
        return 1
        """;

    // ARGV[1] = build key, ARGV[3] = run id. Puts the new set in place of the old one and marks it good.
    private const string FinishScript = """
        if redis.call('GET', KEYS[3]) ~= ARGV[1] then return 0 end
        if redis.call('EXISTS', ARGV[1]) == 1 then
          redis.call('RENAME', ARGV[1], KEYS[1])
          redis.call('PERSIST', KEYS[1])
        else
          redis.call('DEL', KEYS[1])
        end
        redis.call('SET', KEYS[2], ARGV[3])
        redis.call('DEL', KEYS[3])
        redis.call('INCR', KEYS[4])
        return 1
        """;

    // KEYS[1] = marker, ARGV[1] = run id. Drops a marker left by another Redis process.
    private const string CheckScript = """
        local marker = redis.call('GET', KEYS[1])
        if marker and marker ~= ARGV[1] then redis.call('DEL', KEYS[1]) return 1 end
        return 0
        """;

    private readonly RedisConnection _redis;
    private readonly IGameStore _store;
    private readonly LeaderboardSettings _settings;
    private readonly ILogger<RedisRanking> _log;
    private readonly RedisKey[] _keys;
    private readonly CancellationTokenSource _stopping = new();
    private int _building;
    private int _disposed;

    public RedisRanking(RedisConnection redis, IGameStore store, LeaderboardSettings settings, ILogger<RedisRanking> log)
    {
        _redis = redis;
        _store = store;
        _settings = settings;
        _log = log;
        _keys = [redis.Key("ranking"), redis.Key("ranking:ready"), redis.Key("ranking:build"), redis.Key("ranking:top")];
        redis.Restored += () => _ = CheckQuietlyAsync();
        // The circuit may still have been open when the connection came back.
        redis.Outage.CameBack += since => _ = CheckQuietlyAsync();
    }

    /// <summary>The last rebuild this instance ran (for tests and the benchmark to wait on).</summary>
    public Task LastRebuild { get; private set; } = Task.CompletedTask;

    /// <summary>Drops a marker of another Redis process and starts the rebuild if the set is missing, so that the
    /// first requests after a deployment wait as little as possible.</summary>
    public async Task StartAsync(CancellationToken ct)
    {
        await CheckQuietlyAsync();
        try
        {
            var buildKey = NewBuildKey();
            var r = (RedisResult[])(await _redis.RunAsync(db => db.ScriptEvaluateAsync(CountScript, _keys, LeaseArgs(buildKey))))!;
            if (r.Length == 2 && (long)r[1] == 1)
            {
                StartRebuild(buildKey);
            }
        }
        catch (ServiceUnavailableException)
        {
            // Checked again by the first request that needs the ranking.
        }
    }

    /// <summary>Marks the set as lost, so that the next use rebuilds it from the database (after the database
    /// was restored from a backup, say).</summary>
    public Task InvalidateAsync(CancellationToken ct) => _redis.RunAsync(db => db.KeyDeleteAsync(_keys[1]));

    public async Task<bool> RecordAsync(long seq, double coin, CancellationToken ct)
    {
        var buildKey = NewBuildKey();
        var r = (RedisResult[])(await _redis.RunAsync(db => db.ScriptEvaluateAsync(WriteScript, _keys,
            [.. LeaseArgs(buildKey), Score(coin), Member(seq), IRanking.TrackedTop])))!;
        if ((long)r[0] == 1)
        {
            StartRebuild(buildKey);
        }
        return (long)r[1] == 1;
    }

    public Task RemoveAsync(long seq, CancellationToken ct) =>
        _redis.RunAsync(db => db.ScriptEvaluateAsync(RemoveScript, _keys, [Member(seq)]));

    public async Task<RankingView> ViewAsync(long seq, double storedCoin, int rows, string? knownTopVersion, CancellationToken ct)
    {
        var r = await ReadAsync(ViewScript, [Member(seq), rows, Score(storedCoin), knownTopVersion ?? "", IRanking.TrackedTop], ct);
        return new RankingView((int)(long)r[0] + 1, (double)r[1], (string)r[2]!, r.Length > 3 ? Entries((RedisResult[])r[3]!, 1) : null);
    }

    public async Task<IReadOnlyList<RankedEntry>> RangeAsync(int fromRank, int count, CancellationToken ct)
    {
        if (count <= 0)
        {
            return [];
        }
        var first = Math.Max(1, fromRank) - 1;
        var r = await ReadAsync(RangeScript, [first, first + count - 1], ct);
        return Entries((RedisResult[])r[2]!, first + 1);
    }

    public async Task<RankedEntry?> FindAsync(long seq, CancellationToken ct)
    {
        var r = await ReadAsync(FindScript, [Member(seq)], ct);
        var rank = (long)r[2];
        return rank < 0 ? null : new RankedEntry((int)rank + 1, seq, (double)r[3]);
    }

    public async Task<long> CountAsync(CancellationToken ct) => (long)(await ReadAsync(CountScript, [], ct))[2];

    /// <summary>The set's size as it stands, for the metrics: neither waits for nor starts a rebuild.</summary>
    internal Task<long> PeekCountAsync() => _redis.RunAsync(db => db.SortedSetLengthAsync(_keys[0]));

    public async Task<int> PlaceForAsync(double coin, CancellationToken ct) => (int)(long)(await ReadAsync(AboveScript, [Score(coin)], ct))[2] + 1;

    public async Task<IReadOnlyList<double?>?> ScoresAsync(IReadOnlyList<long> seqs, CancellationToken ct)
    {
        var buildKey = NewBuildKey();
        var r = (RedisResult[])(await _redis.RunAsync(db => db.ScriptEvaluateAsync(ScoresScript, _keys,
            [.. LeaseArgs(buildKey), .. seqs.Select(seq => (RedisValue)Member(seq))])))!;
        if (r.Length == 2)
        {
            if ((long)r[1] == 1)
            {
                StartRebuild(buildKey);
            }
            return null;
        }
        return ((RedisResult[])r[2]!).Select(score => score.IsNull ? (double?)null : (double)score).ToList();
    }

    /// <summary>Runs a reading script; while the set is being rebuilt, waits for it (up to the setting's wait).</summary>
    private async Task<RedisResult[]> ReadAsync(string script, RedisValue[] args, CancellationToken ct)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(_settings.RebuildWaitSeconds);
        while (true)
        {
            var buildKey = NewBuildKey();
            var result = (RedisResult[])(await _redis.RunAsync(db => db.ScriptEvaluateAsync(script, _keys, [.. LeaseArgs(buildKey), .. args])))!;
            if (result.Length > 2)
            {
                return result;
            }
            if ((long)result[1] == 1)
            {
                StartRebuild(buildKey);
            }
            if (DateTime.UtcNow >= deadline)
            {
                throw new ServiceUnavailableException("The ranking is being rebuilt from the database.");
            }
            await Task.Delay(50, ct);
        }
    }

    private void StartRebuild(string buildKey)
    {
        if (Interlocked.Exchange(ref _building, 1) == 1)
        {
            return;
        }
        LastRebuild = Task.Run(async () =>
        {
            try
            {
                // Redis or the database out of reach: tried again every second while the lease may still be this
                // build's (a lease left to run out would keep every instance waiting for its full time).
                var deadline = DateTime.UtcNow + LeaseTime;
                while (true)
                {
                    try
                    {
                        await RebuildAsync(buildKey, _stopping.Token);
                        break;
                    }
                    catch (ServiceUnavailableException) when (DateTime.UtcNow < deadline)
                    {
                        await Task.Delay(TimeSpan.FromSeconds(1), _stopping.Token);
                    }
                }
            }
            catch (ServiceUnavailableException)
            {
                _log.LogWarning("The ranking could not be rebuilt while Redis or the database was out of reach; the next request that needs it tries again");
            }
            catch (OperationCanceledException) when (_stopping.IsCancellationRequested)
            {
                // The server stops; the lease runs out and another instance rebuilds.
            }
            catch (Exception e)
            {
                // The lease runs out, and the next instance to need the ranking tries again.
                _log.LogError(e, "Rebuilding the ranking in Redis failed");
            }
            finally
            {
                Volatile.Write(ref _building, 0);
            }
        });
    }

    private async Task RebuildAsync(string buildKey, CancellationToken ct)
    {
        var started = DateTime.UtcNow;
        _log.LogInformation("Rebuilding the ranking in Redis from the database");
        await Task.Delay(SettleTime, ct);
        if (!await RenewAsync(buildKey))
        {
            return;
        }
        var rows = await _store.LoadRankingAsync(ct);
        for (var start = 0; start < rows.Seqs.Length; start += BuildBatch)
        {
            ct.ThrowIfCancellationRequested();
            if (!await RenewAsync(buildKey))
            {
                _log.LogWarning("The lease of the ranking rebuild was lost; another instance goes on with it");
                return;
            }
            var end = Math.Min(rows.Seqs.Length, start + BuildBatch);
            var batch = new SortedSetEntry[end - start];
            for (var i = start; i < end; i++)
            {
                batch[i - start] = new SortedSetEntry(Member(rows.Seqs[i]), rows.Coins[i]);
            }
            // Only where no write came first: a write is newer than the rows read.
            await _redis.RunAsync(db => db.SortedSetAddAsync(buildKey, batch, SortedSetWhen.NotExists));
        }
        var runId = await _redis.RunIdAsync();
        var finished = (long)await _redis.RunAsync(db => db.ScriptEvaluateAsync(FinishScript, _keys,
            [buildKey, (long)LeaseTime.TotalMilliseconds, runId]));
        if (finished == 1)
        {
            _log.LogInformation("Ranking rebuilt in Redis: {Players} players in {Seconds:0.0} s", rows.Seqs.Length,
                (DateTime.UtcNow - started).TotalSeconds);
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Disposed once as itself and once as the IRanking the services hand out.
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }
        await _stopping.CancelAsync();
        try
        {
            await LastRebuild;
        }
        catch (OperationCanceledException)
        {
        }
        _stopping.Dispose();
    }

    private async Task<bool> RenewAsync(string buildKey) =>
        (long)await _redis.RunAsync(db => db.ScriptEvaluateAsync(RenewScript, _keys, LeaseArgs(buildKey))) == 1;

    /// <summary>Drops the marker when it was left by another Redis process (Redis restarted with data from disk).</summary>
    private async Task CheckQuietlyAsync()
    {
        try
        {
            var runId = await _redis.RunIdAsync();
            if ((long)await _redis.RunAsync(db => db.ScriptEvaluateAsync(CheckScript, [_keys[1]], [runId])) == 1)
            {
                _log.LogWarning("Redis restarted: the ranking is rebuilt from the database");
            }
        }
        catch (ServiceUnavailableException)
        {
            // Checked when the connection is restored.
        }
    }

    private static RedisValue[] LeaseArgs(string buildKey) => [buildKey, (long)LeaseTime.TotalMilliseconds];

    private string NewBuildKey() => _redis.Key("ranking:build:" + Guid.NewGuid().ToString("N")).ToString();

    private static RankedEntry[] Entries(RedisResult[] flat, int firstRank)
    {
        var entries = new RankedEntry[flat.Length / 2];
        for (var i = 0; i < entries.Length; i++)
        {
            entries[i] = new RankedEntry(firstRank + i, SeqOf((string)flat[2 * i]!), (double)flat[2 * i + 1]);
        }
        return entries;
    }

    internal static string Member(long seq) => (long.MaxValue - seq).ToString("D19", CultureInfo.InvariantCulture);

    internal static long SeqOf(string member) => long.MaxValue - long.Parse(member, CultureInfo.InvariantCulture);

    private static RedisValue Score(double coin) => coin.ToString("R", CultureInfo.InvariantCulture);
}
