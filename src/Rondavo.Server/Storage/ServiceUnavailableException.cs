using Rondavo.Server.Health;

namespace Rondavo.Server.Storage;

/// <summary>A backing service (the database, Redis) cannot take the request now: its connections are all in use,
/// or it is out of reach (<see cref="Outage"/> names which). The request is answered 503 with Retry-After, and
/// nothing of it was stored.</summary>
public sealed class ServiceUnavailableException(string message, Exception? inner = null, BackendOutage? outage = null)
    : Exception(message, inner)
{
    /// <summary>The outage this refusal belongs to; null when the service is only busy.</summary>
    public BackendOutage? Outage => outage;
}
