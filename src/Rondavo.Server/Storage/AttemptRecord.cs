namespace Rondavo.Server.Storage;

/// <summary>Wrong password tries under one key: how many since the last right one, until when its password
/// checks are refused, when the last wrong one came, and until when the key is trusted after a right one
/// (Unix milliseconds).</summary>
public sealed record AttemptRecord(int Failures, long LockedUntilMs, long LastFailureMs, long TrustedUntilMs = 0);
