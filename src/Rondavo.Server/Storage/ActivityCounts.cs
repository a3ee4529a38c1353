namespace Rondavo.Server.Storage;

/// <summary>How many of each there are in all and since a moment: players registered, saves (accounts holding
/// one; recent = saved since), comments and gift-code redemptions.</summary>
public sealed record ActivityCounts(
    long Players, long PlayersSince, long Saves, long SavesSince, long Comments, long CommentsSince,
    long Redemptions, long RedemptionsSince);
