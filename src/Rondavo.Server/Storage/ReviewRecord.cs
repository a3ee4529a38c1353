namespace Rondavo.Server.Storage;

/// <summary>A leaderboard row held back because its coins rose faster than the game can pay: from what to what, over
/// which time, what the economy allowed, and the level and highest car it was judged by.</summary>
public sealed record ReviewRecord(
    int PlayerId, long FlaggedMs, double FromCoin, long FromMs, double ToCoin, long ToMs, double Allowed, int? Level, int? Car);
