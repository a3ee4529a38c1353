namespace Rondavo.Server.Storage;

/// <summary>A player's comment as received.</summary>
public sealed record CommentRecord(long Id, string Text, long CreatedMs);
