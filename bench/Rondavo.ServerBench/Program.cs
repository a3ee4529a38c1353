using System.Diagnostics;
using System.Globalization;
using System.Text;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Hosting;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;
using Rondavo.Server.Tests.Support;
using Rondavo.ServerBench;

// Requests per second and latency of the game server on loopback, on SQLite and (when RONDAVO_TEST_PG holds a
// connection string) on PostgreSQL: time, update, leaderboard and an 8 KB cloud save with 100 000 players,
// then the leaderboard with 1 000 000 players, alone and while other clients update their coins, and last the
// operator console's pages at that size.
var players = IntOption("--players", 100_000);
var bigBoard = IntOption("--big", 1_000_000);
var seconds = IntOption("--seconds", 5);
var connections = IntOption("--connections", 32);
var runs = IntOption("--runs", 3);
// A few operators at once, not a crowd: the console has one password and a handful of people.
var consoleConnections = IntOption("--console-connections", 4);
const string ConsolePassword = "bench-console-password";
var consoleHash = Rondavo.Server.Domain.PasswordHasher.Hash(ConsolePassword);
var only = Array.IndexOf(args, "--engine") is var e and >= 0 && e + 1 < args.Length ? Enum.Parse<Engine>(args[e + 1], true) : (Engine?)null;
var engines = new List<Engine>();
if (only is null or Engine.Sqlite)
{
    engines.Add(Engine.Sqlite);
}
if (only is null or Engine.Postgres)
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

var report = new StringBuilder();
report.AppendLine($"Server benchmark, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, {connections} connections, " +
    $"each figure the median (by requests/s) of {runs} runs of {seconds} s");
report.AppendLine();
report.AppendLine("| Engine | Players | Request | Requests/s | p50 ms | p99 ms | max ms | failed |");
report.AppendLine("|---|---|---|---|---|---|---|---|");
foreach (var engine in engines)
{
    await RunEngineAsync(engine);
}
Console.WriteLine();
Console.WriteLine(report);
Directory.CreateDirectory("results");
await File.WriteAllTextAsync(Path.Combine("results", "server-bench.md"), report.ToString());
return 0;

async Task RunEngineAsync(Engine engine)
{
    await using var db = await TestDatabase.CreateAsync(engine);
    var ids = UniqueIds(bigBoard);
    await SeedAsync(db, ids, 0, players);

    var save = GameSave.Build(phone: "", pass: "");
    Console.WriteLine($"cloud save record: {Encoding.UTF8.GetByteCount(save)} bytes");
    var saveBodies = Enumerable.Range(0, 2000)
        .Select(i => Form(("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", "bench-device-" + i), ("gameData", save)))
        .ToArray();

    await using (var server = await StartAsync(db))
    {
        using var http = Client(server);
        var load = new LoadRunner(http, connections, TimeSpan.FromSeconds(seconds));
        var warm = new LoadRunner(http, connections, TimeSpan.FromSeconds(2));
        await warm.RunAsync("warm-up", r => Rank(ids[r.Next(players)]));
        // Every device saved once, so the runs measure the steady state of replacing a save.
        await Parallel.ForEachAsync(saveBodies, new ParallelOptions { MaxDegreeOfParallelism = connections },
            async (body, _) => (await http.SendAsync(Post(ServerPaths.Storage + "?f=setData", body))).EnsureSuccessStatusCode());

        Record(engine, players, await MedianAsync(() => load.RunAsync("time", _ => new HttpRequestMessage(HttpMethod.Get, ServerPaths.Time))));
        Record(engine, players, await MedianAsync(() => load.RunAsync("update", r => Update(ids[r.Next(players)], r))));
        Record(engine, players, await MedianAsync(() => load.RunAsync("leaderboard", r => Rank(ids[r.Next(players)]))));
        Record(engine, players, await MedianAsync(() => load.RunAsync("cloud save 8 KB", r => Post(ServerPaths.Storage + "?f=setData", saveBodies[r.Next(saveBodies.Length)]))));
    }

    await SeedAsync(db, ids, players, bigBoard);
    await using (var server = await StartAsync(db))
    {
        using var http = Client(server);
        var load = new LoadRunner(http, connections, TimeSpan.FromSeconds(seconds));
        var firstBuild = Stopwatch.StartNew();
        (await http.SendAsync(Rank(ids[0]))).EnsureSuccessStatusCode();
        Console.WriteLine($"first leaderboard request at {bigBoard} players (builds the ranking): {firstBuild.ElapsedMilliseconds} ms");
        await new LoadRunner(http, connections, TimeSpan.FromSeconds(2)).RunAsync("warm-up", r => Rank(ids[r.Next(bigBoard)]));
        Record(engine, bigBoard, await MedianAsync(() => load.RunAsync("leaderboard", r => Rank(ids[r.Next(bigBoard)]))));

        // Players keep updating their coins meanwhile, so the ranking is rebuilt as often as its spacing allows.
        var updaters = new LoadRunner(http, 4, TimeSpan.FromSeconds(seconds));
        var mixed = new List<LoadResult[]>();
        for (var run = 0; run < runs; run++)
        {
            mixed.Add(await Task.WhenAll(
                load.RunAsync("leaderboard, with updates", r => Rank(ids[r.Next(bigBoard)])),
                updaters.RunAsync("update (4 connections, alongside)", r => Update(ids[r.Next(bigBoard)], r))));
        }
        var middle = mixed.OrderBy(m => m[0].RequestsPerSecond).ElementAt(runs / 2);
        Record(engine, bigBoard, middle[0]);
        Record(engine, bigBoard, middle[1]);

        using var console = await ConsoleVisitor.SignInAsync(server.BaseUrl, ConsolePassword, consoleConnections);
        var pages = new LoadRunner(console.Http, consoleConnections, TimeSpan.FromSeconds(seconds));
        Record(engine, bigBoard, await MedianAsync(() => pages.RunAsync("console overview", _ => Get("/console"))));
        Record(engine, bigBoard, await MedianAsync(() => pages.RunAsync("console player page", r => Get("/console/players/" + ids[r.Next(bigBoard)]))));
        Record(engine, bigBoard, await MedianAsync(() => pages.RunAsync("console neighbourhood",
            r => Get("/console/leaderboard?around=" + ids[r.Next(bigBoard)]))));
        // A common fragment fills the 50 hits early; one that no name holds reads every name.
        Record(engine, bigBoard, await MedianAsync(() => pages.RunAsync("console search, common name",
            r => Get("/console/players?q=" + Uri.EscapeDataString("ران " + r.Next(1, 10))))));
        Record(engine, bigBoard, await MedianAsync(() => pages.RunAsync("console search, no match",
            _ => Get("/console/players?q=" + Uri.EscapeDataString("نیست")))));
    }
}

