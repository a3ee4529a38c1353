namespace Rondavo.Server.Settings;

/// <summary>/healthz and /readyz.</summary>
public sealed class HealthSettings
{
    /// <summary>How long /readyz waits for the database (and Redis) to answer before it counts them out of reach.</summary>
    public int TimeoutSeconds { get; set; } = 2;
}
