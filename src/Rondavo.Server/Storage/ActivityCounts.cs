namespace Rondavo.Server.Storage;

/// <summary>How many of each there are in all: players registered, cloud saves (accounts holding one), comments
/// (and those since a moment) and gift-code redemptions. What came today of the others is in the daily figures.</summary>
public sealed record ActivityCounts(long Players, long Saves, long Comments, long CommentsSince, long Redemptions);
