namespace Rondavo.Server.Storage;

/// <summary>Wrong password tries of one account: how many since the last right one, until when its password
/// checks are refused, and when the last wrong one came (Unix milliseconds).</summary>
public sealed record AttemptRecord(int Failures, long LockedUntilMs, long LastFailureMs);