HttpRequestMessage Get(string path) => new(HttpMethod.Get, path);

async Task<LoadResult> MedianAsync(Func<Task<LoadResult>> run)
{
    var results = new List<LoadResult>();
    for (var i = 0; i < runs; i++)
    {
        results.Add(await run());
        var r = results[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  run {i + 1}: {r.Name}: {r.RequestsPerSecond:N0}/s, p99 {r.P99Ms:0.00} ms"));
    }
    return results.OrderBy(r => r.RequestsPerSecond).ElementAt(runs / 2);
}

async Task SeedAsync(TestDatabase db, int[] ids, int from, int to)
{
    var watch = Stopwatch.StartNew();
    await using var store = await GameStoreFactory.OpenAsync(
        new StorageSettings { SqlitePath = db.SqlitePath ?? "", PostgresConnectionString = db.PostgresConnectionString }, CancellationToken.None);
    var random = new Random(from + 1);
    const int batch = 100_000;
    for (var start = from; start < to; start += batch)
    {
        var rows = Enumerable.Range(start, Math.Min(batch, to - start))
            // Lifetime coins spread over many orders of magnitude, as in an idle game.
            .Select(i => new PlayerImport(ids[i], "تاکسی ران " + i.ToString(CultureInfo.InvariantCulture), Math.Round(Math.Pow(10, 3 + 12 * random.NextDouble()))))
            .ToList();
        await store.ImportPlayersAsync(rows, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), CancellationToken.None);
    }
    Console.WriteLine($"{store.Engine}: seeded players {from}..{to} in {watch.Elapsed.TotalSeconds:0.0} s");
}

async Task<RondavoServerHost> StartAsync(TestDatabase db) => await RondavoServerHost.StartAsync(new ServerHostOptions
{
    SqlitePath = db.SqlitePath,
    PostgresConnectionString = db.PostgresConnectionString,
    Settings = new Dictionary<string, string?> { ["RateLimit:Enabled"] = "false", ["Console:PasswordHash"] = consoleHash },
});

HttpClient Client(RondavoServerHost server) => new(new SocketsHttpHandler
{
    MaxConnectionsPerServer = connections,
    PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
})
{ BaseAddress = new Uri(server.BaseUrl) };

HttpRequestMessage Rank(int id) => Post(ServerPaths.RankUser, Form(("id", id.ToString(CultureInfo.InvariantCulture))));

HttpRequestMessage Update(int id, Random r) => Post(ServerPaths.UpdateUser, Form(
    ("id", id.ToString(CultureInfo.InvariantCulture)), ("username", "تاکسی ران"),
    ("coin", Math.Round(Math.Pow(10, 3 + 12 * r.NextDouble())).ToString("G15", CultureInfo.InvariantCulture))));

HttpRequestMessage Post(string path, string body) =>
    new(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded") };

static string Form(params (string Name, string Value)[] fields) =>
    string.Join('&', fields.Select(f => f.Name + "=" + Uri.EscapeDataString(f.Value)));

static int[] UniqueIds(int count)
{
    var random = new Random(42);
    var seen = new HashSet<int>(count);
    var ids = new int[count];
    for (var i = 0; i < count;)
    {
        var id = random.Next(1, int.MaxValue);
        if (seen.Add(id))
        {
            ids[i++] = id;
        }
    }
    return ids;
}

void Record(Engine engine, int playerCount, LoadResult r)
{
    var line = string.Create(CultureInfo.InvariantCulture,
        $"| {engine} | {playerCount:N0} | {r.Name} | {r.RequestsPerSecond:N0} | {r.P50Ms:0.00} | {r.P99Ms:0.00} | {r.MaxMs:0.0} | {r.Failures} |");
    Console.WriteLine(line);
    report.AppendLine(line);
}

int IntOption(string name, int fallback)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
}
