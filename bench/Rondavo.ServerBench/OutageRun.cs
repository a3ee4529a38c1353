/*
 * Measures how the game server answers while PostgreSQL or Redis is stopped under load and started
 * again, and reports one table per outage. Both runs take the same path: start the stores and a
 * server process, seed players and saves over HTTP, keep workers busy while a script marks the
 * stop and the start, then cut the samples into phases at those marks. Samples and marks are
 * seconds on one stopwatch, while log lines carry UTC times, so the load's UTC start ties the two
 * together. The ranking is compared with the database only after the load has ended and a pause
 * has passed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Npgsql;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;
using StackExchange.Redis;
using static Rondavo.Server.Tests.Support.GameReplies;

namespace Rondavo.ServerBench;

/// <summary>
/// A backing service taken away under load, measured from outside: the server runs as a process of its own (the
/// one built beside this benchmark, or another build named by --server-dll, such as one of an older commit), on a
/// PostgreSQL cluster and a Redis of this run's own, which the run stops and starts again; closed-loop clients
/// keep it busy throughout. Every reply is kept with its time, kind and status, and every line the server
/// writes is counted.
/// </summary>
public sealed class OutageRun(Options options, Report report)
{
    /// <summary>
    /// At is the second at which the request was sent, not answered, so a request sent just before
    /// the stop counts in the phase before it even if it fails during the outage. Status 0 means
    /// that no whole reply came; Ms then holds how long the client waited for the failure.
    /// </summary>
    private sealed record Sample(double At, string Kind, int Status, double Ms);

    private readonly string _serverDll = options.Text("--server-dll") ?? Path.Combine(AppContext.BaseDirectory, "Rondavo.Server.dll");

    /// <summary>
    /// Redis stays up throughout, so the phases show the loss of the database alone. The stores are
    /// declared before the server because disposal runs in reverse: the server process is gone
    /// before the stores it uses are taken down.
    /// </summary>
    public async Task PostgresAsync()
    {
        await using var pg = await ThrowawayPostgres.StartAsync();
        await using var redis = await ThrowawayRedis.StartAsync();
        await using var server = await ServerProcess.StartAsync(_serverDll, pg.ConnectionString, redis.Connection);
        var (ids, devices) = await SeedAsync(server.BaseUrl);
        // The script sets the length of the load: the workers send until it returns. "stopped" is
        // marked before the stop call and "started" after the start call has returned, so the
        // middle phase also holds the time both calls take and is longer than the configured
        // outage.
        var samples = await LoadAsync(server.BaseUrl, options.OutageConnections, ids, devices, withComments: false, async (mark) =>
        {
            await Task.Delay(TimeSpan.FromSeconds(options.OutageBefore));
            mark("stopped");
            await pg.StopServerAsync("fast");
            await Task.Delay(TimeSpan.FromSeconds(options.OutageSeconds));
            await pg.StartServerAsync();
            mark("started");
            await Task.Delay(TimeSpan.FromSeconds(options.OutageAfter));
        }, server);
        var (down, up) = (samples.Marks["stopped"], samples.Marks["started"]);
        report.Table($"PostgreSQL stopped (pg_ctl stop -m fast) for {options.OutageSeconds} s and started again, {options.OutageConnections} connections " +
            $"(25 % each: time, leaderboard, update, cloud save), ranking in Redis, server {_serverDll}",
            "| Phase | Seconds | Replies | 200 | 503 | 500 | other | failed to connect | server log lines (of them stack-trace lines) |");
        Phase("before", samples, 0, down, server);
        Phase("PostgreSQL down", samples, down, up, server);
        Phase("after it is back", samples, up, samples.End, server);
        // Takes the earliest send time after the restart among requests other than "time" that got
        // a 200, less the restart mark: a mark at 30.4 and a first success sent at 30.9 give 0.50.
        // The reply's own latency is not in it, and NaN is printed when no such request succeeded.
        var firstOk = samples.All.Where(s => s.At >= up && s.Kind != "time" && s.Status == 200).Select(s => s.At - up).DefaultIfEmpty(double.NaN).Min();
        report.Line(string.Create(CultureInfo.InvariantCulture,
            $"| first database reply after the start | {firstOk:0.00} | | | | | | | server log lines in all: {server.Lines} |"));
        // Compared at once, the ranking could still lack updates the server had accepted but not
        // yet carried through, and they would show as differences.
        await Task.Delay(TimeSpan.FromSeconds(5));
        report.Line($"| the ranking against the database 5 s after the load: {await CompareRankingAsync(server.BaseUrl, pg, ids)} | | | | | | | |");
        await server.SaveLogAsync("outage-postgres-server.log");
    }

    /// <summary>
    /// Follows the same course with PostgreSQL left up. The mix differs: comments and account
    /// checks join in, and a leaderboard is asked for only after some of the updates, so that most
    /// requests need no ranking and their latency can be watched on its own.
    /// </summary>
    public async Task RedisAsync()
    {
        await using var pg = await ThrowawayPostgres.StartAsync();
        await using var redis = await ThrowawayRedis.StartAsync();
        await using var server = await ServerProcess.StartAsync(_serverDll, pg.ConnectionString, redis.Connection);
        var (ids, devices) = await SeedAsync(server.BaseUrl);
        var samples = await LoadAsync(server.BaseUrl, options.RedisOutageConnections, ids, devices, withComments: true, async (mark) =>
        {
            await Task.Delay(TimeSpan.FromSeconds(options.OutageBefore));
            mark("stopped");
            await redis.StopServerAsync();
            await Task.Delay(TimeSpan.FromSeconds(options.OutageSeconds));
            await redis.StartServerAsync();
            mark("started");
            await Task.Delay(TimeSpan.FromSeconds(options.OutageAfter));
        }, server);
        var (down, up) = (samples.Marks["stopped"], samples.Marks["started"]);
        report.Table($"Redis stopped (killed; started again empty) for {options.OutageSeconds} s, {options.RedisOutageConnections} connections " +
            "(20 % each: time, account check, cloud save, comment, update; 1 in 10 of the updates' players then asks for the leaderboard), " +
            $"server {_serverDll}",
            "| Phase | Requests that need no ranking: replies | p50 ms | p99 ms | max ms | cloud saves refused | updates refused | leaderboards refused |");
        RedisPhase("before", samples, 0, down);
        RedisPhase("Redis down", samples, down, up);
        RedisPhase("after it is back", samples, up, samples.End);
        // A leaderboard follows about one update in ten here, so this figure also holds the wait
        // until a worker happens to ask for one.
        var firstBoard = samples.All.Where(s => s.At >= up && s.Kind == "leaderboard" && s.Status == 200).Select(s => s.At - up)
            .DefaultIfEmpty(double.NaN).Min();
        // Counts the leaderboards of the whole load by status, not those of one phase. The lowest
        // status comes first, so requests without a reply (0) lead the list, ahead of 200 and 503.
        var boards = string.Join(", ", samples.All.Where(s => s.Kind == "leaderboard").GroupBy(s => s.Status).OrderBy(g => g.Key)
            .Select(g => $"{g.Count():N0} × {(g.Key == 0 ? "no reply" : g.Key.ToString(CultureInfo.InvariantCulture))}"));
        report.Line(string.Create(CultureInfo.InvariantCulture,
            $"| first leaderboard answered after Redis started: {firstBoard:0.00} s; leaderboards in all: {boards} | | | | | | | |"));
        // The ranking against the database once the queued writes are in, with no load.
        await Task.Delay(TimeSpan.FromSeconds(5));
        report.Line($"| ranking against the database 5 s after the load: {await CompareRankingAsync(server.BaseUrl, pg, ids)} | | | | | | | |");
        report.Line($"| server log lines in all: {server.Lines} (of them stack-trace lines: {server.StackLines}) | | | | | | | |");
        await server.SaveLogAsync("outage-redis-server.log");
    }

    /// <summary>
    /// Takes samples from the lower bound up to but not including the upper one, so a request sent
    /// exactly at a mark belongs to the phase that begins there and is not counted twice.
    /// </summary>
    private void Phase(string name, Samples samples, double from, double to, ServerProcess server)
    {
        var inPhase = samples.All.Where(s => s.At >= from && s.At < to).ToList();
        int Count(Func<Sample, bool> which) => inPhase.Count(which);
        // Turns the phase's seconds into UTC times for the log: with a load started at 12:00:00, a
        // phase from 10 to 30 takes the lines written from 12:00:10 until 12:00:30.
        var (lines, stack) = server.LinesBetween(samples.Started + TimeSpan.FromSeconds(from), samples.Started + TimeSpan.FromSeconds(to));
        // The five status columns add up to the Replies column: a 404 falls under "other", while 0
        // has the last column to itself and is kept out of "other".
        report.Line(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {to - from:0} | {inPhase.Count:N0} | {Count(s => s.Status == 200):N0} | {Count(s => s.Status == 503):N0} | " +
            $"{Count(s => s.Status == 500):N0} | {Count(s => s.Status is not (200 or 503 or 500 or 0)):N0} | {Count(s => s.Status == 0):N0} | {lines:N0} ({stack:N0}) |"));
    }

    /// <summary>
    /// Pools four kinds of request for the latency figures and counts refusals by kind. Cloud saves
    /// appear in both places: in the pooled latency and in a column of their own.
    /// </summary>
    private void RedisPhase(string name, Samples samples, double from, double to)
    {
        var inPhase = samples.All.Where(s => s.At >= from && s.At < to).ToList();
        var unranked = inPhase.Where(s => s.Kind is "time" or "account check" or "cloud save" or "comment").ToList();
        // Failed requests are in these latencies too, so a client timeout raises p99 and max
        // instead of vanishing. With no samples the three figures are NaN.
        var (p50, p99, max) = Percentiles.Of(unranked.Select(s => s.Ms).ToArray());
        // Anything but 200 is a refusal here, including status 0, where no reply came at all.
        int Refused(string kind) => inPhase.Count(s => s.Kind == kind && s.Status != 200);
        int Of(string kind) => inPhase.Count(s => s.Kind == kind);
        report.Line(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {unranked.Count:N0} ({unranked.Count(s => s.Status != 200):N0} not 200) | {p50:0.00} | {p99:0.00} | {max:0.0} | " +
            $"{Refused("cloud save"):N0} of {Of("cloud save"):N0} | {Refused("update"):N0} of {Of("update"):N0} | {Refused("leaderboard"):N0} of {Of("leaderboard"):N0} |"));
    }

    private sealed class Samples
    {
        public required List<Sample> All { get; init; }
        public required Dictionary<string, double> Marks { get; init; }
        public required DateTime Started { get; init; }
        /// <summary>
        /// The last send time stands for the end of the load; an empty list gives 0, since Max
        /// would throw on it.
        /// </summary>
        public double End => All.Count == 0 ? 0 : All.Max(s => s.At);
    }

    /// <summary>
    /// Runs one loop per connection until the script has finished, then hands back every sample
    /// with the script's marks. Each worker waits for its reply before it sends again, so a slower
    /// server also receives fewer requests, and the phases' counts must be read with that in mind.
    /// </summary>
    private static async Task<Samples> LoadAsync(string url, int connections, int[] ids, string[] devices, bool withComments,
        Func<Action<string>, Task> script, ServerProcess server)
    {
        // One connection per worker means that no request queues inside the client. Connections
        // are not retired by age, which would add connect time to some samples. Connecting may
        // take 5 s and a whole request 30 s, so a server that hangs still yields a sample.
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            ConnectTimeout = TimeSpan.FromSeconds(5),
        })
        { Timeout = TimeSpan.FromSeconds(30) };
        // One body per device is built before the clock starts, so that building it does not count
        // as load or latency; the workers only read the array.
        var saves = devices.Select(d => Requests.Form(("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", d), ("gameData", GameSave.Build()))).ToArray();
        var all = new ConcurrentQueue<Sample>();
        var marks = new ConcurrentDictionary<string, double>();
        var clock = Stopwatch.StartNew();
        var started = DateTime.UtcNow;
        using var stop = new CancellationTokenSource();
        var workers = Enumerable.Range(0, connections).Select(worker => Task.Run(async () =>
        {
            // Each worker has a generator of its own, since Random must not be shared between
            // threads. The fixed seeds (1 for worker 0, 7920 for worker 1) give the workers
            // different sequences.
            var random = new Random(worker * 7919 + 1);
            while (!stop.IsCancellationRequested)
            {
                var pick = random.Next(withComments ? 5 : 4);
                var id = ids[random.Next(ids.Length)];
                // Pick 0 is "time" in both mixes. Without comments, pick 3 falls to the (false, _)
                // arm; with them, pick 4 falls to the last one. Only the chosen arm builds its
                // request.
                var (kind, request) = (withComments, pick) switch
                {
                    (_, 0) => ("time", Requests.Time(url)),
                    (false, 1) => ("leaderboard", Requests.Rank(url, id)),
                    (false, 2) => ("update", Requests.Update(url, id, Requests.RandomCoin(random))),
                    (false, _) => ("cloud save", Requests.Save(url, saves[random.Next(saves.Length)])),
                    (true, 1) => ("account check", Requests.Post(url + ServerPaths.Storage + "?f=checkAccount",
                        Requests.Form(("deviceUniqueIdentifier", devices[random.Next(devices.Length)])))),
                    (true, 2) => ("cloud save", Requests.Save(url, saves[random.Next(saves.Length)])),
                    (true, 3) => ("comment", Requests.Post(url + ServerPaths.InsertComment, Requests.Form(("comment", "بازی خوبی است")))),
                    _ => ("update", Requests.Update(url, id, Requests.RandomCoin(random))),
                };
                var t0 = clock.Elapsed.TotalSeconds;
                // Replaced only once the whole body has been read, so a reply cut off halfway
                // counts as none, even if its status line had arrived.
                var status = 0;
                // Refused or broken connections and timeouts are results of an outage and become
                // samples with status 0. Any other exception ends the worker and comes out where
                // the workers are awaited.
                try
                {
                    using (request)
                    using (var response = await http.SendAsync(request))
                    {
                        await response.Content.ReadAsByteArrayAsync();
                        status = (int)response.StatusCode;
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or SocketException)
                {
                }
                all.Enqueue(new Sample(t0, kind, status, (clock.Elapsed.TotalSeconds - t0) * 1000));
                // Follows one update in ten with the same player's leaderboard, whether or not the
                // update succeeded. As updates are a fifth of the picks, that is about 2
                // leaderboards per 100 picks.
                if (withComments && kind == "update" && random.Next(10) == 0)
                {
                    var t1 = clock.Elapsed.TotalSeconds;
                    var rankStatus = 0;
                    try
                    {
                        using var response = await http.SendAsync(Requests.Rank(url, id));
                        await response.Content.ReadAsByteArrayAsync();
                        rankStatus = (int)response.StatusCode;
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or SocketException)
                    {
                    }
                    all.Enqueue(new Sample(t1, "leaderboard", rankStatus, (clock.Elapsed.TotalSeconds - t1) * 1000));
                }
            }
        })).ToList();
        await script(name =>
        {
            marks[name] = clock.Elapsed.TotalSeconds;
            Console.WriteLine($"  {clock.Elapsed.TotalSeconds:0.0} s: {name}");
        });
        // The token only ends the loops and is not passed to the requests, so each worker first
        // finishes what it has in flight. With a hanging server this can last until the client's
        // timeout.
        await stop.CancelAsync();
        // The samples are copied only after every worker has ended, so none is added after the
        // copy.
        await Task.WhenAll(workers);
        return new Samples { All = [.. all], Marks = new(marks), Started = started };
    }

    /// <summary>Players registered and devices saved over HTTP, so the load updates and replaces what exists.</summary>
    private static async Task<(int[] Ids, string[] Devices)> SeedAsync(string url)
    {
        using var http = new HttpClient();
        var ids = new int[2000];
        await Parallel.ForAsync(0, ids.Length, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
        {
            // A generator per player keeps the parallel bodies from sharing one, and gives player
            // i the same coins whatever order the requests run in.
            var coin = Requests.CoinText(Requests.RandomCoin(new Random(i)));
            using var response = await http.SendAsync(Requests.Post(url + ServerPaths.InsertUser,
                Requests.Form(("username", "تاکسی ران " + i), ("coin", coin))), ct);
            // The server assigns the id, and the reply's first entry carries it. Each body writes
            // only its own index, so the array needs no lock.
            ids[i] = DecodeUserReply(await response.Content.ReadAsStringAsync(ct))[0].Member(0).GetInt32();
        });
        var devices = Enumerable.Range(0, 500).Select(i => "outage-device-" + i).ToArray();
        var save = GameSave.Build();
        await Parallel.ForEachAsync(devices, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (d, ct) =>
        {
            using var response = await http.SendAsync(Requests.Save(url,
                Requests.Form(("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", d), ("gameData", save))), ct);
            // A failed save ends the run here; otherwise the load would create saves where it is
            // meant to replace them.
            response.EnsureSuccessStatusCode();
        });
        return (ids, devices);
    }

    /// <summary>How many players' coins and ranks in the leaderboard replies differ from the database's (more coins
    /// first, ties to the earlier registration), asked through the server.</summary>
    private static async Task<string> CompareRankingAsync(string url, ThrowawayPostgres pg, int[] ids)
    {
        using var http = new HttpClient();
        await using var c = new NpgsqlConnection(pg.ConnectionString);
        await c.OpenAsync();
        var truth = new Dictionary<int, (double Coin, int Rank)>();
        await using (var cmd = new NpgsqlCommand("SELECT id, coin FROM players ORDER BY coin DESC, seq", c))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
            {
                // Count is read before the row is added, so the first row gets rank 1. Equal coins
                // do not share a rank: 50, 50 and 10 coins give 1, 2 and 3.
                truth[r.GetInt32(0)] = (r.GetDouble(1), truth.Count + 1);
            }
        }
        int coins = 0, ranks = 0, unanswered = 0;
        foreach (var id in ids)
        {
            using var response = await http.SendAsync(Requests.Rank(url, id));
            // A player without an answer is counted apart and adds nothing to the differences, so
            // zero differences mean little when many are unanswered.
            if (!response.IsSuccessStatusCode)
            {
                unanswered++;
                continue;
            }
            var me = DecodeUserReply(await response.Content.ReadAsStringAsync())[0];
            // Coins are compared exactly, without a tolerance, and one player can count under both
            // coins and ranks. Every id must be in the table, or the lookup throws.
            coins += me.GetProperty("coin").GetDouble() != truth[id].Coin ? 1 : 0;
            ranks += me.GetProperty("rank").GetInt32() != truth[id].Rank ? 1 : 0;
        }
        return $"coins of {coins} and ranks of {ranks} of {ids.Length} players differ, {unanswered} not answered";
    }

    /// <summary>The server as a process of its own; every line it writes is counted with its time.</summary>
    private sealed class ServerProcess : IAsyncDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Concurrent because standard output and standard error are read independently and can
        /// deliver lines at the same time.
        /// </summary>
        private readonly ConcurrentQueue<(DateTime At, bool Stack)> _lines = new();
        private readonly ConcurrentQueue<string> _text = new();

        private ServerProcess(Process process, string baseUrl)
        {
            _process = process;
            BaseUrl = baseUrl;
        }

        public string BaseUrl { get; }

        public int Lines => _lines.Count;

        public int StackLines => _lines.Count(l => l.Stack);

        public (int Lines, int Stack) LinesBetween(DateTime from, DateTime to)
        {
            var inside = _lines.Where(l => l.At >= from && l.At < to).ToList();
            return (inside.Count, inside.Count(l => l.Stack));
        }

        /// <summary>
        /// Starts the server on a free loopback port and returns once its time endpoint answers
        /// with success, so callers can send requests at once.
        /// </summary>
        public static async Task<ServerProcess> StartAsync(string dll, string postgres, string? redis)
        {
            var port = ThrowawayPostgres.FreePort();
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { dll, "--urls", $"http://127.0.0.1:{port}" })
            {
                start.ArgumentList.Add(arg);
            }
            // Double underscores in a variable's name stand for the colon in a .NET configuration
            // key. Pooling is set to true whatever the given connection string says.
            start.Environment["Storage__PostgresConnectionString"] = new NpgsqlConnectionStringBuilder(postgres) { Pooling = true }.ToString();
            // With the limits off, a refusal during the load tells of the outage and not of too
            // many requests from one address.
            start.Environment["RateLimit__Enabled"] = "false";
            start.Environment["Leaderboard__RebuildWaitSeconds"] = "300";
            if (redis is not null)
            {
                start.Environment["Redis__Connection"] = redis;
            }
            var process = new Process { StartInfo = start };
            var server = new ServerProcess(process, $"http://127.0.0.1:{port}");
            // A null line marks the end of a stream and is not counted. A line is taken for part
            // of a stack trace when it starts with "at " after its indentation.
            void Take(string? line)
            {
                if (line is not null)
                {
                    server._lines.Enqueue((DateTime.UtcNow, line.TrimStart().StartsWith("at ", StringComparison.Ordinal)));
                    server._text.Enqueue($"{DateTime.UtcNow:HH:mm:ss.fff} {line}");
                }
            }
            process.OutputDataReceived += (_, e) => Take(e.Data);
            process.ErrorDataReceived += (_, e) => Take(e.Data);
            process.Start();
            // Both streams must be read all the time: once a redirected pipe is full, the server
            // would block on its next log line.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            using var http = new HttpClient();
            // Asks up to 300 times with 100 ms between tries, so at least 30 s pass before it
            // gives up. A refused connection only means that the server is not listening yet.
            for (var i = 0; i < 300; i++)
            {
                try
                {
                    if ((await http.GetAsync(server.BaseUrl + ServerPaths.Time)).IsSuccessStatusCode)
                    {
                        return server;
                    }
                }
                catch (HttpRequestException)
                {
                }
                await Task.Delay(100);
            }
            throw new InvalidOperationException("the server did not start");
        }

        /// <summary>What the server wrote, kept under results/ beside the report.</summary>
        public Task SaveLogAsync(string name)
        {
            Directory.CreateDirectory("results");
            return File.WriteAllLinesAsync(Path.Combine("results", name), _text);
        }

        public async ValueTask DisposeAsync()
        {
            // Waits for the exit after the kill, so the process no longer uses its stores when the
            // caller disposes them.
            if (!_process.HasExited)
            {
                _process.Kill();
                await _process.WaitForExitAsync();
            }
            _process.Dispose();
        }
    }
}
