namespace Rondavo.Server.Storage;

/// <summary>A backing service (the database, Redis) cannot take the request now: its connections are all in use
/// or it is out of reach. The request is answered 503 with Retry-After, and nothing of it was stored.</summary>
public sealed class ServiceUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
