namespace Rondavo.Server.Storage;

/// <summary>One line of the console's audit log: who did what, when and from which address, and which player it
/// concerns ("p:" and a leaderboard id, or "a:" and an account; null for none).</summary>
public sealed record AuditRecord(long Id, long AtMs, string Operator, string Address, string Action, string Detail, string? Subject = null);
