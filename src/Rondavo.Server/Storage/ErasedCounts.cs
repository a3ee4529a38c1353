namespace Rondavo.Server.Storage;

/// <summary>How much an erasure took away (written to the audit log instead of what it was).</summary>
public sealed record ErasedCounts(int Rows, int Accounts, int Devices, int DevicesKept, int Saves, int Comments, int AuditRows);
