namespace Rondavo.Server.Storage;

/// <summary>A cloud save account. The phone and password hash are set once the player registers them.</summary>
public sealed record AccountRecord(
    long Id, string? Phone, string? PassHash, int Gender, int Age, int Province, string? SaveJson, long? SavedMs);
