/*
 * Runs a load test against a deployed cluster and judges the outcome. Worker tasks send game
 * requests and share a concurrent log and dictionaries of acknowledged values, while a single
 * sequence of named phases works a control script that stops, kills and starts machines. Only when
 * the workers have ended is the log judged phase by phase; then the stored coins and ranks are
 * read back against those dictionaries and Prometheus is queried. That order matters, because the
 * comparisons need values that no longer change. The result is a Markdown report, on the console
 * and on disk, and an exit code.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Rondavo.Deploy;

// The deployment run's client: steady mixed game load through the load balancer while it restarts, kills and
// starts the machines of bench/deploy/run.sh (through its ctl.sh), then every acknowledged save read back, the ranking
// checked, and Prometheus asked for every instance's counters. Runs inside the client's network namespace.
var options = Options.Parse(args);
// The exit code is 0 when the checks held and 1 when one did not. A control command that fails or
// a status wait that runs out throws through here instead, before any report is written.
using var run = new DeployRun(options);
return await run.RunAsync();

namespace Rondavo.Deploy
{
    /// <summary>
    /// Servers is a comma-separated list. Each name has to match the server name in HAProxy's
    /// stats, the X-Served-By header and the server label in Prometheus, since all three are
    /// compared with it.
    /// </summary>
    internal sealed record Options(string Target, string Stats, string Prometheus, string Control, string Servers, int Workers, string Report)
    {
        public static Options Parse(string[] args)
        {
            // Takes the argument after the first "--name"; a name that is absent, or is the last
            // argument, gives the fallback. So "--workers 8" gives "8", and a closing "--workers"
            // gives "6".
            string Get(string name, string fallback)
            {
                var i = Array.IndexOf(args, "--" + name);
                return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
            }
            return new Options(Get("target", "http://10.78.0.20"), Get("stats", "http://10.78.0.20:8404/stats;csv"),
                Get("prometheus", "http://10.78.0.40:9090"), Get("control", "bench/deploy/ctl.sh"), Get("servers", "s1,s2,s3"),
                int.Parse(Get("workers", "6"), CultureInfo.InvariantCulture), Get("report", "deploy-report.md"));
        }
    }

    /// <summary>One request as the client saw it.</summary>
    internal sealed record Sent(string Kind, DateTime Began, DateTime Ended, int Status, string Server, string Failure);

    /// <summary>
    /// Holds the state of a single run: log, counters, phases and report only grow, so a second
    /// RunAsync on the same object would mix two runs.
    /// </summary>
    internal sealed class DeployRun(Options options) : IDisposable
    {
        /// <summary>
        /// Requests are added when they end, so the queue is in order of completion. Anything that
        /// asks when a request was sent must compare Began, not its position.
        /// </summary>
        private readonly ConcurrentQueue<Sent> _log = new();
        /// <summary>
        /// Device to the coins of its save, entered only once the server acknowledged it. Each save
        /// uses a new device, so there is one expected value per key.
        /// </summary>
        private readonly ConcurrentDictionary<string, double> _saves = new();
        /// <summary>
        /// Player id to the coins of its last acknowledged insert or update. A worker updates only
        /// ids it inserted itself and awaits each request, so its updates to one player do not
        /// overtake each other.
        /// </summary>
        private readonly ConcurrentDictionary<int, double> _players = new();
        /// <summary>
        /// Used as a set; the value carries nothing. An id enters when an update fails, because the
        /// server may or may not have applied it, and it stays even if a later update succeeds.
        /// </summary>
        private readonly ConcurrentDictionary<int, bool> _uncertain = new();
        /// <summary>
        /// A plain list is enough: phases are awaited one after another and the workers do not
        /// touch it.
        /// </summary>
        private readonly List<(string Name, DateTime From, DateTime To)> _phases = [];
        private readonly StringBuilder _report = new();
        /// <summary>
        /// Shared by the workers through Interlocked, so each insert, save and update gets its own
        /// number, the first being 1,000,001. Distinct coins leave no ties in the ranking and let a
        /// stale save be told from the right one.
        /// </summary>
        private long _coinCounter = 1_000_000;
        private int _deviceCounter;
        /// <summary>
        /// A request that takes longer than the 15 s timeout ends in a TaskCanceledException, which
        /// SendAsync logs as "timeout".
        /// </summary>
        private readonly HttpClient _http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 64, PooledConnectionIdleTimeout = TimeSpan.FromSeconds(5) })
        {
            Timeout = TimeSpan.FromSeconds(15),
        };

        public void Dispose() => _http.Dispose();
        /// <summary>
        /// Six random hex digits keep this run's device names apart from those an earlier run left
        /// in the same storage, as in "dev-3fa9c1-1".
        /// </summary>
        private readonly string _prefix = "dev-" + Guid.NewGuid().ToString("N")[..6] + "-";

        /// <summary>
        /// The flag ok starts true and is only ever lowered, so a failed check does not keep the
        /// later ones from being made and reported.
        /// </summary>
        public async Task<int> RunAsync()
        {
            var started = DateTime.UtcNow;
            using var stop = new CancellationTokenSource();
            var workers = Enumerable.Range(0, options.Workers).Select(w => Task.Run(() => WorkAsync(w, stop.Token))).ToArray();
            var servers = options.Servers.Split(',');
            var ok = true;

            await PhaseAsync("warm-up", () => Task.Delay(TimeSpan.FromSeconds(8)));
            await PhaseAsync("rolling restart", async () =>
            {
                // One server at a time, and the next is stopped only after HAProxy reports this
                // one UP, so the loop itself takes no more than one out of service.
                foreach (var s in servers)
                {
                    await ControlAsync("stop-server", s);
                    await ControlAsync("start-server", s);
                    await WaitForStatusAsync(s, "UP", TimeSpan.FromSeconds(60));
                }
            });
            await PhaseAsync("steady", () => Task.Delay(TimeSpan.FromSeconds(4)));
            double routedAroundMs = 0;
            DateTime killedAt = default;
            DateTime goneAt = default;
            // The second name is the one killed, so the server list needs at least two.
            var killed = servers[1];
            await PhaseAsync("SIGKILL " + killed, async () =>
            {
                await ControlAsync("kill-server", killed);
                // The file killed-at must hold two Unix times in seconds, separated by a space:
                // "1700000000.25 1700000000.31" puts the process's end 60 ms after the signal.
                // They are compared with the client's own UtcNow stamps, so both have to come from
                // the same clock.
                var state = Environment.GetEnvironmentVariable("RONDAVO_DEPLOY_STATE") ?? "/tmp/rondavo-deploy";
                // The signal's moment and the moment the process was gone (the kernel closes its connections then).
                var moments = (await File.ReadAllTextAsync(Path.Combine(state, "killed-at"))).Split(' ', StringSplitOptions.TrimEntries)
                    .Select(m => DateTime.UnixEpoch.AddSeconds(double.Parse(m, CultureInfo.InvariantCulture))).ToArray();
                (killedAt, goneAt) = (moments[0], moments[1]);
                // Measured from the signal to the first poll that saw DOWN, so it includes up to
                // one polling pause and the stats request itself.
                routedAroundMs = (await WaitForStatusAsync(killed, "DOWN", TimeSpan.FromSeconds(30)) - killedAt).TotalMilliseconds;
                // Keeps the load on the remaining servers for a while; the count of requests lost
                // after the kill covers the same 3 s, measured from the signal.
                await Task.Delay(TimeSpan.FromSeconds(3));
            });
            await PhaseAsync("restart " + killed, async () =>
            {
                await ControlAsync("start-server", killed);
                await WaitForStatusAsync(killed, "UP", TimeSpan.FromSeconds(60));
            });
            await PhaseAsync("Redis stopped 20 s", async () =>
            {
                await ControlAsync("stop-redis");
                await Task.Delay(TimeSpan.FromSeconds(20));
                await ControlAsync("start-redis");
            });
            await PhaseAsync("after Redis", () => Task.Delay(TimeSpan.FromSeconds(8)));
            // The token only ends the workers' loops. Requests under way run to their end, and
            // after WhenAll nothing more is added to the log, the saves or the players. An
            // exception a worker did not catch surfaces there as well.
            await stop.CancelAsync();
            await Task.WhenAll(workers);
            var ended = DateTime.UtcNow;

            // Taken before the read-back, so that the checks' own requests do not count as load in
            // the phase table.
            var all = _log.ToArray();
            _report.AppendLine(CultureInfo.InvariantCulture, $"Run of {(ended - started).TotalSeconds:0} s, {options.Workers} clients: {all.Length} requests, {all.Count(r => r.Failure != "")} failed.");
            _report.AppendLine();
            // A leaderboard request sent just before Redis was stopped may be answered after it: the outage's too.
            var redisFrom = _phases.First(p => p.Name.Contains("Redis", StringComparison.Ordinal)).From;
            _report.AppendLine("| Phase | Seconds | Requests | Failed | Failures by kind |");
            _report.AppendLine("|---|---|---|---|---|");
            foreach (var (name, from, to) in _phases)
            {
                // A request belongs to the phase it was sent in, even if it ended in a later one;
                // the half-open range keeps it from counting twice.
                var inPhase = all.Where(r => r.Began >= from && r.Began < to).ToArray();
                var failed = inPhase.Where(r => r.Failure != "").ToArray();
                var kinds = string.Join(", ", failed.GroupBy(r => $"{r.Kind} {r.Failure}").OrderByDescending(g => g.Count()).Select(g => $"{g.Key}: {g.Count()}"));
                _report.AppendLine(CultureInfo.InvariantCulture, $"| {name} | {(to - from).TotalSeconds:0.0} | {inPhase.Length} | {failed.Length} | {(kinds.Length == 0 ? "none" : kinds)} |");
                // Allowed: what was in flight to the killed instance (checked below), and the leaderboard while Redis is
                // away or its ranking is rebuilt after it came back empty.
                if (!name.StartsWith("SIGKILL", StringComparison.Ordinal) && failed.Any(r => r.Kind != "rankUser" || r.Status != 503 || r.Ended < redisFrom))
                {
                    ok = false;
                }
            }
            // In flight at the kill: sent before the process was gone, answered after the signal. Those to the killed
            // instance cannot have been answered by it; the ones that failed are what the kill cost. Anything sent after
            // it was gone HAProxy must send elsewhere.
            var inFlight = all.Where(r => r.Began < goneAt && r.Ended > killedAt).ToArray();
            var lostAtKill = inFlight.Where(r => r.Failure != "").ToArray();
            // Begins where the in-flight set stops, at goneAt, so no request is in both. Failures
            // in flight are only reported, while a single one in this set fails the run.
            var lostAfterKill = all.Where(r => r.Failure != "" && r.Began >= goneAt && r.Began < killedAt.AddSeconds(3)).ToArray();
            _report.AppendLine();
            // Times are relative to the signal, so a request sent 12 ms before it shows as "-12
            // ms".
            string Moments(IEnumerable<Sent> sent) => string.Join(", ", sent.Select(r => string.Create(CultureInfo.InvariantCulture,
                $"{r.Kind} {r.Failure} sent {(r.Began - killedAt).TotalMilliseconds:0} ms, ended {(r.Ended - killedAt).TotalMilliseconds:0} ms")));
            _report.Append(CultureInfo.InvariantCulture, $"SIGKILL of {killed}: the process was gone {(goneAt - killedAt).TotalMilliseconds:0} ms after the signal; "
                + $"{inFlight.Length} requests were in flight through HAProxy at the kill "
                + $"({inFlight.Count(r => r.Server != killed && r.Failure == "")} of them on the other instances, answered); {lostAtKill.Length} failed, all of them in flight at the kill; "
                + $"{lostAfterKill.Length} of those sent after the kill failed (HAProxy sends a refused connection to another instance at once); "
                + $"HAProxy marked {killed} DOWN {routedAroundMs:0} ms after the kill (checks every 500 ms, down after 2 failed).");
            if (lostAtKill.Length + lostAfterKill.Length > 0)
            {
                _report.Append(" Failed, from the signal: " + Moments(lostAtKill.Concat(lostAfterKill)) + ".");
            }
            _report.AppendLine();
            if (lostAfterKill.Length > 0)
            {
                ok = false;
            }

            // The log's length before the checks; subtracted from its final length, it gives the
            // number of read-back requests.
            var readBackFrom = _log.Count;
            // Every acknowledged save, read back.
            var wrongSaves = 0;
            foreach (var (device, coin) in _saves)
            {
                // A null, for a save not found or not readable, differs from any coin and counts
                // as wrong. Exact comparison of doubles works because the coins are whole numbers
                // far below the limit where a double loses units.
                if (await StoredCoinAsync(device) != coin)
                {
                    wrongSaves++;
                }
            }
            _report.AppendLine(CultureInfo.InvariantCulture, $"Saves read back: {_saves.Count} acknowledged, {wrongSaves} missing or different.");
            ok &= wrongSaves == 0;

            // The ranking after the Redis outage: each player at the coins of its last acknowledged update, at the rank
            // those coins give among all (every coin value is distinct).
            var certain = _players.Where(p => !_uncertain.ContainsKey(p.Key)).ToArray();
            var coins = _players.Values.OrderByDescending(c => c).ToArray();
            var wrongRanks = 0;
            foreach (var (id, coin) in certain)
            {
                // A request that failed gives -1 for both, which matches no expected rank or coins
                // and so counts as wrong.
                var (rank, rankedCoin) = await RankAsync(id);
                // One more than the number of players with more coins: among 1000009, 1000007 and
                // 1000004, the last has two above it and is expected at rank 3.
                var expected = 1 + coins.Count(c => c > coin);
                if (rankedCoin != coin || rank != expected)
                {
                    wrongRanks++;
                }
            }
            _report.AppendLine(CultureInfo.InvariantCulture, $"Ranking after Redis came back: {certain.Length} players checked ({_players.Count - certain.Length} left out: an update of theirs failed, so either coins may stand), {wrongRanks} at a wrong rank or coins.");
            ok &= wrongRanks == 0;

            // A second snapshot, now with the read-back, because the Prometheus window also
            // reaches over those requests.
            var everything = _log.ToArray();
            // Prometheus: every instance's request counters over the run, beside the client's own counts.
            var seconds = (int)Math.Ceiling((DateTime.UtcNow - started).TotalSeconds) + 5;
            // The window is the run's age rounded up plus 5 s, so it starts before the first
            // request: 83.2 s gives [89s]. The doubled braces are literal ones in an interpolated
            // string.
            var query = $"sum by (server) (increase(http_server_request_duration_seconds_count{{http_route!=\"/readyz\"}}[{seconds}s]))";
            var json = await _http.GetStringAsync(options.Prometheus + "/api/v1/query?query=" + Uri.EscapeDataString(query));
            using var doc = JsonDocument.Parse(json);
            _report.AppendLine();
            _report.AppendLine(CultureInfo.InvariantCulture, $"Requests after the load, reading back: {everything.Length - readBackFrom}.");
            _report.AppendLine();
            _report.AppendLine("| Instance | Requests it answered (client's count, with the read-back) | Prometheus: increase of its request counters (all but /readyz) over the run |");
            _report.AppendLine("|---|---|---|");
            // Prometheus gives each value as a pair of timestamp and number, the number being a
            // string, hence index 1 and the parse.
            var byInstance = doc.RootElement.GetProperty("data").GetProperty("result").EnumerateArray()
                .ToDictionary(r => r.GetProperty("metric").GetProperty("server").GetString()!, r => double.Parse(r.GetProperty("value")[1].GetString()!, CultureInfo.InvariantCulture));
            foreach (var s in servers)
            {
                var served = everything.Count(r => r.Server == s);
                // KeyValuePair is a struct, so a server without a series gives a default pair
                // whose Key is null; the lines below rely on that to tell "missing" from a real
                // zero.
                var prom = byInstance.FirstOrDefault(kv => kv.Key == s);
                _report.AppendLine(CultureInfo.InvariantCulture, $"| {s} | {served} | {(prom.Key is null ? "missing" : prom.Value.ToString("0", CultureInfo.InvariantCulture))} |");
                // Asks only that the counter rose. Increase() extrapolates between scrapes, so its
                // figure need not equal the client's count beside it.
                ok &= prom.Key is not null && prom.Value > 0;
            }
            _report.AppendLine();
            _report.AppendLine(ok ? "All checks held." : "SOME CHECKS FAILED.");
            // Printed before it is saved, so the results can still be read if writing the file
            // fails.
            Console.Write(_report);
            await File.WriteAllTextAsync(options.Report, _report.ToString());
            return ok ? 0 : 1;
        }

        /// <summary>
        /// The phase is recorded after its body has completed; a body that throws leaves no entry
        /// and ends the run.
        /// </summary>
        private async Task PhaseAsync(string name, Func<Task> body)
        {
            var from = DateTime.UtcNow;
            Console.WriteLine($"{from:HH:mm:ss.fff} {name}");
            await body();
            _phases.Add((name, from, DateTime.UtcNow));
        }

        /// <summary>
        /// Waits for the script to exit, so a phase goes on only after the command is done.
        /// Arguments go through ArgumentList and need no quoting. The default script path is
        /// relative, so it depends on the working directory.
        /// </summary>
        private static async Task ControlAsync(params string[] args)
        {
            var start = new ProcessStartInfo("bash") { RedirectStandardOutput = false };
            start.ArgumentList.Add(Environment.GetEnvironmentVariable("RONDAVO_DEPLOY_CTL") ?? "bench/deploy/ctl.sh");
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }
            using var p = Process.Start(start)!;
            await p.WaitForExitAsync();
            if (p.ExitCode != 0)
            {
                throw new InvalidOperationException("ctl.sh " + string.Join(' ', args) + " failed");
            }
        }

        /// <summary>Polls HAProxy's stats until the server has the status; the moment it was first seen so.</summary>
        private async Task<DateTime> WaitForStatusAsync(string server, string status, TimeSpan timeout)
        {
            var deadline = DateTime.UtcNow + timeout;
            while (DateTime.UtcNow < deadline)
            {
                try
                {
                    var csv = await _http.GetStringAsync(options.Stats);
                    foreach (var line in csv.Split('\n'))
                    {
                        // In HAProxy's CSV, field 0 is the proxy, 1 the server and 17 the status.
                        // The length test skips short lines such as the empty last one. StartsWith
                        // is used because a status can carry a check count: "UP 1/2" counts as UP.
                        var f = line.Split(',');
                        if (f.Length > 17 && f[0] == "rondavo" && f[1] == server && f[17].StartsWith(status, StringComparison.Ordinal))
                        {
                            return DateTime.UtcNow;
                        }
                    }
                }
                catch (HttpRequestException)
                {
                }
                await Task.Delay(20);
            }
            throw new TimeoutException($"{server} not {status} in HAProxy after {timeout}");
        }

        /// <summary>
        /// Sends one request at a time with a short pause after each, so the load follows the
        /// number of workers and the speed of the answers. The seed is the worker's number, which
        /// gives each its own repeatable series of picks. Once it has five users, about 10% of
        /// requests insert, 30% save, 25% update, 20% ask a rank, and the rest check an account or
        /// ask the time.
        /// </summary>
        private async Task WorkAsync(int worker, CancellationToken stop)
        {
            var random = new Random(worker);
            var mine = new List<int>();
            var myDevices = new List<string>();
            while (!stop.IsCancellationRequested)
            {
                var pick = random.Next(100);
                try
                {
                    // Until five inserts have succeeded the worker does nothing else, so the
                    // branches below can pick from mine without finding it empty.
                    if (mine.Count < 5 || pick < 10)
                    {
                        var coin = Interlocked.Increment(ref _coinCounter);
                        var (status, text, _) = await SendAsync("insertUser", "/zentrova/Rondavo/insertUser.php", ("username", "p" + worker), ("coin", coin.ToString(CultureInfo.InvariantCulture)));
                        // The reply is an array around one object: [{"id":7}] loses its brackets
                        // and gives 7. The pattern "is var id" matches any number and only names
                        // it, so the status is the real condition. Text that is not JSON throws
                        // and is dropped by the catch below, with nothing recorded.
                        if (status == 200 && JsonDocument.Parse(text.Trim('[', ']')).RootElement.GetProperty("id").GetInt32() is var id)
                        {
                            mine.Add(id);
                            _players[id] = coin;
                        }
                    }
                    else if (pick < 40)
                    {
                        var device = _prefix + Interlocked.Increment(ref _deviceCounter).ToString(CultureInfo.InvariantCulture);
                        var coin = (double)Interlocked.Increment(ref _coinCounter);
                        var (status, text, _) = await SendAsync("setData", "/zentrova/Rondavo/storage.php?f=setData",
                            ("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", device), ("gameData", Save(coin)));
                        // The save counts as acknowledged only with status 200 and the body "1".
                        // One that timed out is not recorded, so the read-back does not expect it.
                        if (status == 200 && text == "1")
                        {
                            _saves[device] = coin;
                            myDevices.Add(device);
                        }
                    }
                    else if (pick < 65)
                    {
                        var id = mine[random.Next(mine.Count)];
                        var coin = Interlocked.Increment(ref _coinCounter);
                        var (status, _, _) = await SendAsync("updateUser", "/zentrova/Rondavo/updateUser.php", ("id", id.ToString(CultureInfo.InvariantCulture)), ("username", "p" + worker), ("coin", coin.ToString(CultureInfo.InvariantCulture)));
                        if (status == 200)
                        {
                            _players[id] = coin;
                        }
                        else
                        {
                            // The entry in _players keeps the earlier coins; this mark takes the
                            // player out of the rank check.
                            _uncertain[id] = true;
                        }
                    }
                    else if (pick < 85)
                    {
                        await SendAsync("rankUser", "/zentrova/Rondavo/rankUser.php", ("id", mine[random.Next(mine.Count)].ToString(CultureInfo.InvariantCulture)));
                    }
                    else if (pick < 93 && myDevices.Count > 0)
                    {
                        // Asks only for devices this worker has saved; while there are none, these
                        // picks fall through to the time request.
                        await SendAsync("checkAccount", "/zentrova/Rondavo/storage.php?f=checkAccount", ("deviceUniqueIdentifier", myDevices[random.Next(myDevices.Count)]));
                    }
                    else
                    {
                        await SendAsync("time", "/zentrova/Time.php");
                    }
                }
                catch (JsonException)
                {
                }
                // Does not take the stop token: a cancelled delay would throw and fault the
                // worker, whereas this way the loop condition ends it quietly.
                await Task.Delay(15, CancellationToken.None);
            }
        }

        /// <summary>
        /// The one way game requests are sent, so each lands in the log. With no form fields it is
        /// a GET, otherwise a URL-encoded POST. Transport errors and timeouts come back as status 0
        /// instead of an exception, so callers need only test for 200.
        /// </summary>
        private async Task<(int Status, string Text, string Server)> SendAsync(string kind, string path, params (string, string)[] form)
        {
            var began = DateTime.UtcNow;
            using var request = new HttpRequestMessage(form.Length == 0 ? HttpMethod.Get : HttpMethod.Post, options.Target + path);
            if (form.Length > 0)
            {
                request.Content = new FormUrlEncodedContent(form.Select(f => KeyValuePair.Create(f.Item1, f.Item2)));
            }
            try
            {
                using var response = await _http.SendAsync(request);
                var text = await response.Content.ReadAsStringAsync();
                var server = response.Headers.TryGetValues("X-Served-By", out var v) ? v.First() : "";
                var status = (int)response.StatusCode;
                // Logged after the body has been read, so Ended covers the whole answer. An empty
                // Failure means exactly status 200; another status is its own failure text, such
                // as "503".
                _log.Enqueue(new Sent(kind, began, DateTime.UtcNow, status, server, status == 200 ? "" : status.ToString(CultureInfo.InvariantCulture)));
                return (status, text, server);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                _log.Enqueue(new Sent(kind, began, DateTime.UtcNow, 0, "", e is TaskCanceledException ? "timeout" : "transport"));
                return (0, "", "");
            }
        }

        /// <summary>
        /// Tries three times, 200 ms apart, while the status is not 200, so a passing error is not
        /// taken for a lost save. A 200 reply that does not end in "1" gives null at once.
        /// </summary>
        private async Task<double?> StoredCoinAsync(string device)
        {
            for (var attempt = 0; attempt < 3; attempt++)
            {
                var (status, reply, _) = await SendAsync("read back", "/zentrova/Rondavo/storage.php?f=checkAccount", ("deviceUniqueIdentifier", device));
                if (status != 200)
                {
                    await Task.Delay(200);
                    continue;
                }
                var text = reply.Trim();
                if (!text.EndsWith('1'))
                {
                    return null;
                }
                // The reply is the saved JSON with a "1" after it, which must be cut off before
                // parsing. The path read here has to match the one Save writes.
                using var doc = JsonDocument.Parse(text[..^1]);
                return doc.RootElement.GetProperty("GameData").GetProperty("UserInfoData").GetProperty("coin").GetDouble();
            }
            return null;
        }

        private async Task<(int Rank, double Coin)> RankAsync(int id)
        {
            var (status, text, _) = await SendAsync("rank check", "/zentrova/Rondavo/rankUser.php", ("id", id.ToString(CultureInfo.InvariantCulture)));
            if (status != 200)
            {
                return (-1, -1);
            }
            // [{"rank":R,"coin":C},{...rows}]: the player's own place first.
            var first = text[..(text.IndexOf('}') + 1)].TrimStart('[');
            // The text was cut after the first closing brace, so [{"rank":3,"coin":1000004},{...}]
            // is parsed as {"rank":3,"coin":1000004}. This holds as long as the first object has
            // no nested one.
            using var doc = JsonDocument.Parse(first);
            return (doc.RootElement.GetProperty("rank").GetInt32(), doc.RootElement.GetProperty("coin").GetDouble());
        }

        /// <summary>A cloud save as the game writes one, small, with its coins as the mark to look for.</summary>
        private static string Save(double coin) =>
            "{\"UserInfo\":{\"phoneNumber\":\"\",\"pass\":\"\",\"gender\":-1,\"age\":-1,\"province\":-1},\"GameData\":{\"buyed_car\":5,\"helpStep\":22,"
            + "\"UserInfoData\":{\"userid\":0,\"username\":\"p\",\"inviteCode\":\"\",\"coinTotal\":" + coin.ToString("0.0", CultureInfo.InvariantCulture)
            + ",\"coin\":" + coin.ToString("0.0", CultureInfo.InvariantCulture) + ",\"gem\":5.0,\"Level\":3},\"CarsData\":{\"unlocked_car\":4}}}";
    }
}
