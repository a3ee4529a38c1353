namespace Rondavo.Server.Storage;

/// <summary>One line of the console's audit log: who did what, when and from which address.</summary>
public sealed record AuditRecord(long Id, long AtMs, string Operator, string Address, string Action, string Detail);
