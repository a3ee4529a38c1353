namespace Rondavo.Server.Settings;

/// <summary>Size limits of requests and of the texts the server keeps, and what a client's connections may hold.</summary>
public sealed class LimitSettings
{
    /// <summary>Largest request body; a cloud save is about 8 KB.</summary>
    public int MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Longer player names are cut to this many characters.</summary>
    public int NameLength { get; set; } = 32;

    /// <summary>Longer comments are cut to this many characters.</summary>
    public int CommentLength { get; set; } = 2000;

    /// <summary>After <see cref="BodyGraceSeconds"/>, every second of a request body must bring at least this many
    /// bytes until the body is complete, or the connection is closed (0: no such check). A cloud save of 11 KB
    /// takes under two seconds even at this pace; a client that stops sending in the middle is cut off within
    /// seconds instead of holding its connection and memory for minutes.</summary>
    public int MinBodyBytesPerSecond { get; set; } = 1024;

    /// <summary>How long a body may take to get going before <see cref="MinBodyBytesPerSecond"/> applies.</summary>
    public int BodyGraceSeconds { get; set; } = 2;

    /// <summary>Open connections from one client address at most; more are closed as they come (0: no limit). The
    /// addresses of trusted proxies are not held to it. Many players can share one public address, and each keeps
    /// its connection open between requests for a while, so this only stops one client from holding thousands.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 500;

    /// <summary>Open connections of the whole instance at most; more are refused as they come (0: no limit).</summary>
    public int MaxConnections { get; set; } = 10_000;
}
