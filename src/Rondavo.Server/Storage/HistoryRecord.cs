namespace Rondavo.Server.Storage;

/// <summary>One save kept in an account's history: when and from which device it came (or "restore" when an operator
/// made it the current save again), its facts, and the save itself when it was read with it.</summary>
public sealed record HistoryRecord(
    long Id, long AccountId, string? DeviceId, long SavedMs, long? PlayerId, SaveFacts Facts, string Source, string? SaveJson);
