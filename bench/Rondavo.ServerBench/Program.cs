/*
 * Runs the chosen benchmark parts one after another and writes their tables to the console and to
 * results/server-bench.md. The top-level code picks the engines and makes the player ids; the
 * local functions below share these, the options and the report. A part that needs a server
 * creates a database, seeds it from a slice of the ids, starts one or two servers on it, and
 * drives them through LoadRunner. Seeding comes before the start, so that a server loads its
 * ranking from a filled database. The file is written after the last part, so a part that throws
 * leaves no new report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Rondavo.Server.Hosting;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;
using Rondavo.Server.Tests.Support;
using Rondavo.ServerBench;

// The game server on loopback, on SQLite and (when RONDAVO_TEST_PG holds a connection string) on PostgreSQL,
// with two instances sharing Redis when RONDAVO_TEST_REDIS is set too. Parts (--part, default all):
//   basic    requests per second and latency of time, update, leaderboard and an 8 KB cloud save with 100 000
//            players, then the leaderboard with 1 000 000 players, alone and while others update their coins
//   mixed    a mixed load (40 % time, 30 % leaderboard, 20 % update, 10 % save) against one and two instances
//   exact    the live ranking at 1 000 000 players while updates run at 3 000 a second: rank latency in-process
//            and over HTTP, and the drift of a rank right after an update, alone and while the updates run
//   guesses  how many password guesses an attacker gets against one account in an hour (simulated clock)
//   console  the operator console's pages at 1 000 000 players, for a few signed-in operators at once
//   outage   PostgreSQL stopped for 20 s under load, then Redis, against a server process of its own on a cluster and a
//            Redis of this run's own (--server-dll measures another build of the server the same way)
// --pool N sets each instance's PostgreSQL pool (without it, the server's default); --rate-limits counts the request
// limits (set too high to be met) instead of turning them off.
var options = new Options(args);
// Without --engine both engines are candidates, but PostgreSQL joins only when a connection string
// is configured. The list can therefore be empty, and the parts that loop over it then print a
// heading without rows.
var engines = new List<Engine>();
if (options.Engine is null or Engine.Sqlite)
{
    engines.Add(Engine.Sqlite);
}
if (options.Engine is null or Engine.Postgres)
{
    if (TestDatabase.ConfiguredPostgres is not null)
    {
        engines.Add(Engine.Postgres);
    }
    else
    {
        Console.WriteLine($"{TestDatabase.PostgresVariable} is not set: PostgreSQL is left out.");
    }
}
if (TestRedis.Configured is null)
{
    Console.WriteLine($"{TestRedis.Variable} is not set: the rows with two instances sharing Redis are left out.");
}

var report = new Report();
report.Line($"Server benchmark, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores");
// Made once at the size of the big board. Smaller boards use the front of the array, so --players
// must not exceed --big. A player's index here is also the number from which names and console
// data are made.
var ids = UniqueIds(options.Big);
if (options.Runs("basic"))
{
    report.Table($"Basic: {options.Connections} connections, each figure the median (by requests/s) of {options.RunsPerFigure} runs of {options.Seconds} s",
        "| Setup | Players | Request | Requests/s | p50 ms | p99 ms | max ms | failed |");
    foreach (var engine in engines)
    {
        await BasicAsync(engine);
    }
}
// Needs PostgreSQL in the engine list, since this part compares one and two instances on a single
// database.
if (options.Runs("mixed") && engines.Contains(Engine.Postgres))
{
    report.Table($"Mixed load on PostgreSQL, {options.Players:N0} players: {options.Connections} connections, {options.MixedSeconds} s, " +
        "40 % time, 30 % leaderboard, 20 % update, 10 % cloud save, " +
        $"pool {(options.PoolSize is int pool ? pool.ToString(CultureInfo.InvariantCulture) : "of the default setting")} connections per instance", "| Setup | Requests/s | p50 ms | p99 ms | max ms | failed | 5xx | of them 500 |");
    await MixedAsync();
}
if (options.Runs("exact"))
{
    report.Table($"Live ranking at {options.Big:N0} players while {options.UpdateRate:N0} updates a second run",
        "| Setup | Measured | Updates/s | Ranks/s | p50 ms | p99 ms | max ms | failed |");
    foreach (var engine in engines)
    {
        await ExactAsync(engine);
    }
}
// Takes no engine and starts no server here, so it gives the same rows whatever stores are
// configured.
if (options.Runs("guesses"))
{
    report.Table("Password guesses against one account (default settings, simulated clock)",
        "| Attacker | Guesses checked in the first hour | in the first day |");
    foreach (var row in GuessSimulation.Run())
    {
        report.Line(row);
    }
}
if (options.Runs("console"))
{
    report.Table($"Operator console at {options.Big:N0} players: {options.ConsoleConnections} connections of one signed-in operator, " +
        $"each figure the median (by requests/s) of {options.RunsPerFigure} runs of {options.Seconds} s",
        "| Setup | Players | Request | Requests/s | p50 ms | p99 ms | max ms | failed |");
    foreach (var engine in engines)
    {
        await ConsoleAsync(engine);
    }
    if (engines.Contains(Engine.Postgres))
    {
        // Names through pg_trgm's indexes: a cluster of this run's own, whose locale takes Persian letters for letters.
        await using var cluster = await ThrowawayPostgres.StartAsync(locale: "C.UTF-8");
        await using (var c = new Npgsql.NpgsqlConnection(cluster.ConnectionString))
        {
            await c.OpenAsync();
            // The extension is created before ConsoleAsync seeds this cluster and starts a server
            // on it.
            await using var cmd = new Npgsql.NpgsqlCommand("CREATE EXTENSION pg_trgm", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // Passing the cluster's connection string is also what gives these rows the "PostgreSQL +
        // pg_trgm" label, which sets them apart from the plain PostgreSQL rows above.
        await ConsoleAsync(Engine.Postgres, new Npgsql.NpgsqlConnectionStringBuilder(cluster.ConnectionString) { Pooling = true }.ToString());
    }
}
if (options.Runs("outage"))
{
    // Ignores the engine list and the configured stores, as each run starts its own. The two
    // outages run in turn, so neither disturbs the other's figures.
    var outage = new OutageRun(options, report);
    await outage.PostgresAsync();
    await outage.RedisAsync();
}
Console.WriteLine();
Console.WriteLine(report);
Directory.CreateDirectory("results");
await File.WriteAllTextAsync(Path.Combine("results", "server-bench.md"), report.ToString());
return 0;

// Measures one server at --players, then adds the rest of the ids to the same database and
// measures the leaderboard at --big. The big board thus keeps the coins that the first runs
// updated.
async Task BasicAsync(Engine engine)
{
    await using var db = await TestDatabase.CreateAsync(engine);
    await SeedAsync(db, ids, 0, options.Players);
    var saveBodies = SaveBodies();
    var label = engine == Engine.Sqlite ? "SQLite" : "PostgreSQL";

    // The block ends the server before more players are imported. The import goes straight to the
    // store, so a running server's ranking would not have been loaded with those players.
    await using (var server = await StartAsync(db))
    {
        using var http = Client();
        var url = server.BaseUrl;
        var load = new LoadRunner(http, options.Connections, TimeSpan.FromSeconds(options.Seconds));
        // The result is dropped: two seconds of leaderboards let compilation and connection setup
        // happen outside the measured runs.
        await new LoadRunner(http, options.Connections, TimeSpan.FromSeconds(2)).RunAsync("warm-up", r => Requests.Rank(url, ids[r.Next(options.Players)]));
        await SaveOnceAsync(http, url, saveBodies);
        Record(label, options.Players, await MedianAsync(() => load.RunAsync("time", _ => Requests.Time(url))));
        Record(label, options.Players, await MedianAsync(() => load.RunAsync("update", r => Requests.Update(url, ids[r.Next(options.Players)], Requests.RandomCoin(r)))));
        Record(label, options.Players, await MedianAsync(() => load.RunAsync("leaderboard", r => Requests.Rank(url, ids[r.Next(options.Players)]))));
        Record(label, options.Players, await MedianAsync(() => load.RunAsync("cloud save 8 KB", r => Requests.Save(url, saveBodies[r.Next(saveBodies.Length)]))));
    }

    // Adds indexes --players up to --big, so no id is imported twice: with the defaults, 100 000
    // to 999 999.
    await SeedAsync(db, ids, options.Players, options.Big);
    await BigBoardAsync(label, db, redis: null);
    if (engine == Engine.Postgres && TestRedis.Configured is not null)
    {
        await using var redis = await TestRedis.CreateAsync();
        await BigBoardAsync("PostgreSQL + Redis, 2 instances", db, redis);
    }
}

// Measures the leaderboard alone, then with updates beside it. Without Redis there is one server
// and both kinds of request go to it; with Redis there are two, and the second phase reads from
// one and writes to the other.
async Task BigBoardAsync(string label, TestDatabase db, TestRedis? redis)
{
    var watch = Stopwatch.StartNew();
    await using var a = await StartAsync(db, redis);
    await using var b = redis is null ? null : await StartAsync(db, redis);
    Console.WriteLine($"{label}: started at {options.Big} players (loads the ranking) in {watch.ElapsedMilliseconds} ms");
    using var http = Client();
    var urls = b is null ? [a.BaseUrl] : new[] { a.BaseUrl, b.BaseUrl };
    // Timed apart from the start, so that the cost of a first leaderboard is not hidden in the
    // start's figure. The last address is the second instance where there is one.
    watch.Restart();
    (await http.SendAsync(Requests.Rank(urls[^1], ids[0]))).EnsureSuccessStatusCode();
    Console.WriteLine($"{label}: first leaderboard request {watch.ElapsedMilliseconds} ms");
    var load = new LoadRunner(http, options.Connections, TimeSpan.FromSeconds(options.Seconds));
    // The worker's number picks the instance, so a worker stays with it: with two instances,
    // workers 0, 2 and 4 use the first and 1, 3 and 5 the second.
    await new LoadRunner(http, options.Connections, TimeSpan.FromSeconds(2)).RunAsync("warm-up", (r, w) => Requests.Rank(urls[w % urls.Length], ids[r.Next(options.Big)]));
    Record(label, options.Big, await MedianAsync(() => load.RunAsync("leaderboard", (r, w) => Requests.Rank(urls[w % urls.Length], ids[r.Next(options.Big)]))));

    // Players keep updating their coins meanwhile, through the other instance where there are two.
    var updaters = new LoadRunner(http, 4, TimeSpan.FromSeconds(options.Seconds));
    var mixed = new List<LoadResult[]>();
    for (var run = 0; run < options.RunsPerFigure; run++)
    {
        // Both loads start together and last equally long. The result keeps their order: index 0
        // is the leaderboard and index 1 the updates.
        mixed.Add(await Task.WhenAll(
            load.RunAsync("leaderboard, with updates", (r, w) => Requests.Rank(urls[^1], ids[r.Next(options.Big)])),
            updaters.RunAsync("update (4 connections, alongside)", r => Requests.Update(urls[0], ids[r.Next(options.Big)], Requests.RandomCoin(r)))));
    }
    // Picks the run with the middle leaderboard rate and reports both halves of it, so the update
    // row shows the load under which that leaderboard figure arose. Rates of 900, 1100 and 1000
    // give the run with 1000.
    var middle = mixed.OrderBy(m => m[0].RequestsPerSecond).ElementAt(options.RunsPerFigure / 2);
    Record(label, options.Big, middle[0]);
    Record(label, options.Big, middle[1]);
}

// Runs the same mix against each setup in turn on one database, so a later setup starts from the
// coins and saves the earlier ones left.
async Task MixedAsync()
{
    await using var db = await TestDatabase.CreateAsync(Engine.Postgres);
    await SeedAsync(db, ids, 0, options.Players);
    var saveBodies = SaveBodies();
    async Task RunAsync(string label, TestRedis? redis, int instances)
    {
        var servers = new List<RondavoServerHost>();
        for (var i = 0; i < instances; i++)
        {
            servers.Add(await StartAsync(db, redis));
        }
        // The servers are in a list and not in using declarations, as their number varies; the
        // finally block stops them even when the load throws.
        try
        {
            using var http = Client();
            var urls = servers.Select(s => s.BaseUrl).ToArray();
            // Goes through the first instance only, which is enough, because the instances share
            // one database.
            await SaveOnceAsync(http, urls[0], saveBodies);
            var load = new LoadRunner(http, options.Connections, TimeSpan.FromSeconds(options.MixedSeconds));
            // A load balancer's round robin: each connection to one instance.
            var result = await load.RunAsync("mixed", (r, w) =>
            {
                var url = urls[w % urls.Length];
                var pick = r.NextDouble();
                // One draw is compared with running totals: 0.55 is past 0.4 but below 0.7 and
                // becomes a leaderboard. The widths of the steps, 0.4, 0.3, 0.2 and 0.1, are the
                // shares in the table's heading.
                return pick < 0.4 ? Requests.Time(url)
                    : pick < 0.7 ? Requests.Rank(url, ids[r.Next(options.Players)])
                    : pick < 0.9 ? Requests.Update(url, ids[r.Next(options.Players)], Requests.RandomCoin(r))
                    : Requests.Save(url, saveBodies[r.Next(saveBodies.Length)]);
            });
            // A single long run per setup, not a median of several.
            report.Line(string.Create(CultureInfo.InvariantCulture,
                $"| {label} | {result.RequestsPerSecond:N0} | {result.P50Ms:0.00} | {result.P99Ms:0.00} | {result.MaxMs:0.0} | {result.Failures} | {result.ServerErrors} | {result.InternalErrors} |"));
        }
        finally
        {
            foreach (var server in servers)
            {
                await server.DisposeAsync();
            }
        }
    }
    await RunAsync("1 instance, ranking in memory", null, 1);
    if (TestRedis.Configured is not null)
    {
        await using (var redis = await TestRedis.CreateAsync())
        {
            await RunAsync("1 instance, Redis", redis, 1);
        }
        // A TestRedis of its own, so the two-instance run is not handed the one that the run
        // before it used.
        await using (var redis = await TestRedis.CreateAsync())
        {
            await RunAsync("2 instances, Redis", redis, 2);
        }
    }
    else
    {
        await RunAsync("2 instances (no Redis: each ranks its own writes)", null, 2);
    }
}

// Measures the ranking first in-process and then over HTTP on the same database, so the difference
// between the rows shows what the server and the network stack add.
async Task ExactAsync(Engine engine)
{
    await using var db = await TestDatabase.CreateAsync(engine);
    await SeedAsync(db, ids, 0, options.Big);
    var label = engine == Engine.Sqlite ? "SQLite" : "PostgreSQL";
    await using var store = await GameStoreFactory.OpenAsync(StorageOf(db), CancellationToken.None);
    // The ranking is loaded from the store once, and its Seqs are used for both in-process
    // measurements.
    var seqs = (await store.LoadRankingAsync(CancellationToken.None)).Seqs;

    // The ranking on its own, without HTTP: what a rank costs while the updates go through it.
    Console.WriteLine($"{label}: ranking in-process");
    report.Line(await ExactRanking.InProcessAsync($"{label}, 1 instance, in memory", store, seqs, null, options));
    if (engine == Engine.Postgres && TestRedis.Configured is not null)
    {
        await using var redis = await TestRedis.CreateAsync();
        report.Line(await ExactRanking.InProcessAsync("PostgreSQL + Redis, 2 instances", store, seqs, redis, options));
    }

    // Over HTTP, ranks from one instance while the updates go through the other, then the drift check.
    await HttpExactAsync($"{label}, 1 instance, in memory", db, null);
    if (engine == Engine.Postgres && TestRedis.Configured is not null)
    {
        await using var redis = await TestRedis.CreateAsync();
        await HttpExactAsync("PostgreSQL + Redis, 2 instances", db, redis);
    }
}

async Task HttpExactAsync(string label, TestDatabase db, TestRedis? redis)
{
    await using var a = await StartAsync(db, redis);
    await using var b = redis is null ? null : await StartAsync(db, redis);
    var writer = a.BaseUrl;
    // With two instances the ranks are read from the one that does not take the updates, so the
    // figures include carrying each update across. With one, reader and writer are the same.
    var reader = (b ?? a).BaseUrl;
    // Room for the ranks, the updates and the drift check at once, so that no request waits for a connection.
    const int updateConnections = 64;
    // With the default of 8 rank connections this allows 8 + 64 + 1 = 73.
    using var http = Client(options.RankConnections + updateConnections + 1);
    (await http.SendAsync(Requests.Rank(reader, ids[0]))).EnsureSuccessStatusCode();
    var ranks = new LoadRunner(http, options.RankConnections, TimeSpan.FromSeconds(options.Seconds));
    // The rate caps all 64 workers together, not each one: at 3000 a second for 5 s, just under 15
    // 000 updates are sent at most. Slow replies can keep the real rate lower, which is why the
    // table shows the measured one.
    var updates = new LoadRunner(http, updateConnections, TimeSpan.FromSeconds(options.Seconds), options.UpdateRate);
    var results = await Task.WhenAll(
        ranks.RunAsync("leaderboard over HTTP", r => Requests.Rank(reader, ids[r.Next(options.Big)])),
        updates.RunAsync("updates", r => Requests.Update(writer, ids[r.Next(options.Big)], Requests.RandomCoin(r))));
    var (rank, update) = (results[0], results[1]);
    // The failed column adds the failures of both loads, while the latencies are those of the
    // leaderboard alone.
    report.Line(string.Create(CultureInfo.InvariantCulture,
        $"| {label} | leaderboard over HTTP ({options.RankConnections} connections) | {update.RequestsPerSecond:N0} | {rank.RequestsPerSecond:N0} | {rank.P50Ms:0.00} | {rank.P99Ms:0.00} | {rank.MaxMs:0.0} | {rank.Failures + update.Failures} |"));
    // Runs after both loads have ended, so it shows the drift without competing updates; the next
    // check repeats it with updates running, and the two rows are meant to be compared.
    var drift = await ExactRanking.DriftAsync(http, writer, reader, db, ids, options.Big, options.DriftSamples);
    report.Line($"| {label} | rank right after an update, {options.DriftSamples} players, against a count in the database | | | | | | {drift} |");
    var underLoad = await ExactRanking.DriftUnderLoadAsync(http, writer, reader, db, ids, options.Big, options.DriftSamples, options.UpdateRate);
    report.Line($"| {label} | the same while updates run | | | | | | {underLoad} |");
}

// Seeds the players, then the console's data for the same ids, and starts the server last with the
// password's hash as a setting. One sign-in serves all the connections, and each page is then
// measured by itself.
async Task ConsoleAsync(Engine engine, string? cluster = null)
{
    const string password = "bench-console-password";
    await using var db = await TestDatabase.CreateAsync(engine, cluster);
    await SeedAsync(db, ids, 0, options.Big);
    var nowMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    await ConsoleSeed.SeedAsync(db, ids, options.Big, nowMs);
    var label = engine == Engine.Sqlite ? "SQLite" : cluster is null ? "PostgreSQL" : "PostgreSQL + pg_trgm";
    await using var server = await StartAsync(db, null, ("Console:PasswordHash", Rondavo.Server.Domain.PasswordHasher.Hash(password)));
    using var console = await ConsoleVisitor.SignInAsync(server.BaseUrl, password, options.ConsoleConnections);
    var pages = new LoadRunner(console.Http, options.ConsoleConnections, TimeSpan.FromSeconds(options.Seconds));
    // The paths are relative, so they only work through the visitor's client, which holds the
    // server's address.
    HttpRequestMessage Page(string path) => new(HttpMethod.Get, path);
    // Builds a page position as value_id: 1234.5 and 7 give "1234.5_7". The round-trip format and
    // the invariant culture keep the number exact and its decimal sign a point on any machine.
    string Key(double value, long id) => Uri.EscapeDataString(value.ToString("R", CultureInfo.InvariantCulture) + "_" + id.ToString(CultureInfo.InvariantCulture));
    var n = options.Big;
    // An index that is not linked falls back to the first of its group of ten, as 4237 becomes
    // 4230. This relies on ConsoleSeed linking the indexes divisible by ten.
    int Linked(Random r)
    {
        var i = r.Next(n);
        return ConsoleSeed.IsLinked(i) ? i : i - i % 10;
    }
    // Draws a group of ten and takes the place at offset Linked within it, so group 423 gives 4230
    // + Linked.
    int Alone(Random r) => r.Next(n / 10) * 10 + ConsoleSeed.Linked;
    Record(label, n, await MedianAsync(() => pages.RunAsync("console overview, 30 days", _ => Page("/console"))));
    Record(label, n, await MedianAsync(() => pages.RunAsync("console overview, 90 days", _ => Page("/console?days=90"))));
    Record(label, n, await MedianAsync(() => pages.RunAsync("console players, newest", _ => Page("/console/players"))));
    // Each request starts from a different random player, so the load covers positions all over
    // the list and does not repeat one page.
    Record(label, n, await MedianAsync(() => pages.RunAsync("console players, newest, a page deep in", r =>
    {
        var i = r.Next(n);
        // Both lists from the same moment, as a page's link leaves them.
        return Page($"/console/players?sort=new&pa={Key(ConsoleSeed.CreatedMs(i), i + 1)}&pb={Key(ConsoleSeed.CreatedMs(i), i + 1)}");
    })));
    Record(label, n, await MedianAsync(() => pages.RunAsync("console players, last seen, a page deep in", r =>
    {
        var i = r.Next(n);
        var at = ConsoleSeed.UpdatedMs(i);
        return Page($"/console/players?sort=seen&pa={Key(at, long.MaxValue)}&pb={Key(at, long.MaxValue)}");
    })));
    // The coins are drawn by the same function that seeded the players, so the positions are
    // spread as the stored values are.
    Record(label, n, await MedianAsync(() => pages.RunAsync("console players, most coins, a page deep in", r =>
    {
        var coin = Requests.RandomCoin(r);
        return Page($"/console/players?sort=coins&pa={Key(coin, 0)}&pb={Key(coin, long.MaxValue)}");
    })));
    Record(label, n, await MedianAsync(() => pages.RunAsync("console player page", r => Page("/console/players/" + ids[Linked(r)]))));
    // Account numbers begin at 1 and indexes at 0, hence the added 1.
    Record(label, n, await MedianAsync(() => pages.RunAsync("console player page, a save alone", r => Page("/console/accounts/" + (Alone(r) + 1)))));
    // The remainder keeps the index below 1000 and, as 1000 is divisible by ten, leaves its place
    // in the group of ten unchanged: 4230 becomes 230.
    Record(label, n, await MedianAsync(() => pages.RunAsync("console player page, 20 saves kept", r => Page("/console/players/" + ids[Linked(r) % 1000]))));
    Record(label, n, await MedianAsync(() => pages.RunAsync("console neighbourhood",
        r => Page("/console/leaderboard?around=" + ids[r.Next(n)]))));
    // A common fragment fills the hits at once; one that no name holds costs the index (or, on PostgreSQL, a pass).
    Record(label, n, await MedianAsync(() => pages.RunAsync("console search, common name",
        r => Page("/console/players?q=" + Uri.EscapeDataString("ران " + r.Next(1, 10))))));
    Record(label, n, await MedianAsync(() => pages.RunAsync("console search, no match",
        _ => Page("/console/players?q=" + Uri.EscapeDataString("نیست")))));
    Record(label, n, await MedianAsync(() => pages.RunAsync("console search, a save's name",
        r => Page("/console/players?q=" + Uri.EscapeDataString(ConsoleSeed.SaveName(Alone(r)))))));
    Record(label, n, await MedianAsync(() => pages.RunAsync("console search, device",
        r => Page("/console/players?q=" + Uri.EscapeDataString(ConsoleSeed.DeviceId(r.Next(n)))))));
    Record(label, n, await MedianAsync(() => pages.RunAsync("console comments", _ => Page("/console/comments"))));
    Record(label, n, await MedianAsync(() => pages.RunAsync("console review", _ => Page("/console/review"))));
}

// Repeats a run in sequence and returns the one with the middle rate as a whole, so its
// percentiles belong to that run and are not medians themselves. With 3 runs index 1 is taken;
// with 2, the faster one. --runs must be at least 1.
async Task<LoadResult> MedianAsync(Func<Task<LoadResult>> run)
{
    var results = new List<LoadResult>();
    for (var i = 0; i < options.RunsPerFigure; i++)
    {
        results.Add(await run());
        var r = results[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  run {i + 1}: {r.Name}: {r.RequestsPerSecond:N0}/s, p99 {r.P99Ms:0.00} ms"));
    }
    return results.OrderBy(r => r.RequestsPerSecond).ElementAt(options.RunsPerFigure / 2);
}

// The 2000 bodies hold the same save and differ only in the device, so every request carries about
// the same amount of data.
string[] SaveBodies()
{
    var save = GameSave.Build(phone: "", pass: "");
    return Enumerable.Range(0, 2000)
        .Select(i => Requests.Form(("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", "bench-device-" + i), ("gameData", save)))
        .ToArray();
}

// Every device saved once, so the runs measure the steady state of replacing a save.
async Task SaveOnceAsync(HttpClient http, string url, string[] bodies) =>
    await Parallel.ForEachAsync(bodies, new ParallelOptions { MaxDegreeOfParallelism = options.Connections },
        async (body, ct) => (await http.SendAsync(Requests.Save(url, body), ct)).EnsureSuccessStatusCode());

// Imports the players with indexes from up to but not including to, through a store that is closed
// again at the end.
async Task SeedAsync(TestDatabase db, int[] all, int from, int to)
{
    var watch = Stopwatch.StartNew();
    await using var store = await GameStoreFactory.OpenAsync(StorageOf(db), CancellationToken.None);
    // Seeded by the slice's start, so a later slice does not repeat the coins of the first.
    var random = new Random(from + 1);
    const int batch = 100_000;
    for (var start = from; start < to; start += batch)
    {
        // The last batch is cut to what is left: 250 000 players make batches of 100 000, 100 000
        // and 50 000. ToList draws the coins once, in index order.
        var rows = Enumerable.Range(start, Math.Min(batch, to - start))
            .Select(i => new PlayerImport(all[i], "تاکسی ران " + i.ToString(CultureInfo.InvariantCulture), Requests.RandomCoin(random)))
            .ToList();
        await store.ImportPlayersAsync(rows, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), CancellationToken.None);
    }
    Console.WriteLine($"{store.Engine}: seeded players {from}..{to} in {watch.Elapsed.TotalSeconds:0.0} s");
}

static StorageSettings StorageOf(TestDatabase db) =>
    new() { SqlitePath = db.SqlitePath ?? "", PostgresConnectionString = db.PostgresConnectionString };

// Later settings replace earlier ones with the same key: first the defaults, then the pool and the
// limits from the command line, then what Redis needs, and last the caller's own.
async Task<RondavoServerHost> StartAsync(TestDatabase db, TestRedis? redis = null, params (string Key, string? Value)[] more)
{
    var settings = new Dictionary<string, string?>
    {
        ["RateLimit:Enabled"] = "false",
        ["Leaderboard:RebuildWaitSeconds"] = "300",
    };
    // The key is left out when --pool is not given, so that the server's default applies.
    if (options.PoolSize is int pool)
    {
        settings["Storage:MaxPoolSize"] = pool.ToString(CultureInfo.InvariantCulture);
    }
    if (options.RateLimits)
    {
        // The limits counted as in production, set too high for the load to meet them: what counting costs.
        settings["RateLimit:Enabled"] = "true";
        settings["RateLimit:PermitLimit"] = "1000000000";
        settings["RateLimit:SensitivePermitLimit"] = "1000000000";
        settings["RateLimit:UploadsPerDevice"] = "1000000000";
    }
    foreach (var (key, value) in (redis?.Settings ?? []).Concat(more.Select(m => KeyValuePair.Create(m.Key, m.Value))))
    {
        settings[key] = value;
    }
    return await RondavoServerHost.StartAsync(new ServerHostOptions
    {
        SqlitePath = db.SqlitePath,
        PostgresConnectionString = db.PostgresConnectionString,
        Settings = settings,
    });
}

// Allows as many connections per server address as there are workers unless told otherwise, and
// does not retire them by age, so no reconnects fall into a measured run.
HttpClient Client(int? connections = null) => new(new SocketsHttpHandler
{
    MaxConnectionsPerServer = connections ?? options.Connections,
    PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
});

// The fixed seed gives the same ids in every run. The index moves on only when an id is new, so a
// duplicate is drawn again: 7, 9, 7, 4 gives 7, 9, 4. Ids are positive.
static int[] UniqueIds(int count)
{
    var random = new Random(42);
    var seen = new HashSet<int>(count);
    var result = new int[count];
    for (var i = 0; i < count;)
    {
        var id = random.Next(1, int.MaxValue);
        if (seen.Add(id))
        {
            result[i++] = id;
        }
    }
    return result;
}

// Its eight columns match the headings of the basic and console tables; the other parts have
// different columns and format their own rows.
void Record(string setup, int playerCount, LoadResult r) => report.Line(string.Create(CultureInfo.InvariantCulture,
    $"| {setup} | {playerCount:N0} | {r.Name} | {r.RequestsPerSecond:N0} | {r.P50Ms:0.00} | {r.P99Ms:0.00} | {r.MaxMs:0.0} | {r.Failures} |"));
