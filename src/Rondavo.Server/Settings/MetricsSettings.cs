namespace Rondavo.Server.Settings;

/// <summary>The Prometheus scrape endpoint.</summary>
public sealed class MetricsSettings
{
    public bool Enabled { get; set; } = true;

    /// <summary>The scrape path.</summary>
    public string Path { get; set; } = "/metrics";

    /// <summary>0: served on the server's own addresses; else only on this port of <see cref="Address"/>, which the
    /// server then listens on as well.</summary>
    public int Port { get; set; }

    /// <summary>Where the separate metrics port listens.</summary>
    public string Address { get; set; } = "127.0.0.1";

    /// <summary>Networks besides loopback that may scrape, as addresses or CIDR ranges; none by default.</summary>
    public string[] AllowedNetworks { get; set; } = [];
}
