namespace Rondavo.Server.Settings;

/// <summary>What happens between SIGTERM (or Ctrl+C) and the exit.</summary>
public sealed class ShutdownSettings
{
    /// <summary>How long the instance goes on taking requests while /readyz already answers 503, so that a load
    /// balancer sees it leave before its connections are refused (a few check intervals).</summary>
    public double DrainSeconds { get; set; } = 5;

    /// <summary>How long the requests in flight then have to finish before they are cut; the process exits within
    /// DrainSeconds + TimeoutSeconds and a little more for closing the pools.</summary>
    public double TimeoutSeconds { get; set; } = 20;
}
