namespace Rondavo.Server.Storage;

/// <summary>A leaderboard row as an update of it finds it: its coins and when they were written, whether it is out of
/// the ranking, an operator's name for it, and the level and highest car of the latest save that names it.</summary>
public sealed record PlayerUpdateState(
    long Seq, int Id, double Coin, long UpdatedMs, int Hidden, string? ForcedName, int? SaveLevel, int? SaveCar);
