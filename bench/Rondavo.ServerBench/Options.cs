using System.Globalization;
using Rondavo.Server.Tests.Support;

namespace Rondavo.ServerBench;

/// <summary>The command line: "--name value" options, each with its default.</summary>
public sealed class Options(string[] args)
{
    public int Players => Int("--players", 100_000);
    public int Big => Int("--big", 1_000_000);
    public int Seconds => Int("--seconds", 5);
    public int MixedSeconds => Int("--mixed-seconds", 60);
    public int Connections => Int("--connections", 32);
    public int RankConnections => Int("--rank-connections", 8);
    public int RunsPerFigure => Int("--runs", 3);
    public int UpdateRate => Int("--update-rate", 3000);
    public int DriftSamples => Int("--drift-samples", 200);

    /// <summary>Connections at the operator console: a few people, not a crowd.</summary>
    public int ConsoleConnections => Int("--console-connections", 4);

    /// <summary>PostgreSQL connections each instance keeps at most; the server's own default when not given.</summary>
    public int? PoolSize => Text("--pool") is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : null;

    /// <summary>Whether the servers count the request limits (set too high to be met) rather than run without them.</summary>
    public bool RateLimits => Array.IndexOf(args, "--rate-limits") >= 0;

    public Engine? Engine => Text("--engine") is { } e ? Enum.Parse<Engine>(e, true) : null;

    /// <summary>How long PostgreSQL or Redis is away in the outage parts, and the load before and after.</summary>
    public int OutageSeconds => Int("--outage-seconds", 20);
    public int OutageBefore => Int("--outage-before", 10);
    public int OutageAfter => Int("--outage-after", 15);
    public int OutageConnections => Int("--outage-connections", 64);
    public int RedisOutageConnections => Int("--redis-outage-connections", 200);

    /// <summary>Whether the part is to run: every part unless --part names some (comma-separated).</summary>
    public bool Runs(string part) => Text("--part") is not { } parts || parts.Split(',').Contains(part, StringComparer.OrdinalIgnoreCase);

    public string? Text(string name) => Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;

    private int Int(string name, int fallback) => Text(name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;
}
