namespace Rondavo.Server.Domain;

/// <summary>The result of a recovery by phone and password; <paramref name="Save"/> is set when found.</summary>
public sealed record Retrieval(RetrievalOutcome Outcome, string? Save);
