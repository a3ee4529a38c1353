namespace Rondavo.Server.Storage;

/// <summary>A gift code redeemed by a client address.</summary>
public sealed record RedemptionRecord(string Code, string Client, long RedeemedMs);
