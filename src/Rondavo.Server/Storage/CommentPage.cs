namespace Rondavo.Server.Storage;

/// <summary>One page of comments and the number of all that match.</summary>
public sealed record CommentPage(IReadOnlyList<CommentRecord> Comments, long Total);
